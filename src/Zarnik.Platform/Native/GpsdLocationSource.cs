using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Native;

/// <summary>
/// The device's GPS read from the GPS daemon (gpsd): JSON lines over TCP, by default on localhost:2947.
/// A background thread connects, asks for reports with ?WATCH, reads TPV reports and hands the newest
/// fix to the main thread through a latest-value holder; <see cref="LocationSourceBase.Update"/> never
/// waits on the network. A lost or refused connection is tried again after a pause that doubles up to
/// <see cref="MaxBackoff"/>; the pause starts short again only once a connection has proved itself (a fix,
/// or <see cref="HealthyAfter"/> up), so a daemon that takes each connection and drops it is asked less
/// and less often, and its loss is said once until it serves again. Status: initializing while connected
/// without a fix, running with a 2D or 3D fix, failed while the daemon cannot be reached.
/// </summary>
public sealed class GpsdLocationSource : LocationSourceBase
{
    public const string DefaultHost = "localhost";
    public const int DefaultPort = 2947;
    public const string WatchCommand = "?WATCH={\"enable\":true,\"json\":true}";

    /// <summary>Longer lines are not gpsd's and are thrown away unread.</summary>
    internal const int MaxLineBytes = 64 * 1024;

    /// <summary>Accuracy assumed for a fix that does not say its own, in metres.</summary>
    public const double UnknownAccuracy = 50;

    private readonly LatestValue<LocationFix> _fix = new();
    private readonly ConcurrentQueue<(LogLevel, string)> _logLines = new();
    private readonly INowSource _now;
    private volatile int _readerStatus = (int)LocationStatus.Initializing;
    private CancellationTokenSource? _cancel;
    private Thread? _thread;
    private int _connections, _reports, _badLines;

    public GpsdLocationSource(string host = DefaultHost, int port = DefaultPort, INowSource? now = null)
    {
        Host = host;
        Port = port;
        _now = now ?? new SystemNow();
    }

    public string Host { get; }
    public int Port { get; }
    public TimeSpan InitialBackoff { get; init; } = TimeSpan.FromMilliseconds(500);
    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(2);
    /// <summary>How long a connection must stay up (without a fix) before it counts as a working one.</summary>
    public TimeSpan HealthyAfter { get; init; } = TimeSpan.FromSeconds(5);

    private TimeSpan _backoff;
    private bool _down, _healthy, _everConnected;
    private long _connectedAt;

    public override string Description => "gpsd on " + Host + ":" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>Connections made so far (a reconnect counts again).</summary>
    public int Connections => Volatile.Read(ref _connections);

    /// <summary>TPV reports with a fix taken from the daemon.</summary>
    public int Reports => Volatile.Read(ref _reports);

    /// <summary>Lines that were not readable JSON or were too long.</summary>
    public int BadLines => Volatile.Read(ref _badLines);

    /// <summary>Whether something accepts connections on that port within the timeout.</summary>
    public static bool IsReachable(string host = DefaultHost, int port = DefaultPort, int timeoutMs = 300)
    {
        try
        {
            using var client = new TcpClient();
            using var cts = new CancellationTokenSource(timeoutMs);
            client.ConnectAsync(host, port, cts.Token).AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or IOException)
        {
            return false;
        }
    }

    protected override void OnStart()
    {
        _fix.Clear();
        _readerStatus = (int)LocationStatus.Initializing;
        _cancel = new CancellationTokenSource();
        var token = _cancel.Token;
        _thread = new Thread(() => ReadLoop(token)) { IsBackground = true, Name = "gpsd reader" };
        _thread.Start();
    }

    protected override void OnStop()
    {
        _cancel?.Cancel();
        _thread?.Join(TimeSpan.FromSeconds(1)); // the reader wakes at once on cancellation
        _cancel?.Dispose();
        _cancel = null;
        _thread = null;
    }

    public override void Update()
    {
        while (_logLines.TryDequeue(out var line)) Log.Write(line.Item1, line.Item2);
        if (Status is LocationStatus.Stopped or LocationStatus.Denied) return;
        bool gotFix = _fix.TryTake(out var fix);
        Status = (LocationStatus)_readerStatus;
        if (gotFix) Publish(fix);
    }

    // ----- the reader thread ------------------------------------------------------------------------

    private void ReadLoop(CancellationToken token)
    {
        _backoff = InitialBackoff;
        _down = _everConnected = false;
        while (!token.IsCancellationRequested)
        {
            try
            {
                using var client = new TcpClient { NoDelay = true };
                using (var connectCancel = CancellationTokenSource.CreateLinkedTokenSource(token))
                {
                    connectCancel.CancelAfter(ConnectTimeout);
                    client.ConnectAsync(Host, Port, connectCancel.Token).AsTask().GetAwaiter().GetResult();
                }
                Interlocked.Increment(ref _connections);
                _readerStatus = (int)LocationStatus.Initializing;
                _healthy = false;
                _connectedAt = System.Diagnostics.Stopwatch.GetTimestamp();
                if (!_everConnected) _logLines.Enqueue((LogLevel.Info, "gpsd: connected to " + Host + ":" + Port.ToString(CultureInfo.InvariantCulture) + "."));
                _everConnected = true;
                using var stream = client.GetStream();
                using var closeOnCancel = token.Register(() => client.Dispose());
                byte[] watch = Encoding.ASCII.GetBytes(WatchCommand + "\n");
                stream.Write(watch, 0, watch.Length);
                ReadLines(stream, token);
            }
            catch (Exception e) when (e is not OutOfMemoryException) // the reader must never take the game down
            {
                if (token.IsCancellationRequested) break;
                if (!_down)
                {
                    _logLines.Enqueue((LogLevel.Warning, "gpsd: cannot read " + Host + ":" + Port.ToString(CultureInfo.InvariantCulture) + " (" + e.Message + "); trying again."));
                    _down = true;
                }
            }
            if (token.IsCancellationRequested) break;
            _readerStatus = (int)LocationStatus.Failed;
            token.WaitHandle.WaitOne(_backoff);
            _backoff = TimeSpan.FromTicks(Math.Min(_backoff.Ticks * 2, MaxBackoff.Ticks));
        }
    }

    /// <summary>Reads newline-ended lines until the daemon closes the connection.</summary>
    private void ReadLines(NetworkStream stream, CancellationToken token)
    {
        var buffer = new byte[8192];
        var line = new MemoryStream();
        bool skipping = false;
        while (!token.IsCancellationRequested)
        {
            int n = stream.Read(buffer, 0, buffer.Length);
            if (n == 0) throw new IOException("the daemon closed the connection");
            int start = 0;
            for (int i = 0; i < n; i++)
            {
                if (buffer[i] != (byte)'\n') continue;
                if (!skipping) line.Write(buffer, start, i - start);
                if (!skipping && line.Length > 0) HandleLine(Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length));
                line.SetLength(0);
                skipping = false;
                start = i + 1;
            }
            if (!skipping) line.Write(buffer, start, n - start);
            if (line.Length > MaxLineBytes)
            {
                line.SetLength(0);
                if (!skipping) Interlocked.Increment(ref _badLines);
                skipping = true;
            }
        }
    }

    /// <summary>The connection serves: the pause starts short again, and a loss said before is said to be over.</summary>
    private void Proven()
    {
        if (_healthy) return;
        _healthy = true;
        _backoff = InitialBackoff;
        if (!_down) return;
        _down = false;
        _logLines.Enqueue((LogLevel.Info, "gpsd: connected to " + Host + ":" + Port.ToString(CultureInfo.InvariantCulture) + " again."));
    }

    private void HandleLine(string text)
    {
        if (!_healthy && System.Diagnostics.Stopwatch.GetElapsedTime(_connectedAt) >= HealthyAfter) Proven();
        switch (ParseReport(text, _now.UtcNow, out var fix))
        {
            case Report.Fix:
                Interlocked.Increment(ref _reports);
                _fix.Set(fix);
                _readerStatus = (int)LocationStatus.Running;
                Proven();
                break;
            case Report.NoFix:
                _readerStatus = (int)LocationStatus.Initializing;
                break;
            case Report.Bad:
                Interlocked.Increment(ref _badLines);
                break;
        }
    }

    internal enum Report { Other, Fix, NoFix, Bad }

    /// <summary>
    /// Reads one line of the daemon: a TPV report with mode 2 or 3 and a latitude and longitude is a fix
    /// (altitude from altHAE, alt or altMSL; accuracy from eph, else the larger of epx and epy; the time
    /// of the report, else <paramref name="nowUtc"/>). A TPV with mode 0 or 1 is no fix; other classes
    /// (VERSION, DEVICES, WATCH, SKY...) are ignored. A fix whose altitude, accuracy or time cannot be
    /// true is a bad line, not a fix.
    /// </summary>
    internal static Report ParseReport(string text, DateTime nowUtc, out LocationFix fix)
    {
        fix = default;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("class", out var cls) || cls.ValueKind != JsonValueKind.String) return Report.Bad;
            if (cls.GetString() != "TPV") return Report.Other;
            int mode = root.TryGetProperty("mode", out var m) && m.ValueKind == JsonValueKind.Number && m.TryGetInt32(out int mv) ? mv : 0;
            if (mode < 2) return Report.NoFix;
            if (Number(root, "lat") is not double lat || Number(root, "lon") is not double lon || !GeoPoint.IsValid(lat, lon)) return Report.NoFix;
            double alt = mode == 3 ? Number(root, "altHAE") ?? Number(root, "alt") ?? Number(root, "altMSL") ?? 0 : 0;
            double accuracy = Number(root, "eph") ?? Max(Number(root, "epx"), Number(root, "epy")) ?? UnknownAccuracy;
            var when = nowUtc;
            if (root.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.String &&
                DateTimeOffset.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed))
                when = parsed.UtcDateTime;
            if (!IsSound(alt, accuracy, when)) return Report.Bad;
            fix = new LocationFix(new GeoPoint(lat, lon, alt), accuracy, when);
            return Report.Fix;
        }
        catch (JsonException)
        {
            return Report.Bad;
        }
    }

    /// <summary>The lowest and highest altitude a receiver of ours can be at, in metres.</summary>
    public const double LowestAltitude = -12_000, HighestAltitude = 100_000;

    /// <summary>No accuracy is worse than half the way round the Earth, in metres.</summary>
    public const double WorstAccuracy = 20_000_000;

    /// <summary>Reports from before GPS began, or from a century no receiver has reached, have a broken clock.</summary>
    public static readonly DateTime EarliestTime = new(1980, 1, 6, 0, 0, 0, DateTimeKind.Utc), LatestTime = new(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Whether what a report says around its position could be true: an altitude on or near the Earth, an
    /// accuracy of zero or more that is not larger than the Earth, a time within GPS's years. A receiver
    /// (or a replay) that says otherwise is broken, and its position is not trusted either.
    /// </summary>
    private static bool IsSound(double altitude, double accuracy, DateTime utc) =>
        altitude is >= LowestAltitude and <= HighestAltitude
        && accuracy is >= 0 and <= WorstAccuracy
        && utc >= EarliestTime && utc < LatestTime;

    private static double? Number(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) ? d : null;

    private static double? Max(double? a, double? b) => a is null ? b : b is null ? a : Math.Max(a.Value, b.Value);
}
