using System.Numerics;
using Zarnik.Platform.Physics;

namespace Zarnik.Platform.Rendering;

/// <summary>
/// Triangles with a normal and a colour per vertex, ready for flat-shaded low-poly drawing.
/// <see cref="Version"/> rises with every change so that a renderer knows to upload it again.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }
    public Vector3[] Vertices { get; private set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; private set; } = Array.Empty<Vector3>();
    public Color[] Colors { get; private set; } = Array.Empty<Color>();
    public Vector2[] UVs { get; private set; } = Array.Empty<Vector2>();
    public int[] Indices { get; private set; } = Array.Empty<int>();
    public Bounds Bounds { get; private set; }
    public int Version { get; private set; }

    /// <summary>Replaces the whole mesh. Arrays must line up: one normal, colour and UV per vertex.</summary>
    public void Set(Vector3[] vertices, Vector3[] normals, Color[] colors, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || colors.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("normals, colours and UVs need one entry per vertex");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices come in triangles");
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        UVs = uvs;
        Indices = indices;
        RecalculateBounds();
        CornersShared = false;
        Version++;
    }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>No two corners are alike in place, normal, colour and UV (see <see cref="ShareCorners"/>), so a renderer can upload the arrays as they are.</summary>
    public bool CornersShared { get; private set; }

    /// <summary>Given up by its owner: a renderer frees its copy and draws it no more.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>
    /// Merges corners that agree in place, normal, colour and UV, so each is stored (and shaded) once. Worth it
    /// for big meshes made away from the main thread, such as map tiles: the renderer then has no merging to do.
    /// </summary>
    public void ShareCorners()
    {
        var vs = Vertices;
        var ns = Normals;
        var cs = Colors;
        var us = UVs;
        int most = Math.Min(vs.Length, Indices.Length);
        var table = new CornerTable(most);
        var v = new Vector3[most];
        var n = new Vector3[most];
        var c = new Color[most];
        var uv = new Vector2[most];
        var indices = new int[Indices.Length];
        for (int i = 0; i < Indices.Length; i++)
        {
            int src = Indices[i];
            int at = table.Number(vs[src], ns[src], cs[src], us[src], out bool added);
            if (added) { v[at] = vs[src]; n[at] = ns[src]; c[at] = cs[src]; uv[at] = us[src]; }
            indices[i] = at;
        }
        int count = table.Count;
        Array.Resize(ref v, count);
        Array.Resize(ref n, count);
        Array.Resize(ref c, count);
        Array.Resize(ref uv, count);
        Set(v, n, c, uv, indices);
        CornersShared = true;
    }

    /// <summary>Empties the mesh for good and tells renderers to free their copies.</summary>
    public void Release()
    {
        Set(Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<Color>(), Array.Empty<Vector2>(), Array.Empty<int>());
        IsReleased = true;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = new Bounds(Vector3.Zero, Vector3.Zero); return; }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = new Bounds(min, max);
    }
}
