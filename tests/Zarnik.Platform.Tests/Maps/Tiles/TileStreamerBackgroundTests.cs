using System.Diagnostics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Platform.Tests.Maps.Tiles;

public class TileStreamerBackgroundTests
{
    private readonly HeadlessHost _host = new();
    private readonly TileStreamer _streamer;
    private readonly List<string> _heard = new();
    private static readonly TileKey Home = TileKey.At(new GeoPoint(47.3769, 8.5417), 16);

    public TileStreamerBackgroundTests()
    {
        _streamer = _host.Engine.CreateObject("map").AddComponent<TileStreamer>();
        _streamer.Background = true; // the headless host would build in its frames
        _streamer.TileLoaded += (k, _, _) => _heard.Add("+" + k);
        _streamer.TileUnloaded += k => _heard.Add("-" + k);
    }

    private static GeoPoint Inside(TileKey k) => TileMath.ToGeo(k.X + 0.6, k.Y + 0.4, k.Zoom);

    /// <summary>Runs frames until every wanted tile is placed; background builds need real time, not frames.</summary>
    private int Settle()
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!_streamer.IsSettled && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _host.RunFrame();
            // never a flood: one tile, or no more triangles than a frame takes on
            Assert.True(_streamer.PlacedLastFrame <= 1 || _streamer.TrianglesPlacedLastFrame <= _streamer.TrianglesPerFrame);
            frames++;
            if (!_streamer.IsSettled) Thread.Sleep(1);
        }
        Assert.True(_streamer.IsSettled, "tiles still not placed after " + clock.Elapsed);
        return frames;
    }

    /// <summary>A source that notes the thread it runs on and has no tile (null) or a broken one for some keys.</summary>
    private sealed class Probe : ITileSource
    {
        private readonly GeneratedTileSource _inner = new(new TileGenerator(7));
        public readonly HashSet<TileKey> Missing = new();
        public readonly HashSet<TileKey> Broken = new();
        public readonly System.Collections.Concurrent.ConcurrentBag<int> Threads = new();
        public string Name => "probe";
        public string? Attribution => "probe credit";

        public BuiltTile? Build(TileKey key)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            if (Broken.Contains(key)) throw new InvalidDataException("bad bytes");
            return Missing.Contains(key) ? null : _inner.Build(key);
        }
    }

    [Fact]
    public void BuildsOffTheMainThreadAndPlacesNearestFirst()
    {
        var probe = new Probe();
        _streamer.Source = probe;
        // one at a time, so they come back in the order they were asked for
        _streamer.MaxBuildsInFlight = 1;
        _streamer.Centre = Inside(Home);
        Settle();

        Assert.DoesNotContain(Environment.CurrentManagedThreadId, probe.Threads);
        // nearest first: home, then the tiles whose centres are nearer the point north-east of home's centre
        Assert.Equal("+" + Home, _heard[0]);
        var (fx, fy) = TileMath.ToTile(Inside(Home), 16);
        var distances = _heard.Select(h => _streamer.LoadedTiles.Keys.Single(k => "+" + k == h))
            .Select(k => Math.Pow(k.X + 0.5 - fx, 2) + Math.Pow(k.Y + 0.5 - fy, 2)).ToList();
        Assert.Equal(distances.Order(), distances);
        Assert.Equal(9, _streamer.LoadedTiles.Count);
        Assert.Equal(9, _streamer.TotalBuilds);
        Assert.Equal("probe credit", _streamer.Attribution);
        Assert.All(_streamer.LoadedTiles.Keys, k => Assert.Equal("probe", _streamer.SourceOf(k)));
        // the corners were merged away from the main thread: the renderer only copies them
        Assert.All(_streamer.LoadedTiles.Keys, k => Assert.True(_streamer.MeshesOf(k)!.Ground.CornersShared));
        Assert.Equal(9, _streamer.Stats.TilesPlaced);
        Assert.True(_streamer.Stats.MeanTriangles > 100);
    }

    /// <summary>A source whose builds wait at a gate until the test opens it, so that all its tiles are ready at once.</summary>
    private sealed class Gated : ITileSource
    {
        private readonly GeneratedTileSource _inner = new(new TileGenerator(7));
        public readonly ManualResetEventSlim Gate = new(false);
        public string Name => "gated";
        public string? Attribution => null;

        public BuiltTile? Build(TileKey key)
        {
            Gate.Wait(TimeSpan.FromSeconds(20));
            return _inner.Build(key);
        }
    }

    [Theory]
    [InlineData(1000.0, int.MaxValue, 1, 1)] // nothing holds them back: all nine in one frame
    [InlineData(0.0, int.MaxValue, 9, 9)]    // the time is gone after one: the first of each frame still goes
    [InlineData(1000.0, 0, 9, 9)]            // no triangles to spare: one a frame
    [InlineData(1000.0, 4000, 3, 6)]         // two or so of the offline world's tiles a frame
    public void NineReadyTilesArePlacedWhileTheFramesBudgetsLast(double budgetMs, int triangles, int fewestFrames, int mostFrames)
    {
        var gated = new Gated();
        _streamer.Source = gated;
        _streamer.FrameBudgetMs = budgetMs;
        _streamer.TrianglesPerFrame = triangles;
        _streamer.Centre = Inside(Home);
        _host.RunFrame(); // the nine are asked for; their builders wait at the gate
        Assert.Empty(_streamer.LoadedTiles);
        gated.Gate.Set();
        for (var clock = Stopwatch.StartNew(); _streamer.BuiltWaiting < 9 && clock.Elapsed < TimeSpan.FromSeconds(20);) Thread.Sleep(1);
        Assert.Equal(9, _streamer.BuiltWaiting);

        var placed = new List<int>();
        while (!_streamer.IsSettled && placed.Count < 20)
        {
            _host.RunFrame();
            placed.Add(_streamer.PlacedLastFrame);
            Assert.True(_streamer.PlacedLastFrame <= 1 || _streamer.TrianglesPlacedLastFrame <= triangles, _streamer.TrianglesPlacedLastFrame + " triangles in a frame");
        }
        Assert.True(_streamer.IsSettled, "placed a frame: " + string.Join(" ", placed));
        Assert.InRange(placed.Count, fewestFrames, mostFrames);
        Assert.Equal(9, placed.Sum());
        Assert.Equal("+" + Home, _heard[0]); // still nearest first
    }

    [Fact]
    public void ABuilderGoesOnToTheNextTileWithoutWaitingForAFrame()
    {
        var probe = new Probe();
        _streamer.Source = probe;
        _streamer.MaxBuildsInFlight = 1;
        _streamer.Centre = Inside(Home);
        _host.RunFrame(); // the only frame: it asks for the nine and starts one builder
        for (var clock = Stopwatch.StartNew(); _streamer.BuiltWaiting < 9 && clock.Elapsed < TimeSpan.FromSeconds(20);) Thread.Sleep(1);
        Assert.Equal(9, _streamer.BuiltWaiting);
        Assert.Equal(9, probe.Threads.Count);
        Settle();
        Assert.Equal(9, _streamer.TotalBuilds);
    }

    [Fact]
    public void WhereTheSourceHasNoTileOrABrokenOneTheOfflineWorldFillsInWithOneLogLine()
    {
        Log.OpenView();
        var probe = new Probe();
        var east = Home.Offset(1, 0);
        var west = Home.Offset(-1, 0);
        probe.Missing.Add(east);
        probe.Broken.Add(west);
        probe.Broken.Add(Home.Offset(-1, 1));
        _streamer.Source = probe;
        _streamer.Fallback = new GeneratedTileSource(new TileGenerator(99));
        _streamer.Centre = Inside(Home);
        Settle();

        Assert.Equal(9, _streamer.LoadedTiles.Count);
        Assert.Equal("offline world", _streamer.SourceOf(east));
        Assert.Equal("offline world", _streamer.SourceOf(west));
        Assert.Equal("probe", _streamer.SourceOf(Home));
        // the filled-in tile is the fallback's own, not the source's
        var expected = new TileGenerator(99).Generate(east);
        Assert.Equal(expected.PointsOfInterest.Select(p => p.PlaceId), _streamer.ContentOf(east)!.PointsOfInterest.Select(p => p.PlaceId));
        // one line for the same fault, however many tiles it hits
        Assert.Equal(1, Log.Count("probe: InvalidDataException: bad bytes"));
        Assert.Equal(0, Log.Count(east.ToString()));
    }

    [Fact]
    public void TilesLeavingTheCacheGiveUpTheirMeshesAndSoDoesTheStreamerWhenDestroyed()
    {
        _streamer.CacheCapacity = 0;
        _streamer.KeepMargin = 0;
        _streamer.Centre = Inside(Home);
        Settle();
        var homeMeshes = _streamer.MeshesOf(Home)!;
        _streamer.Centre = Inside(Home.Offset(5, 0));
        Settle();
        Assert.Null(_streamer.MeshesOf(Home));
        Assert.True(homeMeshes.Ground.IsReleased);
        Assert.Equal(0, homeMeshes.Ground.TriangleCount);

        var kept = _streamer.MeshesOf(Home.Offset(5, 0))!;
        Assert.False(kept.Buildings.IsReleased);
        _host.Engine.Destroy(_streamer.Object);
        _host.RunFrame();
        Assert.True(kept.Buildings.IsReleased);
    }

    [Fact]
    public void ATileNoLongerWantedIsNotStartedAndLateResultsStillFillTheCache()
    {
        _streamer.MaxBuildsInFlight = 1;
        _streamer.Centre = Inside(Home);
        _host.RunFrame();
        Assert.Equal(1, _streamer.BuildsInFlight);
        // the player jumps far away before the first build came back
        var far = Home.Offset(40, 0);
        _streamer.Centre = Inside(far);
        Settle();
        Assert.Equal(9, _streamer.LoadedTiles.Count);
        Assert.All(_streamer.LoadedTiles.Keys, k => Assert.True(TileStreamer.Distance(k, far) <= 1));
        Assert.DoesNotContain(_heard, h => h == "+" + Home);
        Assert.InRange(_streamer.TotalBuilds, 9, 10);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnsetTheEngineDecides_TheHeadlessHostBuildsInItsFramesAWindowOnThePool(bool backgroundWork)
    {
        var host = new HeadlessHost();
        Assert.False(host.Engine.BackgroundWork); // its frames run as fast as asked, so work elsewhere would race them
        host.Engine.BackgroundWork = backgroundWork;
        var streamer = host.Engine.CreateObject("map").AddComponent<TileStreamer>();
        streamer.Centre = Inside(Home);
        host.RunFrame();
        Assert.Equal(backgroundWork ? 0 : 1, streamer.LoadedTiles.Count);
        Assert.Equal(backgroundWork ? Math.Min(9, streamer.MaxBuildsInFlight) : 0, streamer.BuildsInFlight);
        if (!backgroundWork)
        {
            host.RunFrames(8);
            Assert.True(streamer.IsSettled); // one tile a frame, whatever the machine's load
        }
    }
}
