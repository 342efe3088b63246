using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Rendering;

/// <summary>Draws a mesh with a material at its object's place.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Tint applied on top of the material (fades, flashes) without cloning the material.</summary>
    public Color Tint = Color.White;

    /// <summary>Seen by some camera in the last frame.</summary>
    public bool IsVisible { get; internal set; }

    public Bounds WorldBounds => Mesh is null ? new Bounds(Object.Position, Object.Position) : Mesh.Bounds.Transform(Object.WorldMatrix);
}
