using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Art;

/// <summary>The preview stage: a meadow, a round stage and the pedestals the dragons turn on. Made once.</summary>
public static class StageArt
{
    /// <summary>The height of the stage's top, where the pedestals stand.</summary>
    public const float StageTop = 0.2f;

    private static readonly Lazy<Mesh> _ground = new(() => new MeshBuilder().Plane(Vector3.Zero, new Vector2(80, 80), Palette.Grass, 30).ToMesh("preview meadow"));
    private static readonly Lazy<Mesh> _stage = new(() => new MeshBuilder().Cylinder(Vector3.Zero, 5.4f, StageTop, 24, Color.Hex(0xD9C9A8)).ToMesh("stage"));
    private static readonly Lazy<Mesh> _pedestal = new(() => new MeshBuilder().Cylinder(Vector3.Zero, 0.62f, 0.06f, 16, Color.White).ToMesh("pedestal"));

    public static Mesh Ground => _ground.Value;
    public static Mesh Stage => _stage.Value;
    public static Mesh Pedestal => _pedestal.Value;
}
