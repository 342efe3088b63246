using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// The map's HUD, on the UI root tagged "MapUIRoot". The class is split into partial files, each beside
/// the builder of the widgets it drives: this one, beside <c>MainMapScene.cs</c>, holds what the map scene
/// hands it (its sound, the avatar and its controller, the location manager, the map camera, the map and
/// the wild dragons' spawner) and the frame of the screen; <c>UIMapController.Hud.cs</c> the popups, the
/// no-balls card and the way home (<c>MapHud.cs</c>); <c>UIMapController.Menu*.cs</c> the menu, the
/// settings, the lure, the boots and the offers of videos (<c>MapMenuHud.cs</c>). Those files add their
/// own members and hook into the first frame through the partial methods at the end of
/// <see cref="OnFirstFrame"/>.
/// </summary>
public partial class UIMapController : Component
{
    // ----- sound ------------------------------------------------------------------------------------

    public AudioSource? MusicAudio;
    public AudioSource? SoundAudio;
    public AudioClip? ConfrimButtonEFX;
    public AudioClip? CancleButtonEfX;

    // ----- the scene around the HUD ---------------------------------------------------------------

    /// <summary>The avatar.</summary>
    public SceneObject? Player;
    public PlayerController? playercontrol;
    public LocationManager? locationManager;
    /// <summary>The map camera, reset when boots start.</summary>
    public OrbitCamera? CameraSet;
    public MapLocation? worldMap;
    /// <summary>The wild dragons' templates, by species id, and who sets them on the tiles.</summary>
    public VezizivSpawner? spawner;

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
}
