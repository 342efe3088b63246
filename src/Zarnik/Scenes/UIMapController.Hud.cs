using System.Collections;
using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;
using Zarnik.Platform.UI;

namespace Zarnik.Map;

/// <summary>
/// What the map HUD's own widgets (built by <c>MapHud.cs</c>) do: the item popups, the try-later message,
/// the no-more-balls card, the reward of a reward box and the way home.
/// </summary>
public partial class UIMapController
{
    // ----- popups and panels ------------------------------------------------------------------------

    public SceneObject? addItemUI;
    public Label? addItemLabel;
    public SceneObject? addItemCandyUI;
    public Label? addItemCandyLabel;
    public SceneObject? addCoinObj;
    public Label? addCoinLabel;
    public SceneObject? tryLaterObj;
    public Label? alertLabel;
    public SceneObject? nomoreVezizivBall;
    /// <summary>Played when a reward-box video pays out.</summary>
    public PopAnimation? VideoRewardAni;

    // ----- popups -----------------------------------------------------------------------------------

    public void addVezizivBallItem(string text) => Popup(addItemUI, addItemLabel, text);

    public void addItemCloseCandy(string text) => Popup(addItemCandyUI, addItemCandyLabel, text);

    public void addCoinItem(string text) => Popup(addCoinObj, addCoinLabel, text);

    public void showTryLater(string text) => Popup(tryLaterObj, alertLabel, text);

    private void Popup(SceneObject? obj, Label? label, string text)
    {
        if (label is not null) label.Text = text;
        if (obj?.GetComponent<Widget>() is { } w) StartSequence(PopupSequence(w));
    }

    /// <summary>In a second the popup fades in over a second, stays a second and a half, and fades out over a second.</summary>
    private IEnumerator PopupSequence(Widget w)
    {
        w.Object.SetOn(true);
        yield return Wait.Seconds(1f);
        Engine.Tweens.Alpha(w, 1f, 1f);
        yield return Wait.Seconds(1f + 1.5f);
        Engine.Tweens.Alpha(w, 0f, 1f);
    }

    // ----- panels -----------------------------------------------------------------------------------

    public void showNoMoreVezizivBall() => nomoreVezizivBall?.SetOn(true);

    public void closeNoMoreVezizivBall() => nomoreVezizivBall?.SetOn(false);

    public void BuyButtonClick()
    {
        if (nomoreVezizivBall is { IsOn: true }) nomoreVezizivBall.SetOn(false);
        if (nomoreCloseCandy is { IsOn: true }) nomoreCloseCandy.SetOn(false);
    }

    public void ClosePanel(SceneObject? panel) => panel?.SetOn(false);

    public void closePanelActive(SceneObject? panel) => panel?.SetOn(false);

    // ----- rewards and the way home -----------------------------------------------------------------

    /// <summary>A reward box paid out: two balls, saved at once.</summary>
    public void VideoRewardEnd()
    {
        VideoRewardAni?.Play();
        var gdm = GameDataManager.Of(Engine);
        if (gdm is null) return;
        gdm.AddStock(Item.Balls, 2);
    }

    /// <summary>Back to the home island, with an interstitial on the way when the pacing allows one.</summary>
    public void GotoCatPark()
    {
        PlayAudio(ConfrimButtonEFX);
        CommonData.Of(Engine).CurrentScene = CommonData.MainScene;
        var ads = MobileAdsManager.Of(Engine);
        if (ads is not null && AdPacing.Allows(ads.Engine, ads.IsInterstitialReady)) ads.ShowInterstitialAds(SceneNames.Main);
        else Engine.Scenes.LoadScene(SceneNames.Main);
    }
}
