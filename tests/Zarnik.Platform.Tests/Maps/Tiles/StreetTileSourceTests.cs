using System.Numerics;
using NetTopologySuite.Geometries;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.Tests.Maps.Tiles;

public class StreetTileSourceTests
{
    private static readonly GeoPoint HaightAndAshbury = new(37.77005, -122.44694);
    private static readonly GeoPoint SharonMeadow = new(37.76937, -122.45797);
    private static readonly TileKey Haight15 = TileKey.At(HaightAndAshbury, 15); // 15/5238/12666

    private static readonly Lazy<StreetTileSource> MbTiles = new(() => TileSources.Open(StreetMaps.MbTiles)!);
    private static readonly Lazy<StreetTileSource> Folder = new(() => TileSources.Open(StreetMaps.TileFolder)!);

    private static StreetTileSource Source(string kind) => kind == "mbtiles" ? MbTiles.Value : Folder.Value;

    public static TheoryData<string> Kinds() => new() { "mbtiles", "folder" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SanFranciscoGivesItsStreetsBuildingsAndNamedPlacesWhereTheyAre(string kind)
    {
        var source = Source(kind);
        Assert.Equal("© OpenStreetMap contributors", source.Attribution);
        Assert.Equal((15, 15), (source.MinZoom, source.MaxZoom));
        var tile = source.Build(Haight15)!;
        var c = tile.Content;
        Assert.Equal(Haight15, c.Key);
        Assert.Equal((float)Haight15.SizeMetres, c.Size, 1);

        // named places of the neighbourhood, at their own coordinates (within a metre), with their kind
        var shops = c.PointsOfInterest.ToDictionary(p => p.Name);
        foreach (var (name, kindName, lat, lon) in new[]
                 {
                     ("Booksmith", "shop", 37.769837, -122.449391), ("Buena Vista Dog Run", "dog-park", 37.768677, -122.442941),
                     ("Grattan Playground", "park", 37.762600, -122.451497),
                 })
        {
            var poi = shops[name];
            Assert.Equal(name, poi.PlaceId); // the place's own name keys its saved cooldown
            Assert.Equal(kindName, poi.Kind);
            Assert.True(GeoMath.DistanceMetres(new GeoPoint(lat, lon), c.ToGeo(poi.Position)) < 1, name + " is off its place");
        }
        Assert.All(c.PointsOfInterest, p => Assert.True(c.Contains(p.Position)));

        // the crossing of Haight and Ashbury is street; Sharon Meadow (next tile west) is green
        var crossing = StreetMaps.Above(tile.Meshes.Ground, c.ToLocal(HaightAndAshbury));
        Assert.Equal(MapPalette.Road, crossing[0].Color);
        // two street centre lines pass within a few metres of the crossing
        Assert.True(c.Roads.Count(r => Nearest(r.Points, c.ToLocal(HaightAndAshbury)) < 8) >= 2);
        var meadowTile = source.Build(TileKey.At(SharonMeadow, 15))!;
        var meadow = StreetMaps.Above(meadowTile.Meshes.Ground, meadowTile.Content.ToLocal(SharonMeadow));
        Assert.Contains(meadow[0].Color, new[] { MapPalette.Park, MapPalette.Ground, StreetTileBuilder.ColorOf(GroundKind.Grass) });
        Assert.Empty(StreetMaps.Above(meadowTile.Meshes.Buildings, meadowTile.Content.ToLocal(SharonMeadow)));

        // a dense quarter of row houses: hundreds of them standing, each within the tile
        Assert.InRange(c.Buildings.Count, 1000, 2500);
        Assert.All(c.Buildings, b => Assert.True(c.Contains(b.Centre)));
        Assert.InRange(tile.Meshes.Buildings.TriangleCount, 10_000, 60_000);
    }

    private static float Nearest(Vector2[] line, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var d = line[i + 1] - line[i];
            float t = Math.Clamp(Vector2.Dot(p - line[i], d) / MathF.Max(d.LengthSquared(), 1e-6f), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, line[i] + d * t));
        }
        return best;
    }

    [Fact]
    public void TheTallestBuildingStandsAtItsHeightOverItsFootprint()
    {
        // the tallest footprint of the raw tile, and a point well inside it
        var raw = MbTiles.Value.Decoded(Haight15)!;
        var tallest = raw.Layers.Single(l => l.Name == "building").Features
            .Where(f => f.Geometry is Polygon p && p.Area > 1e-8)
            .MaxBy(f => Convert.ToDouble(f.Attributes["height"], System.Globalization.CultureInfo.InvariantCulture))!;
        double height = Convert.ToDouble(tallest.Attributes["height"], System.Globalization.CultureInfo.InvariantCulture);
        var inside = tallest.Geometry.InteriorPoint;
        var tile = MbTiles.Value.Build(Haight15)!;
        var over = StreetMaps.Above(tile.Meshes.Buildings, tile.Content.ToLocal(new GeoPoint(inside.Y, inside.X)));
        Assert.NotEmpty(over);
        Assert.Equal((float)height, over[0].Height, 1);
        // and its walls face out: every wall's normal points away from the footprint's middle
        var mesh = tile.Meshes.Buildings;
        int walls = 0, outward = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var n = mesh.Normals[mesh.Indices[t]];
            if (MathF.Abs(n.Y) > 0.01f) continue;
            walls++;
            var mid = (mesh.Vertices[mesh.Indices[t]] + mesh.Vertices[mesh.Indices[t + 1]] + mesh.Vertices[mesh.Indices[t + 2]]) / 3;
            // the point a little outside the wall is in no roof of that height
            var probe = new Vector2(mid.X + n.X * 0.05f, mid.Z + n.Z * 0.05f);
            var back = new Vector2(mid.X - n.X * 0.05f, mid.Z - n.Z * 0.05f);
            if (StreetMaps.Above(mesh, back).Count >= StreetMaps.Above(mesh, probe).Count) outward++;
            if (walls > 400) break;
        }
        Assert.True(outward >= walls * 0.95, outward + " of " + walls + " walls face out");
    }

    [Fact]
    public void DeeperGameTilesAreCutFromTheShallowerSourceTile()
    {
        var source = MbTiles.Value;
        var parent = source.Build(Haight15)!.Content;
        var children = new List<TileContent>();
        for (int dy = 0; dy < 2; dy++)
        for (int dx = 0; dx < 2; dx++)
        {
            var key = new TileKey(16, Haight15.X * 2 + dx, Haight15.Y * 2 + dy);
            Assert.Equal(Haight15, source.SourceKeyFor(key));
            children.Add(source.Build(key)!.Content);
        }
        // every place of the parent is in exactly one child, at the same spot on the earth
        foreach (var p in parent.PointsOfInterest)
        {
            var holders = children.Where(ch => ch.PointsOfInterest.Any(q => q.Name == p.Name)).ToList();
            Assert.Single(holders);
            var q = holders[0].PointsOfInterest.Single(q => q.Name == p.Name);
            Assert.True(GeoMath.DistanceMetres(parent.ToGeo(p.Position), holders[0].ToGeo(q.Position)) < 0.5);
        }
        Assert.Equal(parent.PointsOfInterest.Count, children.Sum(ch => ch.PointsOfInterest.Count));
        // the buildings are shared out, none lost and none doubled beyond those cut by the children's edges
        int split = children.Sum(ch => ch.Buildings.Count);
        Assert.InRange(split, parent.Buildings.Count, parent.Buildings.Count * 1.1);

        // two zooms deeper still draws the crossing as street, within its own square
        var key18 = TileKey.At(HaightAndAshbury, 18);
        var deep = source.Build(key18)!;
        Assert.Equal(MapPalette.Road, StreetMaps.Above(deep.Meshes.Ground, deep.Content.ToLocal(HaightAndAshbury))[0].Color);
        float half = deep.Content.HalfSize + 0.01f;
        Assert.All(deep.Meshes.Ground.Vertices.Concat(deep.Meshes.Buildings.Vertices), v => Assert.True(MathF.Abs(v.X) <= half && MathF.Abs(v.Z) <= half));
    }

    public static TheoryData<string, double, double> LowZoomPlaces() => new()
    {
        { "sanfrancisco", 37.77005, -122.44694 }, // Haight and Ashbury
        { "chicago", 41.8859, -87.6929 }, // a grid of streets on the West Side
        { "chicago", 41.8789, -87.6359 }, // the Loop
    };

    [Theory]
    [MemberData(nameof(LowZoomPlaces))]
    public void A_deeper_tile_paints_the_ground_by_its_edges_as_the_shallower_tile_paints_the_same_place(string map, double lat, double lon)
    {
        // Only the part of a road near a tile is widened; a road cut too close to the tile would end short or
        // round at the tile's edge. So the four quarters of a tile, just inside their edges (where they meet
        // one another in the tile's middle), show the ground the whole tile shows there.
        using var source = TileSources.Open(map == "chicago" ? Zarnik.Testing.SampleMaps.Chicago : StreetMaps.MbTiles)!;
        var whole = source.Build(TileKey.At(new GeoPoint(lat, lon), 16))!;
        int probes = 0, alike = 0, onRoad = 0;
        for (int dy = 0; dy < 2; dy++)
        for (int dx = 0; dx < 2; dx++)
        {
            var quarter = source.Build(new TileKey(17, whole.Content.Key.X * 2 + dx, whole.Content.Key.Y * 2 + dy))!;
            float h = quarter.Content.HalfSize;
            foreach (float inset in new[] { 0.3f, 1.5f, 4f })
            for (float along = -h; along <= h; along += 0.7f)
            foreach (var local in new[] { new Vector2(along, h - inset), new Vector2(along, inset - h), new Vector2(h - inset, along), new Vector2(inset - h, along) })
            {
                var geo = quarter.Content.ToGeo(local);
                var mine = StreetMaps.Above(quarter.Meshes.Ground, local);
                var theirs = StreetMaps.Above(whole.Meshes.Ground, whole.Content.ToLocal(geo));
                if (mine.Count == 0 || theirs.Count == 0) continue;
                probes++;
                if (mine[0].Color == theirs[0].Color) alike++;
                if (theirs[0].Color == MapPalette.Road) onRoad++;
            }
        }
        Assert.True(onRoad > probes / 20, "only " + onRoad + " of " + probes + " probes on a road");
        // a probe that lands on the rim of a band may fall either side of it in the two tiles
        Assert.True(alike >= probes * 0.995, alike + " of " + probes + " probes alike");
    }

    [Fact]
    public void WhereTheTilesEndTheOfflineWorldFillsIn()
    {
        var source = MbTiles.Value;
        Assert.Null(source.Build(Haight15.Offset(5, 0)));
        Assert.Null(source.Build(new TileKey(14, Haight15.X / 2, Haight15.Y / 2))); // shallower than the file holds

        var host = new Zarnik.Platform.Hosting.HeadlessHost();
        var streamer = host.Engine.CreateObject("map").AddComponent<TileStreamer>();
        streamer.Source = source;
        streamer.Zoom = 15;
        streamer.Background = false;
        streamer.BuildsPerFrame = 9;
        // the north-east corner tile of the data: five of the nine around it are beyond the file
        var corner = new TileKey(15, 5239, 12665);
        streamer.Centre = corner.Centre;
        host.RunFrame();
        Assert.True(streamer.IsSettled);
        var from = streamer.LoadedTiles.Keys.ToDictionary(k => k, streamer.SourceOf);
        Assert.Equal(4, from.Values.Count(s => s == "sanfrancisco-z15.mbtiles"));
        Assert.Equal(5, from.Values.Count(s => s == "offline world"));
        Assert.Equal("offline world", from[corner.Offset(1, 0)]);
        Assert.Equal("© OpenStreetMap contributors", streamer.Attribution);
    }
}
