using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Art.Dragons;

/// <summary>The few shapes the dragons are made of, on top of the mesh builder's primitives.</summary>
internal static class DragonShapes
{
    /// <summary>While set on this thread, every shape is made with about half its facets round: the far form of a dragon.</summary>
    [ThreadStatic] internal static bool Coarse;

    private static int Fewer(int facets, int least) => Coarse ? Math.Max(least, (facets + 2) / 3) : facets;

    /// <summary>A faceted egg: a ball stretched by <paramref name="radii"/>, optionally turned (degrees).</summary>
    public static void Ellipsoid(MeshBuilder b, Vector3 center, Vector3 radii, Color color, int segments = 10, int rings = 7, Vector3 euler = default)
    {
        int start = b.VertexCount;
        b.Sphere(Vector3.Zero, 1f, Fewer(segments, 4), Fewer(rings, 3), color);
        var m = Matrix4x4.CreateScale(radii);
        if (euler != default) m *= Matrix4x4.CreateFromYawPitchRoll(euler.Y * Deg, euler.X * Deg, euler.Z * Deg);
        b.Transform(m * Matrix4x4.CreateTranslation(center), start);
    }

    /// <summary>A tapered rod from one point to another.</summary>
    public static void Limb(MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, Color color, int segments = 7)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return;
        int start = b.VertexCount;
        b.Frustum(Vector3.Zero, r0, r1, len, Fewer(segments, 3), color);
        b.Transform(Matrix4x4.CreateFromQuaternion(FromTo(Axes.Up, d / len)) * Matrix4x4.CreateTranslation(from), start);
    }

    /// <summary>A cone from a base centre pointing along <paramref name="direction"/> for <paramref name="length"/>.</summary>
    public static void Spike(MeshBuilder b, Vector3 baseCenter, Vector3 direction, float radius, float length, Color color, int segments = 5)
    {
        int start = b.VertexCount;
        b.Cone(Vector3.Zero, radius, length, Fewer(segments, 3), color);
        b.Transform(Matrix4x4.CreateFromQuaternion(FromTo(Axes.Up, Vector3.Normalize(direction))) * Matrix4x4.CreateTranslation(baseCenter), start);
    }

    /// <summary>
    /// A flat-sided blade (a plate, a crest flame, a spade): a cone pointing along <paramref name="direction"/>,
    /// squashed to <paramref name="flatness"/> across <paramref name="thin"/> (a direction across the blade).
    /// </summary>
    public static void Blade(MeshBuilder b, Vector3 baseCenter, Vector3 direction, Vector3 thin, float radius, float length, float flatness, Color color)
    {
        int start = b.VertexCount;
        b.Cone(Vector3.Zero, radius, length, Fewer(6, 3), color);
        var dir = Vector3.Normalize(direction);
        var rot = FromTo(Axes.Up, dir);
        // Squash along the cone's own axis that the turn carries closest to the thin direction.
        var local = Vector3.Transform(Vector3.Normalize(thin), Quaternion.Inverse(rot));
        var squash = MathF.Abs(local.X) >= MathF.Abs(local.Z) ? new Vector3(flatness, 1f, 1f) : new Vector3(1f, 1f, flatness);
        b.Transform(Matrix4x4.CreateScale(squash) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(baseCenter), start);
    }

    /// <summary>A curved horn: a chain of cones bending from <paramref name="direction"/> toward <paramref name="bendTo"/>.</summary>
    public static void Horn(MeshBuilder b, Vector3 root, Vector3 direction, Vector3 bendTo, float radius, float length, Color color, int pieces = 3)
    {
        var p = root;
        var dir = Vector3.Normalize(direction);
        var bend = Vector3.Normalize(bendTo);
        float seg = length / pieces;
        for (int i = 0; i < pieces; i++)
        {
            float r0 = radius * (1f - i / (float)pieces), r1 = radius * (1f - (i + 1) / (float)pieces);
            var next = p + dir * seg;
            if (i == pieces - 1) Spike(b, p, dir, r0, seg * 1.3f, color, 6);
            else Limb(b, p, next, r0, r1 + 0.002f, color, 6);
            p = next;
            dir = Vector3.Normalize(Vector3.Lerp(dir, bend, 0.45f));
        }
    }

    /// <summary>A gem: an eight-faced diamond.</summary>
    public static void Gem(MeshBuilder b, Vector3 center, float size, Color color)
    {
        var top = center + new Vector3(0, size, 0);
        var bottom = center - new Vector3(0, size * 1.1f, 0);
        Span<Vector3> ring = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 2 * i + MathF.PI / 4;
            ring[i] = center + new Vector3(MathF.Cos(a) * size * 0.75f, 0, MathF.Sin(a) * size * 0.75f);
        }
        for (int i = 0; i < 4; i++)
        {
            var a = ring[i];
            var c = ring[(i + 1) % 4];
            var outward = (a + c) * 0.5f - center;
            b.TriangleFacing(a, c, top, outward + Axes.Up * 0.2f, color);
            b.TriangleFacing(a, c, bottom, outward - Axes.Up * 0.2f, color);
        }
    }

    /// <summary>A leaf: a pointed oval of two triangles either side of a midrib, bent a little, facing <paramref name="up"/>.</summary>
    public static void Leaf(MeshBuilder b, Vector3 stem, Vector3 direction, Vector3 up, float length, float width, Color color, Color rib)
    {
        var d = Vector3.Normalize(direction);
        var side = Vector3.Normalize(Vector3.Cross(up, d)) * width * 0.5f;
        var lift = Vector3.Normalize(up) * length * 0.08f;
        var tip = stem + d * length;
        var m1 = stem + d * length * 0.4f;
        b.TriangleFacing(stem, m1 + side + lift, m1, up, color);
        b.TriangleFacing(m1, m1 + side + lift, tip, up, color);
        b.TriangleFacing(stem, m1, m1 - side + lift, up, rib);
        b.TriangleFacing(m1, tip, m1 - side + lift, up, rib);
    }

    /// <summary>A fan between a root and a row of rim points (a membrane, a fin), its faces along <paramref name="outward"/>; alternate panels take the second colour.</summary>
    public static void Fan(MeshBuilder b, Vector3 root, ReadOnlySpan<Vector3> rim, Vector3 outward, Color a, Color c)
    {
        for (int i = 0; i + 1 < rim.Length; i++)
            b.TriangleFacing(root, rim[i], rim[i + 1], outward, i % 2 == 0 ? a : c);
    }

    /// <summary>A rough stone: a low ball with its corners pulled in or out, seeded so the same stone comes out every time.</summary>
    public static void Rock(MeshBuilder b, Vector3 center, Vector3 size, Color color, int seed, Vector3 euler = default)
    {
        var ball = new MeshBuilder().Sphere(Vector3.Zero, 1f, Fewer(6, 4), Fewer(4, 3), color);
        var rough = new MeshBuilder();
        var v = ball.Vertices;
        for (int i = 0; i + 2 < v.Count; i += 3) rough.Triangle(Pull(v[i], seed), Pull(v[i + 1], seed), Pull(v[i + 2], seed), color);
        var m = Matrix4x4.CreateScale(size);
        if (euler != default) m *= Matrix4x4.CreateFromYawPitchRoll(euler.Y * Deg, euler.X * Deg, euler.Z * Deg);
        b.Append(rough, m * Matrix4x4.CreateTranslation(center));
    }

    // Corners shared by neighbouring faces hash alike, so the stone stays closed.
    private static Vector3 Pull(Vector3 p, int seed)
    {
        uint h = (uint)seed * 2654435761u ^ (uint)(int)MathF.Round(p.X * 100) * 73856093u
               ^ (uint)(int)MathF.Round(p.Y * 100) * 19349663u ^ (uint)(int)MathF.Round(p.Z * 100) * 83492791u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return p * (0.8f + (h & 0xFF) / 255f * 0.4f);
    }

    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(from, Vector3.UnitX);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(from, Vector3.UnitZ);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }

    private const float Deg = MathF.PI / 180f;
}
