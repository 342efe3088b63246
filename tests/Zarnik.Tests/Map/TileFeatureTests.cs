using Zarnik.Map;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Scenes;

namespace Zarnik.Tests.Map;

/// <summary>The queue every map feature shares: pieces of a tile served in the frames after it, none for a tile gone before its turn.</summary>
public sealed class TileFeatureTests
{
    /// <summary>Two pieces a tile, and what was served, on which tile, while that tile was still the streamer's.</summary>
    private sealed class Counting : TileFeature<int>
    {
        public readonly List<(SceneObject Tile, bool Current)> Served = new();

        protected override void OnFirstFrame() => Listen();

        protected override void OnTileLoaded(TileKey key, SceneObject tile, TileContent content)
        {
            Queue(key, tile, 1);
            Queue(key, tile, 2);
        }

        protected override void Serve(TileKey? key, SceneObject tile, int piece) =>
            Served.Add((tile, !tile.IsDestroyed && Listening!.LoadedTiles.TryGetValue(key!.Value, out var now) && now == tile));
    }

    [Fact]
    public void The_pieces_of_a_tile_the_streamer_let_go_before_their_turn_are_dropped()
    {
        var feed = new ManualLocationSource();
        using var f = new MapFixture(source: feed, ads: Zarnik.Platform.Ads.AdSimulationMode.None);
        feed.Push(MapFixture.Zurich);
        f.Settle();
        var feature = f.Engine.CreateObject("Counting").AddComponent<Counting>();
        feature.Streamer = f.Tiles;
        f.Host.RunFrame();
        bool Until(Func<bool> done)
        {
            for (int frame = 0; frame < 1200 && !done(); frame++) f.RunWithClock(f.Host.FrameTime);
            return done();
        }
        bool There(GeoPoint p) => f.Tiles.CentreTile == TileKey.At(p, f.Tiles.Zoom) && f.Tiles.IsSettled && f.Tiles.LoadedTiles.Count == 9;

        // Off while the player walks west and on east: the western tiles come and go unserved.
        feature.Enabled = false;
        var west = new GeoPoint(MapFixture.Zurich.latitude, MapFixture.Zurich.longitude - 0.027);
        var east = new GeoPoint(MapFixture.Zurich.latitude, MapFixture.Zurich.longitude + 0.027);
        f.RunWithClock(0.2f);
        feed.Push(west);
        Assert.True(Until(() => There(west)));
        var passed = f.Tiles.LoadedTiles.Values.ToList();
        f.RunWithClock(0.2f);
        feed.Push(east);
        Assert.True(Until(() => There(east) && passed.All(t => t.IsDestroyed)));
        Assert.True(feature.Pending >= 2 * (passed.Count + 9), feature.Pending + " waiting");
        Assert.True(feature.HasWorkInProgress);

        feature.Enabled = true;
        Assert.True(Until(() => feature.Pending == 0));
        Assert.False(feature.HasWorkInProgress);
        Assert.All(feature.Served, s => Assert.True(s.Current, s.Tile.Name + " was served after the streamer let it go"));
        Assert.All(f.Tiles.LoadedTiles.Values, t => Assert.Equal(2, feature.Served.Count(s => s.Tile == t)));
    }
}
