using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Tests.Ads;

/// <summary>
/// A fresh launch with the simulated ad networks in a chosen mode, "now" pinned to a date, and three bare
/// scenes: "AdsStart" holds the ad manager, "AdsNext" and "AdsOther" are places to go.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public const string Start = "AdsStart";
    public const string Next = "AdsNext";
    public const string Other = "AdsOther";

    /// <summary>A date well outside the silent window.</summary>
    public static readonly DateTime LitDay = new(2022, 3, 1, 12, 0, 0);

    private readonly GameFixture _game;

    public AdsFixture(DateTime? today = null, AdSimulationMode mode = AdSimulationMode.Fast, int seed = 1)
    {
        _game = new GameFixture(seed);
        Clock = new FixedNow(today ?? LitDay);
        Engine.Services.Clock = Clock;
        Engine.Services.AdSimulation.Mode = mode;
        Engine.Services.AdSimulation.Seed(seed);
        Engine.Scenes.Register(Start, ctx => AdsSetup.CreateManager(ctx));
        Engine.Scenes.Register(Next, _ => { });
        Engine.Scenes.Register(Other, _ => { });
    }

    public FixedNow Clock { get; }
    public HeadlessHost Host => _game.Host;
    public Engine Engine => _game.Engine;
    public string Folder => _game.Folder;
    public AdOverlay Overlay => Engine.Services.Ads.Overlay;
    public MobileAdsManager Ads => MobileAdsManager.Of(Engine) ?? throw new InvalidOperationException("no ad manager");

    /// <summary>Loads the scene with the manager and runs until the networks have settled.</summary>
    public MobileAdsManager StartAds(float seconds = 0.5f)
    {
        Engine.Scenes.LoadScene(Start);
        Host.RunSeconds(seconds);
        return Ads;
    }

    /// <summary>Starts the ads and waits until every kind of ad is ready.</summary>
    public MobileAdsManager StartAdsAllReady()
    {
        var ads = StartAds(0.1f);
        Assert.True(Host.RunUntil(() => ads.IsInterstitialReady && ads.IsRewardedAdReady && ads.IsVideoAdReady && ads.IsRewardedVideoReady, 5f),
            "the ads never became ready");
        return ads;
    }

    public void Escape() => Host.PressKey(Key.Escape);

    /// <summary>Loads a scene and runs until it is the active one.</summary>
    public void GoTo(string scene)
    {
        Engine.Scenes.LoadScene(scene);
        Assert.True(Host.RunUntil(() => Engine.Scenes.ActiveName == scene, 2f));
    }

    public void Dispose() => _game.Dispose();
}

/// <summary>Writes down every call a video show listener gets.</summary>
public sealed class ShowRecorder : IVideoAdShowListener
{
    public List<string> Calls { get; } = new();
    public List<VideoShowCompletion> Completions { get; } = new();
    public int Ends => Calls.Count(c => c.StartsWith("complete", StringComparison.Ordinal) || c.StartsWith("failure", StringComparison.Ordinal));
    public int MainThreadId { get; } = Environment.CurrentManagedThreadId;
    public bool AllOnMainThread { get; private set; } = true;

    private void Note(string call)
    {
        AllOnMainThread &= Environment.CurrentManagedThreadId == MainThreadId;
        Calls.Add(call);
    }

    public void OnVideoAdShowFailure(string placementId, VideoShowError error, string message) => Note("failure " + placementId + " " + error);
    public void OnVideoAdShowStart(string placementId) => Note("start " + placementId);
    public void OnVideoAdShowClick(string placementId) => Note("click " + placementId);

    public void OnVideoAdShowComplete(string placementId, VideoShowCompletion state)
    {
        Completions.Add(state);
        Note("complete " + placementId + " " + state);
    }
}

/// <summary>A random source that always draws the same whole number (a pinned coin).</summary>
public sealed class PinnedRandom : IRandomSource
{
    public PinnedRandom(int value) => Value = value;
    public int Value { get; set; }
    public int Range(int minInclusive, int maxExclusive) => Math.Clamp(Value, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
    public float Range(float min, float max) => min;
    public double NextDouble() => 0;
}

/// <summary>A scene component that listens for rewarded closes the way scenes do, and says what it saw.</summary>
public sealed class RewardListener : Component
{
    public int Calls;
    public bool? Earned;
    public bool RewardLoggedFirst;

    public void OnRewardClosed()
    {
        Calls++;
        Earned = RewardedAds.ClaimPrimaryReward(Engine, OnRewardClosed);
        RewardLoggedFirst = Zarnik.Platform.Logging.Log.Contains("HandleRewardedAdRewarded event received for");
    }

    protected override void OnDestroyed() => AdListeners.Release(this);
}
