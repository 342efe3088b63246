using Zarnik.Platform.Scenes;

namespace Zarnik.Ads;

/// <summary>Puts the ad manager into a scene with this build's ad settings.</summary>
public static class AdsSetup
{
    /// <summary>
    /// An object "MobileAdsManager" with the manager, its ad units filled in. The first scene that holds one
    /// (the loading scene) keeps it for the run; a manager in a later scene removes itself.
    /// </summary>
    public static MobileAdsManager CreateManager(SceneBuildContext ctx)
    {
        var manager = ctx.Create("MobileAdsManager").AddComponent<MobileAdsManager>();
        manager.BannerId = AdsBuildSettings.BannerId;
        manager.InterstitalId = AdsBuildSettings.InterstitialId;
        manager.RewardAdId = AdsBuildSettings.RewardedId;
        return manager;
    }
}
