using Zarnik.Game;
using Zarnik.Platform.Hosting;

namespace Zarnik.Ads;

/// <summary>
/// The pacing of scene-change ads. The first scene change with an ad ready shows one, then the 3rd such
/// change after it, then the 5th, and so on. A change without a ready ad does not count.
/// </summary>
public static class AdPacing
{
    /// <summary>
    /// The pacing test of a scene change for an ad that is (or is not) ready. The test is made, and counted,
    /// only when the ad is ready; when it passes the counters start again for the next ad and the caller
    /// shows its ad. A placement that offers two kinds of ad in turn asks once per kind.
    /// </summary>
    public static bool Allows(Engine engine, bool adIsReady)
    {
        if (!adIsReady) return false;
        var prefs = PrefsKey.Of(engine);
        if (!prefs.CanShowAds) return false;
        prefs.SceneChangeTimes = 0;
        prefs.ShowSceneAdsTimes += 1;
        return true;
    }

    /// <summary>
    /// A scene change that may show an interstitial on the way: with an interstitial ready and the pacing
    /// allowing it, the ad manager shows it and loads <paramref name="destination"/> once it has closed;
    /// otherwise the destination is loaded at once.
    /// </summary>
    public static void ChangeScene(Engine engine, string destination)
    {
        var ads = MobileAdsManager.Of(engine);
        if (ads is not null && Allows(engine, ads.IsInterstitialReady)) ads.ShowInterstitialAds(destination);
        else engine.Scenes.LoadScene(destination);
    }
}
