namespace Zarnik.Platform.Timing;

/// <summary>The game's clock for the current frame.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time since the last frame (scaled, and capped so a stall does not explode physics).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of real time since the last frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>An average of recent frame times, for readouts and smooth motion.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Game seconds since the game started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the game started, not touched by the time scale.</summary>
    public double RealSecondsSinceStart { get; private set; }

    public int FrameCount { get; private set; }

    /// <summary>Length of one physics step.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game speed: 0 pauses, 1 is normal.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0f ? value : 0f; // NaN pauses rather than poisoning every clock
    }

    /// <summary>Frames per second the host aims for; -1 lets it choose.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// Seconds before the screen may sleep; -1 keeps it awake, -2 (the default) follows the system's
    /// setting. The desktop hosts inhibit nothing; the setting is kept for the game to read back.
    /// </summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>The largest game step one frame may take.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>While paused game time stands still (real time goes on); the engine sets it.</summary>
    public bool Paused { get; internal set; }

    internal void Advance(float realSeconds)
    {
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        UnscaledDeltaTime = realSeconds;
        RealSecondsSinceStart += realSeconds;
        DeltaTime = Paused ? 0f : MathF.Min(realSeconds, MaximumDeltaTime) * _timeScale;
        Time += DeltaTime;
        SmoothDeltaTime = FrameCount == 0 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
        FrameCount++;
    }

    /// <summary>Advances real time without a frame (the time a host spent before the first frame).</summary>
    internal void AddRealTime(double seconds) => RealSecondsSinceStart += Math.Max(0, seconds);
}
