using System.Numerics;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Rendering;

namespace Zarnik.Art.Walk;

/// <summary>
/// The dragon walk's meadow: a flat round field with a scatter of grass tones, low hills round its edge,
/// groves of pines and round trees, rocks, flower patches, a pond and a winding path of stepping stones.
/// Each group is one mesh, made once and seeded so the meadow always looks the same. The field is flat
/// at y = 0; the hills rise only beyond <see cref="WalkRadius"/>.
/// </summary>
public static class WalkWorldArt
{
    /// <summary>The radius of the flat field the dragon walks on.</summary>
    public const float FieldRadius = 70f;
    /// <summary>How far from the middle the trees and hills begin to close the view.</summary>
    public const float WalkRadius = 55f;
    /// <summary>Where the pond lies.</summary>
    public static readonly Vector3 PondCentre = new(14f, 0f, 22f);
    public const float PondRadius = 7f;

    private static readonly Lazy<Mesh> _field = new(BuildField);
    private static readonly Lazy<Mesh> _hills = new(BuildHills);
    private static readonly Lazy<Mesh> _trees = new(BuildTrees);
    private static readonly Lazy<Mesh> _rocks = new(BuildRocks);
    private static readonly Lazy<Mesh> _flowers = new(BuildFlowers);
    private static readonly Lazy<Mesh> _pond = new(BuildPond);
    private static readonly Lazy<Mesh> _path = new(BuildPath);
    private static readonly Lazy<Matrix4x4[]> _hillShapes = new(PlaceHills);
    private static readonly Lazy<(Vector3, float)[]> _crowns = new(BuildCrownBalls);
    private static readonly Lazy<TreeSpot[]> _treeSpots = new(PlaceTrees);
    private static readonly Lazy<RockSpot[]> _rockSpots = new(PlaceRocks);

    public static Mesh Field => _field.Value;
    public static Mesh Hills => _hills.Value;
    public static Mesh Trees => _trees.Value;
    public static Mesh Rocks => _rocks.Value;
    public static Mesh Flowers => _flowers.Value;
    public static Mesh Pond => _pond.Value;
    public static Mesh Path => _path.Value;

    public static IEnumerable<float> Prepare()
    {
        _ = Field; _ = Hills; yield return 0.3f;
        _ = Trees; yield return 0.6f;
        _ = Rocks; _ = Flowers; _ = Pond; _ = Path; yield return 0.9f;
    }

    /// <summary>Where the path runs: from the middle out past the pond, gently winding.</summary>
    public static Vector3 PathPoint(float t) => new(MathF.Sin(t * 4.2f) * 6f - 2f, 0f, -30f + t * 58f);

    private static Mesh BuildField()
    {
        var b = new MeshBuilder();
        var rnd = new Random(41);
        var g1 = Color.Hex(0x86C86A);
        var g2 = Color.Hex(0x9BD47A);
        var g3 = Color.Hex(0x76BA5E);
        const int Sides = 36, Rings = 6;
        Vector3 At(int i, int ring) { float a = MathF.Tau * i / Sides, r = FieldRadius * ring / Rings; return new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r); }
        for (int ring = 0; ring < Rings; ring++)
            for (int i = 0; i < Sides; i++)
            {
                int j = (i + 1) % Sides;
                float t = (float)rnd.NextDouble();
                var c = t < 0.5f ? Color.Lerp(g1, g2, t * 2f) : Color.Lerp(g1, g3, (t - 0.5f) * 2f);
                if (ring == 0) b.TriangleFacing(Vector3.Zero, At(i, 1), At(j, 1), Axes.Up, c);
                else b.QuadFacing(At(i, ring), At(i, ring + 1), At(j, ring + 1), At(j, ring), Axes.Up, c);
            }
        return b.ToMesh("walk-field");
    }

    private static Mesh BuildHills()
    {
        var b = new MeshBuilder();
        var greens = new[] { Color.Hex(0x6FAF57), Color.Hex(0x5E9F4C), Color.Hex(0x7DB862) };
        var hills = HillShapes;
        for (int i = 0; i < hills.Length; i++)
        {
            int start = b.VertexCount;
            b.Sphere(Vector3.Zero, 1f, 8, 4, greens[i % greens.Length]);
            b.Transform(hills[i], start);
        }
        return b.ToMesh("walk-hills");
    }

    /// <summary>Each hill round the meadow: the unit ball's placing, a squashed ball half sunk in the ground.</summary>
    public static Matrix4x4[] HillShapes => _hillShapes.Value;

    private static Matrix4x4[] PlaceHills()
    {
        var rnd = new Random(43);
        var list = new Matrix4x4[22];
        for (int i = 0; i < list.Length; i++)
        {
            float a = MathF.Tau * i / 22f + (float)rnd.NextDouble() * 0.2f;
            float r = FieldRadius - 4f + (float)rnd.NextDouble() * 8f;
            float w = 14f + (float)rnd.NextDouble() * 10f, h = 5f + (float)rnd.NextDouble() * 9f;
            list[i] = Matrix4x4.CreateScale(w, h, w * 0.7f) * Matrix4x4.CreateRotationY(-a) *
                      Matrix4x4.CreateTranslation(MathF.Cos(a) * r, -h * 0.25f, MathF.Sin(a) * r);
        }
        return list;
    }

    private static bool OffPathAndPond(Vector3 p, float room)
    {
        if (Vector3.Distance(p, PondCentre) < PondRadius + 1.5f + room) return false;
        if (p.Length() < 9f + room) return false; // the clearing the dragon starts in
        for (int k = 0; k <= 20; k++)
            if (Vector3.Distance(p, PathPoint(k / 20f)) < 2.5f + room) return false;
        return true;
    }

    /// <summary>A tree of the meadow: where it stands, its size, its turn and its kind.</summary>
    public readonly record struct TreeSpot(Vector3 At, float Scale, float Turn, bool Pine, int Variant);

    /// <summary>The trees of the meadow, as they are drawn.</summary>
    public static IReadOnlyList<TreeSpot> TreePlaces => TreeSpots;

    /// <summary>The crowns of the meadow's trees as balls that hold every cone and leafy ball a crown is made of.</summary>
    public static IReadOnlyList<(Vector3 Centre, float Radius)> CrownBalls => _crowns.Value;

    private static (Vector3, float)[] BuildCrownBalls()
    {
        var balls = new List<(Vector3, float)>();
        foreach (var t in TreeSpots)
        {
            var m = Matrix4x4.CreateScale(t.Scale) * Matrix4x4.CreateRotationY(t.Turn) * Matrix4x4.CreateTranslation(t.At);
            if (t.Pine)
            {
                // Each cone (base radius R, height H): the ball through its base rim and its tip.
                float s = 0.85f + 0.15f * (t.Variant % 3);
                for (int i = 0; i < 3; i++)
                {
                    float r = (1.1f - i * 0.28f) * s, h = 1.3f * s, y = (0.6f + i * 0.7f) * s;
                    float up = (h * h - r * r) / (2f * h); // the centre's height over the base that is as far from rim as from tip
                    up = MathF.Max(0f, up);
                    float radius = MathF.Sqrt(r * r + up * up);
                    balls.Add((Vector3.Transform(new Vector3(0, y + up, 0), m), radius * t.Scale));
                }
            }
            else
            {
                float s = 0.8f + 0.2f * (t.Variant % 3);
                balls.Add((Vector3.Transform(new Vector3(0, 1.9f * s, 0), m), 1.0f * s * t.Scale));
                balls.Add((Vector3.Transform(new Vector3(0.45f * s, 1.55f * s, 0.2f * s), m), 0.6f * s * t.Scale));
            }
        }
        return balls.ToArray();
    }

    /// <summary>How far a camera keeps from leaves: its near plane and a little more.</summary>
    public const float CameraLeafRoom = 0.45f;

    /// <summary>
    /// Where a camera that wants to be at <paramref name="want"/>, looking at <paramref name="look"/>, may
    /// stand: pulled in along the same line to just short of the first crown in between, so it never looks
    /// from inside the leaves. Crowns the look point itself is in (a dragon flying through one) are passed by.
    /// </summary>
    public static Vector3 KeepCameraClear(Vector3 look, Vector3 want)
    {
        var d = want - look;
        float len = d.Length();
        if (len < 1e-4f) return want;
        var dir = d / len;
        float nearest = len;
        var crowns = _crowns.Value; // the array itself: no enumerator is made each frame
        foreach (var (c, r0) in crowns)
        {
            float r = r0 + CameraLeafRoom;
            var oc = look - c;
            float cc = oc.LengthSquared() - r * r;
            if (cc <= 0f) continue; // the look point is in this crown
            float b = Vector3.Dot(oc, dir);
            if (b >= 0f) continue;  // the crown lies behind the look point
            float disc = b * b - cc;
            if (disc < 0f) continue;
            float t = -b - MathF.Sqrt(disc);
            if (t < nearest) nearest = t;
        }
        foreach (var m in HillShapes)
        {
            // In the hill's own space it is the unit ball; the room is taken there along the hill's smallest axis.
            Matrix4x4.Invert(m, out var inv);
            var o = Vector3.Transform(look, inv);
            var v = Vector3.TransformNormal(dir, inv);
            float small = MathF.Min(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, MathF.Min(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33));
            float r = 1f + CameraLeafRoom / MathF.Sqrt(small);
            float a2 = Vector3.Dot(v, v), b2 = Vector3.Dot(o, v), c2 = Vector3.Dot(o, o) - r * r;
            if (c2 <= 0f || b2 >= 0f) continue;
            float disc = b2 * b2 - a2 * c2;
            if (disc < 0f) continue;
            float t = (-b2 - MathF.Sqrt(disc)) / a2; // along dir, in world units since |dir| = 1
            if (t < nearest) nearest = t;
        }
        return nearest >= len ? want : look + dir * MathF.Max(0.05f, nearest);
    }

    /// <summary>A rock of the meadow: where it lies, its size along x, y and z, its turn and its tone.</summary>
    private readonly record struct RockSpot(Vector3 At, Vector3 Size, float Turn, float Tone);

    private static TreeSpot[] TreeSpots => _treeSpots.Value;
    private static RockSpot[] RockSpots => _rockSpots.Value;

    private static TreeSpot[] PlaceTrees()
    {
        var list = new List<TreeSpot>();
        var rnd = new Random(47);
        for (int tries = 0; list.Count < 48 && tries < 2000; tries++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau);
            // Most trees stand in a loose ring of groves, a few in the open field.
            float r = list.Count < 36 ? 34f + (float)rnd.NextDouble() * 26f : 14f + (float)rnd.NextDouble() * 22f;
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            if (!OffPathAndPond(p, 2f)) continue;
            float s = 2.3f + (float)rnd.NextDouble() * 1.4f;
            list.Add(new TreeSpot(p, s, a * 3f, rnd.Next(3) > 0, list.Count % 3));
        }
        return list.ToArray();
    }

    private static RockSpot[] PlaceRocks()
    {
        var list = new List<RockSpot>();
        var rnd = new Random(53);
        for (int tries = 0; list.Count < 18 && tries < 1000; tries++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau);
            float r = 10f + (float)rnd.NextDouble() * 44f;
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            if (!OffPathAndPond(p, 0.5f)) continue;
            float tone = (float)rnd.NextDouble();
            float s = 0.7f + (float)rnd.NextDouble() * 1.6f;
            list.Add(new RockSpot(p, new Vector3(s * 1.3f, s * (0.6f + (float)rnd.NextDouble() * 0.4f), s), a, tone));
        }
        return list.ToArray();
    }

    private static Mesh BuildTrees()
    {
        var b = new MeshBuilder();
        foreach (var t in TreeSpots)
        {
            var mesh = t.Pine ? VillageArt.Pine(t.Variant) : VillageArt.RoundTree(t.Variant);
            b.Append(mesh, Matrix4x4.CreateScale(t.Scale) * Matrix4x4.CreateRotationY(t.Turn) * Matrix4x4.CreateTranslation(t.At));
        }
        return b.ToMesh("walk-trees");
    }

    private static Mesh BuildRocks()
    {
        var b = new MeshBuilder();
        foreach (var r in RockSpots)
        {
            var c = Color.Lerp(Color.Hex(0xA7A39B), Color.Hex(0xCBC5BA), r.Tone);
            int start = b.VertexCount;
            b.Sphere(new Vector3(0, 0.3f, 0), 1f, 6, 3, c);
            b.Transform(Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateRotationY(r.Turn) * Matrix4x4.CreateTranslation(r.At), start);
        }
        return b.ToMesh("walk-rocks");
    }

    /// <summary>How far a tree's trunk and low boughs reach, for its size.</summary>
    public const float TreeRoom = 0.45f;

    /// <summary>
    /// Where a dragon may walk: the meadow inside the groves' outer edge, round every tree and rock. The
    /// trees' crowns stand this high; a flier above them passes over.
    /// </summary>
    public static WalkArea Area()
    {
        var area = new WalkArea(Vector2.Zero, WalkRadius) { ObstacleHeight = 9f };
        foreach (var t in TreeSpots) area.Avoid(new Vector2(t.At.X, t.At.Z), TreeRoom * t.Scale);
        foreach (var r in RockSpots) area.Avoid(new Vector2(r.At.X, r.At.Z), MathF.Max(r.Size.X, r.Size.Z) * 0.9f);
        // The hills' feet: a row of rings along each hill's long axis, as wide as the hill is deep.
        foreach (var m in HillShapes)
        {
            var centre = new Vector2(m.M41, m.M43);
            var along = new Vector2(m.M11, m.M13);  // the long half axis, on the ground
            var across = new Vector2(m.M31, m.M33); // the short one
            float sink = MathF.Sqrt(1f - 0.25f * 0.25f); // a quarter of the hill is under the ground
            float half = along.Length() * sink, deep = across.Length() * sink;
            var unit = Vector2.Normalize(along);
            for (int k = -3; k <= 3; k++) area.Avoid(centre + unit * ((half - deep) * k / 3f), deep);
        }
        return area;
    }

    private static Mesh BuildFlowers()
    {
        var b = new MeshBuilder();
        var rnd = new Random(59);
        int placed = 0;
        for (int tries = 0; placed < 30 && tries < 1000; tries++)
        {
            float a = (float)(rnd.NextDouble() * MathF.Tau);
            float r = 6f + (float)rnd.NextDouble() * 44f;
            var p = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            if (!OffPathAndPond(p, -4f)) continue;
            float s = 1.6f + (float)rnd.NextDouble();
            b.Append(VillageArt.Flowers(placed % 4), Matrix4x4.CreateScale(s) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(p));
            placed++;
        }
        return b.ToMesh("walk-flowers");
    }

    private static Mesh BuildPond()
    {
        var b = new MeshBuilder();
        var c = PondCentre;
        b.Cylinder(c, PondRadius + 1.2f, 0.04f, 18, Color.Hex(0xE6D6A2));
        b.Cylinder(c, PondRadius, 0.08f, 18, Color.Hex(0x4FA7DE));
        b.Cylinder(c + new Vector3(1.5f, 0, -1f), PondRadius * 0.55f, 0.085f, 14, Color.Hex(0x6CBDEB));
        var stone = Color.Hex(0x9C9A92);
        for (int i = 0; i < 9; i++)
        {
            float a = i * 0.71f + 0.4f;
            var p = c + new Vector3(MathF.Cos(a) * (PondRadius + 0.9f), 0.15f, MathF.Sin(a) * (PondRadius + 0.9f));
            b.Sphere(p, 0.35f + 0.08f * (i % 3), 5, 3, stone);
        }
        // Lily pads.
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.9f, r = PondRadius * (0.3f + 0.12f * i);
            b.Cylinder(c + new Vector3(MathF.Cos(a) * r, 0.09f, MathF.Sin(a) * r), 0.55f, 0.02f, 7, Color.Hex(0x3E9E4F));
        }
        return b.ToMesh("walk-pond");
    }

    private static Mesh BuildPath()
    {
        var b = new MeshBuilder();
        var rnd = new Random(61);
        var stone = Color.Hex(0xE8DDC4);
        var stone2 = Color.Hex(0xD9CBAA);
        const int Stones = 34;
        for (int i = 0; i < Stones; i++)
        {
            var p = PathPoint(i / (float)(Stones - 1)) + new Vector3((float)rnd.NextDouble() - 0.5f, 0.03f, 0);
            int start = b.VertexCount;
            b.Cylinder(Vector3.Zero, 0.9f + (float)rnd.NextDouble() * 0.3f, 0.07f, 7, i % 2 == 0 ? stone : stone2);
            b.Transform(Matrix4x4.CreateRotationY(i * 0.9f) * Matrix4x4.CreateTranslation(p), start);
        }
        return b.ToMesh("walk-path");
    }
}
