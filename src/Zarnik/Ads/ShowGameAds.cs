using Zarnik.Game;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Ads;

/// <summary>A button that plays a rewarded ad for one candy, on whichever network has one ready.</summary>
public class ShowGameAds : Component, IVideoAdShowListener
{
    public User? userData;
    /// <summary>Shows the player's candy count, bound to it at the first frame.</summary>
    public Label? LabelCrystal;

    protected override void OnFirstFrame()
    {
        userData = GameDataManager.Of(Engine)?.getUser();
        if (LabelCrystal is not null) StockReadout.Bind(LabelCrystal, Item.Candy);
    }

    /// <summary>Bound to the button.</summary>
    public void ShowAd() => RewardedAds.Show(Engine, this, RewardAdsCall);

    /// <summary>After a primary rewarded ad closed: one candy if it earned its reward.</summary>
    public void RewardAdsCall()
    {
        if (!RewardedAds.ClaimPrimaryReward(Engine, RewardAdsCall)) return;
        GrantCandy();
    }

    public void OnVideoAdShowComplete(string placementId, VideoShowCompletion state)
    {
        // Every completed video shown with this button as listener pays.
        if (VideoShowCallbacks.Complete(Engine, placementId, state)) GrantCandy();
    }

    public void OnVideoAdShowFailure(string placementId, VideoShowError error, string message) =>
        VideoShowCallbacks.Failure(Engine, placementId, error, message);

    public void OnVideoAdShowStart(string placementId) => VideoShowCallbacks.Start(placementId);

    public void OnVideoAdShowClick(string placementId) => VideoShowCallbacks.Click(placementId);

    protected override void OnDestroyed() => AdListeners.Release(this);

    private void GrantCandy()
    {
        var data = GameDataManager.Of(Engine);
        if (userData is null || data is null) return;
        data.AddStock(Item.Candy, 1);
    }
}
