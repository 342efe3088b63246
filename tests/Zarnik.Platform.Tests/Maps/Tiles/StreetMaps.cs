using System.Numerics;
using Zarnik.Platform.Rendering;
using Zarnik.Testing;

namespace Zarnik.Platform.Tests.Maps.Tiles;

/// <summary>The San Francisco sample streets the repository carries, and a probe of a built mesh's top faces.</summary>
internal static class StreetMaps
{
    public static string Folder => SampleMaps.Folder;

    public static string MbTiles => SampleMaps.SanFrancisco;
    public static string TileFolder => SampleMaps.SanFranciscoFolder;

    /// <summary>The colours of the up-facing triangles of a mesh over a point, highest first, with their heights.</summary>
    public static List<(float Height, Color Color)> Above(Mesh mesh, Vector2 at)
    {
        var hits = new List<(float, Color)>();
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]];
            var b = v[idx[t + 1]];
            var c = v[idx[t + 2]];
            if (mesh.Normals[idx[t]].Y < 0.99f) continue;
            if (Inside(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), new Vector2(c.X, c.Z), at)) hits.Add((a.Y, mesh.Colors[idx[t]]));
        }
        hits.Sort((p, q) => q.Item1.CompareTo(p.Item1));
        return hits;
    }

    private static bool Inside(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 w) => (u.X - o.X) * (w.Y - o.Y) - (u.Y - o.Y) * (w.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
