/*
 * Checks the tile generator through whole tiles: that it is deterministic, that neighbouring tiles
 * join, and that what it places stays within bounds. Sample supplies a spread of keys, and the
 * geometric tests generate a tile for each key they take from it. Determinism is tested by turning
 * a tile into text with Describe and comparing strings, and by pinning one tile's places and
 * counts as literals. For the joins, Ends and Fraction bring edge points from two tiles into one
 * map-wide coordinate system, where AssertMeet compares them pair by pair.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Platform.Tests.Maps.Tiles;

public class TileGeneratorTests
{
    /// <summary>
    /// Uses the default seed, which the pinned values below belong to; another seed gives a
    /// different tile for the same key.
    /// </summary>
    private static readonly TileGenerator Gen = new();

    /// <summary>A spread of tiles: a city block at zooms 16 and 17, far north and south, the first and last columns.</summary>
    public static IEnumerable<TileKey> Sample()
    {
        // The last place lies in the last column: at zoom 16, 359.999 / 360 * 65536 is about
        // 65535.8. Positive dx steps from there go past the map's east edge.
        var places = new[] { new GeoPoint(47.3769, 8.5417), new GeoPoint(-33.87, 151.21), new GeoPoint(64.14, -21.94), new GeoPoint(0.01, 179.999) };
        foreach (var p in places)
        foreach (int zoom in new[] { 16, 17 })
        {
            // Each place and zoom gives a 7 by 7 square around this tile, so the whole sample is 4
            // * 2 * 49 = 392 keys, yielded lazily in the order of the places.
            var c = TileKey.At(p, zoom);
            for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
                yield return c.Offset(dx, dy);
        }
    }

    /// <summary>
    /// The second key is the south-east quarter of the first (2 * 34321 + 1, 2 * 22987 + 1). The
    /// last two are in the first and last columns of zoom 16, so the neighbour of 65535 lies across
    /// the edge.
    /// </summary>
    public static TheoryData<int, int, int> Keys() => new() { { 16, 34321, 22987 }, { 17, 68643, 45975 }, { 16, 0, 30000 }, { 16, 65535, 100 } };

    /// <summary>
    /// "R" writes a float so that it reads back to the same value, so two different coordinates
    /// never look equal in the text. The invariant culture keeps the text independent of the
    /// machine's locale.
    /// </summary>
    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string F(Vector2 v) => F(v.X) + "," + F(v.Y);

    /// <summary>Everything in a tile as text, so two contents compare field by field.</summary>
    private static string Describe(TileContent t)
    {
        // Items are written in list order, so two tiles with the same items in another order count
        // as different.
        var s = new StringBuilder().Append(t.Key).Append(' ').Append(F(t.Size)).Append('\n');
        foreach (var r in t.Roads) s.Append("road ").Append(r.Direction).Append(' ').Append(F(r.Width)).Append(' ').AppendJoin(' ', r.Points.Select(F)).Append('\n');
        foreach (var b in t.Blocks) s.Append("block ").Append(b.Kind).Append(' ').Append(F(b.Min)).Append(' ').Append(F(b.Max)).Append('\n');
        foreach (var b in t.Buildings) s.Append("house ").Append(F(b.Centre)).Append(' ').Append(F(b.Size)).Append(' ').Append(F(b.Height)).Append(b.Walls).Append(b.Roof).Append(b.RoofShape).Append('\n');
        foreach (var tr in t.Trees) s.Append("tree ").Append(F(tr.Position)).Append(' ').Append(F(tr.Height)).Append(F(tr.Radius)).Append('\n');
        foreach (var w in t.Water) s.Append("water ").Append(w.Kind).Append(' ').Append(F(w.Width)).Append(' ').AppendJoin(' ', w.Points.Select(F)).Append('\n');
        foreach (var p in t.PointsOfInterest) s.Append("poi ").Append(p.PlaceId).Append('|').Append(p.Name).Append('|').Append(p.Kind).Append('|').Append(F(p.Position)).Append('\n');
        return s.ToString();
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void TheSameKeyMakesTheSameTileAndNeighboursDiffer(int zoom, int x, int y)
    {
        var key = new TileKey(zoom, x, y);
        // A new generator for each call shows that the tile depends on the key and seed, not on
        // what an instance made earlier.
        string first = Describe(new TileGenerator().Generate(key));
        Assert.Equal(first, Describe(new TileGenerator().Generate(key)));
        Assert.NotEqual(first, Describe(Gen.Generate(key.Offset(1, 0))));
        // The key is the same here, so the texts can differ only through what the seed changes.
        Assert.NotEqual(first, Describe(new TileGenerator(seed: 7).Generate(key)));
    }

    /// <summary>
    /// Comparing two tiles within one process can't reveal a dependence on something that varies
    /// between processes, such as .NET's randomised string hash codes. Literals can.
    /// </summary>
    [Fact]
    public void AKnownTileKeepsItsLookFromRunToRun()
    {
        // pinned from a run: a change to the generator moves every player's supply points, so make it knowingly
        var t = Gen.Generate(new TileKey(16, 34321, 22987));
        var ids = t.PointsOfInterest.Select(p => p.PlaceId + " " + p.Kind + " " + p.Name).ToArray();
        Assert.Equal(PinnedPois, ids);
        Assert.Equal(PinnedCounts, (t.Roads.Count, t.Blocks.Count, t.Buildings.Count, t.Trees.Count, t.Water.Count));
    }

    /// <summary>
    /// Order matters: the number ending each id is the place's index in the tile, and the arrays
    /// are compared element by element.
    /// </summary>
    private static readonly string[] PinnedPois =
    {
        "poi-16-34321-22987-0 park Badger Green",
        "poi-16-34321-22987-1 cafe The Mossy Badger Coffee House",
        "poi-16-34321-22987-2 cafe The Little Clover Cafe",
        "poi-16-34321-22987-3 cafe The Mossy Wren Bakery",
        "poi-16-34321-22987-4 park Pebble Meadow",
        "poi-16-34321-22987-5 shop Sparrow & Bramble Hardware",
    };

    /// <summary>
    /// In the order roads, blocks, buildings, trees, water, as the tuple in the test is built.
    /// </summary>
    private static readonly (int, int, int, int, int) PinnedCounts = (4, 9, 50, 51, 2);

    [Fact]
    public void RoadsAndRiversMeetTheirNeighboursOnTheSharedEdge()
    {
        int checkedEdges = 0, rivers = 0;
        foreach (var key in Sample())
        {
            var here = Gen.Generate(key);
            var east = Gen.Generate(key.Offset(1, 0));
            var south = Gen.Generate(key.Offset(0, 1));

            // east-west roads leave through the east edge where the east tile's start, at the same width
            AssertMeet(Ends(here, RoadDirection.EastWest, last: true), Ends(east, RoadDirection.EastWest, last: false));
            // Tile y grows southward, so a north-south road's last point must be its south end and
            // meet the first point of the road in the tile below.
            AssertMeet(Ends(here, RoadDirection.NorthSouth, last: true), Ends(south, RoadDirection.NorthSouth, last: false));
            // Rivers are compared from west to east: the last point here against the first point
            // in the east tile. Equal counts are required, so a river may not stop at or start
            // from the shared edge.
            var riverHere = here.Water.Where(w => w.Kind == WaterKind.River).Select(w => (Fraction(here, w.Points[^1]), w.Width)).ToList();
            var riverEast = east.Water.Where(w => w.Kind == WaterKind.River).Select(w => (Fraction(east, w.Points[0]), w.Width)).ToList();
            AssertMeet(riverHere, riverEast);
            rivers += riverHere.Count;
            checkedEdges += 2;
        }
        // Without a river in the sample, the comparisons above would pass on empty lists and prove
        // nothing.
        Assert.True(rivers > 0, "the sample crosses some river");
        Assert.True(checkedEdges > 100);
    }

    /// <summary>
    /// Keeps the order of t.Roads, which AssertMeet relies on when it pairs the two sides by index.
    /// </summary>
    private static List<((double X, double Y), float Width)> Ends(TileContent t, RoadDirection d, bool last) =>
        t.Roads.Where(r => r.Direction == d).Select(r => (Fraction(t, last ? r.Points[^1] : r.Points[0]), r.Width)).ToList();

    /// <summary>A tile-local point as map-wide tile coordinates, x mod the tiles across.</summary>
    private static (double X, double Y) Fraction(TileContent t, Vector2 local)
    {
        // Local points are measured from their own tile's centre, so points of two tiles can't be
        // compared until both go through geographic coordinates. The modulo joins the map's ends:
        // at zoom 16 an x of 65536, the east edge of the last column, becomes 0, the west edge of
        // the first.
        var (x, y) = TileMath.ToTile(t.ToGeo(local), t.Key.Zoom);
        return (x % t.Key.TilesAcross, y);
    }

    private static void AssertMeet(List<((double X, double Y) At, float Width)> a, List<((double X, double Y) At, float Width)> b)
    {
        // Checked first, so a missing crossing fails here and b[i] can't run past its end.
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(a[i].Width, b[i].Width);
            // The tolerance is in tile widths, a ten-thousandth of a tile, and absorbs rounding
            // from the float local points. Widths, in contrast, must match exactly.
            Assert.True(Math.Abs(a[i].At.X - b[i].At.X) < 1e-4 && Math.Abs(a[i].At.Y - b[i].At.Y) < 1e-4,
                $"crossing {i}: {a[i].At} against {b[i].At}");
        }
    }

    [Fact]
    public void PointsOfInterestAreUniqueStableNamedAndInsideTheirTile()
    {
        var kinds = new HashSet<string> { "park", "cafe", "fountain", "statue", "shop" };
        int tiles = 0, pois = 0;
        foreach (var key in Sample())
        {
            var t = Gen.Generate(key);
            tiles++;
            Assert.NotEmpty(t.PointsOfInterest);
            Assert.Equal(t.PointsOfInterest.Count, t.PointsOfInterest.Select(p => p.PlaceId).Distinct().Count());
            for (int i = 0; i < t.PointsOfInterest.Count; i++)
            {
                var p = t.PointsOfInterest[i];
                pois++;
                Assert.Equal($"poi-{key.Zoom}-{key.X}-{key.Y}-{i}", p.PlaceId);
                Assert.Contains(p.Kind, kinds);
                Assert.False(string.IsNullOrWhiteSpace(p.Name));
                Assert.True(t.Contains(p.Position), $"{p.PlaceId} at {p.Position} is off a tile of {t.Size} m");
                // Goes the long way, from local point to geographic point to key, so it also fails
                // if ToGeo and TileKey.At disagree about where the tile lies.
                Assert.Equal(key, TileKey.At(t.ToGeo(p.Position), key.Zoom));
            }
        }
        // An average over the sample: a single tile may have one point, since the check above asks
        // just for a non-empty list.
        Assert.True(pois >= 2 * tiles, $"{pois} points on {tiles} tiles");
    }

    [Fact]
    public void BuildingsAndTreesStayInsideTheTileAndOffTheRoads()
    {
        // The first 120 keys are both zooms of the first place (98 keys) and 22 tiles of the
        // second place at zoom 16.
        foreach (var key in Sample().Take(120))
        {
            var t = Gen.Generate(key);
            float h = t.HalfSize;
            foreach (var b in t.Buildings)
            {
                // Local coordinates have their origin at the tile's centre, so a footprint fits
                // when its centre distance plus half its size is within h on both axes. With h =
                // 200, a house 20 wide may have its centre at 190 but not at 191.
                Assert.True(MathF.Abs(b.Centre.X) + b.Size.X / 2 <= h && MathF.Abs(b.Centre.Y) + b.Size.Y / 2 <= h, $"house at {b.Centre} in {key}");
                foreach (var r in t.Roads)
                foreach (var p in r.Points)
                {
                    // a road's corner point never falls inside a house footprint
                    var d = Vector2.Abs(p - b.Centre) - b.Size / 2;
                    // d is how far the point lies beyond the walls on each axis, and one positive
                    // axis is enough to be outside. For a 10 by 10 house, an offset of (7, 2)
                    // gives (2, -3) and passes, while (4, 2) gives (-1, -3) and fails.
                    Assert.True(d.X > 0 || d.Y > 0, $"road point {p} inside house at {b.Centre} in {key}");
                }
            }
            Assert.All(t.Trees, tree => Assert.True(t.Contains(tree.Position)));
        }
    }
}
