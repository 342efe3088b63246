/*
 * Tests reading GPS tracks from GPX and NMEA text, finding a position along a track by time, and
 * replaying a track as a location feed. The parsing tests feed in small logs that mix good and bad
 * entries and compare both the points kept and the count skipped; the Load tests go through real
 * files in a temporary folder that is deleted afterwards. ThreePoints is the short track that the
 * interpolation and replay tests share. Replay runs on a clock the test moves by hand, so expected
 * positions can be worked out exactly.
 */
using System.Globalization;
using System.Text;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Tests.Maps;

public class TrackTests
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so the XML declaration comes
    /// first in the text, as XML requires.
    /// </summary>
    private const string Gpx = """
        <?xml version="1.0" encoding="UTF-8"?>
        <gpx version="1.1" creator="test" xmlns="http://www.topografix.com/GPX/1/1">
          <trk><name>walk</name><trkseg>
            <trkpt lat="47.0" lon="8.0"><ele>400</ele><time>2024-05-01T10:00:00Z</time></trkpt>
            <trkpt lat="47.001" lon="8.0"><time>2024-05-01T10:00:10Z</time></trkpt>
            <trkpt lat="47.002" lon="8.002"><ele>420.5</ele><time>2024-05-01T10:00:30Z</time></trkpt>
            <trkpt lat="95" lon="8.0"><time>2024-05-01T10:00:40Z</time></trkpt>
            <trkpt lat="47.003" lon="8.002"/>
          </trkseg></trk>
        </gpx>
        """;

    private static Track ParseGpx(string text) => Track.ParseGpx(new StringReader(text));

    [Fact]
    public void Gpx_track_points_are_read_and_bad_ones_counted()
    {
        var t = ParseGpx(Gpx);
        Assert.Equal(3, t.Points.Count);
        Assert.Equal(2, t.Skipped); // latitude 95, and a point without a time
        // Compares the altitude as well as latitude and longitude.
        Assert.Equal(new GeoPoint(47.0, 8.0, 400), t.Points[0].Point);
        Assert.Equal(0, t.Points[1].Point.altitude); // ele is optional
        Assert.Equal(420.5, t.Points[2].Point.altitude);
        Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 30, DateTimeKind.Utc), t.Points[2].TimeUtc);
        Assert.Equal(DateTimeKind.Utc, t.Points[2].TimeUtc.Kind);
        // From the first kept point to the last, 10:00:00 to 10:00:30; the rejected point at
        // 10:00:40 doesn't lengthen the track.
        Assert.Equal(TimeSpan.FromSeconds(30), t.Duration);
    }

    [Fact]
    public void A_gpx_doctype_is_refused_and_its_entities_never_expanded()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zarnik-gpx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A real, readable file, so if the external entity were resolved there would be
            // content to find in the error.
            string secret = Path.Combine(dir, "secret.txt");
            File.WriteAllText(secret, "TOP-SECRET-CONTENT");
            // Apart from the DOCTYPE and the entities it declares, the point is valid, with a
            // position and a time, so the refusal must come from the DOCTYPE. Entity b would
            // expand to 10 * 10 = 100 letters.
            string attack = $"""
                <?xml version="1.0"?>
                <!DOCTYPE gpx [ <!ENTITY leak SYSTEM "file://{secret}"> <!ENTITY a "aaaaaaaaaa"> <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;"> ]>
                <gpx><trk><trkseg><trkpt lat="1" lon="2"><time>2024-05-01T10:00:00Z</time><name>&leak;&b;</name></trkpt></trkseg></trk></gpx>
                """;
            string file = Path.Combine(dir, "attack.gpx");
            File.WriteAllText(file, attack);

            var e = Assert.Throws<FormatException>(() => Track.Load(file));
            Assert.Contains("DTD", e.Message);
            // ToString also covers the messages of inner exceptions, where a parser's own text
            // could end up.
            Assert.DoesNotContain("TOP-SECRET", e.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>An NMEA sentence with its checksum.</summary>
    private static string Nmea(string body)
    {
        // The checksum is the XOR of the characters between "$" and "*", written as two hex
        // digits. For the body "AB", 0x41 ^ 0x42 = 0x03 gives "$AB*03".
        byte sum = 0;
        foreach (char c in body) sum ^= (byte)c;
        return "$" + body + "*" + sum.ToString("X2", CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Nmea_checksums_are_checked_against_known_sentences()
    {
        Assert.True(Track.TryChecksum("$GPRMC,123519,A,4807.038,N,01131.000,E,022.4,084.4,230394,003.1,W*6A", out _));
        Assert.True(Track.TryChecksum("$GPGGA,123519,4807.038,N,01131.000,E,1,08,0.9,545.4,M,46.9,M,,*47", out _));
        // Three ways to fail: a wrong value (48 where the sum is 47), no "*" part, and a digit
        // that isn't hexadecimal.
        Assert.False(Track.TryChecksum("$GPGGA,123519,4807.038,N,01131.000,E,1,08,0.9,545.4,M,46.9,M,,*48", out _));
        Assert.False(Track.TryChecksum("$GPGGA,123519,4807.038,N,01131.000,E,1,08,0.9,545.4,M,46.9,M,,", out _));
        Assert.False(Track.TryChecksum("$GPGGA,123519,4807.038,N,01131.000,E,1,08,0.9,545.4,M,46.9,M,,*4G", out _));
    }

    [Fact]
    public void Nmea_fixes_are_read_and_bad_sentences_skipped_and_counted()
    {
        // The order matters: GGA sentences carry a time but no date, so the RMC line must come
        // first to give the later ones their day.
        string log = string.Join("\n",
            "$GPRMC,123519,A,4807.038,N,01131.000,E,022.4,084.4,230394,003.1,W*6A",
            "$GPGGA,123519,4807.038,N,01131.000,E,1,08,0.9,545.4,M,46.9,M,,*47", // same second: its altitude joins the RMC point
            "$GPGGA,123520,4807.100,N,01131.000,E,1,08,0.9,545.4,M,46.9,M,,*00", // bad checksum
            Nmea("GPGSV,3,1,11,03,03,111,00,04,15,270,00,06,01,010,00,13,06,292,00"), // another kind: ignored
            Nmea("GPRMC,123521,V,4807.200,N,01131.000,E,0,0,230394,,"), // no fix: ignored
            Nmea("GPGGA,123522,4807.300,S,01131.000,W,1,08,0.9,10.0,M,46.9,M,,"),
            Nmea("GPGGA,123523,48XX.300,N,01131.000,E,1,08,0.9,10.0,M,46.9,M,,"), // bad latitude
            "",
            "garbage line",
            Nmea("GNGGA,235959,4807.400,N,01131.000,E,1,08,0.9,12.0,M,46.9,M,,"),
            Nmea("GNGGA,000001,4807.500,N,01131.000,E,1,08,0.9,12.0,M,46.9,M,,")); // past midnight: the next day
        var t = Track.ParseNmea(new StringReader(log));

        // The bad checksum, the unreadable latitude and the garbage line. The blank line, the
        // other sentence kind and the RMC without a fix are passed over without being counted.
        Assert.Equal(3, t.Skipped);
        // The RMC and GGA of 12:35:19 make one point, followed by those of 12:35:22, 23:59:59 and
        // 00:00:01.
        Assert.Equal(4, t.Points.Count);
        var first = t.Points[0];
        // NMEA packs degrees and minutes together: 4807.038 is 48 degrees and 7.038 minutes, about
        // 48.1173 degrees.
        Assert.Equal(48 + 7.038 / 60, first.Point.latitude, 9);
        Assert.Equal(11 + 31.0 / 60, first.Point.longitude, 9);
        Assert.Equal(545.4, first.Point.altitude);
        // The date field 230394 is day, month and two-digit year, and 94 is read as 1994.
        Assert.Equal(new DateTime(1994, 3, 23, 12, 35, 19, DateTimeKind.Utc), first.TimeUtc);
        // The letters S and W turn the sign; the digits themselves are unsigned.
        Assert.Equal(-(48 + 7.3 / 60), t.Points[1].Point.latitude, 9);
        Assert.Equal(-(11 + 31.0 / 60), t.Points[1].Point.longitude, 9);
        // The time falls from 23:59:59 to 00:00:01 with no new date sentence, so the parser has to
        // move to the next day itself.
        Assert.Equal(new DateTime(1994, 3, 24, 0, 0, 1, DateTimeKind.Utc), t.Points[3].TimeUtc);
    }

    [Fact]
    public void Load_tells_the_formats_apart_and_refuses_other_files()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zarnik-track-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Encoding.UTF8 makes WriteAllText put a byte order mark first, and then come a line
            // break and spaces. An XML declaration must not follow white space, so Load has to get
            // past these before parsing, and must recognise GPX despite the .txt name.
            File.WriteAllText(Path.Combine(dir, "a.txt"), "\n  " + Gpx, Encoding.UTF8);
            // NMEA text under a .gpx name: the content decides the format, not the extension.
            File.WriteAllText(Path.Combine(dir, "b.gpx"), "$GPRMC,123519,A,4807.038,N,01131.000,E,022.4,084.4,230394,003.1,W*6A\n");
            File.WriteAllText(Path.Combine(dir, "c.gpx"), "lat,lon\n1,2\n");
            // The checksum should be 6A, so the sole sentence is skipped. The file still counts as
            // an NMEA log, but one without points, hence a different message from the file above.
            File.WriteAllText(Path.Combine(dir, "d.nmea"), "$GPRMC,123519,A,4807.038,N,01131.000,E,022.4,084.4,230394,003.1,W*6B\n");
            Assert.Equal(3, Track.Load(Path.Combine(dir, "a.txt")).Points.Count);
            Assert.Single(Track.Load(Path.Combine(dir, "b.gpx")).Points);
            Assert.Contains("neither a GPX file nor an NMEA log", Assert.Throws<FormatException>(() => Track.Load(Path.Combine(dir, "c.gpx"))).Message);
            Assert.Contains("no points", Assert.Throws<FormatException>(() => Track.Load(Path.Combine(dir, "d.nmea"))).Message);
            // A missing file keeps its own exception type; Assert.Throws accepts no other type,
            // not even a derived one.
            Assert.Throws<FileNotFoundException>(() => Track.Load(Path.Combine(dir, "missing.gpx")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static readonly DateTime T0 = new(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Two legs of unequal length: 10 s north while climbing 100 m, then 20 s east on the level.
    /// One lap lasts 30 s.
    /// </summary>
    private static Track ThreePoints() => new(new[]
    {
        new TrackPoint(new GeoPoint(47.000, 8.000, 400), T0),
        new TrackPoint(new GeoPoint(47.010, 8.000, 500), T0.AddSeconds(10)),
        new TrackPoint(new GeoPoint(47.010, 8.020, 500), T0.AddSeconds(30)),
    });

    /// <summary>
    /// At 2.5 s a quarter of the first leg is done: 47.0025 and 425 m. At 20 s the second leg is
    /// (20 - 10) / 20 = half done, giving 8.010. Later times are taken modulo 30, so 92.5 - 3 * 30
    /// = 2.5 repeats the second row.
    /// </summary>
    [Theory]
    [InlineData(0, 47.000, 8.000, 400)]
    [InlineData(2.5, 47.0025, 8.000, 425)]
    [InlineData(10, 47.010, 8.000, 500)]
    [InlineData(20, 47.010, 8.010, 500)]
    [InlineData(29.999, 47.010, 8.019999, 500)]
    [InlineData(30, 47.000, 8.000, 400)] // the end is the start again
    [InlineData(32.5, 47.0025, 8.000, 425)]
    [InlineData(92.5, 47.0025, 8.000, 425)] // three laps on
    public void A_track_is_interpolated_by_time_and_loops(double seconds, double lat, double lon, double alt)
    {
        var p = ThreePoints().PositionAt(TimeSpan.FromSeconds(seconds));
        Assert.Equal(lat, p.latitude, 6);
        Assert.Equal(lon, p.longitude, 6);
        Assert.Equal(alt, p.altitude, 3);
    }

    [Fact]
    public void Interpolation_takes_the_short_way_across_the_date_line()
    {
        // The points are 0.2 degrees apart the short way. Halfway is the date line itself, where
        // 180 and -180 are the same place, hence Abs. At 7.5 s, 179.9 + 0.15 = 180.05, which wraps
        // to -179.95.
        var t = new Track(new[] { new TrackPoint(new GeoPoint(0, 179.9), T0), new TrackPoint(new GeoPoint(0, -179.9), T0.AddSeconds(10)) });
        Assert.Equal(180, Math.Abs(t.PositionAt(TimeSpan.FromSeconds(5)).longitude), 6);
        Assert.Equal(-179.95, t.PositionAt(TimeSpan.FromSeconds(7.5)).longitude, 6);
    }

    [Fact]
    public void The_replayed_track_follows_the_pinned_clock()
    {
        // Years away from the track's own dates, so the replay must work from elapsed time rather
        // than match the clock to the recorded times.
        var clock = new FixedNow(new DateTime(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var source = new TrackLocationSource(ThreePoints(), now: clock);
        var seen = new List<LocationFix>();
        source.LocationUpdated += seen.Add;

        source.Update();
        Assert.Empty(seen); // nothing before a start
        source.Start();
        Assert.Equal(LocationStatus.Initializing, source.Status);
        // Start alone reports nothing; the first Update delivers the first point and moves the
        // status to Running.
        source.Update();
        Assert.Equal(LocationStatus.Running, source.Status);
        Assert.Equal(47.000, seen.Single().Point.latitude, 9);

        clock.Advance(TimeSpan.FromSeconds(5));
        source.Update();
        Assert.Equal(47.005, source.LastLocation!.Value.Point.latitude, 9);
        // A fix is stamped with the replay clock's time, not with the time recorded in the track.
        Assert.Equal(clock.UtcNow, source.LastLocation!.Value.TimestampUtc);
        source.Update(); // the clock stood still: no new report
        Assert.Equal(2, seen.Count);

        // 5 + 61 = 66 s since the start, and 66 - 2 * 30 = 6, so six tenths of the first leg are
        // done: 47.006.
        clock.Advance(TimeSpan.FromSeconds(61)); // two laps later, 6 s into the track
        source.Update();
        Assert.Equal(47.006, seen[^1].Point.latitude, 9);

        source.Stop();
        // The clock moves on, so a missing report can't be put down to time standing still, as it
        // could after the repeated Update above.
        clock.Advance(TimeSpan.FromSeconds(1));
        source.Update();
        Assert.Equal(LocationStatus.Stopped, source.Status);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void Starts_are_counted_and_a_denied_feed_drops_them_all()
    {
        // Start and Stop are counted as holders, so several users can share one source and it runs
        // until the last one stops.
        var source = new FixedLocationSource(new GeoPoint(1, 2));
        source.Start();
        source.Start();
        source.Stop();
        source.Update();
        Assert.Equal(LocationStatus.Running, source.Status); // one holder left
        Assert.Equal(new GeoPoint(1, 2), source.LastLocation!.Value.Point);
        source.Stop();
        source.Stop(); // one too many: nothing happens
        Assert.Equal(LocationStatus.Stopped, source.Status);
        Assert.Equal(0, source.Holders);

        source.Start();
        // Denial takes the count from 1 to 0 without a matching Stop.
        source.Deny();
        Assert.Equal((LocationStatus.Denied, 0), (source.Status, source.Holders));
    }
}
