using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Ads;

/// <summary>
/// What the primary network's banners, interstitials and rewarded ads share: an ad unit, a load that the
/// network answers later on a background thread, the loaded state and destruction. Answers to a load that
/// was superseded or to an ad that was destroyed are dropped.
/// </summary>
public abstract class PrimaryAd
{
    private protected readonly object Gate = new();
    private protected readonly AdRuntime Runtime;
    private int _generation;
    private bool _loaded;
    private bool _destroyed;

    private protected PrimaryAd(PrimaryAdNetwork network, string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(network);
        AdUnitId = adUnitId ?? "";
        Runtime = network.Runtime;
    }

    public string AdUnitId { get; }

    /// <summary>The house ad it will show, once loaded.</summary>
    internal HouseAd? Content { get; private set; }

    public bool IsDestroyed
    {
        get { lock (Gate) return _destroyed; }
    }

    /// <summary>True once the ad has loaded and until it is shown or destroyed.</summary>
    public bool IsLoaded()
    {
        lock (Gate) return _loaded && !_destroyed;
    }

    /// <summary>Frees the ad. Nothing it was waiting for is reported afterwards.</summary>
    public virtual void Destroy()
    {
        lock (Gate)
        {
            _destroyed = true;
            _loaded = false;
            _generation++;
        }
    }

    private protected void StartLoad(PrimaryAdRequest request, Action onLoaded, Action<PrimaryAdError> onFailed)
    {
        ArgumentNullException.ThrowIfNull(request);
        int generation;
        lock (Gate)
        {
            if (_destroyed)
            {
                Log.Warning("[primary ads] a destroyed ad cannot load again (" + AdUnitId + ")");
                return;
            }
            generation = ++_generation;
            _loaded = false;
        }
        if (string.IsNullOrWhiteSpace(AdUnitId))
        {
            Answer(generation, 0, null, new PrimaryAdError(PrimaryErrorCode.InvalidRequest, "The ad unit id is empty."), onLoaded, onFailed);
            return;
        }
        if (!Runtime.Primary.IsInitialized)
        {
            Answer(generation, 0, null, new PrimaryAdError(PrimaryErrorCode.Internal, "The network has not been initialised."), onLoaded, onFailed);
            return;
        }
        float delay = Runtime.Simulation.DrawLoadDelay();
        switch (Runtime.Simulation.DrawLoadOutcome())
        {
            case LoadOutcome.Filled:
                Answer(generation, delay, Runtime.Simulation.NextHouseAd(), null, onLoaded, onFailed);
                break;
            case LoadOutcome.NoFill:
                Answer(generation, delay, null, new PrimaryAdError(PrimaryErrorCode.NoFill, "No fill."), onLoaded, onFailed);
                break;
            case LoadOutcome.NetworkError:
                Answer(generation, delay, null, new PrimaryAdError(PrimaryErrorCode.Network, "The network could not be reached."), onLoaded, onFailed);
                break;
            case LoadOutcome.NeverAnswers:
                break;
        }
    }

    private void Answer(int generation, float delay, HouseAd? content, PrimaryAdError? error, Action onLoaded, Action<PrimaryAdError> onFailed)
    {
        Runtime.Work.After(delay, () =>
        {
            lock (Gate)
            {
                if (generation != _generation || _destroyed) return;
                if (content is not null)
                {
                    Content = content;
                    _loaded = true;
                }
            }
            if (error is null) onLoaded();
            else onFailed(error);
        });
    }

    /// <summary>Takes the loaded ad for a show: true once, after which it is no longer loaded.</summary>
    private protected bool TakeForShow(out HouseAd content)
    {
        lock (Gate)
        {
            content = Content ?? Runtime.Simulation.NextHouseAd();
            if (!_loaded || _destroyed) return false;
            _loaded = false;
            return true;
        }
    }

    /// <summary>Raises an event of the ad on the network's background thread.</summary>
    private protected void Raise(Action raise) => Runtime.Work.After(0, raise);
}
