namespace Zarnik.Platform.Ads;

/// <summary>How the simulated ad networks behave (the desktop's <c>--ads</c> option).</summary>
public enum AdSimulationMode
{
    /// <summary>Loads take 1 to 3 seconds and always fill.</summary>
    Normal,
    /// <summary>Everything answers in the next frame and fills: for scripts and tests.</summary>
    Fast,
    /// <summary>Nothing ever fills.</summary>
    None,
    /// <summary>Half the loads fill; the rest fail, and shows and initialisations fail too, in every way a network can.</summary>
    Flaky,
}

/// <summary>
/// The knobs behind one mode. Rates are chances 0 … 1 drawn per operation; delays are real seconds. Tests
/// start from a mode's preset and change one knob (<c>sim.Settings = sim.Settings with { … }</c>).
/// </summary>
public sealed record AdSimulationSettings
{
    public float MinInitSeconds { get; init; }
    public float MaxInitSeconds { get; init; }
    public float MinLoadSeconds { get; init; }
    public float MaxLoadSeconds { get; init; }
    /// <summary>The chance that a load fills.</summary>
    public double FillRate { get; init; } = 1;
    /// <summary>Of the loads that do not fill, the share that never answers at all.</summary>
    public double SilentFailureShare { get; init; }
    /// <summary>Of the loads that do not fill and do answer, the share that fails with a network error rather than "no fill".</summary>
    public double NetworkErrorShare { get; init; }
    /// <summary>The chance that a loaded rewarded ad or video fails when asked to show.</summary>
    public double ShowFailureRate { get; init; }
    /// <summary>The chance that a finished video reports an unknown completion.</summary>
    public double UnknownCompletionRate { get; init; }
    /// <summary>The chance that the primary network's initialisation never completes in this run.</summary>
    public double PrimaryInitHangRate { get; init; }
    /// <summary>The chance that the secondary network's initialisation fails.</summary>
    public double SecondaryInitFailureRate { get; init; }

    public static AdSimulationSettings For(AdSimulationMode mode) => mode switch
    {
        AdSimulationMode.Fast => new AdSimulationSettings(),
        AdSimulationMode.None => new AdSimulationSettings
        {
            MinInitSeconds = 0.3f, MaxInitSeconds = 1f, MinLoadSeconds = 0.5f, MaxLoadSeconds = 1.5f, FillRate = 0,
        },
        AdSimulationMode.Flaky => new AdSimulationSettings
        {
            MinInitSeconds = 0.5f, MaxInitSeconds = 3f, MinLoadSeconds = 0.5f, MaxLoadSeconds = 4f,
            FillRate = 0.5, SilentFailureShare = 0.25, NetworkErrorShare = 0.4, ShowFailureRate = 0.25,
            UnknownCompletionRate = 0.1, PrimaryInitHangRate = 0.25, SecondaryInitFailureRate = 0.25,
        },
        _ => new AdSimulationSettings
        {
            MinInitSeconds = 0.5f, MaxInitSeconds = 1.5f, MinLoadSeconds = 1f, MaxLoadSeconds = 3f,
        },
    };
}

/// <summary>
/// The choice of behaviour for the simulated ad networks of one engine (the host sets it before the game
/// starts; tests change it on their own engine). The networks draw their fills, failures and delays from a
/// random source of their own (their callbacks run on background threads, where the game's source must not
/// be touched); <see cref="Seed"/> pins it. The house ads are handed out in turn from here too.
/// </summary>
public sealed class AdSimulation
{
    private readonly object _gate = new();
    private Random _random = new();
    private AdSimulationMode _mode = AdSimulationMode.Normal;
    private AdSimulationSettings _settings = AdSimulationSettings.For(AdSimulationMode.Normal);
    private int _nextHouseAd = -1;

    /// <summary>The mode; setting it replaces <see cref="Settings"/> with the mode's preset.</summary>
    public AdSimulationMode Mode
    {
        get { lock (_gate) return _mode; }
        set
        {
            lock (_gate)
            {
                _mode = value;
                _settings = AdSimulationSettings.For(value);
            }
        }
    }

    public AdSimulationSettings Settings
    {
        get { lock (_gate) return _settings; }
        set { lock (_gate) _settings = value ?? throw new ArgumentNullException(nameof(value)); }
    }

    /// <summary>The height of a banner strip in UI units; the game points it at the room its layout keeps for one.</summary>
    public Func<float> BannerHeight { get; set; } = () => 50f;

    public static string[] ModeNames { get; } = { "normal", "fast", "none", "flaky" };

    public static bool TryParse(string? text, out AdSimulationMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "normal": mode = AdSimulationMode.Normal; return true;
            case "fast": mode = AdSimulationMode.Fast; return true;
            case "none": mode = AdSimulationMode.None; return true;
            case "flaky": mode = AdSimulationMode.Flaky; return true;
            default: mode = AdSimulationMode.Normal; return false;
        }
    }

    /// <summary>A mode from its name (any case); a clear message for anything else.</summary>
    public static AdSimulationMode Parse(string text)
    {
        if (TryParse(text, out var mode)) return mode;
        throw new FormatException("'" + text + "' is not an ad simulation mode; use one of " + string.Join(", ", ModeNames) + ".");
    }

    public void Seed(int seed)
    {
        lock (_gate) _random = new Random(seed);
    }

    /// <summary>The next house ad in turn; safe from any thread.</summary>
    internal HouseAd NextHouseAd()
    {
        int i = Interlocked.Increment(ref _nextHouseAd);
        return HouseAds.All[(int)((uint)i % (uint)HouseAds.All.Count)];
    }

    /// <summary>True with the given chance.</summary>
    internal bool Chance(double p)
    {
        if (p <= 0) return false;
        if (p >= 1) return true;
        lock (_gate) return _random.NextDouble() < p;
    }

    internal float Between(float min, float max)
    {
        if (max <= min) return Math.Max(0f, min);
        lock (_gate) return min + (float)_random.NextDouble() * (max - min);
    }

    /// <summary>How one load ends, drawn from the current settings.</summary>
    internal LoadOutcome DrawLoadOutcome()
    {
        var s = Settings;
        if (Chance(s.FillRate)) return LoadOutcome.Filled;
        if (Chance(s.SilentFailureShare)) return LoadOutcome.NeverAnswers;
        return Chance(s.NetworkErrorShare) ? LoadOutcome.NetworkError : LoadOutcome.NoFill;
    }

    internal float DrawLoadDelay()
    {
        var s = Settings;
        return Between(s.MinLoadSeconds, s.MaxLoadSeconds);
    }
}

internal enum LoadOutcome { Filled, NoFill, NetworkError, NeverAnswers }
