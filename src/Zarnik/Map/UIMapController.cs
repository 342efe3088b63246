using System.Collections;
using System.Numerics;
using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;
using Zarnik.Platform.UI;

namespace Zarnik.Map;

/// <summary>
/// The map's HUD, on the UI root tagged "MapUIRoot": the item popups, the try-later message, the
/// no-more-balls and no-more-candy panels, the reward of a reward box and the way home. The class is
/// split by subject into partial files; this one holds the frame of the screen and what the player
/// controller calls. Other files add their own members and hook into the first frame through the
/// partial methods at the end of <see cref="OnFirstFrame"/>.
/// </summary>
public partial class UIMapController : Component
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
    public SceneObject? nomoreCloseCandy;
    public SceneObject? nomoreVezizivBall;
    public SceneObject? Panel_Warning;
    /// <summary>Played when a reward-box video pays out.</summary>
    public PopAnimation? VideoRewardAni;

    // ----- sound ------------------------------------------------------------------------------------

    public AudioSource? MusicAudio;
    public AudioSource? SoundAudio;
    public AudioClip? ConfrimButtonEFX;
    public AudioClip? CancleButtonEfX;
    public ToggleScripte? soundToggle;
    public ToggleScripte? musicToggle;

    // ----- the scene around the HUD ---------------------------------------------------------------

    /// <summary>The avatar.</summary>
    public SceneObject? Player;
    public PlayerController? playercontrol;
    public LocationManager? locationManager;
    /// <summary>The map camera, reset when boots start.</summary>
    public OrbitCamera? CameraSet;
    public MapLocation? worldMap;

    /// <summary>The player record, taken on the first frame.</summary>
    public User? userData;

    /// <summary>The frame rate the map asks for.</summary>
    public const int FrameRate = 30;

    // What the frame rate and the screen's sleep were before the map changed them: given back when it goes.
    private int? _frameRateBefore, _sleepBefore;

    protected override void OnFirstFrame()
    {
        _frameRateBefore = Time.TargetFrameRate;
        _sleepBefore = Time.SleepTimeout;
        Time.TargetFrameRate = FrameRate;
        Time.SleepTimeout = -1; // the screen never dims while the map is open
        var gdm = GameDataManager.Of(Engine);
        userData = gdm?.getUser();
        FirstFramePositions();

        bool soundOff = gdm is not null && gdm.getSoundState() != 0;
        if (SoundAudio is not null) SoundAudio.Mute = soundOff;
        soundToggle?.ClickToggleButton(soundOff ? ToggleStates.OFF : ToggleStates.ON);
        bool musicOff = gdm is not null && gdm.getMusicState() != 0;
        if (MusicAudio is not null) MusicAudio.Mute = musicOff;
        musicToggle?.ClickToggleButton(musicOff ? ToggleStates.OFF : ToggleStates.ON);

        if (gdm is not null) gdm.IsUseLure = false;
        CheckMagicBoots();
        if (gdm is { IsShowWarning: false }) Panel_Warning?.SetOn(true);
    }

    /// <summary>Rest positions of moving HUD parts, taken on the first frame.</summary>
    partial void FirstFramePositions();

    /// <summary>Picks up boots that were running when the map was left.</summary>
    partial void CheckMagicBoots();

    /// <summary>Every delayed or repeating call of the HUD ends with it.</summary>
    protected override void OnDisabled() => CancelCalls();

    protected override void OnDestroyed()
    {
        AdListeners.Release(this);
        // The next scene runs at the frame rate it had before the map, not at the map's.
        if (_frameRateBefore is { } rate) Time.TargetFrameRate = rate;
        if (_sleepBefore is { } sleep) Time.SleepTimeout = sleep;
    }

    public void PlayAudio(AudioClip? clip)
    {
        if (clip is null || SoundAudio is null) return;
        if (GameDataManager.Of(Engine)?.getSoundState() == 0) SoundAudio.PlayOnce(clip);
    }

    public void ClosePanelWarning()
    {
        PlayAudio(ConfrimButtonEFX);
        Panel_Warning?.SetOn(false);
        if (GameDataManager.Of(Engine) is { } gdm) gdm.IsShowWarning = true;
    }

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

    public void showNoMoreCloseCandy() => nomoreCloseCandy?.SetOn(true);

    public void closeNoMoreCloseCandy() => nomoreCloseCandy?.SetOn(false);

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
