/*
 * Exercises the home scene through its MainSceneManager: the empty home, the first-dragon hint,
 * taps on nests, feeding, and the ways out to the walk scene past an ad. HomeFixture writes a
 * save, loads the scene and closes the games panel; a test then acts through taps or direct
 * manager calls and lets the headless host run frames before it looks. Tests about the walk and
 * its ads also replace the random source and reset the scene-change counters, after the fixture is
 * built, so that the choice of ad is fixed.
 */
using System.Numerics;
using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Home;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Data;
using Zarnik.Platform.Timing;

namespace Zarnik.Tests.Home;

public class HomeSceneTests
{
    /// <summary>
    /// Maps species id to level for the fixture's save; giving the same id twice throws in
    /// ToDictionary.
    /// </summary>
    private static Dictionary<int, int> Dragons(params (int Id, int Level)[] d) => d.ToDictionary(x => x.Id, x => x.Level);

    [Fact]
    public void A_new_player_sees_the_no_pet_panel_and_no_hint()
    {
        using var f = new HomeFixture();
        Assert.True(f.Manager.NoPetPanel!.IsOn);
        Assert.False(f.Manager.PointPanel!.IsOn);
        // With no dragon caught, the nest objects themselves stay switched off, not just their
        // dragons.
        Assert.All(Enumerable.Range(0, 5), i => Assert.False(f.Nest(i).Object.IsOn));
        Assert.True(GameDataManager.Of(f.Engine)!.IsFirstCatch, "the hint was not spent on an empty home");
    }

    [Fact]
    public void The_first_dragon_brings_the_hint_once_and_never_again()
    {
        using (var f = new HomeFixture(Dragons((2, 1))))
        {
            Assert.True(f.Manager.PointPanel!.IsOn);
            Assert.False(f.Manager.NoPetPanel!.IsOn);
            Assert.False(GameDataManager.Of(f.Engine)!.IsFirstCatch);
            Assert.True(f.Nest(2).IsHaveDragon);
            // Closing the hint by its button comes before the reload, so a panel seen afterwards
            // could only have been opened anew.
            f.Click("First"); // "Got it"
            Assert.False(f.Manager.PointPanel.IsOn);
            // Loads home a second time within the same run. The fixture's Manager is looked up
            // afresh on each read, so the check below asks whichever manager the engine finds
            // after the reload.
            f.Engine.Scenes.LoadScene(SceneNames.Main);
            f.Host.RunFrames(3);
            Assert.False(f.Manager.PointPanel!.IsOn);
        }
    }

    [Fact]
    public void The_overview_anchor_sits_by_the_highest_nest_with_a_dragon()
    {
        // The nests are given out of order, 0, 3, 1, so the anchor has to go by the highest index
        // and not by the last one listed.
        using var f = new HomeFixture(Dragons((0, 1), (3, 1), (1, 1)));
        var rig = f.Manager.FollowTrans!;
        var nest = f.Nest(3).Object.Position;
        // The rig stands 7 units back from the nest on both X and Z and at height 0, whatever the
        // nest's own height; the last argument compares to three decimals.
        Assert.Equal(nest.X - 7, rig.Position.X, 3);
        Assert.Equal(nest.Z - 7, rig.Position.Z, 3);
        Assert.Equal(0f, rig.Position.Y, 3);
        Assert.False(f.Manager.PointPanel!.IsOn);
        Assert.Equal(3, f.Manager.DragonCount);
    }

    /// <summary>
    /// The limit holds for each axis by itself: (3, -3) is about 4.24 pixels long and still a tap,
    /// while (4, 0) is shorter and is not.
    /// </summary>
    [Theory]
    [InlineData(3, -3, true)]
    [InlineData(0, 0, true)]
    [InlineData(-3, 3, true)]
    [InlineData(4, 0, false)]
    [InlineData(0, -4, false)]
    public void A_press_that_moves_more_than_three_pixels_is_no_tap(float dx, float dy, bool tap)
    {
        using var f = new HomeFixture(Dragons((0, 4)), firstCatchShown: true);
        var at = f.ScreenOf(f.Nest(0).Object.Position + new Vector3(0, 0.3f, 0));
        // Press and release are spelled out instead of using TapNest, because the release has to
        // land at a different point from the press.
        f.PressAt(at);
        f.ReleaseAt(at + new Vector2(dx, dy));
        Assert.Equal(tap, CommonData.Of(f.Engine).IsFollowState);
        Assert.Equal(tap, f.Manager.PetInfoPanel!.IsOn);
        if (tap)
        {
            Assert.Equal(0, CommonData.Of(f.Engine).CurrentNest);
            Assert.False(f.Manager.MapButton!.IsOn);
            Assert.True(f.Manager.CameraBackButton!.IsOn);
        }
    }

    [Fact]
    public void Feeding_fills_the_beans_then_levels_up_grows_the_dragon_and_saves()
    {
        using var f = new HomeFixture(Dragons((1, 7)), candy: 10, firstCatchShown: true);
        var gdm = GameDataManager.Of(f.Engine)!;
        // The cost is looked up under the level being reached, so a dragon at level 7 needs the
        // beans listed for level 8.
        int need = gdm.getVezizivPowerUpData(8).beans_required;
        f.TapNest(1);
        var pet = f.Manager.CurrentPet!;
        // Two beans short, so the two feedings show both cases. The first gives need - 1 beans and
        // takes candy from 10 to 9; the second fills the bar, which raises the level to 8, empties
        // the beans and leaves 8 candy.
        pet.beans = need - 2;
        f.Manager.FedPet();
        Assert.Equal((7, need - 1, 9), (pet.Level, pet.beans, f.User.User_close_candy));
        Assert.Equal((need - pet.beans).ToString(), f.Manager.NextLevel2!.Text);
        f.Manager.FedPet();
        Assert.Equal((8, 0, 8), (pet.Level, pet.beans, f.User.User_close_candy));
        Assert.Equal("8", f.Manager.PetLevel!.Text);
        // Growing takes time, so the scale is read only after the dragon has had 2.2 seconds;
        // level 8 then gives 8 * 0.2 + 2 = 3.6.
        f.Host.RunSeconds(2.2f);
        Assert.Equal(8 * 0.2f + 2f, f.Nest(1).PlacedDragon!.LocalScale.X, 3);

        // What was saved is what a relaunch reads.
        var store = GameRecords.CreateStore(Path.Combine(f.Folder, GameDataManager.SaveFileName));
        // A separate store reads the file from the fixture's folder, so the values cannot come
        // from the running game's memory. Record names count from one: the dragon with id 1 is
        // saved as Dragon2.
        store.Load(GameRecords.ResourcePath);
        var again = store.Make<vezizivData>(SchemaKeys.vezizivData, "Dragon2");
        var user = store.Make<User>(SchemaKeys.User, "User1");
        Assert.Equal((8, 0, 8), (again.Level, again.beans, user.User_close_candy));
    }

    [Fact]
    public void Level_thirty_says_Max_hides_the_feed_button_and_feeding_with_no_food_asks_for_a_video()
    {
        using var f = new HomeFixture(Dragons((4, 29)), candy: 1, firstCatchShown: true);
        f.TapNest(4);
        var pet = f.Manager.CurrentPet!;
        // One bean short of level 30, with a single candy: one feeding both reaches the top level
        // and uses up the food.
        pet.beans = GameDataManager.Of(f.Engine)!.getVezizivPowerUpData(30).beans_required - 1;
        f.Manager.FedPet();
        Assert.Equal(30, pet.Level);
        Assert.Equal("Max", f.Manager.PetLevel!.Text);
        Assert.False(f.Manager.FeedButton!.IsOn);
        // The whole row is hidden, so the check looks at the label's parent and not at the label.
        Assert.False(f.Manager.NextLevel1!.Object.Parent!.IsOn);
        Assert.Equal(0, f.User.User_close_candy);
        // The feed button is hidden by now, so the method is called directly. With no candy it
        // opens the offer panel and leaves the level alone.
        f.Manager.FedPet();
        Assert.True(f.Manager.NoCrystalPanel!.IsOn);
        Assert.Equal(30, pet.Level);
    }

    [Fact]
    public void Back_from_a_nest_clears_the_follow_state_and_brings_the_buttons_back()
    {
        using var f = new HomeFixture(Dragons((0, 2)), firstCatchShown: true);
        f.TapNest(0);
        Assert.True(CommonData.Of(f.Engine).IsFollowState);
        f.Click("CameraBackButton");
        Assert.False(CommonData.Of(f.Engine).IsFollowState);
        Assert.True(f.Manager.MapButton!.IsOn);
        Assert.False(f.Manager.PetInfoPanel!.IsOn);
        Assert.Equal(0, CommonData.Of(f.Engine).CurrentNest); // kept for the walk scene
        // Nest taps are taken again.
        f.TapNest(0);
        Assert.True(CommonData.Of(f.Engine).IsFollowState);
    }

    [Theory]
    [InlineData(0, true)]    // the draw picks the video, which is ready
    [InlineData(1, true)]    // the draw passes it by; the interstitial shows
    [InlineData(1, false)]   // nothing ready: straight there
    public void Every_way_to_the_walk_leaves_the_follow_state_clear(int draw, bool adsReady)
    {
        using var f = new HomeFixture(Dragons((0, 2)), firstCatchShown: true);
        f.TapNest(0);
        // The fixture has already made the ads ready, so two steps are needed: a fill rate of 0
        // keeps new requests from being filled, and the next line drops what is already loaded.
        if (!adsReady) f.Engine.Services.AdSimulation.Settings = f.Engine.Services.AdSimulation.Settings with { FillRate = 0f };
        if (!adsReady) { f.Ads.Ads.interstitial = null; f.Ads.Ads.IsVideoInterstitialLoaded = false; }
        // Pinned only now, after the fixture and the tap, so that it steers the choice of ad and
        // not the earlier set-up.
        f.Engine.Services.Random = new PinnedRandom(draw);
        PrefsKey.Of(f.Engine).SceneChangeTimes = 0;
        PrefsKey.Of(f.Engine).ShowSceneAdsTimes = 1; // the next scene change may show an ad
        f.Manager.GaToWalk();
        // Waits for either outcome, since with nothing ready the walk opens without an ad; the
        // block below runs only when an ad came first.
        Assert.True(f.Host.RunUntil(() => f.Ads.Overlay.Showing != AdShowing.None || f.Engine.Scenes.ActiveName == SceneNames.Walk, 3f));
        if (f.Engine.Scenes.ActiveName != SceneNames.Walk)
        {
            Assert.True(f.Host.RunUntil(() => f.Ads.Overlay.ControlButton is not null, 8f));
            f.Ads.Escape();
            Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.Walk, 3f));
        }
        Assert.False(CommonData.Of(f.Engine).IsFollowState);
        Assert.Equal(CommonData.FightScene, CommonData.Of(f.Engine).CurrentScene);
    }

    [Fact]
    public void Under_the_interstitial_on_the_way_to_the_walk_keys_and_sticks_move_nothing()
    {
        using var f = new HomeFixture(Dragons((0, 2)), firstCatchShown: true);
        f.TapNest(0);
        f.Engine.Services.Random = new PinnedRandom(1); // the draw passes the video by: the interstitial
        PrefsKey.Of(f.Engine).SceneChangeTimes = 0;
        PrefsKey.Of(f.Engine).ShowSceneAdsTimes = 1;
        f.Manager.GaToWalk();
        Assert.True(f.Host.RunUntil(() => f.Ads.Overlay.Showing != AdShowing.None, 3f), "no interstitial came");
        var dragon = f.Nest(0).PlacedDragon!;
        var at = dragon.Position;
        var turned = dragon.Rotation;
        foreach (var key in new[] { Zarnik.Platform.Input.Key.Up, Zarnik.Platform.Input.Key.Left, Zarnik.Platform.Input.Key.Space })
            f.Host.Input.KeyDown(key);
        f.Host.RunSeconds(1.5f);
        // The ad must still be up after the 1.5 seconds; otherwise the checks below would say
        // nothing about input under an ad.
        Assert.NotEqual(AdShowing.None, f.Ads.Overlay.Showing);
        Assert.True(Vector3.Distance(at, dragon.Position) < 0.01f, "the dragon walked behind the ad: " + at + " to " + dragon.Position);
        // The dot product of two equal unit quaternions is 1, so anything above 0.9999 means
        // practically no turn.
        Assert.True(Quaternion.Dot(turned, dragon.Rotation) > 0.9999f, "the dragon turned behind the ad");
        var controller = dragon.GetComponent<Zarnik.Platform.Characters.DragonController>()!;
        Assert.Equal(0f, controller.Vertical);   // it does not even walk on the spot
        Assert.Equal(0f, controller.Horizontal);
        Assert.False(controller.Jump);
        f.Host.Input.ReleaseAll();
    }

    [Fact]
    public void A_walk_video_that_fails_to_play_goes_on_to_the_walk_and_leaves_no_purpose_behind()
    {
        using var f = new HomeFixture(Dragons((0, 2)), candy: 0, firstCatchShown: true);
        f.TapNest(0);
        f.Engine.Services.Random = new PinnedRandom(0); // the draw picks the "video"
        PrefsKey.Of(f.Engine).SceneChangeTimes = 0;
        PrefsKey.Of(f.Engine).ShowSceneAdsTimes = 1;
        // With a failure rate of 1 the video is ready and gets chosen, but fails when it is to be
        // shown.
        f.Engine.Services.AdSimulation.Settings = f.Engine.Services.AdSimulation.Settings with { ShowFailureRate = 1 };
        var m = f.Manager;
        m.GaToWalk();
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.Walk, 3f), "a failed video left the player at home");
        Assert.False(CommonData.Of(f.Engine).IsFollowState);

        // A failed food video grants nothing, and a later completed video does not carry it (or a walk) out.
        f.Engine.Scenes.LoadScene(SceneNames.Main);
        f.Host.RunFrames(3);
        // The scene was loaded again, so the manager is fetched again; the one held in m belonged
        // to the earlier visit home.
        m = f.Manager;
        f.Ads.Ads.rewardedAd = null;
        f.TapNest(0);
        // With candy at 0 this feeds nothing and only brings up the offer that the next call
        // accepts.
        m.FedPet();
        m.WatchTvGetCrystal();
        f.Host.RunFrames(6);
        Assert.Equal(0, f.User.User_close_candy);
        f.Engine.Services.AdSimulation.Settings = f.Engine.Services.AdSimulation.Settings with { ShowFailureRate = 0 };
        // Reports a completed video by hand, with no offer open. Had the failed attempt left its
        // purpose behind, this would hand out candy or leave for the walk.
        m.OnVideoAdShowComplete("rewardedVideo", VideoShowCompletion.Completed);
        f.Host.RunFrames(2);
        Assert.Equal(0, f.User.User_close_candy);
        Assert.Equal(SceneNames.Main, f.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void A_watched_rewarded_video_gives_two_candy_and_a_skipped_or_walk_video_gives_none()
    {
        using var f = new HomeFixture(Dragons((0, 2)), candy: 0, firstCatchShown: true);
        var m = f.Manager;
        f.TapNest(0);
        m.FedPet();
        Assert.True(m.NoCrystalPanel!.IsOn);

        // Only the video network has a rewarded video: the offer uses it; it plays to the end.
        f.Ads.Ads.rewardedAd = null;
        m.WatchTvGetCrystal();
        Assert.True(f.Host.RunUntil(() => f.Ads.Overlay.Showing == AdShowing.Video, 3f));
        // Escape is of use only once the ad shows its control button, so the test waits for that
        // before it closes the video and looks for the reward.
        Assert.True(f.Host.RunUntil(() => f.Ads.Overlay.ControlButton is not null, 20f));
        f.Ads.Escape();
        Assert.True(f.Host.RunUntil(() => f.User.User_close_candy == 2, 3f));
        Assert.False(m.NoCrystalPanel.IsOn);
        Assert.Equal("2", m.FoodNumber!.Text);

        // Two reports that must not pay: the rewarded placement skipped, and the other placement
        // completed. The count stays at 2 after both.
        m.OnVideoAdShowComplete("rewardedVideo", VideoShowCompletion.Skipped);
        m.OnVideoAdShowComplete("video", VideoShowCompletion.Completed);
        Assert.Equal(2, f.User.User_close_candy);
    }

    /// <summary>Always draws the same whole number (and the low end of float ranges).</summary>
    private sealed class PinnedRandom : IRandomSource
    {
        private readonly int _value;
        public PinnedRandom(int value) => _value = value;
        /// <summary>
        /// The value is held inside the asked range: pinned to 1, Range(0, 2) gives 1 and Range(0,
        /// 1) gives 0. The inner Max keeps the upper bound from falling below the lower one on an
        /// empty range such as (3, 3), where Clamp would throw.
        /// </summary>
        public int Range(int minInclusive, int maxExclusive) => Math.Clamp(_value, minInclusive, Math.Max(minInclusive, maxExclusive - 1));
        public float Range(float min, float max) => min;
        public double NextDouble() => 0;
    }
}
