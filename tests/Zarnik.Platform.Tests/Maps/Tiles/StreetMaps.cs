using System.Numerics;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.Tests.Maps.Tiles;

/// <summary>
/// The real street tiles of San Francisco kept beside the repository (shared/maps, next to the checkout
/// or further up), never copied into it. Tests that need them fail, saying where they looked, when they
/// are not there: every machine that runs the suite has them.
/// </summary>
internal static class StreetMaps
{
    public static string Folder { get; } = Find();

    public static string MbTiles => Path.Combine(Folder, "sanfrancisco-z15.mbtiles");
    public static string TileFolder => Path.Combine(Folder, "sanfrancisco-z15");

    private static string Find()
    {
        var looked = new List<string>();
        if (Environment.GetEnvironmentVariable("ZARNIK_MAPS") is { Length: > 0 } given) looked.Add(given);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            looked.Add(Path.Combine(dir.FullName, "shared", "maps"));
        foreach (var candidate in looked)
            if (File.Exists(Path.Combine(candidate, "sanfrancisco-z15.mbtiles")) && Directory.Exists(Path.Combine(candidate, "sanfrancisco-z15")))
                return candidate;
        throw new InvalidOperationException("The San Francisco street tiles were not found; looked in " + string.Join(", ", looked));
    }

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
