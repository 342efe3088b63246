using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Timing;

namespace Zarnik.Map;

/// <summary>Videos for items: two lures or two pairs of boots for a video watched to the end, on either network.</summary>
public partial class UIMapController : IVideoAdShowListener
{
    /// <summary>Played when a video pays out items.</summary>
    public AudioClip? BuyProps;
    /// <summary>A "rewardedVideo" was started for lures, or for boots.</summary>
    public bool GetLureAds, GetWalkAds;

    public void WatchTvToGetLure() => WatchTv(forLures: true);

    public void WatchTvToGetWalk() => WatchTv(forLures: false);

    /// <summary>A coin picks the network when both have a video; with one ready, that one; with none, nothing happens.</summary>
    private void WatchTv(bool forLures)
    {
        PlayAudio(ConfrimButtonEFX);
        var ads = MobileAdsManager.Of(Engine);
        if (ads is null) return;
        int coin = Engine.Services.Random.Range(0, 2);
        if ((coin == 0 || !ads.IsRewardedAdReady) && ads.IsRewardedVideoReady)
        {
            if (forLures) GetLureAds = true;
            else GetWalkAds = true;
            Engine.Services.Ads.Secondary.Show(ads.RewardedVideoPlacement, this);
            return;
        }
        if (!ads.IsRewardedAdReady) return;
        if (forLures) ads.RewardAdClosed += RewardLureCall;
        else ads.RewardAdClosed += RewardWalkCall;
        ads.ShowRewardedAd();
    }

    public void CancelWatchTv()
    {
        PlayAudio(ConfrimButtonEFX);
        Panel_NoLure?.SetOn(false);
    }

    public void CancelMagicWatchTv()
    {
        PlayAudio(ConfrimButtonEFX);
        Panel_NoWalk?.SetOn(false);
    }

    public void RewardLureCall()
    {
        if (RewardedAds.ClaimPrimaryReward(Engine, RewardLureCall)) PayLures();
    }

    public void RewardWalkCall()
    {
        if (RewardedAds.ClaimPrimaryReward(Engine, RewardWalkCall)) PayBoots();
    }

    private void PayLures()
    {
        if (userData is null || GameDataManager.Of(Engine) is not { } gdm) return;
        PlayAudio(BuyProps);
        gdm.AddStock(Item.Lures, 2);
        Panel_NoLure?.SetOn(false);
    }

    private void PayBoots()
    {
        if (userData is null || GameDataManager.Of(Engine) is not { } gdm) return;
        PlayAudio(BuyProps);
        gdm.AddStock(Item.Boots, 2);
        Panel_NoWalk?.SetOn(false);
    }

    // ----- the secondary network's show listener --------------------------------------------------

    public void OnVideoAdShowComplete(string placementId, VideoShowCompletion completionState)
    {
        if (VideoShowCallbacks.Complete(Engine, placementId, completionState))
        {
            if (GetLureAds) PayLures();
            if (GetWalkAds) PayBoots();
        }
        // Whatever the end, the menu that waited for the "video" opens now.
        if (VideoAdsShow) DelayMainClick();
        VideoAdsShow = false;
        GetLureAds = false;
        GetWalkAds = false;
    }

    /// <summary>
    /// A video that could not play ends its purpose: no lures or boots are paid, the menu that waited for
    /// it opens now, and no later video carries out what this one was for.
    /// </summary>
    public void OnVideoAdShowFailure(string placementId, VideoShowError error, string message)
    {
        VideoShowCallbacks.Failure(Engine, placementId, error, message);
        bool menu = VideoAdsShow;
        VideoAdsShow = false;
        GetLureAds = false;
        GetWalkAds = false;
        if (menu) DelayMainClick();
    }

    public void OnVideoAdShowStart(string placementId) => VideoShowCallbacks.Start(placementId);

    public void OnVideoAdShowClick(string placementId) => VideoShowCallbacks.Click(placementId);
}
