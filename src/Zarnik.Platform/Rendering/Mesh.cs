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
        Version++;
    }

    public int TriangleCount => Indices.Length / 3;

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = new Bounds(Vector3.Zero, Vector3.Zero); return; }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = new Bounds(min, max);
    }
}
