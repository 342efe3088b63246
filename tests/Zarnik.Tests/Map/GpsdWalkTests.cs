using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Text;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Native;

namespace Zarnik.Tests.Map;

/// <summary>The map against the real GPS daemon: gpsfake replays a walk through gpsd on a free local port.</summary>
public class GpsdWalkTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static readonly GeoPoint Start = MapFixture.Zurich;
    private const double StepDegrees = 0.00005; // about 5.6 m north a fix

    /// <summary>An NMEA log of a walk due north: an RMC and a GGA sentence a second, with their checksums.</summary>
    private static string Walk(int fixes)
    {
        static string Sentence(string body)
        {
            int sum = 0;
            foreach (char c in body) sum ^= c;
            return "$" + body + "*" + sum.ToString("X2", CultureInfo.InvariantCulture) + "\r\n";
        }
        static string Angle(double v, int degreeDigits) =>
            ((int)Math.Abs(v)).ToString("D" + degreeDigits, CultureInfo.InvariantCulture) +
            ((Math.Abs(v) - (int)Math.Abs(v)) * 60).ToString("00.0000", CultureInfo.InvariantCulture);
        var text = new StringBuilder();
        for (int i = 0; i < fixes; i++)
        {
            double lat = Start.latitude + i * StepDegrees;
            string time = "12" + (i / 60).ToString("00", CultureInfo.InvariantCulture) + (i % 60).ToString("00", CultureInfo.InvariantCulture) + ".00";
            string la = Angle(lat, 2) + ",N", lo = Angle(Start.longitude, 3) + ",E";
            text.Append(Sentence("GPRMC," + time + ",A," + la + "," + lo + ",010.8,000.0,150626,,,A"));
            text.Append(Sentence("GPGGA," + time + "," + la + "," + lo + ",1,08,0.9,400.0,M,47.0,M,,"));
        }
        return text.ToString();
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    [Fact]
    public void TheFigureFollowsAWalkReplayedThroughTheGpsDaemon()
    {
        string gpsfake = Find("gpsfake") ?? throw new InvalidOperationException("This test needs gpsfake, which is not installed: install Debian's gpsd and gpsd-clients packages (./test.sh does).");
        string dir = Path.Combine(Path.GetTempPath(), "zarnik-gpsd-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string log = Path.Combine(dir, "walk.nmea");
        File.WriteAllText(log, Walk(120));
        int port = FreePort();
        var psi = new ProcessStartInfo(gpsfake) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-P", port.ToString(CultureInfo.InvariantCulture), "-c", "0.1", "-q", log }) psi.ArgumentList.Add(a);
        using var daemon = Process.Start(psi)!;
        daemon.OutputDataReceived += (_, _) => { };
        daemon.ErrorDataReceived += (_, _) => { };
        daemon.BeginOutputReadLine();
        daemon.BeginErrorReadLine();
        try
        {
            var clock = Stopwatch.StartNew();
            while (!GpsdLocationSource.IsReachable("localhost", port) && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(100);
            Assert.True(GpsdLocationSource.IsReachable("localhost", port), "gpsfake's daemon never listened on " + port);

            using var f = new MapFixture(ads: AdSimulationMode.None, source: null, before: a =>
                a.Engine.Services.Location = new GpsdLocationSource("localhost", port, now: a.Engine.Services.LiveClock));
            Assert.IsType<GpsdLocationSource>(f.Location.source);

            // Frames at about their own pace, the pinned clock moving with them, until the walk has gone some way
            // from the first fix (the daemon's replay began before the game connected).
            GeoPoint? first = null;
            double Walked() => f.Map.Current is { } c && (first ??= c) is { } s ? c.latitude - s.latitude : 0;
            var wall = Stopwatch.StartNew();
            int moves = 0;
            f.Map.LocationChanged += _ => moves++;
            // how long the signal banner stays up once the first good fix has come
            int frame = 0, firstFix = -1, bannerDown = -1;
            while (Walked() < 8 * StepDegrees && wall.Elapsed < TimeSpan.FromSeconds(25))
            {
                f.RunWithClock(1f / 30f);
                frame++;
                if (firstFix < 0 && f.Map.Current is not null) firstFix = frame;
                if (firstFix >= 0 && bannerDown < 0 && !f.Map.BannerShown) bannerDown = frame;
                Thread.Sleep(20);
            }
            output.WriteLine("the banner went " + (bannerDown - firstFix) + " frames after the first good fix");
            Assert.True(bannerDown >= 0 && bannerDown - firstFix <= 1, "the banner stayed up over the daemon's good fixes: \"" + f.Map.BannerText + "\"");
            Assert.True(Log.Contains("gpsd: connected to localhost:" + port.ToString(CultureInfo.InvariantCulture)));
            Assert.True(Walked() >= 8 * StepDegrees - 1e-9, "the map stood still at " + f.Map.Current);
            Assert.True(moves >= 3, "only " + moves + " steps");
            Assert.InRange(f.Map.Current!.longitude, Start.longitude - 1e-6, Start.longitude + 1e-6);

            // The figure walks to where the daemon says, half a second behind it. The replay is held still first
            // (gpsd stays connected), so that fixes coming in while a busy machine runs these frames slowly
            // cannot keep the last one ahead of the figure; the few already on their way land meanwhile.
            using (var hold = Process.Start("kill", new[] { "-STOP", daemon.Id.ToString(CultureInfo.InvariantCulture) })) hold.WaitForExit();
            Thread.Sleep(300);
            f.RunWithClock(0.1f);
            f.RunWithClock(0.6f);
            var there = f.Map.ToWorld(f.Map.Current!);
            Assert.True(Vector2.Distance(new(there.X, there.Z), new(f.Avatar.Position.X, f.Avatar.Position.Z)) < 7f,
                "the figure at " + f.Avatar.Position + ", the fix at " + there);
            Assert.Equal(first, f.Map.Origin);
            Assert.True(f.Avatar.Position.Z > 8 * 5.5f - 7f, "the figure walked north: " + f.Avatar.Position);
            Assert.False(f.Location.Panel_NoGps!.IsOn);
            Assert.False(f.Location.IsUseEngineGPS); // the updates took over from polling
        }
        finally
        {
            daemon.Kill(entireProcessTree: true);
            daemon.WaitForExit(5000);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
