using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Catch;

/// <summary>
/// The catch scene's interface: the ball count, the panels that tell how a catch ended, the out-of-balls
/// panel, the sounds, the camera-picture switch, the photo preview, and the ways back to the map and home.
/// </summary>
public class UICatchController : Component
{
    public ARCameraController? arcontroller;
    public ToggleScripte? ARToggle;
    public SceneObject? catchPanel;
    public SceneObject? photopanel;
    public TextureView? PhotoShow;
    public Label? BoneCount;
    public SceneObject? nomoreVezizivBall;
    public SceneObject? Panel_Catch;
    public SceneObject? Panel_Catch_Again;
    public SceneObject? Panel_Catch_Escape;
    /// <summary>The notice that a throw went by the dragon, shown as the ball comes back.</summary>
    public SceneObject? Panel_Missed;
    public AudioSource? SoundAudio, MusicAudio;
    public AudioClip? DropBallEFX, ConfrimButtonEFX, CancleButtonEfX, CameraEFX, WinEFX, FailedEFX;

    public const float EscapeNoticeSeconds = 2f;
    public const float MissedNoticeSeconds = 1.5f;
    private double _missedUntil = double.NegativeInfinity;

    protected override void OnFirstFrame()
    {
        if (GameDataManager.Of(Engine)!.getMusicState() == 0) MusicAudio?.Play();
    }

    /// <summary>1: a new species came home; anything else: a species caught before.</summary>
    public void ShowCatchPanel(int state)
    {
        catchPanel?.SetOn(false);
        if (state == 1) Panel_Catch?.SetOn(true);
        else Panel_Catch_Again?.SetOn(true);
    }

    public void ShowEscapePanel()
    {
        Panel_Catch_Escape?.SetOn(true);
        CallAfter(HideEscapePanel, EscapeNoticeSeconds);
    }

    public void HideEscapePanel() => Panel_Catch_Escape?.SetOn(false);

    /// <summary>Says the throw missed; a second miss while it shows keeps it up for its own time.</summary>
    public void ShowMissed()
    {
        if (Panel_Missed is null) return;
        Panel_Missed.SetOn(true);
        _missedUntil = Time.Time + MissedNoticeSeconds;
    }

    protected override void OnFrame()
    {
        if (Panel_Missed is { IsOn: true } && Time.Time >= _missedUntil) Panel_Missed.SetOn(false);
    }

    public void showNomoreVezizivBall() => nomoreVezizivBall?.SetOn(true);

    /// <summary>Back to the map at once, without an ad.</summary>
    public void backToMapScene()
    {
        PlayAudio(ConfrimButtonEFX);
        CommonData.Of(Engine).CurrentScene = CommonData.MapScene;
        Engine.Scenes.LoadScene(SceneNames.MainMap);
    }

    /// <summary>Home, with an interstitial on the way when one is ready and the pacing allows it.</summary>
    public void backToMainScene()
    {
        PlayAudio(ConfrimButtonEFX);
        CommonData.Of(Engine).CurrentScene = CommonData.MainScene;
        AdPacing.ChangeScene(Engine, SceneNames.Main);
    }

    public void ChangeARToggle()
    {
        PlayAudio(ConfrimButtonEFX);
        ARToggle?.ClickToggleButton();
        bool on = ARToggle is null || ARToggle.ARToggle == ToggleStates.ON;
        arcontroller?.ChangeBG(on);
    }

    public void tackPhoto()
    {
        PlayAudio(CameraEFX);
        catchPanel?.SetOn(false);
        arcontroller?.savePhoto(photopanel, PhotoShow);
    }

    public void closePhoto()
    {
        PlayAudio(CancleButtonEfX);
        photopanel?.SetOn(false);
        catchPanel?.SetOn(true);
        arcontroller?.PlayCamera();
    }

    public void PlayAudio(AudioClip? clip)
    {
        if (GameDataManager.Of(Engine)!.getSoundState() != 0) return;
        if (SoundAudio is not null && clip is not null) SoundAudio.PlayOnce(clip);
    }

    public void PlayDropBallAudio() => PlayAudio(DropBallEFX);
    public void PlayWinAudio() => PlayAudio(WinEFX);
    public void PlayFailedAudio() => PlayAudio(FailedEFX);
}
