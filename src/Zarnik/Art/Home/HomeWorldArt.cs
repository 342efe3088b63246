/*
 * Builds the static scenery of a small island as low-poly meshes, each assembled in one
 * MeshBuilder and kept for the life of the process. A public property reads its Lazy field, so the
 * first read runs the matching Build method and later reads return the same Mesh. Prepare reads
 * the properties in turn to spread that cost over several steps, but it is optional. The random
 * layouts come from fixed seeds, one generator per builder, so changing one piece leaves the
 * others where they were.
 */
using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Art.Home;

/// <summary>
/// The home island's meshes: a grassy island with earthy cliffs in a calm sea, trees, rocks, flowers and a
/// winding path. Made once and shared; every piece is seeded so the island always looks the same.
/// </summary>
public static class HomeWorldArt
{

    /// <summary>
    /// Nominal only: BuildIsland varies it per corner, giving an edge between 27 and 31.5. The
    /// trees, rocks, flowers and path use their own literal distances and do not follow a change
    /// here.
    /// </summary>
    public const float IslandRadius = 30f;

    private static readonly Lazy<Mesh> _island = new(BuildIsland);
    /// <summary>
    /// The surface at -0.9 lies between the grass at 0 and the foot of the cliffs at -1.2, so the
    /// island's lower edge stays under water.
    /// </summary>
    private static readonly Lazy<Mesh> _sea = new(() => new MeshBuilder().Plane(new Vector3(0, -0.9f, 0), new Vector2(400, 400), Color.Hex(0x3FA7D6), 8).ToMesh("sea"));
    private static readonly Lazy<Mesh> _trees = new(BuildTrees);
    private static readonly Lazy<Mesh> _rocks = new(BuildRocks);
    private static readonly Lazy<Mesh> _flowers = new(BuildFlowers);
    private static readonly Lazy<Mesh> _path = new(BuildPath);
    private static readonly Lazy<Mesh> _clouds = new(BuildClouds);

    public static Mesh Island => _island.Value;
    public static Mesh Sea => _sea.Value;
    public static Mesh Trees => _trees.Value;
    public static Mesh Rocks => _rocks.Value;
    public static Mesh Flowers => _flowers.Value;
    public static Mesh Path => _path.Value;
    public static Mesh Clouds => _clouds.Value;

    /// <summary>Builds every mesh, one step at a time (a scene's preparation reports these as progress).</summary>
    public static IEnumerable<float> Prepare()
    {
        // As an iterator this builds nothing until it is enumerated, and each value is yielded
        // after its meshes exist. The values stop at 0.65, so the caller has to account for the
        // rest of the scale.
        _ = Island; yield return 0.2f;
        _ = Sea; _ = Path; yield return 0.3f;
        _ = Trees; yield return 0.5f;
        _ = Rocks; _ = Flowers; yield return 0.6f;
        _ = Clouds; yield return 0.65f;
    }

    private static Mesh BuildIsland()
    {
        var b = new MeshBuilder();
        var rnd = new Random(3);
        const int Sides = 40;
        var grass = Color.Hex(0x7CC96B);
        var grass2 = Color.Hex(0x8ED47A);
        var cliff = Color.Hex(0xA0704C);
        var cliff2 = Color.Hex(0x8A5E3E);
        var sand = Color.Hex(0xEBD9A6);
        var radii = new float[Sides];
        // One radius per corner, from 0.9 to 1.05 of nominal. Grass and cliffs both read this
        // array, which is what makes their edges meet without gaps.
        for (int i = 0; i < Sides; i++) radii[i] = IslandRadius * (0.9f + (float)rnd.NextDouble() * 0.15f);
        Vector3 Rim(int i, float r, float y) { float a = MathF.Tau * i / Sides; return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r); }
        // Grass top as rings of triangles with a gentle colour scatter.
        var centre = Vector3.Zero;
        for (int ring = 0; ring < 4; ring++)
        {
            float r0 = ring / 4f, r1 = (ring + 1) / 4f;
            for (int i = 0; i < Sides; i++)
            {
                // Wraps the last side back to corner 0, closing the ring.
                int j = (i + 1) % Sides;
                var a0 = Rim(i, radii[i] * r0, 0); var a1 = Rim(j, radii[j] * r0, 0);
                var b0 = Rim(i, radii[i] * r1, 0); var b1 = Rim(j, radii[j] * r1, 0);
                var c = Color.Lerp(grass, grass2, (float)rnd.NextDouble());
                // In the innermost ring r0 is 0, so a0 and a1 both fall on the centre and a quad
                // would collapse; a single triangle fills the wedge instead.
                if (ring == 0) b.TriangleFacing(centre, b0, b1, Axes.Up, c);
                else b.QuadFacing(a0, b0, b1, a1, Axes.Up, c);
            }
        }
        // Cliffs down to a sandy foot at the waterline.
        for (int i = 0; i < Sides; i++)
        {
            int j = (i + 1) % Sides;
            var t0 = Rim(i, radii[i], 0); var t1 = Rim(j, radii[j], 0);
            var m0 = Rim(i, radii[i] * 1.02f, -1.2f); var m1 = Rim(j, radii[j] * 1.02f, -1.2f);
            var s0 = Rim(i, radii[i] * 1.12f, -1.25f); var s1 = Rim(j, radii[j] * 1.12f, -1.25f);
            // The height is dropped so that the cliff's facing is purely horizontal, away from the
            // centre.
            var mid = (t0 + t1) * 0.5f; var outward = Vector3.Normalize(new Vector3(mid.X, 0, mid.Z));
            b.QuadFacing(t0, m0, m1, t1, outward, i % 2 == 0 ? cliff : cliff2);
            // This strip drops only 0.05 while widening by a tenth of the radius, so it is nearly
            // flat and needs an upward part in its facing.
            b.QuadFacing(m0, s0, s1, m1, Vector3.Normalize(outward + Axes.Up), sand);
        }
        return b.ToMesh("island");
    }

    /// <summary>Where trees stand: round the rim, leaving the middle for the nests.</summary>
    private static IEnumerable<(Vector3 Pos, float Scale, int Kind)> TreeSpots()
    {
        // The order of draws fixes the layout: angle, distance, scale, kind. An extra draw in
        // between would move every later tree. Distances run from 17 to just under 27, the
        // smallest corner radius of the island.
        var rnd = new Random(17);
        for (int i = 0; i < 46; i++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau);
            float r = 17f + (float)rnd.NextDouble() * 10f;
            yield return (new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), 0.8f + (float)rnd.NextDouble() * 0.7f, rnd.Next(3));
        }
    }

    private static Mesh BuildTrees()
    {
        var b = new MeshBuilder();
        var trunk = Color.Hex(0x8A5A3B);
        var pines = new[] { Color.Hex(0x3F9B55), Color.Hex(0x2F8A4C), Color.Hex(0x4FAE5E) };
        var round = new[] { Color.Hex(0x5FBF5F), Color.Hex(0x7ACC5A) };
        foreach (var (pos, s, kind) in TreeSpots())
        {
            int start = b.VertexCount;
            b.Cylinder(Vector3.Zero, 0.22f, 1.4f, 6, trunk);
            if (kind == 0)
            {
                // Each cone starts below the tip of the one before: the first spans 1.1 to 3.3,
                // the second 2.2 to 4.0, the third 3.1 to 4.5.
                b.Cone(new Vector3(0, 1.1f, 0), 1.4f, 2.2f, 7, pines[0]);
                b.Cone(new Vector3(0, 2.2f, 0), 1.05f, 1.8f, 7, pines[1]);
                b.Cone(new Vector3(0, 3.1f, 0), 0.7f, 1.4f, 7, pines[2]);
            }
            else if (kind == 1)
            {
                b.Sphere(new Vector3(0, 2.2f, 0), 1.25f, 7, 5, round[0]);
                b.Sphere(new Vector3(0.5f, 2.9f, 0.2f), 0.8f, 6, 4, round[1]);
            }
            else
            {
                b.Cone(new Vector3(0, 1.0f, 0), 1.1f, 3.2f, 6, pines[1]);
            }
            // Only the vertices added since start are moved. Scaling and turning come before the
            // translation, while the tree is still at the origin, so its spot is unaffected. The
            // turn is derived from the position and uses no random draw.
            b.Transform(Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(pos.X * 0.37f) * Matrix4x4.CreateTranslation(pos), start);
        }
        return b.ToMesh("trees");
    }

    private static Mesh BuildRocks()
    {
        var b = new MeshBuilder();
        var rnd = new Random(23);
        for (int i = 0; i < 22; i++)
        {
            int start = b.VertexCount;
            float a = (float)(rnd.NextDouble() * MathF.Tau);
            float r = 4 + (float)rnd.NextDouble() * 22;
            var c = Color.Lerp(Color.Hex(0xA8A29A), Color.Hex(0xC8C2B8), (float)rnd.NextDouble());
            b.Sphere(Vector3.Zero, 0.5f, 5, 3, c);
            // The flattened ball is 0.2 to 0.45 in half-height and centred at 0.1, so its
            // underside always sinks into the grass.
            b.Transform(Matrix4x4.CreateScale(0.6f + (float)rnd.NextDouble(), 0.4f + (float)rnd.NextDouble() * 0.5f, 0.6f + (float)rnd.NextDouble())
                        * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * r, 0.1f, MathF.Sin(a) * r), start);
        }
        return b.ToMesh("rocks");
    }

    private static Mesh BuildFlowers()
    {
        var b = new MeshBuilder();
        var rnd = new Random(29);
        var petals = new[] { Color.Hex(0xFF8FB1), Color.Hex(0xFFD166), Color.Hex(0xFFFFFF), Color.Hex(0xB79CFF) };
        for (int i = 0; i < 140; i++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau);
            float r = 3 + (float)rnd.NextDouble() * 23;
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            int start = b.VertexCount;
            // The open top is hidden inside the blossom, which spans 0.27 to 0.49 around the
            // stem's end at 0.35.
            b.Cylinder(Vector3.Zero, 0.03f, 0.35f, 3, Color.Hex(0x3F8F3F), caps: false);
            b.Sphere(new Vector3(0, 0.38f, 0), 0.11f, 5, 2, petals[rnd.Next(petals.Length)]);
            b.Transform(Matrix4x4.CreateTranslation(p), start);
        }
        return b.ToMesh("flowers");
    }

    private static Mesh BuildPath()
    {
        var b = new MeshBuilder();
        var stone = Color.Hex(0xE6DCC6);
        for (int i = 0; i < 26; i++)
        {
            // Dividing by 25 for 26 stones makes t reach exactly 1, so z runs from -24 to 2 while
            // the sine sways x between -5 and 1.
            float t = i / 25f;
            var p = new Vector3(MathF.Sin(t * 5f) * 3f - 2f, 0.02f, -24f + t * 26f);
            int start = b.VertexCount;
            b.Cylinder(Vector3.Zero, 0.55f, 0.06f, 7, stone);
            b.Transform(Matrix4x4.CreateRotationY(i) * Matrix4x4.CreateTranslation(p), start);
        }
        return b.ToMesh("path");
    }

    private static Mesh BuildClouds()
    {
        var b = new MeshBuilder();
        var rnd = new Random(31);
        for (int i = 0; i < 9; i++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau);
            float r = 45 + (float)rnd.NextDouble() * 40;
            var c = new Vector3(MathF.Cos(a) * r, 16 + (float)rnd.NextDouble() * 10, MathF.Sin(a) * r);
            // Four puffs in a row along x, at -3.3, -1.1, 1.1 and 3.3 from the cloud's centre.
            // Their radii are at least 2.2, equal to the x spacing, so neighbours overlap into one
            // cloud.
            for (int k = 0; k < 4; k++)
                b.Sphere(c + new Vector3(k * 2.2f - 3.3f, (k % 2) * 0.8f, (float)rnd.NextDouble()), 2.2f + (float)rnd.NextDouble(), 6, 4, Color.White);
        }
        return b.ToMesh("clouds");
    }
}
