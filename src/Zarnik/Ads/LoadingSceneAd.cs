using Zarnik.Game;
using Zarnik.Platform.Hosting;

namespace Zarnik.Ads;

/// <summary>
/// The loading scene's interstitial. Once the bar has filled to <see cref="ShowAtFill"/>, the first time an
/// interstitial is ready in this visit it is shown over the loading, which goes on underneath; closing it
/// loads no scene. It is not paced and does not touch the pacing counters.
/// </summary>
public static class LoadingSceneAd
{
    public const float ShowAtFill = 0.2f;

    /// <summary>
    /// Called every frame by the loading scene after its bar has moved, with the bar's fill, the scene's
    /// once-per-visit flag and whether a permission question is open. Returns true in the frame it asked for the ad.
    /// </summary>
    public static bool Step(Engine engine, float fill, ref bool isShowAds, bool questionOpen = false)
    {
        // A permission question on the screen comes first; the ad waits until it is answered.
        if (fill < ShowAtFill || isShowAds || questionOpen) return false;
        var ads = MobileAdsManager.Of(engine);
        if (ads is null || !ads.IsInterstitialReady) return false;
        isShowAds = true;
        ads.ShowInterstitialAds("");
        return true;
    }

    /// <summary>
    /// Hooks the placement into a loading scene's per-frame step. The once-per-visit flag is the loading
    /// component's <see cref="UILoading.IsShowAds"/>: a new visit builds a new loading component and so
    /// starts with a fresh one.
    /// </summary>
    public static void Attach(UILoading loading) =>
        loading.AfterBarMoved.Add(l => Step(l.Engine, l.progressbar?.FillAmount ?? 0f, ref l.IsShowAds, l.Engine.Permissions.Pending.Count > 0));
}
