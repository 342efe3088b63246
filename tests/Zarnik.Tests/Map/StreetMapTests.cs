using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;
using Zarnik.Map;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Testing;

namespace Zarnik.Tests.Map;

/// <summary>The map over the San Francisco sample streets.</summary>
public class StreetMapTests(ITestOutputHelper output)
{
    [Fact]
    public void RealStreetsCarryTheirNamedPlacesAsSupplyPointsAndTheCredit()
    {
        string tiles = SampleMaps.SanFrancisco;
        var place = new GeoPoint(37.7695, -122.4470);
        var source = TileSources.Open(tiles)!;
        try
        {
            using var f = new MapFixture(ads: AdSimulationMode.None, source: null, before: a =>
            {
                a.Engine.Services.Location = new FixedLocationSource(place, now: a.Engine.Services.LiveClock);
                a.Engine.Services.Tiles.Current = source;
            });
            f.Settle();
            Assert.Equal("© OpenStreetMap contributors", f.Tiles.Attribution);
            Assert.Equal("© OpenStreetMap contributors", f.Engine.Find("Attribution")!.Find("Text")!.GetComponent<Zarnik.Platform.UI.Label>()!.Text);
            var named = f.Tiles.LoadedTiles.Keys.SelectMany(k => f.Tiles.ContentOf(k)!.PointsOfInterest).Where(p => p.Name.Length > 0).Select(p => p.Name).ToList();
            Assert.True(named.Count >= 5, "only " + named.Count + " named places");
            var points = f.Engine.FindAll<SimpleSupplyPoint>().Select(p => p.place_id).ToHashSet();
            Assert.All(named, n => Assert.Contains(n, points));
        }
        finally
        {
            (source as IDisposable)?.Dispose();
        }
    }

    /// <summary>A data folder's tiles file with a zoom of 2^40 and no zoom metadata: the map opens on the offline world, its menu there.</summary>
    [Fact]
    public void A_tiles_file_with_a_zoom_out_of_range_leaves_the_map_on_the_offline_world()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zarnik-badzoom-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, TileSources.DataFolderFile);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE tiles (zoom_level integer, tile_column integer, tile_row integer, tile_data blob);" +
                              "INSERT INTO tiles VALUES (1099511627776, 0, 0, x'00');";
            cmd.ExecuteNonQuery();
        }
        try
        {
            using var f = new MapFixture(ads: AdSimulationMode.None, before: a => a.Engine.Services.Tiles.Use(null, dir));
            f.Settle();
            Assert.Equal(SceneNames.MainMap, f.Engine.Scenes.ActiveName);
            Assert.NotNull(f.Hud);
            Assert.All(f.Tiles.LoadedTiles.Keys, k => Assert.Equal("offline world", f.Tiles.SourceOf(k)));
            Assert.Null(f.Tiles.Attribution); // no credit for streets not shown
            Assert.Null(f.Engine.Find("Attribution"));
            Assert.Single(Zarnik.Platform.Logging.Log.Entries, e => e.Message.StartsWith("[Tiles] cannot use " + path + " for map tiles: its zoom range", StringComparison.Ordinal));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The Cole Street walk replayed forty times faster than walked, over the real streets, with the tiles built
    /// in the background as in a window: what the scene hangs on a tile as it comes in (supply points, a wild
    /// dragon) waits for the frames after it, so the tile handlers never stall a frame.
    /// </summary>
    [Fact]
    public void AReplayedWalkOverRealStreetsPutsThingsOnTheTilesWithoutStallingAFrame()
    {
        string tiles = SampleMaps.SanFrancisco;
        var track = Track.Load(SampleMaps.ColeStreetWalk);
        var source = TileSources.Open(tiles)!;
        var walk = new WalkClock();
        try
        {
            using var f = new MapFixture(ads: AdSimulationMode.None, source: new TrackLocationSource(track, now: walk), before: a =>
            {
                a.Engine.BackgroundWork = true;
                a.Engine.Services.Tiles.Current = source;
            });
            f.Settle();
            var stats = f.Tiles.Stats;
            output.WriteLine("the first tiles: " + stats);
            var dragonsSeen = new HashSet<string>();
            var longestFrame = TimeSpan.Zero;
            int tilesAtStart = f.Tiles.TotalBuilds;
            var walked = TimeSpan.Zero;
            for (var wall = Stopwatch.StartNew(); walked < track.Duration;)
            {
                // forty times faster than walked
                var step = wall.Elapsed * 40 - walked;
                walked += step;
                walk.UtcNow += step;
                f.Ads.Clock.Advance(step); // the GPS updates' pacing reads the game's clock
                long t0 = Stopwatch.GetTimestamp();
                f.Host.RunFrame();
                var frame = Stopwatch.GetElapsedTime(t0);
                if (frame > longestFrame) longestFrame = frame;
                foreach (var d in f.Engine.FindAll<SimpleAnimal>()) dragonsSeen.Add(d.Animalname ?? "");
                Thread.Sleep(2);
            }
            output.WriteLine(stats.ToString());
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"longest engine frame {longestFrame.TotalMilliseconds:0.00} ms; {f.Tiles.TotalBuilds - tilesAtStart} tiles built on the walk; {dragonsSeen.Count} tiles with a dragon seen"));
            Assert.True(f.Tiles.TotalBuilds - tilesAtStart >= 3, "the walk crossed too few tiles");
            // from the first tiles on, when the code of placing things and their templates is still being compiled
            Assert.True(stats.LongestHookMs < 8, stats.ToString());
        }
        finally
        {
            (source as IDisposable)?.Dispose();
        }
    }
}
