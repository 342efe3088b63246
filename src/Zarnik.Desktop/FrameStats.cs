using Zarnik.Platform.Logging;

namespace Zarnik.Desktop;

/// <summary>Frame times of the window, logged now and then and summed up at the end.</summary>
internal sealed class FrameStats
{
    private double _windowStart;
    private int _windowFrames;
    private double _updateMs, _drawMs, _longestMs;
    public int TotalFrames { get; private set; }

    /// <summary>Bytes the main thread allocated in all frames so far: the engine's frame, the world, the interface, the rest.</summary>
    public long UpdateBytes, WorldBytes, InterfaceBytes, OtherBytes;

    public void Allocated(long update, long world, long ui, long other)
    {
        UpdateBytes += update;
        WorldBytes += world;
        InterfaceBytes += ui;
        OtherBytes += other;
    }

    /// <summary>Stopwatch ticks spent in all frames so far: the engine's frame, the world, the interface, the rest (swap included).</summary>
    public long UpdateTicks, WorldTicks, InterfaceTicks, OtherTicks;

    public void Timed(long update, long world, long ui, long other)
    {
        UpdateTicks += update;
        WorldTicks += world;
        InterfaceTicks += ui;
        OtherTicks += other;
    }

    public double TotalSeconds { get; private set; }
    private double _sinceLog;
    public double LogEverySeconds { get; set; } = 10;

    /// <summary>Lengths of frames in tenths of a millisecond (the last holds every longer one), with the longest and those over 33 ms.</summary>
    private sealed class Lengths
    {
        private readonly int[] _counts = new int[2000];
        public double Longest;
        public int Over33, Count;

        public void Add(double ms)
        {
            _counts[Math.Clamp((int)(ms * 10), 0, _counts.Length - 1)]++;
            Longest = Math.Max(Longest, ms);
            if (ms > 33.0) Over33++;
            Count++;
        }

        /// <summary>The length a share of the frames stays within (the upper end of its tenth of a millisecond).</summary>
        public double Percentile(double share)
        {
            if (Count == 0) return 0;
            long want = Math.Max(1, (long)Math.Ceiling(share * Count)), seen = 0;
            for (int i = 0; i < _counts.Length - 1; i++)
                if ((seen += _counts[i]) >= want) return (i + 1) / 10.0;
            return Longest;
        }

        public string Line(string what) => string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0} p50 {1:F1} ms, p95 {2:F1} ms, p99 {3:F1} ms, longest {4:F1} ms, {5} over 33 ms", what, Percentile(0.5), Percentile(0.95), Percentile(0.99), Longest, Over33);
    }

    /// <summary>From one frame to the next (the wait for the frame rate asked for included), and the frame's own work (update and draw).</summary>
    private readonly Lengths _between = new(), _work = new();
    private readonly TimeSpan _pausedAtStart = GC.GetTotalPauseDuration();
    private readonly int _gen0AtStart = GC.CollectionCount(0), _gen2AtStart = GC.CollectionCount(2);

    internal double WorkPercentile(double share) => _work.Percentile(share);

    /// <summary>The first frames of the run whose own work went over 33 ms, kept without making garbage in the frame and told in the summary.</summary>
    private readonly (string Scene, int OfScene, float Update, float World, float Interface)[] _long = new (string, int, float, float, float)[24];
    private int _longCount;

    /// <summary>Notes a frame's work by stage; a frame over 33 ms is kept with its scene and its place among that scene's frames.</summary>
    public void Stages(string scene, int frameOfScene, double updateMs, double worldMs, double interfaceMs)
    {
        if (updateMs + worldMs + interfaceMs <= 33.0 || _longCount == _long.Length) return;
        _long[_longCount++] = (scene, frameOfScene, (float)updateMs, (float)worldMs, (float)interfaceMs);
    }

    /// <summary>The frames over 33 ms kept: scene, frame of the scene (0: its first), and the milliseconds of the engine's frame, the world and the interface; a line that times the machine, as the other "Frames: " lines.</summary>
    public string LongFrames()
    {
        var sb = new System.Text.StringBuilder("Frames: those over 33 ms: ");
        if (_longCount == 0) sb.Append("none");
        for (int i = 0; i < _longCount; i++)
        {
            var f = _long[i];
            if (i > 0) sb.Append("; ");
            sb.Append(System.Globalization.CultureInfo.InvariantCulture, $"{f.Scene} frame {f.OfScene}: engine {f.Update:F1} ms, world {f.World:F1} ms, interface {f.Interface:F1} ms");
        }
        return sb.ToString();
    }

    /// <summary>
    /// The run's frames summed up: the time between frames and each frame's own work, at the middle, 95 and 99 in a
    /// hundred and the longest, those over 33 ms, and the garbage collector's pauses.
    /// </summary>
    public string Summary()
    {
        var paused = GC.GetTotalPauseDuration() - _pausedAtStart;
        return string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Frames: the run's {0} in {1:F1} s; {2}; {3}; garbage collection paused {4:F0} ms in all ({5:F0} ms a minute), {6} collections, {7} of them full",
            TotalFrames, TotalSeconds, _between.Line("between frames"), _work.Line("a frame's work"),
            paused.TotalMilliseconds, TotalSeconds > 0 ? paused.TotalMilliseconds * 60 / TotalSeconds : 0,
            GC.CollectionCount(0) - _gen0AtStart, GC.CollectionCount(2) - _gen2AtStart);
    }

    public void Add(float dt, double updateMs, double drawMs, int drawCalls, int triangles)
    {
        if (TotalFrames > 0) _between.Add(dt * 1000.0); // the first has nothing before it
        _work.Add(updateMs + drawMs);
        TotalFrames++;
        TotalSeconds += dt;
        _windowFrames++;
        _updateMs += updateMs;
        _drawMs += drawMs;
        _longestMs = Math.Max(_longestMs, updateMs + drawMs);
        _sinceLog += dt;
        if (_sinceLog >= LogEverySeconds)
        {
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Frames: {0:F1} fps, update {1:F2} ms, draw {2:F2} ms, longest frame {5:F1} ms, {3} draw calls, {4} triangles",
                _windowFrames / _sinceLog, _updateMs / _windowFrames, _drawMs / _windowFrames, drawCalls, triangles, _longestMs));
            _sinceLog = 0;
            _windowFrames = 0;
            _updateMs = 0;
            _drawMs = 0;
            _longestMs = 0;
        }
        _windowStart += dt;
    }
}
