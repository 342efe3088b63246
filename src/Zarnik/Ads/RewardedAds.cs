using Zarnik.Platform.Ads;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Timing;

namespace Zarnik.Ads;

/// <summary>Which network a rewarded offer went to.</summary>
public enum RewardedChoice { None, RewardedVideo, PrimaryRewarded }

/// <summary>
/// The choice of network for a rewarded ad (watch a video for a reward). With both ready each network gets
/// half the shows; with one ready, that one. Rewarded ads are never paced.
/// </summary>
public static class RewardedAds
{
    /// <summary>
    /// Shows a rewarded ad. The "rewardedVideo" placement pays in <paramref name="listener"/>'s show-complete
    /// callback when the video was completed; the primary rewarded ad pays in <paramref name="onRewardAdClosed"/>,
    /// which is subscribed to <see cref="MobileAdsManager.RewardAdClosed"/> here and must take itself off
    /// (see <see cref="ClaimPrimaryReward"/>). With nothing ready nothing is shown and nothing said.
    /// </summary>
    public static RewardedChoice Show(Engine engine, IVideoAdShowListener listener, MobileAdsManager.EventHandler onRewardAdClosed)
    {
        var ads = MobileAdsManager.Of(engine);
        if (ads is null) return RewardedChoice.None;
        int coin = ads.Engine.Services.Random.Range(0, 2);
        if ((coin == 0 || !ads.IsRewardedAdReady) && ads.IsRewardedVideoReady)
        {
            ads.Engine.Services.Ads.Secondary.Show(ads.RewardedVideoPlacement, listener);
            return RewardedChoice.RewardedVideo;
        }
        if (ads.IsRewardedAdReady)
        {
            ads.RewardAdClosed += onRewardAdClosed;
            ads.ShowRewardedAd();
            return RewardedChoice.PrimaryRewarded;
        }
        return RewardedChoice.None;
    }

    /// <summary>
    /// The start of every reward handler on <see cref="MobileAdsManager.RewardAdClosed"/>: takes the handler
    /// off the event and says whether the ad that closed earned its reward.
    /// </summary>
    public static bool ClaimPrimaryReward(Engine engine, MobileAdsManager.EventHandler self)
    {
        var ads = MobileAdsManager.Of(engine);
        if (ads is null) return false;
        ads.RewardAdClosed -= self;
        return ads.IsRewardFinished;
    }
}
