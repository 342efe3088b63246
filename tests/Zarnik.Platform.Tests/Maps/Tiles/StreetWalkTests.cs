using System.Diagnostics;
using Xunit.Abstractions;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Platform.Tests.Maps.Tiles;

public class StreetWalkTests(ITestOutputHelper output)
{
    /// <summary>
    /// The Cole Street walk replayed forty times faster than walked, real streets streaming in around it:
    /// the main thread only ever places finished tiles, so no frame of the streamer comes near a tile's build time.
    /// </summary>
    [Fact]
    public void AReplayedWalkStreamsRealStreetsWithoutStallingTheMainThread()
    {
        var track = Track.Load(Path.Combine(StreetMaps.Folder, "cole-street-walk.gpx"));
        var source = TileSources.Open(StreetMaps.MbTiles)!;
        var host = new HeadlessHost();
        var streamer = host.Engine.CreateObject("map").AddComponent<TileStreamer>();
        streamer.Source = source;
        streamer.Background = true; // as in a window, not as the headless host would
        streamer.Zoom = 17; // small tiles, so the walk crosses many
        var seen = new HashSet<TileKey>();
        streamer.TileLoaded += (k, _, c) =>
        {
            seen.Add(k);
            Assert.Equal(k, c.Key);
        };

        var clock = Stopwatch.StartNew();
        var longestFrame = TimeSpan.Zero;
        bool warming = true;
        var steps = new List<double>();
        TimeSpan walked;
        do
        {
            walked = clock.Elapsed * 40;
            streamer.Centre = track.PositionAt(walked);
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            var frame = Stopwatch.GetElapsedTime(t0);
            if (frame > longestFrame && !warming) longestFrame = frame;
            if (!warming) steps.Add(streamer.Stats.LastFrameMs);
            if (warming && seen.Count >= 2 && clock.Elapsed > TimeSpan.FromSeconds(1.5))
            {
                // the first tiles placed compile the code of placing them, their colliders and the physics world's
                warming = false;
                streamer.Stats.Reset();
            }

            // never a flood: one tile, or no more triangles than a frame takes on
            Assert.True(streamer.PlacedLastFrame <= 1 || streamer.TrianglesPlacedLastFrame <= streamer.TrianglesPerFrame);
            Thread.Sleep(2);
        } while (walked < track.Duration);
        for (var settle = Stopwatch.StartNew(); !streamer.IsSettled && settle.Elapsed < TimeSpan.FromSeconds(20);)
        {
            host.RunFrame();
            Thread.Sleep(2);
        }

        var stats = streamer.Stats;
        output.WriteLine(stats.ToString());
        output.WriteLine("after the first 1.5 s: longest engine frame " + longestFrame.TotalMilliseconds.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + " ms, " + seen.Count + " tiles seen");
        Assert.True(streamer.IsSettled);
        Assert.True(seen.Count >= 12, seen.Count + " tiles along the walk");
        Assert.True(stats.TilesBuilt >= 10, stats.ToString());
        Assert.All(streamer.LoadedTiles.Keys, k => Assert.Equal(source.Name, streamer.SourceOf(k)));
        // A built tile takes far longer than the streamer's share of a frame. Both are wall time, so a busy machine
        // stretches them alike, and it may stall any one frame: building on the main thread would stall a dozen.
        int slow = steps.Count(ms => ms > stats.MeanBuildMs / 2);
        Assert.True(slow <= 2, slow + " of " + steps.Count + " frames took half a build or more; " + stats);
        host.Engine.Destroy(streamer.Object);
        host.RunFrame();
        source.Dispose();
    }
}
