using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Ads;

/// <summary>
/// The primary ad network: banners, interstitials and rewarded ads by ad unit. Its callbacks (the
/// initialisation's completion and every ad event) arrive on a background thread, as a phone network's do;
/// <see cref="RunOnMainThread"/> hands work back to the game's frame loop.
/// </summary>
public sealed class PrimaryAdNetwork
{
    internal PrimaryAdNetwork(AdRuntime runtime) => Runtime = runtime;

    internal AdRuntime Runtime { get; }

    /// <summary>Applies to every later request; set it before <see cref="Initialize"/>.</summary>
    public void SetRequestConfiguration(PrimaryRequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Runtime.Primary.Configuration = configuration;
    }

    public PrimaryRequestConfiguration? RequestConfiguration => Runtime.Primary.Configuration;

    /// <summary>Starts the network. <paramref name="onComplete"/> is called once it is ready, on a background thread.</summary>
    public void Initialize(Action<PrimaryInitStatus> onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        Runtime.Primary.Initialize(onComplete);
    }

    public bool IsInitialized => Runtime.Primary.IsInitialized;

    /// <summary>Runs an action on the game's main thread in a following frame; safe from any thread.</summary>
    public void RunOnMainThread(Action action) => Runtime.MainThread.Post(action);
}

/// <summary>The primary network's state for one engine.</summary>
internal sealed class PrimaryNetworkState
{
    private readonly object _gate = new();
    private readonly AdRuntime _runtime;
    private readonly List<Action<PrimaryInitStatus>> _waiting = new();
    private readonly List<PrimaryBanner> _banners = new();
    private bool _started;
    private volatile bool _initialized;

    public PrimaryNetworkState(AdRuntime runtime) => _runtime = runtime;

    public PrimaryRequestConfiguration? Configuration { get; set; }

    public bool IsInitialized => _initialized;

    public void Initialize(Action<PrimaryInitStatus> onComplete)
    {
        bool start;
        lock (_gate)
        {
            if (_initialized)
            {
                _runtime.Work.After(0, () => onComplete(new PrimaryInitStatus("ready")));
                return;
            }
            _waiting.Add(onComplete);
            start = !_started;
            _started = true;
        }
        if (!start) return;
        var settings = _runtime.Simulation.Settings;
        if (_runtime.Simulation.Chance(settings.PrimaryInitHangRate))
        {
            // The network never answers in this run; the game must live without it.
            Log.Info("[primary ads] initialisation started (it will not complete in this run)");
            return;
        }
        _runtime.Work.After(_runtime.Simulation.Between(settings.MinInitSeconds, settings.MaxInitSeconds), Complete);
    }

    private void Complete()
    {
        Action<PrimaryInitStatus>[] callbacks;
        lock (_gate)
        {
            _initialized = true;
            callbacks = _waiting.ToArray();
            _waiting.Clear();
        }
        var status = new PrimaryInitStatus("ready");
        foreach (var c in callbacks) c(status);
    }

    internal void Add(PrimaryBanner banner)
    {
        lock (_gate) _banners.Add(banner);
    }

    internal void Remove(PrimaryBanner banner)
    {
        lock (_gate) _banners.Remove(banner);
    }

    /// <summary>The banner shown at a position: the newest visible one.</summary>
    internal PrimaryBanner? VisibleBanner(BannerPosition position)
    {
        lock (_gate)
        {
            for (int i = _banners.Count - 1; i >= 0; i--)
                if (_banners[i].Position == position && _banners[i].IsVisible) return _banners[i];
        }
        return null;
    }
}
