/*
 * Runs the home island: at the first frame it switches on the nests whose records hold a dragon
 * and restores the saved sound and music state, then turns taps into visits, feeding and ways out.
 * A tap is raycast to a DragonNest, whose Visit calls back into TargetToPet, and CameraBack ends
 * that visit. The shared flags IsFollowState and IsSelectNest in CommonData gate the pointer
 * handling and StepVisit, so a visit must be closed before another can start. The ways out to the
 * map and the walk either load the scene directly or show an ad first. After a video, two private
 * flags tell the common show callbacks whether to go on to the walk or grant food.
 */
using System.Globalization;
using System.Numerics;
using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;
using Zarnik.Platform.UI;

namespace Zarnik.Home;

/// <summary>
/// The home scene's controller: shows the nests that hold a dragon, runs the pet panel with feeding and
/// levels, the settings, and the ways out to the map and the walk, with their ads.
/// </summary>
public sealed class MainSceneManager : Component, IVideoAdShowListener
{
    public CameraScript? control;
    public DragonNest[] nests = Array.Empty<DragonNest>();
    public ToggleScripte? soundToggle, musicToggle;
    /// <summary>
    /// Index into nests, written by DragonNest.Visit and left as it is when the visit ends. It
    /// starts at 0 and is meaningful only together with IsFollowState, so code that uses it checks
    /// the range first.
    /// </summary>
    public int currentNest;
    /// <summary>
    /// Written by DragonNest's trigger handlers while a nest is being selected. CloseSettingPanel
    /// reads it to decide whether the map and settings buttons come back.
    /// </summary>
    public bool TriggerNest;
    private int HaveDragonCount;

    public SceneObject? CameraBackButton, NoPetPanel, MapButton, PetInfoPanel, FeedButton, SettingButton, SettingPanel, PointPanel, NoCrystalPanel;
    public SceneObject? FollowTrans;
    public Label? FoodNumber, PetLevel, NextLevel1, NextLevel2;
    public AudioSource? SoundAudio, MusicAudio;
    public AudioClip? ClickButton;

    /// <summary>
    /// Matched to nests by position: record i decides whether nests[i] is switched on, so the two
    /// lists must keep the same order.
    /// </summary>
    private List<NestData> NestData = new();
    private User userData = null!;
    private vezizivData? currentPetData;
    /// <summary>
    /// Purpose of the video now showing: this flag for the way to the walk, VideoAdsShow2 for food.
    /// The same listener serves both, so each is set before Show and both are cleared on completion
    /// or failure.
    /// </summary>
    private bool VideoAdsShow;
    private bool VideoAdsShow2;

    /// <summary>The dragon in focus, for the panel and tests.</summary>
    public vezizivData? CurrentPet => currentPetData;

    /// <summary>The preference that marks the first-dragon tip as shown.</summary>
    public const string FirstDragonTipKey = "FirstDragonTip";

    /// <summary>
    /// Set at creation rather than in the first frame, because DragoInput compares this id in its
    /// own first frame to decide whether to set up petting.
    /// </summary>
    protected override void OnCreated() => CommonData.Of(Engine).CurrentScene = CommonData.MainScene;

    private void PrepareMap() => Engine.Scenes.PrepareEarly(SceneNames.MainMap);

    /// <summary>How long after the home's first frame the map starts being prepared, clear of the home's own start.</summary>
    public const float PrepareMapAfter = 2f;

    protected override void OnFirstFrame()
    {
        // The map is where the player goes from here: what its first frame would wait for is done on a worker meanwhile.
        if (Engine.BackgroundWork) CallAfter(PrepareMap, PrepareMapAfter);
        var gdm = GameDataManager.Of(Engine)!;
        gdm.LoadStore();
        NestData = gdm.Store.MakeAll<NestData>(SchemaKeys.NestData);
        userData = gdm.getUser();
        HaveDragonCount = 0;
        for (int i = 0; i < NestData.Count; i++)
        {
            if (!NestData[i].HaveDragon) continue;
            // Counted before the range check, so a dragon whose record has no matching nest object
            // still counts, and the empty-island panel stays away.
            HaveDragonCount++;
            if (i >= nests.Length) continue;
            nests[i].Object.SetOn(true);
            if (FollowTrans is not null)
            {
                // Each owned nest overwrites the last, so the marker ends up by the
                // highest-numbered one. It keeps its own height: a nest at X 10, Z 4 puts it at X
                // 3, Z -3.
                var p = nests[i].Object.Position;
                FollowTrans.Position = new Vector3(p.X - 7, FollowTrans.Position.Y, p.Z - 7);
            }
        }
        // The catch spends "FirstCatch" on holding the first dragon for sure, before home ever sees it, so
        // the tip keeps its own mark: shown once, with the first dragon in its nest.
        if (HaveDragonCount == 1 && Engine.Preferences.GetInt(FirstDragonTipKey) == 0)
        {
            Engine.Preferences.SetInt(FirstDragonTipKey, 1);
            gdm.IsFirstCatch = false;
            PointPanel?.SetOn(true);
        }
        if (HaveDragonCount == 0) NoPetPanel?.SetOn(true);

        // The stored state is 0 for on and anything else for off, which is the form Toggle writes
        // back.
        bool soundOff = gdm.getSoundState() != 0;
        if (SoundAudio is not null) SoundAudio.Mute = soundOff;
        soundToggle?.ClickToggleButton(soundOff ? ToggleStates.OFF : ToggleStates.ON);
        bool musicOff = gdm.getMusicState() != 0;
        if (MusicAudio is not null) MusicAudio.Mute = musicOff;
        musicToggle?.ClickToggleButton(musicOff ? ToggleStates.OFF : ToggleStates.ON);
    }

    public int DragonCount => HaveDragonCount;

    // ----- focus ----------------------------------------------------------------------------------

    /// <summary>When a dragon comes into focus, before its panel is filled in.</summary>
    public event Action<vezizivData>? Focused;

    public void TargetToPet(vezizivData DragonData)
    {
        PlayAudio();
        PetInfoPanel?.SetOn(true);
        // Must precede the event and SetLevelAndFood: listeners may read CurrentPet, and the panel
        // is filled from this field.
        currentPetData = DragonData;
        Focused?.Invoke(DragonData);
        CameraBackButton?.SetOn(true);
        MapButton?.SetOn(false);
        SettingButton?.SetOn(false);
        SetLevelAndFood();
    }

    public void CameraBack()
    {
        PlayAudio();
        PetInfoPanel?.SetOn(false);
        CameraBackButton?.SetOn(false);
        MapButton?.SetOn(true);
        SettingButton?.SetOn(true);
        // Sends the dragon back to its nest pose and stops it taking touches; the range check
        // covers an island without nests.
        if (currentNest >= 0 && currentNest < nests.Length) nests[currentNest].ExitNest();
        // Without a camera script nothing else here would end the visit, and a flag left set would
        // make OnFrame ignore taps on nests.
        if (control is not null) control.ResetFollow();
        else CommonData.Of(Engine).IsFollowState = false;
    }

    /// <summary>
    /// Visits the next nest with a dragon at home (<paramref name="step"/> 1) or the one before (-1), round
    /// the nests; from the overview, the first or the last. What the page keys do at home.
    /// </summary>
    public void StepVisit(int step)
    {
        var common = CommonData.Of(Engine);
        if (nests is null || nests.Length == 0 || common.IsSelectNest) return;
        bool visiting = common.IsFollowState && currentNest >= 0 && currentNest < nests.Length;
        // From the overview the walk starts just outside the array, so the first step lands on
        // index 0 going forward or on the last index going back.
        int from = visiting ? currentNest : (step > 0 ? -1 : nests.Length);
        for (int k = 1; k <= nests.Length; k++)
        {
            // The remainder in C# keeps the sign of its left side, hence the second wrap. With 5
            // nests, from 0 and step -1, the first try is -1, which becomes 4.
            int i = ((from + step * k) % nests.Length + nests.Length) % nests.Length;
            var nest = nests[i];
            if (nest is null || !nest.IsHaveDragon || nest.Data is null) continue;
            if (visiting && i == currentNest) return; // the only dragon at home
            if (visiting)
            {
                // The old nest is left before Visit overwrites currentNest, and the flag is
                // cleared because Visit returns at once while it is set.
                nests[currentNest].ExitNest();
                common.IsFollowState = false;
            }
            nest.Visit();
            return;
        }
    }

    public void SetLevelAndFood()
    {
        if (currentPetData is null) return;
        var caption = NextLevel1?.Object.Parent;
        // Level 30 is the top, so this returns before the lookup of the next level's requirement
        // below.
        if (currentPetData.Level == 30)
        {
            if (PetLevel is not null) PetLevel.Text = "Max";
            caption?.SetOn(false);
            FeedButton?.SetOn(false);
            return;
        }
        // Undoes the hiding done for a dragon at the top level, since the same panel serves
        // whichever dragon is visited next.
        if (caption is not null && !caption.IsOn) caption.SetOn(true);
        if (FeedButton is not null && !FeedButton.IsOn) FeedButton.SetOn(true);
        if (PetLevel is not null) PetLevel.Text = currentPetData.Level.ToString(CultureInfo.InvariantCulture);
        // Shows what is still missing, not the total: with 5 required and 3 already fed, it reads
        // 2.
        if (NextLevel2 is not null)
            NextLevel2.Text = (GameDataManager.Of(Engine)!.getVezizivPowerUpData(currentPetData.Level + 1).beans_required - currentPetData.beans).ToString(CultureInfo.InvariantCulture);
    }

    public void FedPet()
    {
        PlayAudio();
        if (currentPetData is null) return;
        int food = userData.User_close_candy;
        if (currentPetData.Level < 30 && food > 0)
        {
            var r = GameDataManager.Of(Engine)!.getVezizivPowerUpData(currentPetData.Level + 1);
            // Tests the count this candy would give. With 3 required, a dragon at 1 goes to 2, and
            // one at 2 levels up and restarts at 0, so the full count is never stored here.
            if (currentPetData.beans + 1 < r.beans_required)
            {
                currentPetData.beans = currentPetData.beans + 1;
            }
            else
            {
                currentPetData.beans = 0;
                currentPetData.Level = currentPetData.Level + 1;
                // The level is raised first because the nest's decorations read it from this same
                // pet record. Passing true makes the body grow over two seconds instead of jumping
                // to its new size.
                if (currentNest >= 0 && currentNest < nests.Length) nests[currentNest].SetLevelBody(currentPetData.Level, true);
            }
            GameDataManager.Of(Engine)!.AddStock(Item.Candy, -1, currentPetData);
            SetLevelAndFood();
        }
        else if (food <= 0)
        {
            NoCrystalPanel?.SetOn(true);
        }
    }

    // ----- pointer on nests -----------------------------------------------------------------------

    protected override void OnFrame()
    {
        var cam = Camera.Main(Engine);
        if (cam is null || AdCover.IsUp(Engine)) return;
        if (Input.PointerDown)
        {
            if (Engine.Ui.IsPointerOverWidget()) return;
            var common = CommonData.Of(Engine);
            if (common.IsFollowState || common.IsSelectNest) return;
            // The press only records the pointer position in the nest. OnClickUp compares the
            // release with it and visits only if neither axis moved more than 3, so dragging the
            // view does not open a nest.
            NestUnderPointer(cam)?.OnClickDown();
        }
        else if (Input.PointerUp && !Engine.Ui.IsPointerOverWidget())
        {
            var common = CommonData.Of(Engine);
            if (common.IsFollowState || common.IsSelectNest) return;
            NestUnderPointer(cam)?.OnClickUp();
        }
    }

    private DragonNest? NestUnderPointer(Camera cam)
    {
        int mask = Engine.Layers.GetMask("Interactive");
        if (!Engine.Physics.Raycast(cam.RayFromScreen(Input.PointerPosition), 100f, mask, out var hit)) return null;
        // Only the object the ray reports is considered: if something else on that layer is hit,
        // the tap finds no nest.
        if (hit.Object.Tag != "Nest") return null;
        // The collider hit may sit on the nest itself or on a child of it, so the parents are
        // searched as well.
        return hit.Object.GetComponent<DragonNest>() ?? hit.Object.GetComponentInParent<DragonNest>();
    }

    // ----- ways out -------------------------------------------------------------------------------

    public void GoToMap()
    {
        PlayAudio();
        CommonData.Of(Engine).CurrentScene = CommonData.MapScene;
        var ads = MobileAdsManager.Of(Engine);
        if (ads is not null && AdPacing.Allows(ads.Engine, ads.IsInterstitialReady))
        {
            // The destination goes along with the ad, and this path returns without loading the
            // map itself.
            ads.ShowInterstitialAds(SceneNames.MainMap);
            return;
        }
        Engine.Scenes.LoadScene(SceneNames.MainMap);
    }

    public void GaToWalk()
    {
        PlayAudio();
        CommonData.Of(Engine).CurrentScene = CommonData.FightScene;
        var ads = MobileAdsManager.Of(Engine);
        int draw = Engine.Services.Random.Range(0, 3);
        // A draw of 0 tries the video first. Another draw, or a video that is not ready or not
        // allowed by the pacing, falls through to the interstitial and then to loading the walk
        // directly.
        if (ads is not null && draw == 0 && AdPacing.Allows(ads.Engine, ads.IsVideoAdReady))
        {
            // Set before Show, since the callbacks rely on it to carry on to the walk once the
            // video ends or fails.
            VideoAdsShow = true;
            Engine.Services.Ads.Secondary.Show(ads.VideoPlacement, this);
            return;
        }
        if (ads is not null && AdPacing.Allows(ads.Engine, ads.IsInterstitialReady))
        {
            CommonData.Of(Engine).IsFollowState = false;
            ads.ShowInterstitialAds(SceneNames.Walk);
            return;
        }
        CommonData.Of(Engine).IsFollowState = false;
        Engine.Scenes.LoadScene(SceneNames.Walk);
    }

    // ----- food video -----------------------------------------------------------------------------

    public void WatchTvGetCrystal()
    {
        PlayAudio();
        var ads = MobileAdsManager.Of(Engine);
        if (ads is null) return;
        int draw = Engine.Services.Random.Range(0, 2);
        // With both kinds ready, a draw of 1 picks the rewarded ad and the other picks the video.
        // With one kind ready, that one plays whatever the draw; with neither, nothing is shown.
        if (!(draw == 1 && ads.IsRewardedAdReady) && ads.IsRewardedVideoReady)
        {
            VideoAdsShow2 = true;
            Engine.Services.Ads.Secondary.Show(ads.RewardedVideoPlacement, this);
            return;
        }
        if (ads.IsRewardedAdReady)
        {
            // Subscribed for this one showing: RewardAdsCall removes itself when the ad closes, so
            // repeated watches do not pile up handlers and grant several times.
            ads.RewardAdClosed += RewardAdsCall;
            ads.ShowRewardedAd();
        }
    }

    public void CancelWatch()
    {
        PlayAudio();
        NoCrystalPanel?.SetOn(false);
    }

    public void RewardAdsCall()
    {
        var ads = MobileAdsManager.Of(Engine);
        if (ads is null) return;
        ads.RewardAdClosed -= RewardAdsCall;
        // Closing the ad is not enough; food is granted only when the reward was earned.
        if (ads.IsRewardFinished) GrantFood();
    }

    private void GrantFood()
    {
        GameDataManager.Of(Engine)!.AddStock(Item.Candy, 2);
        NoCrystalPanel?.SetOn(false);
    }

    // ----- settings -------------------------------------------------------------------------------

    public void ShowSettingPanel()
    {
        MapButton?.SetOn(false);
        SettingButton?.SetOn(false);
        SettingPanel?.SetOn(true);
        PlayAudio();
    }

    public void CloseSettingPanel()
    {
        // While a nest is being touched during selection, the two buttons stay hidden after the
        // panel closes.
        if (!TriggerNest)
        {
            MapButton?.SetOn(true);
            SettingButton?.SetOn(true);
        }
        SettingPanel?.SetOn(false);
        PlayAudio();
    }

    public void ClosePointPanel()
    {
        PlayAudio();
        PointPanel?.SetOn(false);
    }

    public void toggleSoundButton() => Toggle(soundToggle, SoundAudio, s => GameDataManager.Of(Engine)!.setSoundState(s));

    public void toggleMusicButton() => Toggle(musicToggle, MusicAudio, s => GameDataManager.Of(Engine)!.setMusicState(s));

    private void Toggle(ToggleScripte? toggle, AudioSource? source, Action<int> store)
    {
        if (toggle is null) return;
        // Reads the state as it was before the click: ON means the player is switching off, so 1
        // is stored and the source muted before the toggle itself is updated.
        if (toggle.ARToggle == ToggleStates.ON)
        {
            store(1);
            if (source is not null) source.Mute = true;
        }
        else
        {
            store(0);
            if (source is not null) source.Mute = false;
        }
        toggle.ClickToggleButton();
        // Played after the mute changes, so switching the sound on is heard and switching it off
        // is silent.
        PlayAudio();
    }

    public void PlayAudio()
    {
        if (SoundAudio is not null && ClickButton is not null) SoundAudio.PlayOnce(ClickButton);
    }

    // ----- the secondary network's show listener --------------------------------------------------

    /// <summary>
    /// A video that could not play ends its purpose here: the way to the walk goes on without it, a food
    /// video grants nothing, and neither waits for a later video to carry it out.
    /// </summary>
    public void OnVideoAdShowFailure(string placementId, VideoShowError error, string message)
    {
        VideoShowCallbacks.Failure(Engine, placementId, error, message);
        // Copied before both flags are cleared, so the purpose is used up before the scene load
        // begins.
        bool toWalk = VideoAdsShow;
        VideoAdsShow = false;
        VideoAdsShow2 = false;
        if (toWalk) GoOnToWalk();
    }

    private void GoOnToWalk()
    {
        CommonData.Of(Engine).IsFollowState = false;
        CommonData.Of(Engine).CurrentScene = CommonData.FightScene;
        Engine.Scenes.LoadScene(SceneNames.Walk);
    }

    public void OnVideoAdShowStart(string placementId) => VideoShowCallbacks.Start(placementId);

    public void OnVideoAdShowClick(string placementId) => VideoShowCallbacks.Click(placementId);

    public void OnVideoAdShowComplete(string placementId, VideoShowCompletion state)
    {
        // Complete stands first in the condition so that it runs for walk videos too. Its result
        // matters only for food; the way to the walk continues whatever it returns.
        if (VideoShowCallbacks.Complete(Engine, placementId, state) && VideoAdsShow2) GrantFood();
        bool toWalk = VideoAdsShow;
        VideoAdsShow = false;
        VideoAdsShow2 = false;
        if (toWalk) GoOnToWalk();
    }

    /// <summary>No ad callback may reach the manager of an unloaded scene.</summary>
    protected override void OnDestroyed() => AdListeners.Release(this);
}
