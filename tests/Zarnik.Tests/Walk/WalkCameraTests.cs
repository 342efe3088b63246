using System.Numerics;
using Zarnik.Art.Walk;
using Zarnik.Platform.Input;
using Zarnik.Platform.Rendering;

namespace Zarnik.Tests.Walk;

/// <summary>The walk's camera follows the dragon into the groves without ever looking from inside a tree's crown.</summary>
public class WalkCameraTests
{
    /// <summary>Whether a point is in the leaves of a tree of the meadow, by the exact cones and balls the trees are drawn with.</summary>
    private static bool InLeaves(Vector3 p, out string which)
    {
        foreach (var t in WalkWorldArt.TreePlaces)
        {
            var m = Matrix4x4.CreateScale(t.Scale) * Matrix4x4.CreateRotationY(t.Turn) * Matrix4x4.CreateTranslation(t.At);
            Matrix4x4.Invert(m, out var toTree);
            var q = Vector3.Transform(p, toTree); // in the tree's own units
            if (t.Pine)
            {
                float s = 0.85f + 0.15f * (t.Variant % 3);
                for (int i = 0; i < 3; i++)
                {
                    float baseY = (0.6f + i * 0.7f) * s, r = (1.1f - i * 0.28f) * s, h = 1.3f * s;
                    float up = q.Y - baseY;
                    if (up < 0f || up > h) continue;
                    if (MathF.Sqrt(q.X * q.X + q.Z * q.Z) <= r * (1f - up / h)) { which = "pine at " + t.At; return true; }
                }
            }
            else
            {
                float s = 0.8f + 0.2f * (t.Variant % 3);
                if (Vector3.Distance(q, new Vector3(0, 1.9f * s, 0)) <= 1.0f * s
                    || Vector3.Distance(q, new Vector3(0.45f * s, 1.55f * s, 0.2f * s)) <= 0.6f * s) { which = "round tree at " + t.At; return true; }
            }
        }
        foreach (var m in WalkWorldArt.HillShapes)
        {
            Matrix4x4.Invert(m, out var inv);
            if (Vector3.Transform(p, inv).Length() < 1f) { which = "hill at " + new Vector3(m.M41, m.M42, m.M43); return true; }
        }
        which = "";
        return false;
    }

    [Theory]
    [InlineData(0, 3, 0f)]     // straight up the path from the start, as the player first does
    [InlineData(3, 25, 0f)]    // a big dragon: the camera stands higher and farther back
    [InlineData(2, 12, 0.6f)]  // turned left first, into another grove
    [InlineData(4, 6, 1.2f)]
    [InlineData(1, 9, 2.5f)]
    public void Walking_into_the_groves_the_camera_never_looks_from_inside_a_crown_or_a_hill(int nest, int level, float turnSeconds)
    {
        using var f = new WalkFixture(nest, new Dictionary<int, int> { [nest] = level }, adsFill: false);
        var cam = Camera.Main(f.Engine)!;
        if (turnSeconds > 0f)
        {
            f.Host.Input.KeyDown(Key.Left);
            f.Host.RunSeconds(turnSeconds);
            f.Host.Input.KeyUp(Key.Left);
        }
        f.Host.Input.KeyDown(Key.Up);
        int leafy = 0;
        string first = "";
        float farthest = 0f;
        for (int i = 0; i < 60 * 40; i++)
        {
            f.Host.RunFrame();
            var p = cam.Object.Position;
            farthest = MathF.Max(farthest, new Vector2(f.ActiveDragon!.Position.X, f.ActiveDragon.Position.Z).Length());
            if (InLeaves(p, out var which))
            {
                if (leafy++ == 0) first = $"frame {i}: camera at {p} in the {which}";
            }
            var d = f.ActiveDragon!.Position;
            Assert.False(InLeaves(d + new Vector3(0, 0.3f, 0), out var under) && under.StartsWith("hill", StringComparison.Ordinal),
                $"frame {i}: the dragon walked into the {under} at {d}");
        }
        f.Host.Input.ReleaseAll();
        Assert.True(farthest > 15f, "the dragon never went far from the clearing: " + farthest);
        Assert.True(leafy == 0, leafy + " frames from inside a crown; first " + first);
    }
}
