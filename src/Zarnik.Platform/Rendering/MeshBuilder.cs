using System.Numerics;

namespace Zarnik.Platform.Rendering;

/// <summary>
/// Builds low-poly, flat-shaded meshes from primitives: boxes, cylinders, cones, spheres, planes and
/// gable roofs, each with its own colour. Every triangle has its own three vertices and its face's
/// normal, so faces read as facets. A front face winds clockwise seen from the front (left-handed world);
/// its normal points out of that face. Pieces can be moved, turned and scaled and merged into one mesh.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Color> _c = new();
    private readonly List<Vector2> _uv = new();

    public int VertexCount => _v.Count;
    public int TriangleCount => _v.Count / 3;
    public IReadOnlyList<Vector3> Vertices => _v;
    public IReadOnlyList<Vector3> Normals => _n;
    public IReadOnlyList<Color> Colors => _c;

    // ----- triangles ------------------------------------------------------------------------------

    /// <summary>One triangle, front face as given (clockwise seen from the front).</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color) =>
        Triangle(a, b, c, color, Vector2.Zero, Vector2.Zero, Vector2.Zero);

    private MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        var n = FaceNormal(a, b, c);
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(color); _c.Add(color); _c.Add(color);
        _uv.Add(ua); _uv.Add(ub); _uv.Add(uc);
        return this;
    }

    private MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
    {
        var n = FaceNormal(a, b, c);
        _v.Add(a); _v.Add(b); _v.Add(c);
        _n.Add(n); _n.Add(n); _n.Add(n);
        _c.Add(ca); _c.Add(cb); _c.Add(cc);
        _uv.Add(Vector2.Zero); _uv.Add(Vector2.Zero); _uv.Add(Vector2.Zero);
        return this;
    }

    /// <summary>A triangle turned so that its front faces along <paramref name="outward"/>.</summary>
    public MeshBuilder TriangleFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, c) = (c, b);
        return Triangle(a, b, c, color);
    }

    /// <summary>A four-cornered face (corners in order round its edge) turned to face along <paramref name="outward"/>.</summary>
    public MeshBuilder QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Color color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0) (b, d) = (d, b);
        Triangle(a, b, c, color);
        return Triangle(a, c, d, color);
    }

    private static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        return len > 1e-12f ? n / len : Axes.Up;
    }

    // ----- primitives -----------------------------------------------------------------------------

    /// <summary>A box around a centre.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color) => Box(center, size, color, color);

    /// <summary>A box whose top has its own colour (grass on earth, a flat roof).</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color sides, Color top)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        QuadFacing(p[2], p[3], p[7], p[6], Axes.Up, top);     // top
        QuadFacing(p[0], p[1], p[5], p[4], -Axes.Up, sides);  // bottom
        QuadFacing(p[1], p[3], p[7], p[5], Vector3.UnitX, sides);   // right
        QuadFacing(p[0], p[2], p[6], p[4], -Vector3.UnitX, sides);  // left
        QuadFacing(p[4], p[5], p[7], p[6], Vector3.UnitZ, sides);   // front
        return QuadFacing(p[0], p[1], p[3], p[2], -Vector3.UnitZ, sides); // back
    }

    /// <summary>An upright cylinder standing on <paramref name="baseCenter"/>.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, int segments, Color color, bool caps = true) =>
        Frustum(baseCenter, radius, radius, height, segments, color, caps);

    /// <summary>An upright cylinder narrowing from one radius at the bottom to another at the top.</summary>
    public MeshBuilder Frustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int segments, Color color, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            var d0 = Ring(i, segments);
            var d1 = Ring(i + 1, segments);
            var mid = Ring(i + 0.5f, segments);
            QuadFacing(baseCenter + d0 * bottomRadius, baseCenter + d1 * bottomRadius, top + d1 * topRadius, top + d0 * topRadius, mid, color);
            if (!caps) continue;
            if (topRadius > 0) TriangleFacing(top, top + d0 * topRadius, top + d1 * topRadius, Axes.Up, color);
            if (bottomRadius > 0) TriangleFacing(baseCenter, baseCenter + d0 * bottomRadius, baseCenter + d1 * bottomRadius, -Axes.Up, color);
        }
        return this;
    }

    /// <summary>An upright cone on a base circle.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int segments, Color color)
    {
        segments = Math.Max(3, segments);
        var apex = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            var d0 = Ring(i, segments);
            var d1 = Ring(i + 1, segments);
            var a = baseCenter + d0 * radius;
            var b = baseCenter + d1 * radius;
            TriangleFacing(a, b, apex, Ring(i + 0.5f, segments) * height + new Vector3(0, radius, 0), color);
            TriangleFacing(baseCenter, a, b, -Axes.Up, color);
        }
        return this;
    }

    /// <summary>A faceted ball: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int segments, int rings, Color color)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        for (int r = 0; r < rings; r++)
        {
            float t0 = MathF.PI * r / rings, t1 = MathF.PI * (r + 1) / rings;
            for (int s = 0; s < segments; s++)
            {
                var a = center + OnSphere(t0, s, segments) * radius;
                var b = center + OnSphere(t0, s + 1, segments) * radius;
                var c = center + OnSphere(t1, s + 1, segments) * radius;
                var d = center + OnSphere(t1, s, segments) * radius;
                var outward = (a + b + c + d) * 0.25f - center;
                if (r == 0) TriangleFacing(a, c, d, outward, color);               // the top pole's fan
                else if (r == rings - 1) TriangleFacing(a, b, c, outward, color); // the bottom pole's fan
                else QuadFacing(a, b, c, d, outward, color);
            }
        }
        return this;
    }

    /// <summary>A flat rectangle facing up, cut into <paramref name="divisions"/> squares a side, with UVs 0 … 1.</summary>
    public MeshBuilder Plane(Vector3 center, Vector2 size, Color color, int divisions = 1)
    {
        divisions = Math.Max(1, divisions);
        var origin = center - new Vector3(size.X * 0.5f, 0, size.Y * 0.5f);
        for (int i = 0; i < divisions; i++)
        for (int j = 0; j < divisions; j++)
        {
            float u0 = i / (float)divisions, u1 = (i + 1) / (float)divisions;
            float v0 = j / (float)divisions, v1 = (j + 1) / (float)divisions;
            var a = origin + new Vector3(u0 * size.X, 0, v0 * size.Y);
            var b = origin + new Vector3(u0 * size.X, 0, v1 * size.Y);
            var c = origin + new Vector3(u1 * size.X, 0, v1 * size.Y);
            var d = origin + new Vector3(u1 * size.X, 0, v0 * size.Y);
            // (a, b, c) winds so that its normal points up.
            Triangle(a, b, c, color, new(u0, v0), new(u0, v1), new(u1, v1));
            Triangle(a, c, d, color, new(u0, v0), new(u1, v1), new(u1, v0));
        }
        return this;
    }

    /// <summary>A gable roof: a prism whose ridge runs along z, over a footprint of size.X by size.Z, size.Y high.</summary>
    public MeshBuilder Roof(Vector3 baseCenter, Vector3 size, Color color)
    {
        float hx = size.X * 0.5f, hz = size.Z * 0.5f;
        var l0 = baseCenter + new Vector3(-hx, 0, -hz);
        var l1 = baseCenter + new Vector3(-hx, 0, hz);
        var r0 = baseCenter + new Vector3(hx, 0, -hz);
        var r1 = baseCenter + new Vector3(hx, 0, hz);
        var t0 = baseCenter + new Vector3(0, size.Y, -hz);
        var t1 = baseCenter + new Vector3(0, size.Y, hz);
        QuadFacing(l0, l1, t1, t0, new Vector3(-size.Y, hx, 0), color);
        QuadFacing(r0, r1, t1, t0, new Vector3(size.Y, hx, 0), color);
        TriangleFacing(l0, r0, t0, -Vector3.UnitZ, color);
        TriangleFacing(l1, r1, t1, Vector3.UnitZ, color);
        return QuadFacing(l0, l1, r1, r0, -Axes.Up, color);
    }

    private static Vector3 Ring(float i, int segments)
    {
        float a = MathF.PI * 2f * i / segments;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    private static Vector3 OnSphere(float theta, int s, int segments)
    {
        float phi = MathF.PI * 2f * s / segments;
        float st = MathF.Sin(theta);
        return new Vector3(st * MathF.Cos(phi), MathF.Cos(theta), st * MathF.Sin(phi));
    }

    // ----- changing and merging -------------------------------------------------------------------

    /// <summary>Moves, turns and scales the vertices from <paramref name="fromVertex"/> on; normals follow.</summary>
    public MeshBuilder Transform(Matrix4x4 m, int fromVertex = 0)
    {
        fromVertex = Math.Clamp(fromVertex - fromVertex % 3, 0, _v.Count);
        bool mirror = m.GetDeterminant() < 0;
        for (int i = fromVertex; i < _v.Count; i += 3)
        {
            var a = Vector3.Transform(_v[i], m);
            var b = Vector3.Transform(_v[i + 1], m);
            var c = Vector3.Transform(_v[i + 2], m);
            if (mirror)
            {
                // A mirror turns faces inside out: swap two corners to keep the front outside.
                (b, c) = (c, b);
                (_c[i + 1], _c[i + 2]) = (_c[i + 2], _c[i + 1]);
                (_uv[i + 1], _uv[i + 2]) = (_uv[i + 2], _uv[i + 1]);
            }
            _v[i] = a; _v[i + 1] = b; _v[i + 2] = c;
            var n = FaceNormal(a, b, c);
            _n[i] = _n[i + 1] = _n[i + 2] = n;
        }
        return this;
    }

    /// <summary>Adds another builder's triangles, optionally transformed.</summary>
    public MeshBuilder Append(MeshBuilder other, Matrix4x4? transform = null)
    {
        int start = _v.Count;
        _v.AddRange(other._v);
        _n.AddRange(other._n);
        _c.AddRange(other._c);
        _uv.AddRange(other._uv);
        if (transform is Matrix4x4 m) Transform(m, start);
        return this;
    }

    /// <summary>Adds a mesh's triangles (flattened to one vertex per corner), optionally transformed.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4? transform = null)
    {
        int start = _v.Count;
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
            Triangle(mesh.Vertices[idx[i]], mesh.Vertices[idx[i + 1]], mesh.Vertices[idx[i + 2]], mesh.Colors[idx[i]],
                mesh.UVs[idx[i]], mesh.UVs[idx[i + 1]], mesh.UVs[idx[i + 2]]);
        if (transform is Matrix4x4 m) Transform(m, start);
        return this;
    }

    /// <summary>
    /// The same shape in at most <paramref name="mostTriangles"/> triangles, for one seen from far off: the corners
    /// are gathered into the cubes of a grid, each cube's corners meeting at their middle, and the faces that
    /// fold away (two corners in one cube) or repeat another are left out; the grid is made coarser until the
    /// shape fits. Each face keeps its way round; the colours meet at the corners. A shape already small enough comes back as it is.
    /// </summary>
    public MeshBuilder Simplified(int mostTriangles)
    {
        var copy = new MeshBuilder().Append(this);
        if (TriangleCount <= mostTriangles || _v.Count == 0) return copy;
        Vector3 lo = _v[0], hi = _v[0];
        foreach (var p in _v)
        {
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        var extent = hi - lo;
        float cell = MathF.Max(MathF.Max(extent.X, extent.Y), MathF.Max(extent.Z, 1e-4f)) / 48f;
        MeshBuilder simple;
        int tries = 0;
        do simple = Clustered(lo, cell *= 1.12f);
        while (simple.TriangleCount > mostTriangles && ++tries < 60);
        return simple.Fitted(lo, hi);
    }

    /// <summary>
    /// Stretched back to the box the shape had: the middles of the cubes lie inside it, which would lift the
    /// feet off the ground and shrink the whole.
    /// </summary>
    private MeshBuilder Fitted(Vector3 lo, Vector3 hi)
    {
        if (_v.Count == 0) return this;
        Vector3 min = _v[0], max = _v[0];
        foreach (var p in _v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = max - min;
        var want = hi - lo;
        var scale = new Vector3(size.X > 1e-6f ? want.X / size.X : 1f, size.Y > 1e-6f ? want.Y / size.Y : 1f, size.Z > 1e-6f ? want.Z / size.Z : 1f);
        for (int i = 0; i < _v.Count; i++) _v[i] = lo + (_v[i] - min) * scale;
        for (int t = 0; t + 2 < _v.Count; t += 3)
        {
            var n = FaceNormal(_v[t], _v[t + 1], _v[t + 2]);
            _n[t] = _n[t + 1] = _n[t + 2] = n;
        }
        return this;
    }

    private MeshBuilder Clustered(Vector3 origin, float cell)
    {
        var cubes = new Dictionary<(int, int, int), int>();
        var sums = new List<Vector3>();
        var counts = new List<int>();
        var of = new int[_v.Count];
        for (int i = 0; i < _v.Count; i++)
        {
            var q = (_v[i] - origin) / cell;
            var key = ((int)MathF.Floor(q.X), (int)MathF.Floor(q.Y), (int)MathF.Floor(q.Z));
            if (!cubes.TryGetValue(key, out int at))
            {
                at = sums.Count;
                cubes[key] = at;
                sums.Add(Vector3.Zero);
                counts.Add(0);
            }
            sums[at] += _v[i];
            counts[at]++;
            of[i] = at;
        }
        // Each cube's corner takes the mean colour of the corners gathered there, so that the faces meeting at it
        // share it: a shape seen from far off is drawn from about a third as many corners as it has faces.
        var paints = new Vector4[sums.Count];
        for (int i = 0; i < _v.Count; i++) paints[of[i]] += new Vector4(_c[i].R, _c[i].G, _c[i].B, _c[i].A);
        var colors = new Color[sums.Count];
        for (int i = 0; i < colors.Length; i++)
        {
            var m = paints[i] / counts[i];
            colors[i] = new Color(m.X, m.Y, m.Z, m.W);
        }
        var result = new MeshBuilder();
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < _v.Count; t += 3)
        {
            int a = of[t], b = of[t + 1], c = of[t + 2];
            if (a == b || b == c || a == c) continue;
            // the same face the same way round, whichever corner it starts from
            var face = a < b && a < c ? (a, b, c) : b < c ? (b, c, a) : (c, a, b);
            if (!seen.Add(face)) continue;
            result.Triangle(sums[a] / counts[a], sums[b] / counts[b], sums[c] / counts[c], colors[a], colors[b], colors[c]);
        }
        return result;
    }

    /// <summary>Paints every vertex from <paramref name="fromVertex"/> on in one colour.</summary>
    public MeshBuilder Recolor(Color color, int fromVertex = 0)
    {
        for (int i = Math.Max(0, fromVertex); i < _c.Count; i++) _c[i] = color;
        return this;
    }

    public MeshBuilder Clear()
    {
        _v.Clear(); _n.Clear(); _c.Clear(); _uv.Clear();
        return this;
    }

    public Mesh ToMesh(string name = "mesh")
    {
        var mesh = new Mesh(name);
        var indices = new int[_v.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        mesh.Set(_v.ToArray(), _n.ToArray(), _c.ToArray(), _uv.ToArray(), indices);
        return mesh;
    }
}
