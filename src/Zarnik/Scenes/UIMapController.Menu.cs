using System.Numerics;
using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Tweens;
using Zarnik.Platform.UI;

namespace Zarnik.Map;

/// <summary>
/// What the map menu's widgets (built by <c>MapMenuHud.cs</c>) do: the main button and its fly-out menu, with an
/// ad in front of it, the out-of-candy card, the one-time warning and the settings panel. The lure, the boots and
/// the offers of videos, built there too, are in <c>UIMapController.Menu.Lure.cs</c>, <c>.Menu.Boots.cs</c> and
/// <c>.Menu.Videos.cs</c>.
/// </summary>
public partial class UIMapController
{
    /// <summary>The button shown while the menu is closed.</summary>
    public SceneObject? mainButton;
    /// <summary>The open menu.</summary>
    public SceneObject? mainButtonPanel;
    /// <summary>The menu's buttons that fly out of its close button: the dragons, the items and the free candy.</summary>
    public SceneObject? veziziv, vezizivdex, FreeAdsButton;
    /// <summary>The menu's close button, where the others fly from.</summary>
    public SceneObject? close;
    /// <summary>Seconds the menu's buttons take to fly out or back.</summary>
    public float UIMoveSpeed = 5f;
    /// <summary>The candy count shown in the menu.</summary>
    public Label? LabelCrystal;
    public SceneObject? settingPanel;
    public ToggleScripte? soundToggle;
    public ToggleScripte? musicToggle;
    /// <summary>The out-of-candy card, with its video for a candy.</summary>
    public SceneObject? nomoreCloseCandy;
    /// <summary>The one-time warning to mind the traffic.</summary>
    public SceneObject? Panel_Warning;
    /// <summary>
    /// Where the two menu buttons rest, taken on the first frame. The menu's buttons and its close button
    /// are siblings, and all of this works in their parent's space, so the menu keeps its shape when the
    /// window changes size and the menu's anchor moves.
    /// </summary>
    public Vector3 vezizivButtonPos, vezizivdexButtonPos;
    /// <summary>The secondary network's "video" was started from the main button; the menu opens when it ends.</summary>
    public bool VideoAdsShow;

    partial void FirstFramePositions()
    {
        if (veziziv is not null) vezizivButtonPos = veziziv.LocalPosition;
        if (vezizivdex is not null) vezizivdexButtonPos = vezizivdex.LocalPosition;
    }

    // ----- the menu -------------------------------------------------------------------------------

    /// <summary>Opens the menu, after an interstitial or the "video" placement when one is ready and the pacing allows it.</summary>
    public void mainButtonClick()
    {
        PlayAudio(ConfrimButtonEFX);
        var ads = MobileAdsManager.Of(Engine);
        if (ads is not null && AdPacing.Allows(ads.Engine, ads.IsInterstitialReady))
        {
            ads.InterstitialClosed += DelayAdsCall;
            ads.ShowInterstitial();
            return;
        }
        if (ads is not null && AdPacing.Allows(ads.Engine, ads.IsVideoAdReady))
        {
            VideoAdsShow = true;
            Engine.Services.Ads.Secondary.Show(ads.VideoPlacement, this);
            return;
        }
        DelayMainClick();
    }

    public void DelayAdsCall()
    {
        if (MobileAdsManager.Of(Engine) is { } ads) ads.InterstitialClosed -= DelayAdsCall;
        DelayMainClick();
    }

    /// <summary>Opens the menu: its buttons fly out of the close button and settle with a little overshoot.</summary>
    public void DelayMainClick()
    {
        mainButton?.SetOn(false);
        mainButtonPanel?.SetOn(true);
        if (close is not null)
        {
            var from = close.LocalPosition;
            FlyOut(FreeAdsButton, from);
            FlyOut(veziziv, from);
            FlyOut(vezizivdex, from);
            var scale = close.LocalScale;
            close.CancelTweens();
            close.TweenScale(scale, UIMoveSpeed).From(Vector3.Zero).SetEase(Ease.OutBack);
        }
    }

    private void FlyOut(SceneObject? button, Vector3 from)
    {
        if (button is null) return;
        button.CancelTweens();
        button.TweenMoveLocal(button.LocalPosition, UIMoveSpeed).From(from).SetEase(Ease.OutBack);
    }

    public void closeButtonClick()
    {
        PlayAudio(ConfrimButtonEFX);
        closeButtonClickNoSound();
    }

    /// <summary>
    /// Folds the menu away: the dragons and items buttons pull back a little and fly into the close button,
    /// which shrinks away. The free-candy button stays where it is; it only flies out with the menu.
    /// </summary>
    public void closeButtonClickNoSound()
    {
        if (close is null) return;
        var to = close.LocalPosition;
        if (veziziv is not null) { veziziv.CancelTweens(); veziziv.TweenMoveLocal(to, UIMoveSpeed).SetEase(Ease.InBack); }
        if (vezizivdex is not null) { vezizivdex.CancelTweens(); vezizivdex.TweenMoveLocal(to, UIMoveSpeed).SetEase(Ease.InBack); }
        close.CancelTweens();
        close.TweenScale(Vector3.Zero, UIMoveSpeed).SetEase(Ease.InBack).OnComplete(closeAnimationComplete);
    }

    public void closeAnimationComplete()
    {
        mainButton?.SetOn(true);
        mainButtonPanel?.SetOn(false);
        if (veziziv is not null) veziziv.LocalPosition = vezizivButtonPos;
        if (vezizivdex is not null) vezizivdex.LocalPosition = vezizivdexButtonPos;
        if (close is not null) close.LocalScale = Vector3.One;
    }

    /// <summary>The shop's and the items' own panels are opened by their buttons; the menu folds away.</summary>
    public void ShopButtonClick() => closeButtonClickNoSound();

    public void itemsButtonClick() => closeButtonClickNoSound();

    // The close buttons of the dragons', shop and items panels close those panels themselves.
    public void vezizivCloseButtonClick() { }

    public void ShopCloseButtonClick() { }

    public void itemsCloseButtonClick() { }

    // ----- the out-of-candy card and the warning ---------------------------------------------------

    public void showNoMoreCloseCandy() => nomoreCloseCandy?.SetOn(true);

    public void closeNoMoreCloseCandy() => nomoreCloseCandy?.SetOn(false);

    public void ClosePanelWarning()
    {
        PlayAudio(ConfrimButtonEFX);
        Panel_Warning?.SetOn(false);
        if (GameDataManager.Of(Engine) is { } gdm) gdm.IsShowWarning = true;
    }

    // ----- settings -------------------------------------------------------------------------------

    public void showSettingPanel()
    {
        PlayAudio(ConfrimButtonEFX);
        settingPanel?.SetOn(true);
    }

    public void closeSettingPanel()
    {
        PlayAudio(CancleButtonEfX);
        settingPanel?.SetOn(false);
    }

    /// <summary>Sound on or off; the click after the switch is heard only when sound was just turned on.</summary>
    public void toggleSoundButton()
    {
        if (soundToggle is null) return;
        var gdm = GameDataManager.Of(Engine);
        if (soundToggle.ARToggle == ToggleStates.OFF)
        {
            if (SoundAudio is not null) SoundAudio.Mute = false;
            gdm?.setSoundState(0);
        }
        else
        {
            if (SoundAudio is not null) SoundAudio.Mute = true;
            gdm?.setSoundState(1);
        }
        soundToggle.ClickToggleButton();
        PlayAudio(ConfrimButtonEFX);
    }

    public void toggleMusicButton()
    {
        if (musicToggle is null) return;
        var gdm = GameDataManager.Of(Engine);
        if (musicToggle.ARToggle == ToggleStates.OFF)
        {
            if (MusicAudio is not null) MusicAudio.Mute = false;
            gdm?.setMusicState(0);
        }
        else
        {
            if (MusicAudio is not null) MusicAudio.Mute = true;
            gdm?.setMusicState(1);
        }
        musicToggle.ClickToggleButton();
        PlayAudio(ConfrimButtonEFX);
    }
}
