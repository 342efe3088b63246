using System.Numerics;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Rendering;

namespace Zarnik.Art.Fight;

/// <summary>
/// The low-poly pieces of the arena and its foes: the sandy floor, the ring of boulders, torches, rock
/// golems, thorny slimes, the health bar and the red crystal that marks an enemy point. Made once and
/// shared; every piece stands on y = 0 around its own origin and faces +z.
/// </summary>
public static class FightArt
{
    public const float ArenaRadius = 14f;

    /// <summary>Where the six torches stand, just inside the ring of boulders.</summary>
    public static IEnumerable<Vector3> TorchSpots()
    {
        for (int i = 0; i < 6; i++)
        {
            float a = i / 6f * MathF.Tau;
            yield return new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (ArenaRadius - 1.2f);
        }
    }

    /// <summary>Where a fighter may go: the sand inside the boulders, round the torches.</summary>
    public static WalkArea Area()
    {
        var area = new WalkArea(Vector2.Zero, ArenaRadius - 0.6f) { ObstacleHeight = 2.5f };
        foreach (var t in TorchSpots()) area.Avoid(new Vector2(t.X, t.Z), 0.45f);
        return area;
    }

    private static readonly Color Sand = Color.Hex(0xE3C98F);
    private static readonly Color SandDark = Color.Hex(0xCFAE6E);
    private static readonly Color Stone = Color.Hex(0x8E8A80);
    private static readonly Color StoneLight = Color.Hex(0xB3ADA1);
    private static readonly Color Wood = Color.Hex(0x6E4425);
    private static readonly Color Ember = Color.Hex(0xFF8A2A);
    private static readonly Color Crystal = Color.Hex(0xE8333F);

    private static readonly Dictionary<string, Mesh> Cache = new();

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = make();
            return m;
        }
    }

    /// <summary>The floor: a sandy disc with a darker ring where fighters have scuffed it, and grass beyond.</summary>
    public static Mesh Floor => Cached("floor", () =>
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, -0.05f, 0), 60f, 0.05f, 28, Color.Hex(0x7DAE5A));
        b.Cylinder(new Vector3(0, -0.02f, 0), ArenaRadius + 1.5f, 0.03f, 26, SandDark);
        b.Cylinder(new Vector3(0, -0.01f, 0), ArenaRadius - 0.5f, 0.03f, 26, Sand);
        b.Cylinder(new Vector3(0, 0f, 0), 3.2f, 0.02f, 20, SandDark);
        b.Cylinder(new Vector3(0, 0.005f, 0), 2.9f, 0.02f, 20, Sand);
        return b.ToMesh("arena floor");
    });

    /// <summary>Boulders round the arena, with a gap at the south where the dragon comes in.</summary>
    public static Mesh RockRing => Cached("rock ring", () =>
    {
        var b = new MeshBuilder();
        var rnd = new Random(7331);
        for (int i = 0; i < 22; i++)
        {
            float a = i / 22f * MathF.Tau;
            if (MathF.Abs(MathF.Sin(a) + 1f) < 0.04f) continue; // the gate
            float r = ArenaRadius + 0.6f + (float)rnd.NextDouble() * 0.8f;
            float s = 0.9f + (float)rnd.NextDouble() * 0.9f;
            int from = b.VertexCount;
            b.Sphere(Vector3.Zero, 1f, 6, 4, Color.Lerp(Stone, StoneLight, (float)rnd.NextDouble()));
            b.Transform(Matrix4x4.CreateScale(s * 1.2f, s * (0.9f + (float)rnd.NextDouble() * 0.8f), s)
                * Matrix4x4.CreateRotationY((float)rnd.NextDouble() * 3f)
                * Matrix4x4.CreateTranslation(MathF.Cos(a) * r, s * 0.35f, MathF.Sin(a) * r), from);
        }
        return b.ToMesh("rock ring");
    });

    /// <summary>A torch: a post with an iron bowl; the flame is a particle effect above it at <see cref="TorchFlameHeight"/>.</summary>
    public const float TorchFlameHeight = 2.05f;

    public static Mesh Torch => Cached("torch", () =>
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, 0.28f, 0.22f, 0.25f, 7, Stone);
        b.Cylinder(new Vector3(0, 0.25f, 0), 0.09f, 1.6f, 6, Wood);
        b.Frustum(new Vector3(0, 1.8f, 0), 0.12f, 0.3f, 0.22f, 8, Color.Hex(0x3C3A3A));
        b.Sphere(new Vector3(0, 2.0f, 0), 0.16f, 6, 3, Ember);
        return b.ToMesh("torch");
    });

    /// <summary>A grumpy rock golem, about 1.7 units tall: a boulder body, a smaller head with a heavy brow and glowing eyes, two club arms.</summary>
    public static Mesh Golem(int variant) => Cached("golem" + variant, () =>
    {
        var body = variant % 2 == 0 ? Color.Hex(0x8F8677) : Color.Hex(0x7B8490);
        var light = Color.Lerp(body, Color.White, 0.25f);
        var moss = Color.Hex(0x6E9F4A);
        var eye = Color.Hex(0xFFD84A);
        var b = new MeshBuilder();
        // legs
        b.Box(new Vector3(-0.28f, 0.22f, 0), new Vector3(0.32f, 0.44f, 0.38f), body, light);
        b.Box(new Vector3(0.28f, 0.22f, 0), new Vector3(0.32f, 0.44f, 0.38f), body, light);
        // body
        int from = b.VertexCount;
        b.Sphere(Vector3.Zero, 1f, 7, 4, body);
        b.Transform(Matrix4x4.CreateScale(0.62f, 0.55f, 0.5f) * Matrix4x4.CreateTranslation(0, 0.85f, 0), from);
        b.Box(new Vector3(0, 1.28f, -0.05f), new Vector3(0.7f, 0.12f, 0.5f), moss); // mossy shoulders
        // head
        from = b.VertexCount;
        b.Sphere(Vector3.Zero, 1f, 6, 3, light);
        b.Transform(Matrix4x4.CreateScale(0.3f, 0.26f, 0.28f) * Matrix4x4.CreateTranslation(0, 1.5f, 0.05f), from);
        b.Box(new Vector3(0, 1.6f, 0.26f), new Vector3(0.5f, 0.09f, 0.12f), body);          // the brow
        b.Box(new Vector3(-0.11f, 1.52f, 0.3f), new Vector3(0.09f, 0.07f, 0.04f), eye);
        b.Box(new Vector3(0.11f, 1.52f, 0.3f), new Vector3(0.09f, 0.07f, 0.04f), eye);
        b.Box(new Vector3(0, 1.4f, 0.31f), new Vector3(0.18f, 0.04f, 0.03f), Color.Hex(0x3A332C)); // the frown
        // arms: clubs hanging to the knees
        foreach (float side in new[] { -1f, 1f })
        {
            from = b.VertexCount;
            b.Sphere(Vector3.Zero, 1f, 5, 3, body);
            b.Transform(Matrix4x4.CreateScale(0.2f, 0.42f, 0.2f) * Matrix4x4.CreateTranslation(side * 0.72f, 0.78f, 0.05f), from);
            b.Box(new Vector3(side * 0.74f, 0.38f, 0.08f), new Vector3(0.28f, 0.26f, 0.3f), light);
        }
        return b.ToMesh("golem" + variant);
    });

    /// <summary>A thorny slime: a squat green drop with thorns down its back and two sleepy eyes.</summary>
    public static Mesh Slime => Cached("slime", () =>
    {
        var green = Color.Hex(0x58C86A);
        var dark = Color.Hex(0x2F8A45);
        var b = new MeshBuilder();
        int from = b.VertexCount;
        b.Sphere(Vector3.Zero, 1f, 9, 5, green);
        b.Transform(Matrix4x4.CreateScale(0.8f, 0.6f, 0.75f) * Matrix4x4.CreateTranslation(0, 0.55f, 0), from);
        b.Cylinder(new Vector3(0, 0.02f, 0), 0.78f, 0.12f, 12, dark);
        for (int i = 0; i < 7; i++)
        {
            float a = -1.2f + i * 0.4f;
            var at = new Vector3(MathF.Sin(a) * 0.35f, 0.55f + MathF.Cos(a) * 0.55f, -MathF.Cos(a) * 0.35f);
            from = b.VertexCount;
            b.Cone(Vector3.Zero, 0.1f, 0.34f, 5, Color.Hex(0xE7E2B8));
            b.Transform(Matrix4x4.CreateRotationX(-0.6f - a * 0.3f) * Matrix4x4.CreateRotationZ(-a * 0.7f) * Matrix4x4.CreateTranslation(at), from);
        }
        b.Sphere(new Vector3(-0.22f, 0.75f, 0.62f), 0.12f, 6, 3, Color.White);
        b.Sphere(new Vector3(0.22f, 0.75f, 0.62f), 0.12f, 6, 3, Color.White);
        b.Sphere(new Vector3(-0.22f, 0.73f, 0.72f), 0.055f, 5, 3, Color.Hex(0x1B1F2A));
        b.Sphere(new Vector3(0.22f, 0.73f, 0.72f), 0.055f, 5, 3, Color.Hex(0x1B1F2A));
        b.Box(new Vector3(0, 0.52f, 0.72f), new Vector3(0.22f, 0.04f, 0.04f), dark);
        return b.ToMesh("slime");
    });

    /// <summary>A unit bar from x = 0 to x = 1, facing -z towards a camera that looks along +z; scale x to fill it.</summary>
    public static Mesh Bar(Color color, float height, float depth) => Cached("bar" + color + height + depth, () =>
        new MeshBuilder().Box(new Vector3(0.5f, 0, 0), new Vector3(1f, height, depth), color).ToMesh("bar"));

    /// <summary>The enemy point: a red crystal floating over a stone plinth, with a ring of smaller shards.</summary>
    public static Mesh MarkerBase => Cached("marker base", () =>
    {
        var b = new MeshBuilder();
        b.Frustum(Vector3.Zero, 0.7f, 0.55f, 0.3f, 8, Stone);
        b.Frustum(new Vector3(0, 0.3f, 0), 0.5f, 0.42f, 0.12f, 8, StoneLight);
        // two crossed swords leaning on the plinth
        foreach (float side in new[] { -1f, 1f })
        {
            int from = b.VertexCount;
            b.Box(new Vector3(0, 0.75f, 0), new Vector3(0.08f, 1.1f, 0.02f), Color.Hex(0xDDE3EA));
            b.Box(new Vector3(0, 0.2f, 0), new Vector3(0.32f, 0.06f, 0.06f), Color.Hex(0xC9A13B));
            b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.06f, 0.26f, 0.06f), Wood);
            b.Transform(Matrix4x4.CreateRotationZ(side * 0.5f) * Matrix4x4.CreateTranslation(-side * 0.3f, 0.45f, -0.35f), from);
        }
        return b.ToMesh("marker base");
    });

    public static Mesh MarkerCrystal => Cached("marker crystal", () =>
    {
        var b = new MeshBuilder();
        b.Cone(new Vector3(0, 0, 0), 0.32f, 0.55f, 6, Crystal);
        int from = b.VertexCount;
        b.Cone(Vector3.Zero, 0.32f, 0.3f, 6, Color.Hex(0xB01E2C));
        b.Transform(Matrix4x4.CreateRotationX(MathF.PI), from);
        return b.ToMesh("marker crystal");
    });
}
