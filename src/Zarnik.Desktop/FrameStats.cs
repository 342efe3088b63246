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

    public void Add(float dt, double updateMs, double drawMs, int drawCalls, int triangles)
    {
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
