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

    // What the last visibility test was made for: while the object, its mesh's box, its layer and the
    // cameras read the same, the answer stays.
    internal bool Tested;
    internal int TestedWorldVersion;
    internal int TestedLayer;
    internal bool TestedWithMesh;
    internal Bounds TestedMeshBounds;

    public Bounds WorldBounds => Mesh is null ? new Bounds(Object.Position, Object.Position) : Mesh.Bounds.Transform(Object.WorldMatrix);
}
