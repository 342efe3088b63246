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

    /// <summary>
    /// The mesh's box in the world, kept while the object's placement and the mesh (and its contents) are as
    /// they were: the renderer and the visibility test ask for it every frame for every renderer.
    /// </summary>
    public Bounds WorldBounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh is null) return new Bounds(Object.Position, Object.Position);
            int world = Object.WorldVersion;
            if (!ReferenceEquals(mesh, _boundsMesh) || mesh.Version != _boundsMeshVersion || world != _boundsWorldVersion)
            {
                _worldBounds = mesh.Bounds.Transform(Object.WorldMatrix);
                _boundsMesh = mesh;
                _boundsMeshVersion = mesh.Version;
                _boundsWorldVersion = world;
            }
            return _worldBounds;
        }
    }

    private Bounds _worldBounds;
    private Mesh? _boundsMesh;
    private int _boundsMeshVersion, _boundsWorldVersion;
}
