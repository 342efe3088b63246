/*
 * Launches the map with a chosen save and checks the HUD by what it shows, what it pays and what
 * reaches the save file. Launch prepares the stock before the map scene loads; a test then taps
 * widgets by name or calls the HUD's handlers, and runs frames or seconds, because popups, menu
 * flights, lures and boots all work over time. Ads are off unless a test asks for the Fast mode
 * with ads ready. Where chance or ad pacing decides the outcome, Services.Random or the PrefsKey
 * counters are set just before the step that reads them.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;
using Zarnik.Platform.UI;
using Zarnik.Tests.Ads;

namespace Zarnik.Tests.Map;

/// <summary>The map HUD: first frame, settings, popups, the menu and its ad, the lure, the boots and the item videos.</summary>
public class MapHudTests
{
    /// <summary>A map launch with this stock of lures and boots (and sound off when asked), the warning already seen.</summary>
    private static MapFixture Launch(int lures = 2, int boots = 2, bool soundOff = false, bool adsReady = false,
        AdSimulationMode ads = AdSimulationMode.None, int balls = 10, int candy = 3, bool warningSeen = true, int? dragon = null)
    {
        // The callback runs after the fixture has written its own save to the same folder, so the
        // balls and candy are given again here beside the lures, boots and sound.
        return new MapFixture(balls: balls, candy: candy, ads: ads, adsReady: adsReady, warningSeen: warningSeen, before: f =>
        {
            // The field works the other way round from its name: 1 is sound off and 0 is sound on.
            var save = new SaveFile().Stock(candy: candy, balls: balls, lures: lures, boots: boots)
                .User(nameof(User.sound), soundOff ? 1 : 0);
            // HP and close get different values so that a test can tell which of them a panel
            // shows.
            if (dragon is int id) save.Dragon(id, level: 4).DragonField(id, nameof(vezizivData.HP), 20).DragonField(id, nameof(vezizivData.close), 15);
            save.WriteTo(f.Folder);
        });
    }

    [Theory]
    [InlineData(5, "Free candy")]
    [InlineData(0, "Out of candy")]
    public void TheFreeCandyCardIsTitledByWhatThePlayerHas(int candy, string title)
    {
        using var f = Launch(candy: candy);
        f.Host.TapButton("MainButton");
        // The menu's buttons fly out first; the pause lets them come to rest before one is tapped.
        f.Host.RunSeconds(0.6f);
        f.Host.TapButton("FreeAdsButton");
        f.Host.RunFrame();
        var card = f.Hud.nomoreCloseCandy!;
        Assert.True(card.IsOn);
        Assert.Equal(title, card.Find("Card/Title")!.GetComponent<Zarnik.Platform.UI.Label>()!.Text);
        Assert.Equal(candy.ToString(System.Globalization.CultureInfo.InvariantCulture), card.Find("Card/CandyPill/Count")!.GetComponent<Zarnik.Platform.UI.Label>()!.Text);
    }

    [Fact]
    public void EveryCountFollowsItsStockTheMomentItChangesAndACardCatchesUpWhenItOpens()
    {
        using var f = Launch(lures: 3, boots: 4, balls: 10, candy: 0);
        string Text(string pill) => f.Engine.Find(pill)!.Find("Count")!.GetComponent<Label>()!.Text;
        var card = f.Hud.nomoreCloseCandy!;
        // The items panel is still shut here, so its rows are reached through the parent it shares
        // with the candy card.
        var items = card.Parent!.Find("ItemsPanel/Card")!;
        Label Row(string name) => items.Find(name + "Count")!.GetComponent<Label>()!;

        // No frame passes between a change and the check: the counts are written by the change itself.
        f.Data.AddStock(Item.Lures, 2);
        f.Data.AddStock(Item.Candy, 2);
        Assert.True(f.Data.Spend(Item.Balls, 3));
        // Two lures on top of three give 5, while the 4 boots stay as they were. Below, 10 balls
        // less 3 give 7 and no candy plus two gives 2.
        Assert.Equal(("5", "4"), (f.Hud.LureCountLabel!.Text, f.Hud.MagicBootsNumberLabel!.Text));
        Assert.Equal(("7", "2"), (Text("BallPill"), Text("CandyPill")));

        // A card shut since the map was built shows the stock as it is when it opens.
        Assert.True(f.Data.Spend(Item.Candy, 2));
        f.Host.TapButton("MainButton");
        f.Host.RunSeconds(0.6f);
        Assert.Equal("0", f.Hud.LabelCrystal!.Text);
        f.Host.TapButton("FreeAdsButton");
        Assert.Equal(("0", "Out of candy"), (card.Find("Card/CandyPill/Count")!.GetComponent<Label>()!.Text, card.Find("Card/Title")!.GetComponent<Label>()!.Text));
        // and, once open, follows it
        f.Data.AddStock(Item.Candy, 1);
        // The first candy changes the title as well as the count, since the title depends on
        // whether the stock is zero.
        Assert.Equal(("1", "Free candy", "1"), (card.Find("Card/CandyPill/Count")!.GetComponent<Label>()!.Text, card.Find("Card/Title")!.GetComponent<Label>()!.Text, f.Hud.LabelCrystal.Text));

        items.Parent!.SetOn(true);
        Assert.Equal(("7", "1", "5", "4"), (Row("Balls").Text, Row("Candy").Text, Row("Lures").Text, Row("Magic boots").Text));
        // A negative amount takes from the stock, here from 4 to 3, and the open row and the
        // button's label must both follow.
        f.Data.AddStock(Item.Boots, -1);
        Assert.Equal(("3", "3"), (Row("Magic boots").Text, f.Hud.MagicBootsNumberLabel.Text));
    }

    [Fact]
    public void TheDragonsButtonOpensTheCollectionAndTheHudStepsAsideWhileADragonsPanelIsUp()
    {
        using var f = Launch(dragon: 2);
        f.Host.TapButton("MainButton");
        f.Host.RunSeconds(0.5f);
        f.Host.TapButton("VezizivButton");
        f.Host.RunSeconds(0.5f);
        var list = f.Engine.FindFirst<Zarnik.Collection.VezizivCollection>()!;
        Assert.True(list.IsOpen);
        Assert.Equal("Marevel", Assert.Single(list.Icons).Record!.name);
        Assert.True(f.Hud.mainButton!.IsOn, "the menu folded away");

        f.Host.TapWidget(list.Icons[0].GetComponent<Widget>()!);
        f.Host.RunSeconds(0.5f);
        // The current HP on the panel comes from the save's close field, 15, and not from its HP
        // field, 20.
        Assert.Equal("15", list.InfoPanel!.currentHP!.Text);
        // Nothing of the map's interface shows through the model's window.
        Assert.False(f.Host.HasButton("LureButton"));
        Assert.False(f.Host.HasButton("MainButton"));
        f.Host.TapButton("ClosePanel");
        f.Host.RunSeconds(0.5f);
        Assert.True(f.Host.HasButton("LureButton"));
        Assert.True(f.Host.HasButton("MainButton"));
        // Closing the info panel goes back one step, to the list, and not all the way to the map.
        Assert.True(list.ListPanel!.IsOn);
    }

    /// <summary>
    /// Reads the file again on each call, so a change that was made in memory but not written is
    /// caught. Gives null when the file has no such user or field.
    /// </summary>
    private static JsonNode? Saved(MapFixture f, string field) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(f.Ads.Folder, GameDataManager.SaveFileName)))?["User1"]?[field];

    [Theory]
    [InlineData(SceneNames.Main)]
    [InlineData(AdsFixture.Next)]
    public void TheMapsFrameRateAndWakefulnessEndWithIt(string next)
    {
        using var f = Launch(lures: 0, boots: 0);
        Assert.Equal(30, f.Engine.Time.TargetFrameRate);
        // Opened again from itself, the map keeps what was there before the first one.
        f.Engine.Scenes.LoadScene(SceneNames.MainMap);
        f.Host.RunFrames(3);
        Assert.Equal(30, f.Engine.Time.TargetFrameRate);
        f.Ads.GoTo(next);
        f.Host.RunFrames(3);
        // Had the second map remembered the first one's 30 as the rate to restore, this would
        // still read 30.
        Assert.Equal(60, f.Engine.Time.TargetFrameRate);
        Assert.Equal(-2, f.Engine.Time.SleepTimeout);
    }

    [Fact]
    public void TheFirstFrameSetsTheMapUpAndTheWarningShowsOncePerRun()
    {
        // With the warning unseen the fixture leaves IsShowWarning false, so the panel comes up on
        // this first map.
        using var f = Launch(lures: 3, boots: 4, warningSeen: false);
        var hud = f.Hud;
        Assert.Equal(30, f.Engine.Time.TargetFrameRate);
        Assert.Equal(-1, f.Engine.Time.SleepTimeout);
        Assert.False(f.Data.IsUseLure);
        Assert.Equal("3", hud.LureCountLabel!.Text);
        Assert.Equal("4", hud.MagicBootsNumberLabel!.Text);
        Assert.True(hud.Panel_Warning!.IsOn);
        Assert.False(hud.MagicBootsTimeLabel!.Object.IsOn);
        // No boots: no stick.
        Assert.False(f.Engine.Input.Devices.OnScreenControlsEnabled);

        f.Host.TapButton("WarningOK");
        Assert.False(hud.Panel_Warning.IsOn);
        // True means the warning has been shown, not that it should show; this is what keeps the
        // panel shut when the map loads again below.
        Assert.True(f.Data.IsShowWarning);
        f.Engine.Scenes.LoadScene(SceneNames.MainMap);
        f.Host.RunFrames(3);
        // Loading the scene built a new HUD, so it is looked up again instead of using the local
        // variable, which still refers to the old one.
        Assert.False(f.Hud.Panel_Warning!.IsOn);
    }

    [Fact]
    public void WithSoundOffClicksAreSilentButTurningSoundOnIsHeardAtOnce()
    {
        using var f = Launch(soundOff: true);
        var hud = f.Hud;
        Assert.True(hud.SoundAudio!.Mute);
        Assert.Equal(ToggleStates.OFF, hud.soundToggle!.ARToggle);
        f.Host.TapButton("SettingButton");
        Assert.True(hud.settingPanel!.IsOn);
        Assert.False(hud.SoundAudio.IsPlaying);

        f.Host.TapButton("SoundToggle");
        // The toggle has to unmute before it plays its click, or turning sound on would itself be
        // silent.
        Assert.True(hud.SoundAudio.IsPlaying, "the confirm sound right after sound came on");
        Assert.False(hud.SoundAudio.Mute);
        Assert.Equal(ToggleStates.ON, hud.soundToggle.ARToggle);
        Assert.Equal(0, (int)Saved(f, "sound")!);

        // The confirm sound must end first, or the check after the next tap would still hear it.
        Assert.True(f.Host.RunUntil(() => !hud.SoundAudio.IsPlaying, 3f));
        f.Host.TapButton("SoundToggle");
        Assert.False(hud.SoundAudio.IsPlaying, "turning sound off is not heard");
        Assert.Equal(1, (int)Saved(f, "sound")!);

        f.Host.TapButton("MusicToggle");
        Assert.True(hud.MusicAudio!.Mute);
        // Music is stored like sound, with 1 for off.
        Assert.Equal(1, (int)Saved(f, "music")!);
    }

    /// <summary>
    /// The three popups share one timetable, counted from the call: hidden at 0.95 s, visible at
    /// 1.55 s, fully opaque at 2.75 s and gone at 4.55 s.
    /// </summary>
    [Theory]
    [InlineData("ball")]
    [InlineData("candy")]
    [InlineData("try")]
    public void APopupShowsOneSecondAfterItsCallAndIsGoneFourAndAHalfSecondsAfter(string which)
    {
        using var f = Launch();
        var hud = f.Hud;
        Widget w;
        if (which == "ball") { hud.addVezizivBallItem("+1"); w = hud.addItemUI!.GetComponent<Widget>()!; Assert.Equal("+1", hud.addItemLabel!.Text); }
        else if (which == "candy") { hud.addItemCloseCandy("+1"); w = hud.addItemCandyUI!.GetComponent<Widget>()!; }
        else { hud.showTryLater("Try it later."); w = hud.tryLaterObj!.GetComponent<Widget>()!; }
        f.Host.RunSeconds(0.95f);
        Assert.False(w.IsShown);
        f.Host.RunSeconds(0.6f);
        Assert.True(w.IsShown);
        f.Host.RunSeconds(1.2f);
        Assert.Equal(1f, w.Alpha, 0.01f);
        f.Host.RunSeconds(1.8f); // 4.55 s after the call
        Assert.False(w.IsShown);
    }

    [Fact]
    public void TheMenuFliesOutOvershootingAndFoldsAwayLeavingTheFreeCandyButtonOut()
    {
        using var f = Launch();
        var hud = f.Hud;
        var dragons = hud.veziziv!;
        var free = hud.FreeAdsButton!;
        // Taken before the menu opens, these are the places the buttons must end at. Distances are
        // measured from the close button, which the others fly out from and fold back to.
        var rest = dragons.LocalPosition;
        var closeAt = hud.close!.LocalPosition;
        float restDistance = Vector3.Distance(rest, closeAt);

        f.Host.TapButton("MainButton");
        Assert.False(hud.mainButton!.IsOn);
        Assert.True(hud.mainButtonPanel!.IsOn);
        Assert.Equal("3", hud.LabelCrystal!.Text);
        float farthest = 0f;
        // Watches the flight frame by frame, because the overshoot is over by the time the buttons
        // rest.
        for (int i = 0; i < 40; i++)
        {
            f.Host.RunFrame();
            farthest = MathF.Max(farthest, Vector3.Distance(dragons.LocalPosition, closeAt));
        }
        Assert.True(farthest > restDistance * 1.02f, "the buttons fly a little past their places");
        // The overshoot must leave no remainder: the final position equals the rest position
        // exactly.
        Assert.Equal(rest, dragons.LocalPosition);
        Assert.Equal(Vector3.One, hud.close.LocalScale);
        var freeOut = free.LocalPosition;

        f.Host.TapButton("MenuCloseButton");
        float nearestBack = float.MaxValue, farthestBack = 0f;
        // These first frames of the fold catch the short pull outwards beyond the rest place. The
        // free candy button must hold still through them.
        for (int i = 0; i < 8; i++)
        {
            f.Host.RunFrame();
            farthestBack = MathF.Max(farthestBack, Vector3.Distance(dragons.LocalPosition, closeAt));
            nearestBack = MathF.Min(nearestBack, Vector3.Distance(dragons.LocalPosition, closeAt));
            Assert.Equal(freeOut, free.LocalPosition);
        }
        Assert.True(farthestBack > restDistance, "the buttons pull back before they go");
        f.Host.RunSeconds(0.5f);
        Assert.True(hud.mainButton.IsOn);
        Assert.False(hud.mainButtonPanel.IsOn);
        // The positions and scale are put back once the panel is off, so that the next opening
        // starts from the right places.
        Assert.Equal(rest, dragons.LocalPosition);
        Assert.Equal(Vector3.One, hud.close.LocalScale);
        Assert.Equal(freeOut, free.LocalPosition);
    }

    [Fact]
    public void TheMainButtonShowsAnInterstitialFirstAndCountsItAsASceneChange()
    {
        using var f = Launch(ads: AdSimulationMode.Fast, adsReady: true);
        var hud = f.Hud;
        // These two counters drive the ad pacing: tests made since the last ad, and the number of
        // the next ad. With 0 and 1 the first test already lets an ad through.
        PrefsKey.Of(f.Engine).SceneChangeTimes = 0;
        PrefsKey.Of(f.Engine).ShowSceneAdsTimes = 1;
        hud.mainButtonClick();
        f.Host.RunFrames(3);
        Assert.Equal(AdShowing.Interstitial, f.Ads.Overlay.Showing);
        // Showing the ad starts the test count again from 0 and moves the ad number from 1 to 2.
        Assert.Equal(0, PrefsKey.Of(f.Engine).SceneChangeTimes);
        Assert.Equal(2, PrefsKey.Of(f.Engine).ShowSceneAdsTimes);
        Assert.False(hud.mainButtonPanel!.IsOn, "the menu waits for the ad");
        // The ad can be closed once its control button is there, so Escape waits for it.
        Assert.True(f.Host.RunUntil(() => f.Ads.Overlay.ControlButton is not null, 5f));
        f.Ads.Escape();
        f.Host.RunFrames(4);
        Assert.Equal(AdShowing.None, f.Ads.Overlay.Showing);
        Assert.True(hud.mainButtonPanel.IsOn);

        // The next tap fails the pacing test for the interstitial and again for the video: two tests, no ad.
        hud.closeButtonClickNoSound();
        f.Host.RunSeconds(0.6f);
        hud.mainButtonClick();
        // The second ad needs three tests. This tap makes two, one for each kind of ad, taking the
        // count from 0 to 2, so the menu opens at once.
        Assert.Equal(2, PrefsKey.Of(f.Engine).SceneChangeTimes);
        Assert.True(hud.mainButtonPanel.IsOn);
        Assert.Equal(AdShowing.None, f.Ads.Overlay.Showing);
    }

    [Fact]
    public void WhenThePacingTurnsTheInterstitialDownTheVideoIsTestedInTheSameTapAndTheMenuOpensWhenItEnds()
    {
        using var f = Launch(ads: AdSimulationMode.Fast, adsReady: true);
        var hud = f.Hud;
        // The next ad is the second of the run: due at the third test. The interstitial makes the second, the video the third.
        PrefsKey.Of(f.Engine).SceneChangeTimes = 1;
        PrefsKey.Of(f.Engine).ShowSceneAdsTimes = 2;
        hud.mainButtonClick();
        f.Host.RunFrames(3);
        Assert.Equal(AdShowing.Video, f.Ads.Overlay.Showing);
        // While this is set the menu waits for the video; the end of the video clears it and opens
        // the menu.
        Assert.True(hud.VideoAdsShow);
        // The interstitial's test raises the count from 1 to 2 and is turned down; the video's
        // raises it to 3 and passes. The count then returns to 0 and the ad number goes from 2 to
        // 3.
        Assert.Equal((0, 3), (PrefsKey.Of(f.Engine).SceneChangeTimes, PrefsKey.Of(f.Engine).ShowSceneAdsTimes));
        Assert.False(hud.mainButtonPanel!.IsOn);
        f.Host.RunSeconds(AdFormats.VideoSeconds + 0.5f);
        f.Ads.Escape();
        f.Host.RunFrames(4);
        Assert.Equal(AdShowing.None, f.Ads.Overlay.Showing);
        Assert.True(hud.mainButtonPanel.IsOn);
        Assert.False(hud.VideoAdsShow);
    }

    [Fact]
    public void AVideoThatFailsToPlayOpensTheMenuAtOnceAndLeavesNoPurposeForTheNextVideo()
    {
        using var f = Launch(lures: 0, ads: AdSimulationMode.Fast, adsReady: true);
        var hud = f.Hud;
        PrefsKey.Of(f.Engine).SceneChangeTimes = 1;
        PrefsKey.Of(f.Engine).ShowSceneAdsTimes = 2; // the interstitial passes, the video is due
        // A rate of 1 makes the showing fail for certain, so the test does not hang on chance.
        f.Engine.Services.AdSimulation.Settings = f.Engine.Services.AdSimulation.Settings with { ShowFailureRate = 1 };
        hud.mainButtonClick();
        f.Host.RunFrames(6);
        Assert.False(hud.VideoAdsShow);
        Assert.True(hud.mainButtonPanel!.IsOn, "the menu still waits for a video that never played");

        // A rewarded video for lures, watched to the end later, pays lures and does not open the menu again.
        f.Engine.Services.AdSimulation.Settings = f.Engine.Services.AdSimulation.Settings with { ShowFailureRate = 0 };
        hud.closeButtonClickNoSound();
        f.Host.RunSeconds(0.6f);
        Assert.False(hud.mainButtonPanel.IsOn);
        // The callback is called directly, as a later video would call it. If the failed video had
        // left VideoAdsShow set, this call would open the menu.
        hud.OnVideoAdShowComplete("rewardedVideo", VideoShowCompletion.Completed);
        f.Host.RunSeconds(0.6f);
        Assert.False(hud.mainButtonPanel.IsOn, "a later video opened the menu for the failed one");
    }

    [Fact]
    public void ALureWithOneLeftCallsADragonBesideTheFigureInViewAfterFiveAndAFifthSeconds()
    {
        using var f = Launch(lures: 1);
        var hud = f.Hud;
        f.Settle();
        var avatar = f.Avatar.Position;
        f.Host.TapButton("LureButton");
        Assert.Equal("0", hud.LureCountLabel!.Text);
        // The lure is taken from the save at the tap, not when the dragon arrives, so leaving the
        // map early does not give it back.
        Assert.Equal(0, (int)Saved(f, "LureCount")!);
        Assert.True(f.Data.IsUseLure);
        Assert.NotNull(hud.LureObj);
        // Times add up from the tap: 0.7 s for the first message, 3.7 s for the second, 4.9 s with
        // no dragon yet and 5.3 s with the dragon there, either side of the 5.2 s the lure takes.
        f.Host.RunSeconds(0.7f);
        Assert.True(hud.LureLabel!.IsShown, "the first message");
        Assert.False(hud.LureLabel2!.Object.IsOn);

        f.Host.RunSeconds(3f);
        Assert.False(hud.LureLabel.Object.IsOn);
        Assert.True(hud.LureLabel2.IsShown, "the second message");
        f.Host.RunSeconds(1.2f);
        Assert.Null(hud.LuredVeziziv);
        f.Host.RunSeconds(0.4f);
        var dragon = hud.LuredVeziziv!;
        Assert.NotNull(dragon);
        // The dragon's arrival ends the lure: the flag is cleared and the lure's object is gone,
        // so another one could be used.
        Assert.False(f.Data.IsUseLure);
        Assert.Null(hud.LureObj);
        // in the map's scale: beside the figure (not inside it), in reach and in view
        var d = dragon.Position - avatar;
        float away = new Vector2(d.X, d.Z).Length();
        // The lower bound keeps the dragon clear of the figure; the upper one is twice the largest
        // offset of 5, in the map's scale.
        Assert.InRange(away, 9f, 2f * 5f * hud.LureScale);
        Assert.True(dragon.GetComponent<TouchRange>()!.clickAble, "the lured dragon is out of reach");
        // Aims 4 units above the dragon's base, at its body. A positive Z means the point lies in
        // front of the camera, without which X and Y would say nothing.
        var seen = f.MainCamera.ScreenPointOf(dragon.Position + new Vector3(0, 4f, 0));
        Assert.True(seen.Z > 0 && seen.X > 0 && seen.Y > 0 && seen.X < f.Engine.Screen.Width && seen.Y < f.Engine.Screen.Height, "the lured dragon is out of view: " + seen);
        Assert.NotNull(dragon.GetComponent<TouchRange>()!.vezizivInfo);
        Assert.Null(dragon.GetComponent<SimpleAnimal>());
        // As a child of the map object the dragon belongs to the map and not to the figure, so it
        // stays behind when the player walks on.
        Assert.Same(f.Map.Object, dragon.Parent);
        f.Host.RunSeconds(3f);
        Assert.False(hud.LureLabel2.Object.IsOn);

        // None left: the offer of a video instead.
        f.Host.TapButton("LureButton");
        Assert.True(hud.Panel_NoLure!.IsOn);
        Assert.False(f.Data.IsUseLure);
    }

    [Fact]
    public void ALureInUseIgnoresMapTapsAndASecondLureDoesNothing()
    {
        using var f = Launch(lures: 3, balls: 0);
        var hud = f.Hud;
        f.Settle();
        hud.UseLureClick();
        // The second call comes while the first lure is working, so the stock goes from 3 to 2 and
        // not to 1.
        hud.UseLureClick();
        Assert.Equal("2", hud.LureCountLabel!.Text);
        // A tap on the ground while the lure works does not even mark the spot.
        f.TapWorld(f.Avatar.Position + new Vector3(6, 0, 6));
        Assert.False(f.Player.clickParticle!.IsPlaying);
    }

    /// <summary>
    /// With the floats pinned to the smallest, both coordinates have a size of 2 and just the signs
    /// differ: quadrants 0 and 1 give equal signs, 2 and 3 give opposite ones.
    /// </summary>
    [Theory]
    [InlineData(0, -2f, -2f)]
    [InlineData(1, 2f, 2f)]
    [InlineData(2, -2f, 2f)]
    [InlineData(3, 2f, -2f)]
    public void TheQuadrantOffsetTakesItsSignsFromTheQuadrantDrawn(int quadrant, float x, float z)
    {
        using var f = Launch();
        f.Engine.Services.Random = new PinnedRandom(quadrant); // whole numbers: the quadrant; floats: the smallest
        Assert.Equal(new Vector2(x, z), f.Hud.SetRange(2f, 5f));
    }

    /// <summary>
    /// The clock shows the time after the tick, so one second is taken off first: 180 becomes 179,
    /// which is 2 minutes and 59 seconds.
    /// </summary>
    [Theory]
    [InlineData(180, "02:59")]
    [InlineData(61, "01:00")]
    [InlineData(10, "00:09")]
    [InlineData(1, "00:00")]
    public void TheBootsClockCountsDownInMinutesAndSeconds(int left, string shown)
    {
        Assert.Equal(shown, UIMapController.ClockText(left - 1));
    }

    [Fact]
    public void BootsRunThreeMinutesWithTheClockAndTheCloneThenThePlayerJumpsBack()
    {
        using var f = Launch(boots: 1);
        var hud = f.Hud;
        f.Settle();
        var home = f.Avatar.Position;
        f.Host.TapButton("BootsButton");
        Assert.True(f.Data.IsUseMagicBoots);
        // The tap takes the first tick at once, from 180 to 179, so 03:00 is not seen.
        Assert.Equal("02:59", hud.MagicBootsTimeLabel!.Text);
        Assert.True(hud.MagicBootsTimeLabel.Object.IsOn);
        Assert.False(hud.MagicBootsNameLabel!.Object.IsOn);
        Assert.Equal("0", hud.MagicBootsNumberLabel!.Text);
        Assert.Equal(0, (int)Saved(f, "BootsCount")!);
        // The clone marks the place where the boots began, and the player is brought back there
        // when they end.
        Assert.NotNull(f.Player.ClonePlayer);
        Assert.True(f.Engine.Input.Devices.OnScreenControlsEnabled);
        Assert.NotNull(f.Data.WalkStaticCoordinates);

        // The keys walk the player while the clone stays.
        f.Host.Input.KeyDown(Platform.Input.Key.D);
        f.Host.RunSeconds(1f);
        f.Host.Input.KeyUp(Platform.Input.Key.D);
        f.Host.RunSeconds(1f);
        Assert.True(f.Avatar.Position.X > home.X + 10f, "the avatar walked east");
        Assert.Equal(home.X, f.Player.ClonePlayer!.Position.X, 0.5f);
        // One second of walking and one of rest make two more ticks: 179 becomes 177.
        Assert.Equal("02:57", hud.MagicBootsTimeLabel.Text);

        // With the two seconds already run this makes 179.2 s, so 179 ticks follow the first one
        // and the 180 seconds are used up.
        f.Host.RunSeconds(177.2f); // 179 ticks after the one at the start
        Assert.Equal("00:00", hud.MagicBootsTimeLabel.Text);
        Assert.False(f.Data.IsUseMagicBoots);
        Assert.Null(f.Player.ClonePlayer);
        Assert.False(hud.MagicBootsTimeLabel.Object.IsOn);
        Assert.True(hud.MagicBootsNameLabel.Object.IsOn);
        // The place jumps back when the boots end, but the figure needs a moment to get there.
        f.Host.RunSeconds(1f);
        Assert.Equal(home.X, f.Avatar.Position.X, 0.5f);
        Assert.Equal(home.Z, f.Avatar.Position.Z, 0.5f);
    }

    [Fact]
    public void BootsLeftRunningGoOnWhenTheMapComesBackTheCloneASecondLater()
    {
        using var f = Launch(boots: 2);
        f.Settle();
        f.Hud.UseMagicBootsClick();
        f.Host.RunSeconds(10.2f);
        // The tick at the start and ten more in 10.2 s leave 169 of the 180 seconds.
        Assert.Equal("02:49", f.Hud.MagicBootsTimeLabel!.Text);
        f.Engine.Scenes.LoadScene(SceneNames.Main);
        f.Host.RunSeconds(5f); // the clock stands still away from the map
        Assert.Equal(169, f.Data.MagicBootsTime);
        f.Engine.Scenes.LoadScene(SceneNames.MainMap);
        f.Host.RunFrames(3);
        // The clock is rebuilt at once and takes its first second then.
        Assert.Equal("02:48", f.Hud.MagicBootsTimeLabel!.Text);
        Assert.True(f.Hud.MagicBootsTimeLabel.Object.IsOn);
        // The clone comes a second after the map opens, so three frames in it is not there yet,
        // although the clock already runs.
        Assert.Null(f.Player.ClonePlayer);
        f.Host.RunSeconds(1.1f);
        Assert.NotNull(f.Player.ClonePlayer);
        Assert.True(f.Data.IsUseMagicBoots);
    }

    [Theory]
    // which network, how the video ended, items paid
    [InlineData(true, true, 0, 2)]    // the video network, watched to the end
    [InlineData(true, true, 1, 0)]    // the video network, ended in an unknown state
    [InlineData(true, false, 0, 2)]
    [InlineData(false, true, 0, 2)]   // the primary network, watched
    [InlineData(false, true, 1, 0)]   // the primary network, closed early
    [InlineData(false, false, 1, 0)]
    public void AnItemVideoPaysExactlyTwoOnlyWhenWatched(bool videoNetwork, bool lures, int badEnd, int paid)
    {
        using var f = Launch(lures: 0, boots: 0, ads: AdSimulationMode.Fast, adsReady: true);
        // Makes the video network report an unknown ending even though the video runs its full
        // length, so the missing payment is due to the reported state and not to the time watched.
        if (videoNetwork && badEnd == 1) f.Engine.Services.AdSimulation.Settings = f.Engine.Services.AdSimulation.Settings with { UnknownCompletionRate = 1 };
        var hud = f.Hud;
        f.Host.TapButton(lures ? "LureButton" : "BootsButton");
        var panel = lures ? hud.Panel_NoLure! : hud.Panel_NoWalk!;
        Assert.True(panel.IsOn);
        // Pins the draw that picks the network: 0 gives the video network, 1 the primary one. It
        // is set right before the request, so that draws made earlier do not matter.
        f.Engine.Services.Random = new PinnedRandom(videoNetwork ? 0 : 1);
        if (lures) hud.WatchTvToGetLure(); else hud.WatchTvToGetWalk();
        f.Host.RunFrames(3);
        Assert.Equal(videoNetwork ? AdShowing.Video : AdShowing.RewardedAd, f.Ads.Overlay.Showing);
        // The primary network's bad ending is a real early close, 3 s in. The other rows let the
        // video run its length and half a second more before closing it.
        f.Host.RunSeconds(videoNetwork || badEnd == 0 ? AdFormats.VideoSeconds + 0.5f : 3f);
        f.Ads.Escape();
        f.Host.RunFrames(4);

        Assert.Equal(AdShowing.None, f.Ads.Overlay.Showing);
        var user = f.Data.getUser();
        Assert.Equal(paid, lures ? user.LureCount : user.BootsCount);
        // The other stock must stay at zero, which shows that the payment went to the item that
        // was asked for.
        Assert.Equal(0, lures ? user.BootsCount : user.LureCount);
        Assert.Equal(paid, (int)Saved(f, lures ? "LureCount" : "BootsCount")!);
        Assert.Equal(paid.ToString(), (lures ? hud.LureCountLabel! : hud.MagicBootsNumberLabel!).Text);
        // The offer stays open when nothing was paid, so the player can try again, and closes
        // after a payment.
        Assert.Equal(paid == 0, panel.IsOn);
        // Both purposes are cleared however the video ended, or the next video would pay for this
        // request.
        Assert.False(hud.GetLureAds || hud.GetWalkAds);
    }

    [Fact]
    public void ASkippedVideoPaysNothingAndTheMenuThatWaitedForTheVideoOpensAnyway()
    {
        using var f = Launch(lures: 0);
        var hud = f.Hud;
        // The flags are set by hand and the callbacks called directly, so the handling of a
        // video's end is tested without running an ad.
        hud.GetLureAds = true;
        hud.VideoAdsShow = true;
        hud.OnVideoAdShowComplete("rewardedVideo", VideoShowCompletion.Skipped);
        Assert.Equal(0, f.Data.getUser().LureCount);
        Assert.True(Log.Contains("Video Ads Rewarded Ad Skipped"));
        // The menu depends on the video being over, not on its being watched, so a skip opens it
        // too.
        Assert.True(hud.mainButtonPanel!.IsOn);
        Assert.False(hud.GetLureAds || hud.VideoAdsShow);

        // A video that fails to play ends its purpose: a later completed one pays nothing for it.
        hud.GetLureAds = true;
        hud.OnVideoAdShowFailure("rewardedVideo", VideoShowError.NotReady, "gone");
        Assert.False(hud.GetLureAds, "a failure left the lure purpose for the next video");
        // The stock is still 0 after a completed video, because the failure before it has cleared
        // the lure purpose.
        hud.OnVideoAdShowComplete("rewardedVideo", VideoShowCompletion.Completed);
        Assert.Equal(0, f.Data.getUser().LureCount);
    }

    [Fact]
    public void TheNoCandyPanelsVideoPaysOneCandyAndUpdatesItsCount()
    {
        using var f = Launch(candy: 0, ads: AdSimulationMode.Fast, adsReady: true);
        var hud = f.Hud;
        hud.showNoMoreCloseCandy();
        f.Host.RunFrame();
        // Pinned just before the tap, so that the card's button gets the video network.
        f.Engine.Services.Random = new PinnedRandom(0);
        f.Host.TapButton("ShowGameAds");
        f.Host.RunSeconds(AdFormats.VideoSeconds + 0.5f);
        f.Ads.Escape();
        f.Host.RunFrames(4);
        Assert.Equal(1, f.Data.getUser().User_close_candy);
        // The label is taken from the component that pays the candy, so this checks that the
        // payment also refreshes its own count.
        var count = hud.nomoreCloseCandy!.GetComponentInChildren<Zarnik.Ads.ShowGameAds>()!.LabelCrystal!;
        Assert.Equal("1", count.Text);
    }

    [Fact]
    public void LeavingTheMapEndsTheHudsCallsAndVideoCallbacks()
    {
        using var f = Launch(boots: 1);
        f.Hud.UseMagicBootsClick();
        var hud = f.Hud;
        // The running boots clock leaves a call pending, without which the check after the scene
        // change would prove nothing.
        Assert.True(hud.HasPendingCalls());
        f.Engine.Scenes.LoadScene(SceneNames.Main);
        f.Host.RunFrames(2);
        Assert.True(hud.IsDestroyed);
        Assert.False(hud.HasPendingCalls());
        // Read after the HUD is gone. Three more seconds would take three ticks if its clock were
        // still running, so an unchanged value shows that the calls ended with the map.
        int left = f.Data.MagicBootsTime;
        f.Host.RunSeconds(3f);
        Assert.Equal(left, f.Data.MagicBootsTime);
    }
}
