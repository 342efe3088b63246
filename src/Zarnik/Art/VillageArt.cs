/*
 * Builds the village's meshes on first request and keeps them for the life of the process. Each
 * public method forms a string key from its arguments and passes it with a builder lambda to
 * Cached, which runs the lambda only when the key is new. Callers with equal arguments therefore
 * get the same Mesh object, and a change to it shows everywhere it is used. An argument that
 * alters the shape must be part of the key.
 */
using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Art;

/// <summary>
/// The low-poly pieces of the village: houses, pines and round trees, the ground, the pond, paths, a
/// well, rocks and flowers. Made once and shared; every piece stands on y = 0 around its own origin.
/// A house's door looks along -z.
/// </summary>
public static class VillageArt
{
    private static readonly Color[] Walls = { Color.Hex(0xF3E3C3), Color.Hex(0xE9D7F2), Color.Hex(0xD8ECF7), Color.Hex(0xF6D6C8) };
    /// <summary>
    /// House indexes this with a number wrapped to Walls.Length, so it needs at least as many
    /// entries as Walls.
    /// </summary>
    private static readonly Color[] Roofs = { Color.Hex(0xC4473A), Color.Hex(0x7A4E9C), Color.Hex(0x2F6FA8), Color.Hex(0x9A5B2E) };
    private static readonly Color Wood = Color.Hex(0x7A4B2A);
    private static readonly Color Glass = Color.Hex(0x9FD4F0);
    private static readonly Color Stone = Color.Hex(0x9C9A92);

    private static readonly Dictionary<string, Mesh> Cache = new();

    /// <summary>
    /// The lock covers both lookup and build, so two threads cannot build the same key twice,
    /// though a slow build holds up requests for other keys. If make throws, nothing is stored and
    /// the next call tries again.
    /// </summary>
    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out var m)) Cache[key] = m = make();
            return m;
        }
    }

    /// <summary>A cottage: walls, a gable roof, a door, windows and a chimney.</summary>
    public static Mesh House(int variant) => Cached("house" + variant, () =>
    {
        // Wraps negative variants too: -1 % 4 is -1, and adding 4 gives 3. The key keeps the raw
        // number, so variants 0 and 4 are equal houses held as separate meshes.
        int v = ((variant % Walls.Length) + Walls.Length) % Walls.Length;
        // Remainder and integer division pick width and height separately: v = 1 gives 3.6 wide
        // and 2.0 high, v = 2 gives 3.2 and 2.3.
        float w = 3.2f + 0.4f * (v % 2), d = 2.6f, h = 2.0f + 0.3f * (v / 2);
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.15f, 0), new Vector3(w + 0.3f, 0.3f, d + 0.3f), Stone);        // footing
        b.Box(new Vector3(0, 0.3f + h / 2, 0), new Vector3(w, h, d), Walls[v]);
        b.Roof(new Vector3(0, 0.3f + h, 0), new Vector3(w + 0.5f, 1.4f, d + 0.5f), Roofs[v]);
        b.Box(new Vector3(w * 0.25f, 0.3f + h + 1.0f, 0.4f), new Vector3(0.4f, 1.0f, 0.4f), Stone); // chimney
        // Centred half its height above the 0.3 footing, the door spans 0.3 to 1.4. The 0.03
        // offset makes it stand out from the wall instead of lying in the same plane.
        b.Box(new Vector3(-w * 0.18f, 0.3f + 0.55f, -d / 2 - 0.03f), new Vector3(0.6f, 1.1f, 0.08f), Wood); // door
        b.Box(new Vector3(w * 0.22f, 0.3f + h * 0.6f, -d / 2 - 0.03f), new Vector3(0.6f, 0.5f, 0.06f), Glass);
        b.Box(new Vector3(-w / 2 - 0.03f, 0.3f + h * 0.6f, 0), new Vector3(0.06f, 0.5f, 0.6f), Glass);
        b.Box(new Vector3(w / 2 + 0.03f, 0.3f + h * 0.6f, 0), new Vector3(0.06f, 0.5f, 0.6f), Glass);
        return b.ToMesh("house" + v);
    });

    /// <summary>A pine of three stacked cones on a trunk.</summary>
    public static Mesh Pine(int variant) => Cached("pine" + variant, () =>
    {
        float s = 0.85f + 0.15f * (variant % 3);
        var green = variant % 2 == 0 ? Color.Hex(0x2E7D4F) : Color.Hex(0x3C8C3A);
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.18f * s, 0.8f * s, 6, Wood);
        // At s = 1 the cones start at 0.6, 1.3 and 2.0 and are 1.3 tall, so neighbouring tiers
        // overlap by 0.6 and the 0.8 trunk ends inside the lowest.
        for (int i = 0; i < 3; i++)
            b.Cone(new Vector3(0, (0.6f + i * 0.7f) * s, 0), (1.1f - i * 0.28f) * s, 1.3f * s, 7, green);
        return b.ToMesh("pine" + variant);
    });

    /// <summary>A round leafy tree.</summary>
    public static Mesh RoundTree(int variant) => Cached("round" + variant, () =>
    {
        float s = 0.8f + 0.2f * (variant % 3);
        var green = variant % 2 == 0 ? Color.Hex(0x5DAA3C) : Color.Hex(0x77B94A);
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.2f * s, 1.2f * s, 6, Wood);
        // The crown reaches down to 0.9 * s, below the trunk's top at 1.2 * s, so no gap shows.
        b.Sphere(new Vector3(0, 1.9f * s, 0), 1.0f * s, 7, 5, green);
        b.Sphere(new Vector3(0.45f * s, 1.55f * s, 0.2f * s), 0.6f * s, 6, 4, green);
        return b.ToMesh("round" + variant);
    });

    public static Mesh Ground(float size) => Cached("ground" + size, () =>
        new MeshBuilder().Plane(Vector3.Zero, new Vector2(size, size), Color.Hex(0x8CC665), 8).ToMesh("ground"));

    /// <summary>A pond: water in a sandy rim, with a few stones on the bank.</summary>
    public static Mesh Pond(float radius) => Cached("pond" + radius, () =>
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, radius + 0.6f, 0.04f, 14, Color.Hex(0xE3D29B));
        // The water stands 0.03 above the wider sand disc; at equal heights their tops would share
        // a plane and flicker.
        b.Cylinder(Vector3.Zero, radius, 0.07f, 14, Color.Hex(0x4FA3D9));
        for (int i = 0; i < 5; i++)
        {
            // Steps of 1.3 radians put the fifth stone at 5.2, short of a full turn, so the stones
            // do not come round onto each other.
            float a = i * 1.3f;
            b.Sphere(new Vector3(MathF.Cos(a) * (radius + 0.4f), 0.1f, MathF.Sin(a) * (radius + 0.4f)), 0.25f + 0.05f * i, 5, 3, Stone);
        }
        return b.ToMesh("pond");
    });

    /// <summary>A straight path along x, centred on its origin.</summary>
    public static Mesh Path(float length, float width) => Cached("path" + length + "x" + width, () =>
        new MeshBuilder().Box(new Vector3(0, 0.02f, 0), new Vector3(length, 0.04f, width), Color.Hex(0xD9C08A)).ToMesh("path"));

    public static Mesh Well() => Cached("well", () =>
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.7f, 0.7f, 10, Stone);
        // The water's top is at 0.71, just above the stone's 0.7, which would otherwise hide it.
        b.Cylinder(new Vector3(0, 0.69f, 0), 0.5f, 0.02f, 10, Color.Hex(0x2D5F86));
        // The posts run from 0.65, slightly inside the stone, up to 1.75, where the roof begins.
        b.Box(new Vector3(-0.6f, 1.2f, 0), new Vector3(0.12f, 1.1f, 0.12f), Wood);
        b.Box(new Vector3(0.6f, 1.2f, 0), new Vector3(0.12f, 1.1f, 0.12f), Wood);
        b.Roof(new Vector3(0, 1.75f, 0), new Vector3(1.6f, 0.6f, 1.0f), Roofs[0]);
        return b.ToMesh("well");
    });

    public static Mesh Rock(int variant) => Cached("rock" + variant, () =>
    {
        var b = new MeshBuilder().Sphere(new Vector3(0, 0.2f, 0), 0.45f, 5 + variant % 2, 3, Stone);
        // Scaling also lowers the centre from 0.2 to 0.14, so the rock spans about -0.175 to 0.455
        // and its underside is sunk in the ground.
        b.Transform(Matrix4x4.CreateScale(1.3f, 0.7f, 1f));
        return b.ToMesh("rock" + variant);
    });

    private static readonly Color[] Petals = { Color.Hex(0xF25C7A), Color.Hex(0xFFD23F), Color.Hex(0xFFFFFF), Color.Hex(0xB57EDC) };

    /// <summary>
    /// Variant must be zero or more, because it feeds the petal index: variant 1 gives the five
    /// blooms colours 1, 2, 3, 0 and 1. It also turns the whole patch by that many radians.
    /// </summary>
    public static Mesh Flowers(int variant) => Cached("flowers" + variant, () =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            float a = i * 2.4f + variant, r = 0.3f + 0.12f * i;
            b.Sphere(new Vector3(MathF.Cos(a) * r, 0.12f, MathF.Sin(a) * r), 0.12f, 5, 3, Petals[(i + variant) % Petals.Length]);
        }
        return b.ToMesh("flowers" + variant);
    });
}
