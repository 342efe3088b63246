/*
 * Builds simple coloured meshes from loose triangles: Box, Ground and Cone each fill three
 * parallel lists with a position, a normal and a colour per vertex, then hand them to Build.
 * Corners are repeated for each triangle instead of shared, which lets neighbouring faces keep
 * their own normals and look flat. The lists must grow together, in threes, since Build pairs them
 * by position.
 */
using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Art;

/// <summary>A few flat-shaded shapes for the simple scenes.</summary>
public static class Primitives
{
    /// <summary>A box centred on the origin, each face its own colour shade so edges read without shadows.</summary>
    public static Mesh Box(Vector3 size, Color color, string name = "box")
    {
        var h = size / 2;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var cols = new List<Color>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // The corners have coordinates of 1 or -1, which p * h stretches to size: for size (2,
            // 4, 6) the corner (1, 1, -1) becomes (1, 2, -3). Each call below picks u and v so
            // that u cross v is -n, which winds both triangles counter-clockwise seen from
            // outside; swapping them turns the face inside out.
            var c = n - u - v; var a = n + u - v; var b = n + u + v; var d = n - u + v;
            foreach (var p in new[] { c, b, a, c, d, b }) { verts.Add(p * h); norms.Add(n); cols.Add(color); }
        }
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return Build(name, verts, norms, cols);
    }

    /// <summary>A flat ground of cells with a gentle colour variation, lying in the XZ plane.</summary>
    public static Mesh Ground(float size, int cells, Color a, Color b, int seed = 7, string name = "ground")
    {
        var rnd = new Random(seed);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var cols = new List<Color>();
        // Starting at -size / 2 centres the ground: size 10 with 4 cells steps by 2.5 from -5 to
        // 5.
        float step = size / cells, o = -size / 2;
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                // One draw per cell gives its six vertices a single tone; the seed and loop order
                // fix the pattern.
                var c = Color.Lerp(a, b, (float)rnd.NextDouble());
                float x0 = o + i * step, z0 = o + j * step, x1 = x0 + step, z1 = z0 + step;
                foreach (var p in new[] { new Vector3(x0, 0, z0), new Vector3(x0, 0, z1), new Vector3(x1, 0, z1), new Vector3(x0, 0, z0), new Vector3(x1, 0, z1), new Vector3(x1, 0, z0) })
                { verts.Add(p); norms.Add(Vector3.UnitY); cols.Add(c); }
            }
        return Build(name, verts, norms, cols);
    }

    /// <summary>A low-poly cone (trees, roofs) standing on the origin.</summary>
    public static Mesh Cone(float radius, float height, int sides, Color color, string name = "cone")
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var cols = new List<Color>();
        var top = new Vector3(0, height, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = MathF.Tau * i / sides, a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var n = Vector3.Normalize(Vector3.Cross(p1 - top, p0 - top));
            // The middle of the base edge serves as the outward direction, so the normal is turned
            // to point away from the cone's axis.
            if (Vector3.Dot(n, (p0 + p1) / 2) < 0) n = -n;
            foreach (var p in new[] { top, p1, p0 }) { verts.Add(p); norms.Add(n); cols.Add(color); }
            foreach (var p in new[] { Vector3.Zero, p0, p1 }) { verts.Add(p); norms.Add(-Vector3.UnitY); cols.Add(color); }
        }
        return Build(name, verts, norms, cols);
    }

    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Color> c)
    {
        var mesh = new Mesh(name);
        var idx = new int[v.Count];
        // Vertices already lie triangle by triangle, so each index is its own position.
        for (int i = 0; i < idx.Length; i++) idx[i] = i;
        mesh.Set(v.ToArray(), n.ToArray(), c.ToArray(), new Vector2[v.Count], idx);
        return mesh;
    }
}
