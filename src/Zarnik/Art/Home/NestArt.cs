/*
 * Builds and caches the meshes of five element nests: for each element one bowl and three
 * decorations, tinted from the Elements table. Bowl and Decoration both go through Get, which
 * looks the mesh up by element and index and runs the matching build method only when it is
 * missing. Prepare fills the cache in advance, one element per step, so that later calls find
 * their meshes ready. An element's place in the table is its number, so reordering the table also
 * changes which decorations go with which colours.
 */
using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Art.Home;

/// <summary>
/// The five nests, one per element, each a bowl on its own little plinth with three decorations that
/// appear as the dragon grows, and the colours of its two particle effects.
/// </summary>
public static class NestArt
{
    public sealed record Element(string Name, Color Main, Color Light, Color Dark, Color Glow);

    public static readonly Element[] Elements =
    {
        new("Gold", Color.Hex(0xF2C14E), Color.Hex(0xFFE59A), Color.Hex(0xB8862B), Color.Hex(0xFFF1B8)),
        new("Wood", Color.Hex(0x5BBF6A), Color.Hex(0xA7E38A), Color.Hex(0x2F7A3C), Color.Hex(0xC9F7B0)),
        new("Water", Color.Hex(0x3FA7D6), Color.Hex(0x9FDDF5), Color.Hex(0x1F6E9E), Color.Hex(0xD4F4FF)),
        new("Fire", Color.Hex(0xF26B38), Color.Hex(0xFFB067), Color.Hex(0x9E3320), Color.Hex(0xFFD27A)),
        new("Soil", Color.Hex(0xA0704C), Color.Hex(0xD2A679), Color.Hex(0x6B4A31), Color.Hex(0xF0D9B5)),
    };

    /// <summary>
    /// Keyed by element and decoration index, with -1 standing for the bowl.
    /// </summary>
    private static readonly Dictionary<(int, int), Mesh> Cache = new();

    /// <summary>The bowl and its plinth, for element 0 … 4.</summary>
    public static Mesh Bowl(int element) => Get(element, -1, () => BuildBowl(Elements[element]));

    /// <summary>Decoration 0, 1 or 2 of an element.</summary>
    public static Mesh Decoration(int element, int index) => Get(element, index, () => BuildDecoration(element, index));

    private static Mesh Get(int element, int index, Func<Mesh> build)
    {
        // The lock is held while the mesh is built, so two callers asking for the same one cannot
        // both build it. If build throws, nothing is stored and the next call tries again.
        lock (Cache)
        {
            if (!Cache.TryGetValue((element, index), out var m)) Cache[(element, index)] = m = build();
            return m;
        }
    }

    public static IEnumerable<float> Prepare()
    {
        for (int e = 0; e < Elements.Length; e++)
        {
            _ = Bowl(e);
            for (int i = 0; i < 3; i++) _ = Decoration(e, i);
            // Each step finishes four meshes. The values run from 0.70 to 0.90, following on from
            // the 0.65 at which HomeWorldArt.Prepare ends.
            yield return 0.65f + 0.05f * (e + 1);
        }
    }

    private static Mesh BuildBowl(Element el)
    {
        var b = new MeshBuilder();
        var stone = Color.Lerp(Color.Hex(0xCFC8BC), el.Light, 0.25f);
        b.Frustum(Vector3.Zero, 3.1f, 2.8f, 0.35f, 10, stone);
        b.Frustum(new Vector3(0, 0.35f, 0), 2.8f, 2.7f, 0.08f, 10, Color.Lerp(stone, Color.White, 0.3f));
        // A woven ring of twigs tinted by the element.
        var twig = Color.Lerp(Color.Hex(0x8A5A3B), el.Dark, 0.3f);
        var twig2 = Color.Lerp(Color.Hex(0xB07A4F), el.Main, 0.25f);
        for (int i = 0; i < 14; i++)
        {
            // At radius 1.95 the 14 twigs are about 0.88 apart but 1.5 long, so neighbours
            // overlap. The count is even, which keeps the two colours and tilts alternating where
            // the ring closes.
            float a = MathF.Tau * i / 14;
            int start = b.VertexCount;
            b.Box(Vector3.Zero, new Vector3(1.5f, 0.32f, 0.38f), i % 2 == 0 ? twig : twig2);
            // The tilt comes first, while the twig's long side still lies along x, so it lifts one
            // end. The turn by -a + pi/2 then lays the twig along the ring: at a = 0 it sits at x
            // 1.95 and points along z.
            b.Transform(Matrix4x4.CreateRotationZ(0.25f * (i % 2 == 0 ? 1 : -1)) * Matrix4x4.CreateRotationY(-a + MathF.PI / 2)
                        * Matrix4x4.CreateTranslation(MathF.Cos(a) * 1.95f, 0.62f, MathF.Sin(a) * 1.95f), start);
        }
        b.Cylinder(new Vector3(0, 0.42f, 0), 1.7f, 0.12f, 10, Color.Lerp(Color.Hex(0xE9D8A6), el.Light, 0.4f));
        return b.ToMesh("nest-" + el.Name);
    }

    private static Mesh BuildDecoration(int element, int index)
    {
        var el = Elements[element];
        var b = new MeshBuilder();
        // The case number is element * 3 + index, so Fire (3) with index 1 gives 10, the torch.
        // The index must stay within 0 to 2, or the number can fall into a neighbouring element's
        // cases.
        switch (element * 3 + index)
        {
            case 0: // gold: a cluster of crystals
                Crystal(b, new Vector3(0, 0, 0), 0.35f, 1.6f, el.Main, 0);
                Crystal(b, new Vector3(0.45f, 0, 0.2f), 0.25f, 1.0f, el.Light, 0.4f);
                Crystal(b, new Vector3(-0.35f, 0, 0.3f), 0.22f, 0.8f, el.Dark, -0.35f);
                break;
            case 1: // gold: a pile of coins
                // The remainder and the quotient of i by 3 spread the coins over a grid while each
                // lies 0.09 higher than the last: coin 5 lands at (0.35, 0.45, 0).
                for (int i = 0; i < 7; i++) b.Cylinder(new Vector3((i % 3 - 1) * 0.35f, i * 0.09f, (i / 3 - 1) * 0.3f), 0.3f, 0.08f, 8, i % 2 == 0 ? el.Main : el.Light);
                break;
            case 2: // gold: a sun pillar
                b.Cylinder(Vector3.Zero, 0.3f, 2.2f, 6, Color.Hex(0xF4EEDC));
                b.Sphere(new Vector3(0, 2.5f, 0), 0.45f, 8, 5, el.Main);
                break;
            case 3: // wood: a mushroom
                b.Cylinder(Vector3.Zero, 0.18f, 0.7f, 6, Color.Hex(0xF4EEDC));
                b.Sphere(new Vector3(0, 0.75f, 0), 0.55f, 8, 4, Color.Hex(0xE8453C));
                b.Sphere(new Vector3(0.25f, 1.05f, 0.2f), 0.09f, 5, 3, Color.White);
                break;
            case 4: // wood: a bush
                b.Sphere(new Vector3(0, 0.45f, 0), 0.6f, 7, 5, el.Main);
                b.Sphere(new Vector3(0.45f, 0.35f, 0.1f), 0.42f, 6, 4, el.Light);
                b.Sphere(new Vector3(-0.4f, 0.3f, -0.1f), 0.38f, 6, 4, el.Dark);
                break;
            case 5: // wood: a young tree
                b.Cylinder(Vector3.Zero, 0.14f, 1.4f, 6, Color.Hex(0x8A5A3B));
                b.Cone(new Vector3(0, 1.0f, 0), 0.8f, 1.8f, 7, el.Dark);
                break;
            case 6: // water: shells
                b.Sphere(new Vector3(0, 0.15f, 0), 0.35f, 7, 3, Color.Hex(0xFFD6E0));
                b.Sphere(new Vector3(0.5f, 0.1f, 0.2f), 0.22f, 6, 3, Color.Hex(0xFFF2D6));
                break;
            case 7: // water: coral
                // The five branches grow from 1.0 to 1.6 in height and tilt from -0.6 to 0.6
                // radians, with the middle one upright.
                for (int i = 0; i < 5; i++)
                {
                    int s = b.VertexCount;
                    b.Cylinder(Vector3.Zero, 0.1f, 1.0f + i * 0.15f, 5, i % 2 == 0 ? Color.Hex(0xFF7F7F) : Color.Hex(0xFFA07A));
                    b.Transform(Matrix4x4.CreateRotationZ((i - 2) * 0.3f) * Matrix4x4.CreateTranslation((i - 2) * 0.15f, 0, 0), s);
                }
                break;
            case 8: // water: a fountain
                b.Frustum(Vector3.Zero, 0.7f, 0.6f, 0.4f, 10, Color.Hex(0xDDE7EE));
                b.Cylinder(new Vector3(0, 0.4f, 0), 0.5f, 0.05f, 10, el.Main);
                b.Cylinder(new Vector3(0, 0.4f, 0), 0.12f, 1.0f, 6, Color.Hex(0xDDE7EE));
                b.Sphere(new Vector3(0, 1.5f, 0), 0.22f, 6, 4, el.Light);
                break;
            case 9: // fire: lava rocks
                b.Sphere(new Vector3(0, 0.3f, 0), 0.5f, 5, 3, Color.Hex(0x3A2E2E));
                b.Sphere(new Vector3(0.1f, 0.55f, 0.1f), 0.2f, 5, 3, el.Main);
                b.Sphere(new Vector3(0.55f, 0.2f, 0), 0.3f, 5, 3, Color.Hex(0x4A3A36));
                break;
            case 10: // fire: a torch
                b.Cylinder(Vector3.Zero, 0.12f, 1.6f, 6, Color.Hex(0x6B4A31));
                b.Frustum(new Vector3(0, 1.6f, 0), 0.2f, 0.3f, 0.25f, 6, Color.Hex(0x3A2E2E));
                b.Cone(new Vector3(0, 1.85f, 0), 0.25f, 0.6f, 6, el.Light);
                break;
            case 11: // fire: an obsidian spire
                Crystal(b, Vector3.Zero, 0.4f, 2.4f, Color.Hex(0x2B2233), 0);
                Crystal(b, new Vector3(0.4f, 0, 0.1f), 0.2f, 1.0f, el.Main, 0.3f);
                break;
            case 12: // soil: boulders
                b.Sphere(new Vector3(0, 0.4f, 0), 0.6f, 5, 3, el.Dark);
                b.Sphere(new Vector3(0.6f, 0.25f, 0.2f), 0.4f, 5, 3, el.Main);
                break;
            case 13: // soil: a standing stone
                b.Box(new Vector3(0, 0.9f, 0), new Vector3(0.6f, 1.8f, 0.4f), Color.Hex(0x9C958A));
                // Boxes are placed by their centre: the block spans y 0 to 1.8 and this slab 1.79
                // to 1.91, so they overlap slightly and no gap shows.
                b.Box(new Vector3(0, 1.85f, 0), new Vector3(0.75f, 0.12f, 0.5f), el.Light);
                break;
            default: // soil: an amber crystal
                Crystal(b, Vector3.Zero, 0.3f, 1.3f, Color.Hex(0xE8A33D), 0.1f);
                Crystal(b, new Vector3(-0.3f, 0, 0.2f), 0.2f, 0.8f, el.Light, -0.3f);
                break;
        }
        return b.ToMesh("deco-" + el.Name + index);
    }

    /// <summary>
    /// Adds a six-sided shaft with a pointed tip. The shaft takes 70% of the height and the tip
    /// 30%, so a height of 1.6 gives 1.12 and 0.48. The tip closes the shaft's top, which is why
    /// the shaft can do without caps. A positive tilt leans the top towards negative x.
    /// </summary>
    private static void Crystal(MeshBuilder b, Vector3 at, float radius, float height, Color c, float tilt)
    {
        int s = b.VertexCount;
        b.Cylinder(Vector3.Zero, radius, height * 0.7f, 6, c, caps: false);
        b.Cone(new Vector3(0, height * 0.7f, 0), radius, height * 0.3f, 6, Color.Lerp(c, Color.White, 0.25f));
        // Moving only the vertices from s on lets several crystals share one builder. Tilting
        // before the move keeps the middle of the foot at the given spot.
        b.Transform(Matrix4x4.CreateRotationZ(tilt) * Matrix4x4.CreateTranslation(at), s);
    }
}
