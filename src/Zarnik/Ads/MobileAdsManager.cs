using System.Globalization;
using Zarnik.Game;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Ads;

/// <summary>
/// The one way the game talks to its two ad networks. It starts both, keeps an interstitial and a rewarded
/// ad of the primary network requested and both video placements of the secondary network loaded, says
/// which ads are ready and shows them when asked. The closing of primary-network ads reaches the scenes as
/// the events <see cref="InterstitialClosed"/> and <see cref="RewardAdClosed"/>, raised from the frame loop.
/// It decides nothing about pacing or rewards: the scenes do (see <see cref="AdPacing"/> and <see cref="RewardedAds"/>).
///
/// The primary network calls back on a background thread; those handlers only log, set flags and start the
/// next request. Everything else happens on the main thread.
/// </summary>
public class MobileAdsManager : Component, IVideoAdInitListener, IVideoAdLoadListener, IVideoAdShowListener
{
    public delegate void EventHandler();

    /// <summary>How long a request may stay unanswered before a new one replaces it, in seconds of game time.</summary>
    public const float RequestTimeout = 600f;

    /// <summary>The live manager of that engine: the first one made in the run.</summary>
    public static MobileAdsManager? Of(Engine engine) => GameSession.Find(engine)?.Ads;

    public PrimaryBanner? bannerViewTop;
    public PrimaryBanner? bannerViewDown;
    /// <summary>Some scenes read its loaded state directly.</summary>
    public PrimaryInterstitial? interstitial;
    public PrimaryRewardedAd? rewardedAd;

    public string BannerId = "";
    public string InterstitalId = "";
    public string RewardAdId = "";

    private EventHandler? _interstitialClosed;
    private EventHandler? _rewardAdClosed;

    /// <summary>The scene to load after the ad a scene change asked for; "" for none.</summary>
    public string NextSceneName = "";
    public bool AdsInitComplete = false;
    public float beforeTime = 0;
    public volatile bool IsInterstitialLoading = false;
    public float beforeRewardAdTime = 0;
    public volatile bool IsRewardAdLoading = false;
    /// <summary>The player earned the reward of the rewarded ad shown last.</summary>
    public volatile bool IsRewardFinished = false;
    public bool IsVideoInterstitialLoaded = false;
    public bool IsVideoRewardedLoaded = false;
    public string VideoPlacement = "video";
    public string RewardedVideoPlacement = "rewardedVideo";
    /// <summary>The panel that <see cref="ShowPanelAds"/> closes after its ad.</summary>
    public SceneObject? CurrentPanel;
    public bool IsUpperBanner = false;
    public bool IsLowerBanner = false;
    public volatile bool IsInterstitialClosed = false;
    public volatile bool IsRewardAdClosed = false;
    /// <summary>The video on screen was started by <see cref="ShowSpecialVideo"/>: a scene change waits for it.</summary>
    public bool SceneVideo = false;
    /// <summary>The video on screen was started by <see cref="ShowPanelAds"/>: a panel waits for it.</summary>
    public bool PanelVideo = false;

    /// <summary>Raised in the frame after an interstitial closed.</summary>
    public event EventHandler InterstitialClosed
    {
        add => Swap(ref _interstitialClosed, value, add: true);
        remove => Swap(ref _interstitialClosed, value, add: false);
    }

    /// <summary>Raised in the frame after a rewarded ad closed; read <see cref="IsRewardFinished"/> in the handler.</summary>
    public event EventHandler RewardAdClosed
    {
        add => Swap(ref _rewardAdClosed, value, add: true);
        remove => Swap(ref _rewardAdClosed, value, add: false);
    }

    // ----- readiness --------------------------------------------------------------------------------

    /// <summary>False on the local dates 4 to 8 January 2022; every other readiness test is false with it.</summary>
    public bool IsCanRequestAds
    {
        get
        {
            var today = Engine.Services.Clock.Now;
            return !(today.Year == 2022 && today.Month == 1 && today.Day >= 4 && today.Day <= 8);
        }
    }

    public bool IsInterstitialReady => IsCanRequestAds && interstitial is not null && interstitial.IsLoaded();

    public bool IsRewardedAdReady => IsCanRequestAds && rewardedAd is not null && rewardedAd.IsLoaded();

    public bool IsVideoAdReady => IsCanRequestAds && IsVideoInterstitialLoaded;

    public bool IsRewardedVideoReady => IsCanRequestAds && IsVideoRewardedLoaded;

    public bool IsCanShowReward => IsRewardedAdReady || IsRewardedVideoReady;

    private float GameTime => (float)Time.Time;

    // ----- lifecycle --------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        // The first manager of the run stays; one that a later scene brings removes itself.
        var session = GameSession.Of(Engine);
        if (session.Ads is { IsDestroyed: false } first && first != this)
        {
            Engine.Destroy(Object);
            return;
        }
        Engine.MarkSurvivesLoads(Object);
        session.Ads = this;
        // The simulated networks draw their banners in the room the layout keeps for one.
        var prefs = session.Prefs;
        Engine.Services.AdSimulation.BannerHeight = () => prefs.BannerHeight;

        var testDevices = new List<string> { AdsBuildSettings.SimulatorDevice, AdsBuildSettings.TestDeviceId };
        Engine.Services.Ads.Primary.SetRequestConfiguration(new PrimaryRequestConfiguration(ChildDirectedTreatment: true, testDevices));
        Engine.Services.Ads.Primary.Initialize(HandleInitCompleteAction);
        InitVideoAds();
    }

    protected override void OnFrame()
    {
        if (IsInterstitialClosed)
        {
            IsInterstitialClosed = false;
            Raise(ref _interstitialClosed, nameof(InterstitialClosed));
        }
        if (IsRewardAdClosed)
        {
            IsRewardAdClosed = false;
            Raise(ref _rewardAdClosed, nameof(RewardAdClosed));
        }
    }

    protected override void OnDestroyed()
    {
        if (GameSession.Find(Engine) is { } session && session.Ads == this) session.Ads = null;
        Engine.Services.Ads.Secondary.Unregister(this);
    }

    // ----- primary network: start-up ---------------------------------------------------------------

    public void HandleInitCompleteAction(PrimaryInitStatus status)
    {
        Engine.Services.Ads.Primary.RunOnMainThread(() =>
        {
            if (IsDestroyed) return;
            AdsInitComplete = true;
            RequestInterstitial();
            RequestRewardedAd();
        });
    }

    public PrimaryAdRequest CreateAdRequest() => PrimaryAdRequest.Untargeted();

    // ----- interstitial -----------------------------------------------------------------------------

    public void RequestInterstitial()
    {
        if (!IsCanRequestAds || !AdsInitComplete) return;
        if (IsInterstitialLoading)
        {
            if (GameTime - beforeTime >= RequestTimeout) IsInterstitialLoading = false;
            else
            {
                Log.Info("Interstitial Is Loading");
                return;
            }
        }
        Log.Info("RequestInterstitial");
        IsInterstitialLoading = true;
        beforeTime = GameTime;
        interstitial?.Destroy();
        var ad = new PrimaryInterstitial(Engine.Services.Ads.Primary, InterstitalId);
        interstitial = ad;
        ad.Loaded += HandleInterstitialLoaded;
        ad.Closed += HandleInterstitialClosed;
        ad.FailedToLoad += HandleInterstitialFailedToLoad;
        ad.Load(CreateAdRequest());
    }

    public void HandleInterstitialLoaded(object? sender, EventArgs args) =>
        Log.Info("HandleInterstitialLoaded event received");

    public void HandleInterstitialFailedToLoad(object? sender, PrimaryLoadFailedEventArgs args) =>
        IsInterstitialLoading = false;

    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleInterstitialClosed event received");
        IsInterstitialLoading = false;
        RequestInterstitial();
        IsInterstitialClosed = true;
    }

    // ----- rewarded ad ------------------------------------------------------------------------------

    public void RequestRewardedAd()
    {
        if (!IsCanRequestAds || !AdsInitComplete) return;
        if (IsRewardAdLoading)
        {
            if (GameTime - beforeRewardAdTime >= RequestTimeout) IsRewardAdLoading = false;
            else
            {
                Log.Info("RewardedAd Is Loading");
                return;
            }
        }
        Log.Info("RequestRewardedAd");
        IsRewardAdLoading = true;
        beforeRewardAdTime = GameTime;
        // The previous ad is let go, not destroyed.
        var ad = new PrimaryRewardedAd(Engine.Services.Ads.Primary, RewardAdId);
        rewardedAd = ad;
        ad.Loaded += HandleRewardedAdLoaded;
        ad.FailedToLoad += HandleRewardedAdFailedToLoad;
        ad.Opening += HandleRewardedAdOpening;
        ad.FailedToShow += HandleRewardedAdFailedToShow;
        ad.UserEarnedReward += HandleUserEarnedReward;
        ad.Closed += HandleRewardedAdClosed;
        ad.Load(CreateAdRequest());
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) =>
        Log.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(object? sender, PrimaryLoadFailedEventArgs args) =>
        Log.Info("HandleRewardedAdFailedToLoad event received with message: " + args.Error.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) =>
        Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, PrimaryShowFailedEventArgs args) =>
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + args.Error.Message);

    public void HandleUserEarnedReward(object? sender, PrimaryReward reward)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        IsRewardFinished = true;
    }

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        Log.Info("HandleRewardedAdClosed event received");
        IsRewardAdLoading = false;
        RequestRewardedAd();
        IsRewardAdClosed = true;
    }

    // ----- showing ----------------------------------------------------------------------------------

    /// <summary>The ad of a scene change: the interstitial, else the "video" placement, else none; then <paramref name="nextScene"/> unless it is "".</summary>
    public void ShowInterstitialAds(string nextScene)
    {
        NextSceneName = nextScene;
        if (IsInterstitialReady)
        {
            InterstitialClosed += OnInterstitialClosed;
            interstitial!.Show();
            return;
        }
        if (IsVideoAdReady)
        {
            RequestInterstitial();
            ShowSpecialVideo(nextScene);
            return;
        }
        RequestInterstitial();
        if (NextSceneName != "") Engine.Scenes.LoadInBackground(NextSceneName);
    }

    public void OnInterstitialClosed()
    {
        InterstitialClosed -= OnInterstitialClosed;
        if (NextSceneName != "") Engine.Scenes.LoadInBackground(NextSceneName);
    }

    public void OnRewardAdClosed()
    {
        RewardAdClosed -= OnRewardAdClosed;
        if (NextSceneName != "") Engine.Scenes.LoadInBackground(NextSceneName);
    }

    /// <summary>The "video" placement, then the scene <paramref name="nextScene"/>.</summary>
    public void ShowSpecialVideo(string nextScene)
    {
        NextSceneName = nextScene;
        if (IsVideoAdReady)
        {
            SceneVideo = true;
            Engine.Services.Ads.Secondary.Show(VideoPlacement, this);
            return;
        }
        if (NextSceneName != "") Engine.Scenes.LoadScene(NextSceneName);
    }

    /// <summary>Shows the interstitial if it has loaded, else asks for one. Subscribe to <see cref="InterstitialClosed"/> to hear when it closed.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
        else RequestInterstitial();
    }

    /// <summary>Shows the primary rewarded ad. Subscribe to <see cref="RewardAdClosed"/> first and read <see cref="IsRewardFinished"/> there.</summary>
    public void ShowRewardedAd()
    {
        if (IsRewardedAdReady)
        {
            IsRewardFinished = false;
            rewardedAd!.Show();
        }
        else Log.Info("Rewarded ad is not ready yet");
    }

    /// <summary>One ad in front of a panel, then the panel is set inactive.</summary>
    public void ShowPanelAds(SceneObject? panel)
    {
        CurrentPanel = panel;
        if (Engine.Services.Random.Range(0, 3) == 0 && IsVideoAdReady && PrefsKey.Of(Engine).CanShowAds)
        {
            PanelVideo = true;
            Engine.Services.Ads.Secondary.Show(VideoPlacement, this);
            return;
        }
        if (IsInterstitialReady && PrefsKey.Of(Engine).CanShowAds)
        {
            InterstitialClosed += OnInterstitialClosed_Panel;
            interstitial!.Show();
            return;
        }
        CloseCurrentPanel();
    }

    public void OnInterstitialClosed_Panel()
    {
        InterstitialClosed -= OnInterstitialClosed_Panel;
        CloseCurrentPanel();
    }

    private void CloseCurrentPanel()
    {
        if (CurrentPanel is { IsDestroyed: false } panel) panel.SetOn(false);
    }

    // ----- banners ----------------------------------------------------------------------------------

    public void ShowBannerAds(BannerAnchor anchor)
    {
        if (!IsCanRequestAds) return;
        if (anchor == BannerAnchor.Bottom)
        {
            IsLowerBanner = true;
            // A destroyed banner is never shown again: a new one is asked for in its place.
            if (bannerViewDown is null || bannerViewDown.IsDestroyed) RequestBannerDown();
            else bannerViewDown.Show();
        }
        else if (anchor == BannerAnchor.Top)
        {
            IsUpperBanner = true;
            if (bannerViewTop is null || bannerViewTop.IsDestroyed) RequestBannerTop();
            else bannerViewTop.Show();
        }
    }

    public void HideBannerAds()
    {
        if (IsUpperBanner)
        {
            IsUpperBanner = false;
            bannerViewTop?.Hide();
        }
        if (IsLowerBanner)
        {
            IsLowerBanner = false;
            bannerViewDown?.Hide();
        }
    }

    public void DestroyBanner()
    {
        IsUpperBanner = false;
        IsLowerBanner = false;
        bannerViewTop?.Destroy();
        bannerViewDown?.Destroy();
    }

    public void RequestBannerTop()
    {
        if (!IsCanRequestAds || !AdsInitComplete) return;
        Log.Info("RequestBannerTop");
        bannerViewTop?.Destroy();
        var banner = new PrimaryBanner(Engine.Services.Ads.Primary, BannerId, BannerSize.Smart, BannerPosition.Top);
        bannerViewTop = banner;
        banner.Loaded += HandleAdTopLoaded;
        banner.Load(CreateAdRequest());
    }

    public void RequestBannerDown()
    {
        if (!IsCanRequestAds || !AdsInitComplete) return;
        Log.Info("RequestBannerDown");
        bannerViewDown?.Destroy();
        var banner = new PrimaryBanner(Engine.Services.Ads.Primary, BannerId, BannerSize.AnchoredAdaptiveForCurrentOrientation(BannerSize.FullWidth), BannerPosition.Bottom);
        bannerViewDown = banner;
        banner.Loaded += HandleAdDownLoaded;
        banner.Load(CreateAdRequest());
    }

    public void HandleAdTopLoaded(object? sender, EventArgs args)
    {
        if (IsUpperBanner) bannerViewTop?.Show();
        else bannerViewTop?.Hide();
        Log.Info("HandleAdLoaded Top event received");
    }

    public void HandleAdDownLoaded(object? sender, EventArgs args)
    {
        if (IsLowerBanner) bannerViewDown?.Show();
        else bannerViewDown?.Hide();
        Log.Info("HandleAdLoaded Down event received");
    }

    // ----- secondary network ------------------------------------------------------------------------

    public void InitVideoAds()
    {
        if (!IsCanRequestAds) return;
        var privacy = new SecondaryMetaData("privacy");
        privacy.Set("mode", "app");
        Engine.Services.Ads.Secondary.SetMetaData(privacy);
        if (!Engine.Services.Ads.Secondary.IsInitialized) Engine.Services.Ads.Secondary.Initialize(AdsBuildSettings.VideoGameId, false, this);
    }

    public void OnVideoAdsInitComplete()
    {
        Log.Info("Init Success");
        LoadVideoRewarded();
        LoadVideoInterstitial();
    }

    public void OnVideoAdsInitFailed(VideoInitError error, string message) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Init Failed: [{0}]: {1}", error, message));

    public void LoadVideoInterstitial()
    {
        Log.Info("LoadNonRewardedAd");
        Engine.Services.Ads.Secondary.Load(VideoPlacement, this);
    }

    public void LoadVideoRewarded()
    {
        Log.Info("LoadRewardedAd");
        Engine.Services.Ads.Secondary.Load(RewardedVideoPlacement, this);
    }

    public void OnVideoAdLoaded(string placementId)
    {
        Log.Info("Load Success: " + placementId);
        if (string.Equals(placementId, VideoPlacement, StringComparison.Ordinal)) IsVideoInterstitialLoaded = true;
        else if (string.Equals(placementId, RewardedVideoPlacement, StringComparison.Ordinal)) IsVideoRewardedLoaded = true;
    }

    public void OnVideoAdFailedToLoad(string placementId, VideoLoadError error, string message) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Load Failed: [{0}:{1}] {2}", error, placementId, message));

    /// <summary>Marks the placement not ready and loads it again; show listeners call it when their video ends.</summary>
    public void ReloadVideoAds(string placementId)
    {
        if (string.Equals(placementId, VideoPlacement, StringComparison.Ordinal))
        {
            IsVideoInterstitialLoaded = false;
            LoadVideoInterstitial();
        }
        else if (string.Equals(placementId, RewardedVideoPlacement, StringComparison.Ordinal))
        {
            IsVideoRewardedLoaded = false;
            LoadVideoRewarded();
        }
    }

    /// <summary>The "video" placement with the manager as show listener; no readiness test.</summary>
    public void ShowVideoInterstitial() => Engine.Services.Ads.Secondary.Show(VideoPlacement, this);

    /// <summary>The "rewardedVideo" placement with the manager as show listener; no readiness test.</summary>
    public void ShowVideoRewarded() => Engine.Services.Ads.Secondary.Show(RewardedVideoPlacement, this);

    public void OnVideoAdShowStart(string placementId) => Log.Info("OnVideoAdShowStart: " + placementId);

    public void OnVideoAdShowClick(string placementId) => Log.Info("OnVideoAdShowClick: " + placementId);

    public void OnVideoAdShowComplete(string placementId, VideoShowCompletion state)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnVideoAdShowComplete: [{0}]: {1}", state, placementId));
        EndVideo(placementId);
    }

    public void OnVideoAdShowFailure(string placementId, VideoShowError error, string message)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnVideoAdShowFailure: [{0}]: {1}", error, message));
        EndVideo(placementId);
    }

    /// <summary>What follows every video the manager showed, however it ended.</summary>
    private void EndVideo(string placementId)
    {
        ReloadVideoAds(placementId);
        if (SceneVideo && !string.IsNullOrEmpty(NextSceneName)) Engine.Scenes.LoadScene(NextSceneName);
        if (PanelVideo) CloseCurrentPanel();
        SceneVideo = false;
        PanelVideo = false;
    }

    // ----- events -----------------------------------------------------------------------------------

    /// <summary>Takes every handler of <paramref name="target"/> off both events (a component going away).</summary>
    public void RemoveHandlersOf(object target)
    {
        RemoveTarget(ref _interstitialClosed, target);
        RemoveTarget(ref _rewardAdClosed, target);
    }

    /// <summary>Adds or removes a handler by swapping the whole list at once, so a list being raised is never seen half-changed.</summary>
    private static void Swap(ref EventHandler? field, EventHandler? handler, bool add)
    {
        while (true)
        {
            var before = Volatile.Read(ref field);
            var after = add ? (EventHandler?)Delegate.Combine(before, handler) : (EventHandler?)Delegate.Remove(before, handler);
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, after, before), before)) return;
        }
    }

    private static void RemoveTarget(ref EventHandler? field, object target)
    {
        var list = Volatile.Read(ref field);
        if (list is null) return;
        foreach (var d in list.GetInvocationList())
            if (ReferenceEquals(d.Target, target)) Swap(ref field, (EventHandler)d, add: false);
    }

    /// <summary>Raises an event to the handlers it has now. A handler of a destroyed component is dropped, not called.</summary>
    private void Raise(ref EventHandler? field, string name)
    {
        var list = Volatile.Read(ref field);
        if (list is null) return;
        foreach (var d in list.GetInvocationList())
        {
            var handler = (EventHandler)d;
            if (handler.Target is Component { IsDestroyed: true })
            {
                Swap(ref field, handler, add: false);
                continue;
            }
            try
            {
                handler();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Exception in a handler of " + name + ": " + e);
            }
        }
    }
}
