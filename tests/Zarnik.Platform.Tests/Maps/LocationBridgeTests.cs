using Zarnik.Platform.Maps;
using Zarnik.Platform.Native;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Tests.Maps;

public class LocationBridgeTests
{
    private static readonly DateTime T0 = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>Metres north of 47,8 as a point (one degree of latitude is about 111.2 km).</summary>
    private static GeoPoint North(double metres) => new(47 + metres / 111_195.0, 8);

    [Theory]
    // each step: milliseconds since the start, metres north, whether it passes (1000 ms, 10 m)
    [InlineData("0:0:y 500:50:n 1000:5:n 1000:10.5:y 1999:30:n 2000:30:y")]
    [InlineData("0:0:y 5000:9.9:n 9000:0:n 9000:10.1:y")] // waiting long does not lower the distance bar
    [InlineData("0:100:y 100:0:n 1000:0:y")] // moving back counts as moving
    public void Fixes_pass_only_after_the_minimum_time_and_distance(string steps)
    {
        var filter = new LocationUpdateFilter(TimeSpan.FromMilliseconds(1000), 10);
        foreach (var step in steps.Split(' '))
        {
            var f = step.Split(':');
            var now = T0.AddMilliseconds(double.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture));
            bool passed = filter.Accept(North(double.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture)), now);
            Assert.True(passed == (f[2] == "y"), "step " + step);
        }
    }

    [Fact]
    public void Negative_limits_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new LocationUpdateFilter(TimeSpan.FromMilliseconds(-1), 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new LocationUpdateFilter(TimeSpan.Zero, double.NaN));
    }

    [Fact]
    public void The_bridge_delivers_a_walk_at_the_asked_rate_and_lets_go_of_the_feed()
    {
        // 1 km north in 100 s: 10 m a second, fixes every frame of 50 ms
        var track = new Track(new[] { new TrackPoint(North(0), T0), new TrackPoint(North(1000), T0.AddSeconds(100)) });
        var clock = new FixedNow(T0);
        var source = new TrackLocationSource(track, now: clock);
        var bridge = new NativeLocationBridge(source, clock);
        var got = new List<LocationFix?>();

        bridge.StartTrackingLocation(1000, 22.2f, got.Add);
        Assert.Equal(LocationStatus.Initializing, source.Status);
        for (int frame = 0; frame <= 200; frame++)
        {
            source.Update();
            clock.Advance(TimeSpan.FromMilliseconds(50));
        }
        // 10 s of walking with 22.2 m between updates: the first frames past it, at 0, 2.25, 4.5, 6.75 and 9 s
        Assert.Equal(5, got.Count);
        for (int i = 1; i < got.Count; i++)
            Assert.Equal(22.5, GeoMath.DistanceMetres(got[i - 1]!.Value.Point, got[i]!.Value.Point), 0.05);

        bridge.StopTrackingLocation();
        Assert.Equal(LocationStatus.Stopped, source.Status);
        clock.Advance(TimeSpan.FromSeconds(10));
        source.Update();
        Assert.Equal(5, got.Count);
    }

    [Fact]
    public void A_held_feed_outlives_the_engine_service_stopping_it()
    {
        var clock = new FixedNow(T0);
        var source = new FixedLocationSource(North(0), now: clock);
        source.Start(); // the engine's service
        var bridge = new NativeLocationBridge(source, clock);
        var got = new List<LocationFix?>();
        bridge.StartTrackingLocation(100, 0.1f, got.Add);
        source.Stop(); // the engine's service ends; the bridge still holds the feed
        source.Update();
        Assert.Equal(LocationStatus.Running, source.Status);
        Assert.Single(got);
    }

    [Fact]
    public void A_denied_feed_reports_no_location_and_stays_denied()
    {
        var source = new FixedLocationSource(North(0));
        source.Deny();
        var got = new List<LocationFix?>();
        var bridge = new NativeLocationBridge(source);
        bridge.StartTrackingLocation(100, 0.1f, got.Add);
        source.Update();
        Assert.Equal(LocationStatus.Denied, source.Status);
        Assert.Equal(new LocationFix?[] { null }, got);
        bridge.StopTrackingLocation();
        Assert.Equal(LocationStatus.Denied, source.Status);
    }
}
