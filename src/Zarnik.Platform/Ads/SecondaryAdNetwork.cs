/*
 * Answers Initialize, Load and Show calls for simulated full-screen videos, reporting each result
 * through a listener. SecondaryAdNetwork rejects null arguments and forwards to the runtime's
 * SecondaryNetworkState, which holds the metadata, the listeners and the loaded videos under one
 * lock. A placement can be loaded only after initialisation has succeeded and shown only after a
 * load has finished. Delays and outcomes are drawn from the runtime's simulation, and a successful
 * Show queues a VideoAd on the overlay. Every listener call goes through Deliver, which checks
 * just beforehand that the listener is still registered.
 */
using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Ads;

/// <summary>
/// The secondary ad network: full-screen videos by placement id. The game's placements are "video", which
/// may be skipped after a few seconds, and "rewardedVideo", which plays to its end. Every listener call
/// arrives on the game's main thread. A listener that is a destroyed component, or that unregistered
/// itself, hears nothing more.
/// </summary>
public sealed class SecondaryAdNetwork
{
    private readonly AdRuntime _runtime;

    internal SecondaryAdNetwork(AdRuntime runtime) => _runtime = runtime;

    public void SetMetaData(SecondaryMetaData metaData)
    {
        ArgumentNullException.ThrowIfNull(metaData);
        _runtime.Secondary.SetMetaData(metaData);
    }

    /// <summary>A value set through <see cref="SetMetaData"/>, or null.</summary>
    public object? GetMetaData(string category, string key) => _runtime.Secondary.GetMetaData(category, key);

    public bool IsInitialized => _runtime.Secondary.IsInitialized;

    public void Initialize(string gameId, bool testMode, IVideoAdInitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Secondary.Initialize(gameId, testMode, listener);
    }

    public void Load(string placementId, IVideoAdLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Secondary.Load(placementId, listener);
    }

    public void Show(string placementId, IVideoAdShowListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Secondary.Show(placementId, listener);
    }

    /// <summary>Stops every call still on its way to that listener.</summary>
    public void Unregister(object listener) => _runtime.Secondary.Unregister(listener);
}

/// <summary>The secondary network's state for one engine.</summary>
internal sealed class SecondaryNetworkState
{
    /// <summary>The placements configured for the game, and how each may be skipped.</summary>
    private static readonly Dictionary<string, VideoRules> Placements = new(StringComparer.Ordinal)
    {
        ["video"] = VideoRules.Skippable,
        ["rewardedVideo"] = VideoRules.Unskippable,
    };

    /// <summary>
    /// Guards the collections below and _initializing. Listener calls are made outside it.
    /// </summary>
    private readonly object _gate = new();
    private readonly AdRuntime _runtime;
    /// <summary>
    /// Holds one merged entry per category, built here rather than being the object the caller
    /// passed in.
    /// </summary>
    private readonly Dictionary<string, SecondaryMetaData> _metaData = new(StringComparer.Ordinal);
    /// <summary>
    /// Compared by reference, so two listeners that count as equal stay separate. One object used
    /// for initialising, loading and showing has a single entry.
    /// </summary>
    private readonly HashSet<object> _listeners = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds at most one video per placement, from the moment its load finishes until a Show takes
    /// it.
    /// </summary>
    private readonly Dictionary<string, HouseAd> _loaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Everyone who asked while an initialisation was running; FinishInit answers them together and
    /// empties the list.
    /// </summary>
    private readonly List<IVideoAdInitListener> _initWaiting = new();
    private bool _initializing;
    /// <summary>
    /// Volatile because IsInitialized, Load and Show read it without taking the lock.
    /// </summary>
    private volatile bool _initialized;

    public SecondaryNetworkState(AdRuntime runtime) => _runtime = runtime;

    public bool IsInitialized => _initialized;

    public void SetMetaData(SecondaryMetaData metaData)
    {
        lock (_gate)
        {
            // Merges key by key, so settings from an earlier call survive unless overwritten:
            // {a=1} followed by {a=2, b=3} leaves a=2 and b=3, and {b=4} after that still keeps
            // a=2.
            if (!_metaData.TryGetValue(metaData.Category, out var kept)) _metaData[metaData.Category] = kept = new SecondaryMetaData(metaData.Category);
            foreach (var (k, v) in metaData.Values) kept.Set(k, v);
        }
    }

    public object? GetMetaData(string category, string key)
    {
        lock (_gate) return _metaData.TryGetValue(category, out var m) && m.Values.TryGetValue(key, out var v) ? v : null;
    }

    public void Initialize(string gameId, bool testMode, IVideoAdInitListener listener)
    {
        // Must come before anything is posted, since Deliver drops calls to listeners that are not
        // registered.
        Register(listener);
        lock (_gate)
        {
            // Once initialised, further calls succeed without looking at their game id and without
            // a new delay or failure draw.
            if (_initialized)
            {
                Post(listener, l => l.OnVideoAdsInitComplete());
                return;
            }
            _initWaiting.Add(listener);
            // A caller arriving during a running attempt only joins the queue; the outcome depends
            // on the first caller's game id.
            if (_initializing) return;
            _initializing = true;
        }
        var settings = _runtime.Simulation.Settings;
        float delay = _runtime.Simulation.Between(settings.MinInitSeconds, settings.MaxInitSeconds);
        // A malformed id is reported after the same delay as other results, and no random failure
        // is drawn for it. "0042" passes, while "12a" does not.
        if (string.IsNullOrEmpty(gameId) || !gameId.All(char.IsAsciiDigit))
            _runtime.Work.After(delay, () => FinishInit(VideoInitError.InvalidArgument, "The game id must be a string of digits."));
        else if (_runtime.Simulation.Chance(settings.SecondaryInitFailureRate))
            _runtime.Work.After(delay, () => FinishInit(VideoInitError.NetworkError, "The network could not be reached."));
        else
            _runtime.Work.After(delay, () => FinishInit(null, ""));
        if (testMode) Log.Info("[video ads] test mode: only test videos are served");
    }

    /// <summary>
    /// A null error means success. After a failure _initializing is false again and _initialized
    /// stays false, so a later Initialize starts a fresh attempt.
    /// </summary>
    private void FinishInit(VideoInitError? error, string message)
    {
        IVideoAdInitListener[] waiting;
        lock (_gate)
        {
            _initializing = false;
            if (error is null) _initialized = true;
            // Copied and cleared under the lock, so each queued request is answered once and a
            // listener added afterwards belongs to the next attempt.
            waiting = _initWaiting.ToArray();
            _initWaiting.Clear();
        }
        foreach (var l in waiting)
        {
            if (error is VideoInitError e) Post(l, x => x.OnVideoAdsInitFailed(e, message));
            else Post(l, x => x.OnVideoAdsInitComplete());
        }
    }

    public void Load(string placementId, IVideoAdLoadListener listener)
    {
        Register(listener);
        // Keeps a null id from making the dictionary lookup below throw; the caller is answered
        // through the listener instead.
        placementId ??= "";
        if (!_initialized)
        {
            Post(listener, l => l.OnVideoAdFailedToLoad(placementId, VideoLoadError.NotInitialized, "The network has not been initialised."));
            return;
        }
        if (!Placements.ContainsKey(placementId))
        {
            Post(listener, l => l.OnVideoAdFailedToLoad(placementId, VideoLoadError.InvalidArgument, "There is no placement '" + placementId + "'."));
            return;
        }
        float delay = _runtime.Simulation.DrawLoadDelay();
        switch (_runtime.Simulation.DrawLoadOutcome())
        {
            case LoadOutcome.Filled:
                // The video is picked now but stored only when the delay is over, so a Show made
                // in between is told NotReady.
                var content = _runtime.Simulation.NextHouseAd();
                _runtime.Work.After(delay, () =>
                {
                    // Stored before the listener is told, so it can call Show straight from
                    // OnVideoAdLoaded. A second load of the same placement replaces the first
                    // video: two loads without a show between them still allow one show.
                    lock (_gate) _loaded[placementId] = content;
                    Post(listener, l => l.OnVideoAdLoaded(placementId));
                });
                break;
            case LoadOutcome.NoFill:
                _runtime.Work.After(delay, () => Post(listener, l => l.OnVideoAdFailedToLoad(placementId, VideoLoadError.NoFill, "No fill for placement " + placementId + ".")));
                break;
            case LoadOutcome.NetworkError:
                _runtime.Work.After(delay, () => Post(listener, l => l.OnVideoAdFailedToLoad(placementId, VideoLoadError.NetworkError, "The network could not be reached.")));
                break;
            // The listener hears nothing for this load, so callers must not depend on an answer to
            // make progress.
            case LoadOutcome.NeverAnswers:
                break;
        }
    }

    public void Show(string placementId, IVideoAdShowListener listener)
    {
        Register(listener);
        placementId ??= "";
        if (!_initialized)
        {
            ShowFailed(listener, placementId, VideoShowError.NotInitialized, "The network has not been initialised.");
            return;
        }
        if (!Placements.TryGetValue(placementId, out var rules))
        {
            ShowFailed(listener, placementId, VideoShowError.InvalidArgument, "There is no placement '" + placementId + "'.");
            return;
        }
        HouseAd? content;
        // Looks up and takes the video in one step, so one load serves one show; a second Show
        // without another load gets NotReady.
        lock (_gate) _loaded.Remove(placementId, out content);
        if (content is null)
        {
            ShowFailed(listener, placementId, VideoShowError.NotReady, "Placement " + placementId + " is not ready.");
            return;
        }
        // The video has already been taken at this point, so a playback failure uses it up too and
        // the placement must be loaded again.
        if (_runtime.Simulation.Chance(_runtime.Simulation.Settings.ShowFailureRate))
        {
            ShowFailed(listener, placementId, VideoShowError.PlayerError, "The video could not be played.");
            return;
        }
        // These callbacks use Deliver directly, without the extra frame Post adds, and so rely on
        // the overlay raising them on the main thread.
        _runtime.Overlay.Enqueue(new VideoAd(content, rules)
        {
            Started = () => Deliver(listener, l => l.OnVideoAdShowStart(placementId)),
            Clicked = () => Deliver(listener, l => l.OnVideoAdShowClick(placementId)),
            Ended = end =>
            {
                // Neither placement's rules allow closing early, so the end is Skipped or
                // Completed here. Only a video that was not skipped can be reported as Unknown, at
                // the configured rate.
                var state = end == VideoEnd.Skipped ? VideoShowCompletion.Skipped
                    : _runtime.Simulation.Chance(_runtime.Simulation.Settings.UnknownCompletionRate) ? VideoShowCompletion.Unknown
                    : VideoShowCompletion.Completed;
                Deliver(listener, l => l.OnVideoAdShowComplete(placementId, state));
            },
        });
    }

    /// <summary>Whether a placement is loaded and waiting to be shown (tests).</summary>
    internal bool IsLoaded(string placementId)
    {
        lock (_gate) return _loaded.ContainsKey(placementId);
    }

    /// <summary>
    /// Also silences calls already queued, because Deliver checks again when they run. Passing the
    /// listener to Initialize, Load or Show later registers it anew.
    /// </summary>
    public void Unregister(object listener)
    {
        lock (_gate) _listeners.Remove(listener);
    }

    private void Register(object listener)
    {
        lock (_gate) _listeners.Add(listener);
    }

    /// <summary>
    /// Failures are posted rather than delivered at once, so the listener is not called from inside
    /// its own Show call.
    /// </summary>
    private void ShowFailed(IVideoAdShowListener listener, string placementId, VideoShowError error, string message) =>
        Post(listener, l => l.OnVideoAdShowFailure(placementId, error, message));

    /// <summary>Hands a listener call to the main thread for a following frame.</summary>
    private void Post<T>(T listener, Action<T> call) where T : class => _runtime.MainThread.Post(() => Deliver(listener, call));

    /// <summary>Calls a listener on the main thread, unless it has gone.</summary>
    private void Deliver<T>(T listener, Action<T> call) where T : class
    {
        // Only the check is made under the lock. Calling the listener while holding it would block
        // other threads for as long as the listener runs.
        lock (_gate)
        {
            if (!_listeners.Contains(listener)) return;
            // Forgetting a destroyed component here also releases the reference to it, even if it
            // did not unregister itself.
            if (listener is Component { IsDestroyed: true })
            {
                _listeners.Remove(listener);
                return;
            }
        }
        try
        {
            // An exception from one listener is logged and goes no further, so it does not reach
            // the code that runs the main thread's queue.
            call(listener);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Exception in a video ad listener " + listener + ": " + e);
        }
    }
}
