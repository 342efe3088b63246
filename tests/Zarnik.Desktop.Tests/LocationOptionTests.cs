/*
 * Checks how the options for the player's position are read and which source of locations they
 * lead to. DesktopOptions.Parse either returns the options or throws an ArgumentException that
 * carries the reason; GameOptions.ChooseLocation then turns them into a fixed point, a track, a
 * gpsd reader or a source without a fix. Its second argument is the probe for a local daemon,
 * which the tests answer with true or false, or make throw where it must not be asked. The last
 * test starts the game itself to see the reason reach the error output.
 */
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Native;

namespace Zarnik.Desktop.Tests;

public class LocationOptionTests
{
    /// <summary>
    /// The value is split at commas into exactly two parts, latitude first: "47.3769" gives one,
    /// and "47,37,8,54", written with decimal commas, gives four. The range cases lie just past the
    /// limits, and hexadecimal is no number here.
    /// </summary>
    [Theory]
    [InlineData("47.3769", "--location takes LAT,LON")]
    [InlineData("47,37,8,54", "expected LAT,LON")]
    [InlineData("47.5,8.5E", "is not a number")]
    [InlineData("47.1,8.2,3", "expected LAT,LON")]
    [InlineData("-91,8", "outside -90 to 90")]
    [InlineData("47,180.5", "outside -180 to 180")]
    [InlineData("0x10,8", "is not a number")]
    public void A_bad_location_is_refused_with_a_reason(string value, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { "--location", value }));
        Assert.Contains(reason, e.Message);
        Assert.Contains("--location", e.Message);
    }

    [Fact]
    public void A_location_is_read_whatever_the_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // French writes a decimal comma, so a parse that followed the current culture would
        // stumble over "-33.8688". The old culture is put back in the finally block, or later
        // tests on this thread could inherit the French one.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("fr-FR");
        try
        {
            var o = DesktopOptions.Parse(new[] { "--location", "-33.8688,151.2093" });
            Assert.Equal(new GeoPoint(-33.8688, 151.2093), o.LocationPoint);
            // The probe throws, so the test also proves that a given location is taken without
            // looking for a daemon.
            var source = Assert.IsType<FixedLocationSource>(GameOptions.ChooseLocation(o, () => throw new InvalidOperationException("gpsd was asked")));
            Assert.Equal(o.LocationPoint, source.Point);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_track_is_read_when_the_options_are_and_bad_ones_are_refused()
    {
        string dir = GameProcess.TempDir();
        string good = Path.Combine(dir, "walk.gpx");
        File.WriteAllText(good, """
            <gpx><trk><trkseg>
              <trkpt lat="47.0" lon="8.0"><time>2024-05-01T10:00:00Z</time></trkpt>
              <trkpt lat="47.001" lon="8.0"><time>2024-05-01T10:00:10Z</time></trkpt>
            </trkseg></trk></gpx>
            """);
        string empty = Path.Combine(dir, "empty.gpx");
        File.WriteAllText(empty, "<gpx></gpx>");
        string broken = Path.Combine(dir, "broken.gpx");
        File.WriteAllText(broken, "<gpx><trk>");

        var o = DesktopOptions.Parse(new[] { "--track", good });
        // The points are there straight after parsing, which is why a bad file can be refused as
        // an argument error before any source is chosen. The source then gets this very object, as
        // Assert.Same checks.
        Assert.Equal(2, o.TrackData!.Points.Count);
        var source = Assert.IsType<TrackLocationSource>(GameOptions.ChooseLocation(o, () => true));
        Assert.Same(o.TrackData, source.Track);

        // Four ways to fail: no such file, sound XML without a point, XML that breaks off, and a
        // folder, which is answered like a missing file.
        foreach (var (file, reason) in new[] { (Path.Combine(dir, "missing.gpx"), "there is no file"), (empty, "no points"), (broken, "cannot be read"), (dir, "there is no file") })
        {
            var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { "--track", file }));
            Assert.Contains("--track cannot use '" + file + "'", e.Message);
            Assert.Contains(reason, e.Message);
        }
        // Both values are good by themselves, so only their combination can be the cause of the
        // refusal.
        Assert.Contains("cannot be used together", Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { "--track", good, "--location", "1,2" })).Message);
    }

    [Fact]
    public void Without_options_gpsd_is_used_or_no_gps_with_one_log_line()
    {
        var none = DesktopOptions.Parse(Array.Empty<string>());
        Assert.IsType<GpsdLocationSource>(GameOptions.ChooseLocation(none, () => true));

        // Opened before the choice that is to write the line, and Assert.Single then demands
        // exactly one such entry.
        using var log = Log.OpenView();
        // no GPS at all: a feed that fails and gives no fix, so the map shows the no-GPS panel and waits for the demo place
        var fallback = Assert.IsType<NoLocationSource>(GameOptions.ChooseLocation(none, () => false));
        fallback.Start();
        fallback.Update();
        Assert.Equal(LocationStatus.Failed, fallback.Status);
        Assert.Null(fallback.LastLocation);
        var line = Assert.Single(log.Entries, e => e.Message.StartsWith("No GPS daemon", StringComparison.Ordinal));
        Assert.Contains("localhost:2947", line.Message);
    }

    /// <summary>
    /// An IPv6 address needs brackets to keep its colons apart from the port's, and loses them in
    /// Host: "[::1]:2948" becomes "::1" and 2948.
    /// </summary>
    [Theory]
    [InlineData("localhost:2947", "localhost", 2947)]
    [InlineData("gps.local:10000", "gps.local", 10000)]
    [InlineData("[::1]:2948", "::1", 2948)]
    [InlineData("192.168.1.20:1", "192.168.1.20", 1)]
    public void Gpsd_names_the_daemon_to_read(string value, string host, int port)
    {
        var o = DesktopOptions.Parse(new[] { "--gpsd", value });
        var source = Assert.IsType<GpsdLocationSource>(GameOptions.ChooseLocation(o, () => throw new InvalidOperationException("localhost was probed")));
        Assert.Equal(host, source.Host);
        Assert.Equal(port, source.Port);
    }

    /// <summary>
    /// Host and port must both be there, and the port must lie within 1 to 65535, so 0 and 65536
    /// fail just outside. "::1:2947" is refused because nothing marks where the address ends.
    /// </summary>
    [Theory]
    [InlineData("localhost")]
    [InlineData("localhost:")]
    [InlineData(":2947")]
    [InlineData("localhost:0")]
    [InlineData("localhost:65536")]
    [InlineData("localhost:29x7")]
    [InlineData("::1:2947")]
    [InlineData("local host:2947")]
    public void Gpsd_refuses_what_is_not_a_host_and_port(string value)
    {
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { "--gpsd", value }));
        Assert.Contains("--gpsd takes HOST:PORT", e.Message);
        Assert.Contains("cannot be used with", Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(new[] { "--gpsd", "localhost:2947", "--location", "1,2" })).Message);
    }

    [Fact]
    public void A_bad_location_on_the_command_line_exits_2_with_the_reason()
    {
        // The semicolon leaves a single part where two are needed; --headless keeps the test
        // independent of a display.
        var r = GameProcess.Run(new[] { "--headless", "--location", "47.5;8.5" }, window: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("zarnik: --location takes LAT,LON", r.Errors);
    }
}
