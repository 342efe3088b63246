/*
 * Drives a TileStreamer frame by frame on a headless engine and checks which map tiles it builds,
 * shows, keeps and drops as its centre moves. The constructor sets the streamer up and has its
 * load and unload events written to _heard as signed keys, in the order they come. A test then
 * sets Centre, calls Settle to run frames until the streamer has caught up, and compares
 * LoadedTiles, TotalBuilds and the record with squares of keys around Home. Tests that need other
 * settings change them before the first Centre.
 */
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Platform.Tests.Maps.Tiles;

public class TileStreamerTests
{
    private readonly HeadlessHost _host = new();
    private readonly TileStreamer _streamer;
    private readonly List<string> _heard = new();
    /// <summary>
    /// Only frames run inside Settle count here; a frame that a test runs by itself has to be
    /// checked on its own.
    /// </summary>
    private int _mostBuildsInAFrame;

    public TileStreamerTests()
    {
        _streamer = _host.Engine.CreateObject("map").AddComponent<TileStreamer>();
        _streamer.Zoom = 16;
        _streamer.Radius = 1;
        _streamer.BuildsPerFrame = 2;
        _streamer.Background = false;
        _streamer.TileLoaded += (k, o, c) =>
        {
            Assert.Equal(k.Name, o.Name);
            Assert.Equal(k, c.Key);
            _heard.Add("+" + k);
        };
        _streamer.TileUnloaded += k => _heard.Add("-" + k);
    }

    /// <summary>
    /// The zoom has to match the streamer's Zoom, or these keys would not equal the loaded ones.
    /// </summary>
    private static readonly TileKey Home = TileKey.At(new GeoPoint(47.3769, 8.5417), 16);

    /// <summary>A point a little north-east of a tile's centre.</summary>
    private static GeoPoint Inside(TileKey k) => TileMath.ToGeo(k.X + 0.6, k.Y + 0.4, k.Zoom);

    private void Settle()
    {
        // IsSettled is read before the first frame, so setting Centre must clear it at once or no
        // frame would run. The cap of 30 turns a streamer that does not settle into a failed
        // assertion instead of a hang, and leaves room for nine builds at one a frame.
        for (int i = 0; i < 30 && !_streamer.IsSettled; i++)
        {
            _host.RunFrame();
            _mostBuildsInAFrame = Math.Max(_mostBuildsInAFrame, _streamer.BuildsLastFrame);
        }
        Assert.True(_streamer.IsSettled);
    }

    /// <summary>
    /// Offsets run from -r to r both ways, so r = 1 gives 9 keys and r = 2 gives 25, c included.
    /// </summary>
    private HashSet<TileKey> Square(TileKey c, int r) =>
        Enumerable.Range(-r, 2 * r + 1).SelectMany(dy => Enumerable.Range(-r, 2 * r + 1).Select(dx => c.Offset(dx, dy))).ToHashSet();

    [Fact]
    public void LoadsTheSquareAroundThePlayerNearestFirstWithinTheBuildBudget()
    {
        _streamer.Centre = Inside(Home);
        _host.RunFrame();
        Assert.Equal(2, _streamer.BuildsLastFrame);
        Assert.Equal("+" + Home, _heard[0]);
        Settle();
        Assert.Equal(2, _mostBuildsInAFrame);
        Assert.Equal(Square(Home, 1), _streamer.LoadedTiles.Keys.ToHashSet());
        Assert.Equal(9, _streamer.TotalBuilds);
        Assert.Equal(9, _heard.Count);

        // each tile sits at its centre's world place, one world tile wide, under the streamer
        var mapping = _streamer.Mapping!;
        foreach (var (key, tile) in _streamer.LoadedTiles)
        {
            Assert.Same(_streamer.Object, tile.Parent);
            Assert.True(System.Numerics.Vector3.Distance(mapping.ToWorld(key.Centre), tile.Position) < 0.01f);
            float width = tile.WorldScale.X * _streamer.ContentOf(key)!.Size;
            Assert.Equal(mapping.UnitsPerTile(16), width, 2);
            var ground = tile.Find("ground")!;
            Assert.Equal("Land", ground.Tag);
        }
    }

    [Fact]
    public void CrossingAnEdgeLoadsTheNewRowAndFarTilesGoWhileComingBackCostsNoBuilds()
    {
        _streamer.BuildsPerFrame = 1;
        _streamer.Centre = Inside(Home);
        Settle();
        _heard.Clear();

        var east = Home.Offset(1, 0);
        // Columns -1 to 1 from Home are loaded and 0 to 2 are now wanted. Column -1 is 2 away and
        // stays, so four columns of three tiles make the 12 below.
        _streamer.Centre = Inside(east);
        Settle();
        // the column beyond is new; the column behind stays within the keep margin
        Assert.Equal(new[] { east.Offset(1, -1), east.Offset(1, 0), east.Offset(1, 1) }.Select(k => "+" + k).ToHashSet(), _heard.ToHashSet());
        Assert.Equal(12, _streamer.LoadedTiles.Count);
        _heard.Clear();

        var far = Home.Offset(3, 0);
        _streamer.Centre = Inside(far);
        Settle();
        // The inner square is demanded whole, while the ring around it is cut down to what is
        // loaded: tiles there may stay but need not.
        Assert.Equal(Square(far, 1).Union(Square(far, 2).Intersect(_streamer.LoadedTiles.Keys)).ToHashSet(), _streamer.LoadedTiles.Keys.ToHashSet());
        Assert.All(_streamer.LoadedTiles.Keys, k => Assert.True(TileStreamer.Distance(k, far) <= 2));
        var gone = _heard.Where(h => h[0] == '-').Select(h => h[1..]).ToHashSet();
        // Columns -1 and 0 are 4 and 3 away from far, so their six tiles go; column 1 is 2 away
        // and stays.
        Assert.Equal(Square(Home, 1).Where(k => TileStreamer.Distance(k, far) > 2).Select(k => k.ToString()).ToHashSet(), gone);
        _host.RunFrame();
        Assert.DoesNotContain(_host.Engine.AllObjects(), o => o.Name == Home.Name);
        Assert.Equal(1, _mostBuildsInAFrame);

        int builds = _streamer.TotalBuilds;
        _streamer.Centre = Inside(Home);
        Settle();
        Assert.Equal(builds, _streamer.TotalBuilds); // all of home's square was still in the cache
        Assert.Equal(Square(Home, 1), Square(Home, 1).Intersect(_streamer.LoadedTiles.Keys).ToHashSet());
    }

    [Fact]
    public void TheCacheForgetsTheOldestTilesBeyondItsCapacity()
    {
        _streamer.CacheCapacity = 3;
        _streamer.KeepMargin = 0;
        _streamer.Centre = Inside(Home);
        Settle();
        _streamer.Centre = Inside(Home.Offset(10, 0));
        Settle();
        // The nine tiles in view do not use up the capacity; it limits only those kept after
        // unloading.
        Assert.Equal(9 + 3, _streamer.CachedCount);
        // the home tile was built first, so it is the oldest and went; the last three built stay
        var order = _heard.Where(h => h[0] == '+').Take(9).ToList();
        Assert.Equal("+" + Home, order[0]);
        Assert.Null(_streamer.ContentOf(Home));
        foreach (var k in Square(Home, 1))
            Assert.Equal(order.IndexOf("+" + k) >= 6, _streamer.ContentOf(k) is not null);
    }

    [Fact]
    public void TilesKeptOnlyByTheMarginShowTheirGroundAloneUntilThePlayerComesBack()
    {
        _streamer.Centre = Inside(Home);
        Settle();
        var behind = Home.Offset(-1, 0);
        _streamer.Centre = Inside(Home.Offset(1, 0));
        Settle();
        Assert.True(_streamer.LoadedTiles.ContainsKey(behind));
        // Held across the move back, so the checks at the end show that this same object is
        // switched on again, within one frame.
        var tile = _streamer.LoadedTiles[behind];
        Assert.True(tile.Find("ground")!.IsOn);
        Assert.False(tile.Find("buildings")!.IsOn);
        Assert.False(tile.Find("trees")!.IsOn);
        Assert.True(_streamer.LoadedTiles[Home].Find("buildings")!.IsOn);

        _streamer.Centre = Inside(Home);
        _host.RunFrame();
        Assert.True(tile.Find("buildings")!.IsOn);
        Assert.True(tile.Find("trees")!.IsOn);
    }
}
