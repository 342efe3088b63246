/*
 * Runs GpsdLocationSource against local TCP listeners and checks its connecting, reconnecting,
 * stopping and reading of reports. FakeGpsd plays the daemon on a background task, while the test
 * thread calls Update in a loop as a game frame would. Fixes are expected to arrive inside those
 * Update calls, on the test thread. The last two tests need no network and hand single lines to
 * ParseReport.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Native;

namespace Zarnik.Platform.Tests.Maps;

/// <summary>The gpsd reader against a small stand-in daemon on 127.0.0.1 at a free port.</summary>
public class GpsdTests
{
    /// <summary>
    /// Upper bound for whatever waits here, so that a fault ends in a failed test and not in a
    /// hanging run.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A complete 3D report. The tests compare its numbers with the resulting fix, and one replaces
    /// the latitude to get a second report that can be told apart.
    /// </summary>
    private const string Tpv3 =
        "{\"class\":\"TPV\",\"device\":\"/dev/ttyUSB0\",\"mode\":3,\"time\":\"2024-05-01T10:00:00.000Z\",\"lat\":47.3769,\"lon\":8.5417,\"altHAE\":430.5,\"eph\":4.2}";

    /// <summary>
    /// A daemon that serves the given sessions one connection each, records what each client sent first,
    /// and stops by itself after <see cref="Limit"/>.
    /// </summary>
    private sealed class FakeGpsd : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port. The real number is known only after Start, so
        /// the constructor reads it then.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new(Limit);
        private readonly Task _task;

        public FakeGpsd(params string[][] sessions)
        {
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _task = Task.Run(() => Serve(sessions));
        }

        public int Port { get; }
        public List<string> Commands { get; } = new();

        /// <summary>
        /// Takes the sessions in order, one connection for each, and sends nothing until the client
        /// has sent its first line. By the time a client sees a report, its command is therefore
        /// already in Commands.
        /// </summary>
        private async Task Serve(string[][] sessions)
        {
            try
            {
                foreach (var lines in sessions)
                {
                    using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                    var stream = client.GetStream();
                    var reader = new StreamReader(stream, Encoding.ASCII);
                    string? command = await reader.ReadLineAsync(_stop.Token);
                    // The list is filled on a pool thread and read by the test, so both sides lock
                    // it. A client that hangs up without a line is recorded as an empty command.
                    lock (Commands) Commands.Add(command ?? "");
                    foreach (var line in lines)
                    {
                        byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
                        await stream.WriteAsync(bytes, _stop.Token);
                    }
                    await Task.Delay(200, _stop.Token); // let the reader take it in, then hang up
                }
                // With the sessions used up, the listener stays open but accepts no more until it
                // is told to stop.
                await Task.Delay(Timeout.Infinite, _stop.Token);
            }
            catch (OperationCanceledException) { }
            finally
            {
                _listener.Stop();
            }
        }

        /// <summary>
        /// Cancelling ends whichever wait Serve is in. The token source is disposed only after the
        /// task is done, since the task uses its token until then.
        /// </summary>
        public void Dispose()
        {
            _stop.Cancel();
            _task.Wait(Limit);
            _stop.Dispose();
        }
    }

    /// <summary>Runs updates like frames until the condition holds, or fails after the limit.</summary>
    private static void Frames(GpsdLocationSource source, Func<bool> until)
    {
        var sw = Stopwatch.StartNew();
        while (!until())
        {
            var frame = Stopwatch.StartNew();
            source.Update();
            // Checked on each Update, not on the average: the connection and the reading must
            // happen elsewhere, and a frame may only pick up what has arrived.
            Assert.True(frame.ElapsedMilliseconds < 50, "an update waited on the network");
            Assert.True(sw.Elapsed < Limit, "timed out; status " + source.Status);
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Sends a version line, a report without a fix, two unreadable lines and one good report. Just
    /// the last may become a fix, and the bad lines before it must not break the connection.
    /// </summary>
    [Fact]
    public void Tpv_reports_become_fixes_on_the_main_thread()
    {
        using var gpsd = new FakeGpsd(new[]
        {
            "{\"class\":\"VERSION\",\"release\":\"3.25\",\"proto_major\":3,\"proto_minor\":15}",
            "{\"class\":\"TPV\",\"mode\":1}",
            "not json at all",
            new string('x', 100_000), // far too long for a report
            Tpv3,
        });
        var source = new GpsdLocationSource("127.0.0.1", gpsd.Port);
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(LocationFix Fix, int Thread)>();
        // Notes the thread on which the event is raised, to prove that fixes are handed over in
        // Update and not on the reading thread.
        source.LocationUpdated += f => seen.Add((f, Environment.CurrentManagedThreadId));
        try
        {
            source.Start();
            Frames(source, () => seen.Count > 0);
            Assert.Equal(LocationStatus.Running, source.Status);
            var (fix, thread) = seen.Single();
            Assert.Equal(mainThread, thread);
            Assert.Equal(new GeoPoint(47.3769, 8.5417, 430.5), fix.Point);
            Assert.Equal(4.2, fix.HorizontalAccuracy);
            Assert.Equal(new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Utc), fix.TimestampUtc);
            // The two are the text that is not JSON and the line of 100,000 characters. The
            // version line and the report with mode 1 are valid and do not count.
            Assert.Equal(2, source.BadLines);
            lock (gpsd.Commands) Assert.Equal(GpsdLocationSource.WatchCommand, gpsd.Commands[0]);
        }
        finally
        {
            source.Stop();
        }
        Assert.Equal(LocationStatus.Stopped, source.Status);
    }

    /// <summary>
    /// The daemon accepts each connection and closes it at once. A connection that brings no report
    /// must not reset the pause, or the source would connect every 0.05 s, about 60 times in the 3
    /// s.
    /// </summary>
    [Fact]
    public async Task A_daemon_that_drops_every_connection_is_asked_less_and_less_and_said_once()
    {
        Zarnik.Platform.Logging.Log.ToConsole = false;
        Zarnik.Platform.Logging.Log.OpenView();
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var stop = new CancellationTokenSource(Limit);
        var hangingUp = Task.Run(async () =>
        {
            try
            {
                while (true) (await listener.AcceptTcpClientAsync(stop.Token)).Dispose();
            }
            catch (OperationCanceledException) { }
        });
        var source = new GpsdLocationSource("127.0.0.1", port) { InitialBackoff = TimeSpan.FromMilliseconds(50), MaxBackoff = TimeSpan.FromSeconds(1) };
        try
        {
            source.Start();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(3))
            {
                source.Update();
                Thread.Sleep(16);
            }
            source.Update();
            // pauses of 0.05, 0.1, 0.2, 0.4, 0.8 and 1 s: a handful of connections in three seconds, not one every pause of 0.05 s
            Assert.InRange(source.Connections, 2, 9);
            var said = Zarnik.Platform.Logging.Log.Entries.Where(e => e.Message.StartsWith("gpsd:", StringComparison.Ordinal)).Select(e => e.Message).ToList();
            // One line for the first connection and one for the first failure, however many
            // connections followed.
            Assert.Equal(2, said.Count);
            Assert.StartsWith("gpsd: connected to 127.0.0.1:" + port, said[0], StringComparison.Ordinal);
            Assert.StartsWith("gpsd: cannot read 127.0.0.1:" + port, said[1], StringComparison.Ordinal);
        }
        finally
        {
            source.Stop();
            // Cancelled before the listener is stopped, because the accept loop catches just the
            // OperationCanceledException that the token causes.
            stop.Cancel();
            listener.Stop();
        }
        await hangingUp.WaitAsync(Limit);
    }

    [Fact]
    public void A_lost_daemon_is_reconnected_with_a_pause()
    {
        // The new latitude marks the second session, so waiting for 47.5 means waiting for the
        // reconnection.
        string second = Tpv3.Replace("47.3769", "47.5", StringComparison.Ordinal);
        using var gpsd = new FakeGpsd(new[] { Tpv3 }, new[] { second });
        var source = new GpsdLocationSource("127.0.0.1", gpsd.Port) { InitialBackoff = TimeSpan.FromMilliseconds(50) };
        var seen = new List<double>();
        source.LocationUpdated += f => seen.Add(f.Point.latitude);
        try
        {
            source.Start();
            Frames(source, () => seen.Contains(47.5));
            Assert.Equal(2, source.Connections);
            Assert.Equal(47.3769, seen[0]);
            lock (gpsd.Commands) Assert.Equal(2, gpsd.Commands.Count);
        }
        finally
        {
            source.Stop();
        }
    }

    /// <summary>
    /// A refused connection sets the status to Failed, but the source goes on to wait for its next
    /// try. The long pause of 30 s makes sure that Stop falls into that wait and has to cut it
    /// short.
    /// </summary>
    [Fact]
    public void No_daemon_means_a_failed_feed_that_stops_at_once()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop(); // nothing listens there now

        Assert.False(GpsdLocationSource.IsReachable("127.0.0.1", port));
        var source = new GpsdLocationSource("127.0.0.1", port) { InitialBackoff = TimeSpan.FromSeconds(30) };
        source.Start();
        Frames(source, () => source.Status == LocationStatus.Failed);
        Assert.Null(source.LastLocation);
        var sw = Stopwatch.StartNew();
        source.Stop(); // in the middle of a 30 s pause
        Assert.True(sw.ElapsedMilliseconds < 1000, "stopping waited " + sw.ElapsedMilliseconds + " ms");
        Assert.Equal(LocationStatus.Stopped, source.Status);
    }

    /// <summary>
    /// Covers each kind of result. Without "eph", the errors 3 and 7 give an accuracy of 7, and
    /// with no error at all UnknownAccuracy is used. A latitude of 91 makes the report one without
    /// a fix, not a bad line, while valid JSON that is not an object is bad.
    /// </summary>
    [Theory]
    [InlineData("{\"class\":\"TPV\",\"mode\":2,\"lat\":-33.5,\"lon\":151.25,\"alt\":99,\"epx\":3,\"epy\":7}", "Fix", -33.5, 151.25, 0, 7)] // 2D: no altitude
    [InlineData("{\"class\":\"TPV\",\"mode\":3,\"lat\":1,\"lon\":2,\"alt\":99}", "Fix", 1, 2, 99, GpsdLocationSource.UnknownAccuracy)]
    [InlineData("{\"class\":\"TPV\",\"mode\":3,\"lat\":91,\"lon\":2}", "NoFix", 0, 0, 0, 0)]
    [InlineData("{\"class\":\"TPV\",\"mode\":0}", "NoFix", 0, 0, 0, 0)]
    [InlineData("{\"class\":\"SKY\",\"satellites\":[]}", "Other", 0, 0, 0, 0)]
    [InlineData("[1,2]", "Bad", 0, 0, 0, 0)]
    [InlineData("{\"class\":\"TPV\",\"mode\":3,\"lat\":1", "Bad", 0, 0, 0, 0)]
    public void Reports_are_read_by_their_class_and_mode(string line, string kind, double lat, double lon, double alt, double accuracy)
    {
        // The time of reading is passed in, so the expected time stamp is exact and does not
        // depend on the clock.
        var now = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var report = GpsdLocationSource.ParseReport(line, now, out var fix);
        Assert.Equal(kind, report.ToString());
        if (report != GpsdLocationSource.Report.Fix) return;
        Assert.Equal(new GeoPoint(lat, lon, alt), fix.Point);
        Assert.Equal(accuracy, fix.HorizontalAccuracy);
        Assert.Equal(now, fix.TimestampUtc); // no time in the report: when it was read
    }

    /// <summary>
    /// Adds one impossible value at a time to a report that is good otherwise. 1e308 is still a
    /// finite double, so it takes a check of the range, not just one for infinity, to turn it down.
    /// </summary>
    [Theory]
    [InlineData("\"eph\":-1")]
    [InlineData("\"epx\":-3,\"epy\":-7")]
    [InlineData("\"eph\":1e308")]
    [InlineData("\"altHAE\":1e308")]
    [InlineData("\"alt\":-1e6")]
    [InlineData("\"time\":\"0001-01-01T00:00:00Z\"")]
    [InlineData("\"time\":\"9999-12-31T23:59:59Z\"")]
    [InlineData("\"time\":\"1979-12-31T23:59:59Z\"")]
    public void Fixes_that_cannot_be_true_are_bad_lines(string member)
    {
        var now = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        string line = "{\"class\":\"TPV\",\"mode\":3,\"lat\":47.3,\"lon\":8.5," + member + "}";
        Assert.Equal(GpsdLocationSource.Report.Bad, GpsdLocationSource.ParseReport(line, now, out _));

        // The same report with sound values is a fix: only the unsound member made it bad.
        string sound = "{\"class\":\"TPV\",\"mode\":3,\"lat\":47.3,\"lon\":8.5,\"eph\":0,\"altHAE\":-400,\"time\":\"2099-12-31T23:59:59Z\"}";
        // Shows values that must still pass: an error of 0, a height of 400 m below zero and a
        // time far later than now. The tests above thus cannot pass by rejecting these members
        // outright.
        Assert.Equal(GpsdLocationSource.Report.Fix, GpsdLocationSource.ParseReport(sound, now, out var fix));
        Assert.Equal(-400, fix.Point.altitude);
    }
}
