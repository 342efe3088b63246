/*
 * Runs the ad manager inside a headless engine and checks its readiness flags, its log lines, the
 * ad overlay and the active scene. Each test builds its own AdsFixture, and simulation settings
 * that matter to start-up are changed before the manager's scene is loaded. Time then moves only
 * through the host's Run calls, because loads, closes and scene changes arrive over later frames
 * and not inside the call that asks for them. The log is reached through static calls, so a test
 * that must see only new lines opens a fresh view first and counts from there.
 */
using Zarnik.Ads;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;

namespace Zarnik.Tests.Ads;

public class MobileAdsManagerTests
{
    /// <summary>
    /// The rows pin both edges of the window at one minute to midnight: the 3rd is still lit and
    /// the 4th dark, the 8th still dark and the 9th lit. The 6th stands for the middle.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    [InlineData(8, false)]
    [InlineData(9, true)]
    public void Early_January_2022_is_silent_and_the_days_around_it_are_not(int day, bool lit)
    {
        using var f = new AdsFixture(new DateTime(2022, 1, day, 23, 59, 0));
        // Two seconds are enough for the lit days to load every kind of ad, so the same wait on a
        // dark day shows that the flags stay down for want of requests and not for want of time.
        var ads = f.StartAds(2f);

        Assert.Equal(lit, ads.IsCanRequestAds);
        Assert.Equal(lit, ads.IsInterstitialReady);
        Assert.Equal(lit, ads.IsRewardedAdReady);
        Assert.Equal(lit, ads.IsVideoAdReady);
        Assert.Equal(lit, ads.IsRewardedVideoReady);
        Assert.Equal(lit, ads.IsCanShowReward);
        // Inside the window nothing is even asked for, and the video network is not started.
        Assert.Equal(lit, Log.Contains("RequestInterstitial"));
        Assert.Equal(lit, Log.Contains("Init Success"));

        // On a dark day no rewarded ad was loaded, so the call ends in the not-ready message. On a
        // lit day the ad is ready and the message must be missing.
        ads.ShowRewardedAd();
        Assert.Equal(!lit, Log.Contains("Rewarded ad is not ready yet"));
    }

    [Fact]
    public void The_silent_window_follows_the_clock_and_its_scene_changes_still_happen()
    {
        using var f = new AdsFixture(new DateTime(2022, 1, 8, 23, 59, 0));
        var ads = f.StartAds(1f);
        // The clock stands one minute before the window ends, so there is no ad to wait for and
        // the scene has to change without one.
        ads.ShowInterstitialAds(AdsFixture.Next);
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == AdsFixture.Next, 1f), "a silent day still changes scenes");

        f.Clock.Now = new DateTime(2022, 1, 9, 0, 0, 1);
        // No frame has run since the clock was moved, so this flag must be worked out from the
        // clock at the moment it is read and not remembered from start-up.
        Assert.True(ads.IsCanRequestAds);
        Assert.False(ads.IsInterstitialReady); // nothing was requested while it was dark
        // An empty name means there is no scene to go to. With no interstitial loaded, the call's
        // only visible effect is the request that makes one ready.
        ads.ShowInterstitialAds(""); // the next request goes out
        Assert.True(f.Host.RunUntil(() => ads.IsInterstitialReady, 1f));
    }

    [Fact]
    public void A_pending_request_blocks_new_ones_for_600_seconds_of_game_time()
    {
        using var f = new AdsFixture();
        // Interstitial requests go out and are never answered.
        f.Engine.Services.AdSimulation.Settings = f.Engine.Services.AdSimulation.Settings with { FillRate = 0, SilentFailureShare = 1 };
        // A quarter of a second is exact in binary, so thousands of steps add up without rounding
        // and the elapsed time can be compared with 599 exactly. It also keeps the wait short: 599
        // / 0.25 = 2396 frames.
        f.Host.FrameTime = 0.25f;
        var ads = f.StartAds(0.25f);
        Assert.True(f.Host.RunUntil(() => ads.AdsInitComplete, 1f));
        var first = ads.interstitial!;
        float requestedAt = ads.beforeTime;
        Assert.True(ads.IsInterstitialLoading);

        f.Host.RunUntil(() => (float)f.Engine.Time.Time - requestedAt >= 599f, 700f);
        Assert.Equal(599f, (float)f.Engine.Time.Time - requestedAt);
        // The first request has already logged "RequestInterstitial". A fresh view hides that
        // line, so its absence below shows that this call was turned away.
        Log.OpenView();
        ads.RequestInterstitial();
        Assert.True(Log.Contains("Interstitial Is Loading"));
        Assert.False(Log.Contains("RequestInterstitial"));
        Assert.Same(first, ads.interstitial);
        Assert.False(first.IsDestroyed);

        // 599 s plus 4 frames of 0.25 s makes exactly 600 s, which already counts as expired. The
        // stale interstitial is then destroyed and replaced, and beforeTime starts again from the
        // present moment.
        f.Host.RunFrames(4); // one more second
        Log.OpenView();
        ads.RequestInterstitial();
        Assert.False(Log.Contains("Interstitial Is Loading"));
        Assert.True(Log.Contains("RequestInterstitial"));
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, ads.interstitial);
        Assert.Equal((float)f.Engine.Time.Time, ads.beforeTime);
    }

    [Fact]
    public void A_second_manager_in_a_later_scene_removes_itself()
    {
        using var f = new AdsFixture();
        var first = f.StartAdsAllReady();
        // Start is already the active name, so the wait inside GoTo can be met before the reload
        // is done. The two frames after it leave time for the load and for the newcomer to remove
        // itself.
        f.GoTo(AdsFixture.Start); // the scene holds another manager
        f.Host.RunFrames(2);

        Assert.Same(first, MobileAdsManager.Of(f.Engine));
        Assert.False(first.IsDestroyed);
        var managers = f.Engine.FindAll<MobileAdsManager>();
        Assert.Single(managers);
        // The surviving manager keeps the ads it had loaded, so a return to this scene costs no
        // new wait for an interstitial.
        Assert.True(first.IsInterstitialReady);
    }

    [Fact]
    public void With_nothing_ready_an_interstitial_without_a_next_scene_only_asks_for_an_ad()
    {
        using var f = new AdsFixture(mode: AdSimulationMode.None);
        var ads = f.StartAds(3f);
        Assert.False(ads.IsInterstitialReady);
        Assert.False(ads.IsVideoAdReady);
        // An empty answer clears the loading flag, unlike a request that is never answered. That
        // is why the show call below may send a new request at once.
        Assert.False(ads.IsInterstitialLoading); // the first request came back empty
        Log.OpenView();

        ads.ShowInterstitialAds("");
        f.Host.RunSeconds(1f);

        Assert.Equal(1, Log.Count("RequestInterstitial"));
        Assert.Equal(AdsFixture.Start, f.Engine.Scenes.ActiveName);
        Assert.False(Log.Contains("Scene loaded"));
        Assert.Equal(AdShowing.None, f.Overlay.Showing);
    }

    [Fact]
    public void A_scene_change_with_an_interstitial_waits_for_the_player_to_close_it()
    {
        using var f = new AdsFixture();
        var ads = f.StartAdsAllReady();
        // The shown instance is kept so that the end of the test can tell the replacement from the
        // ad that was used up.
        var shown = ads.interstitial!;
        int closedEvents = 0;
        ads.InterstitialClosed += () => closedEvents++;

        ads.ShowInterstitialAds(AdsFixture.Next);
        f.Host.RunSeconds(1f);
        Assert.Equal(AdShowing.Interstitial, f.Overlay.Showing);
        Assert.Contains("Ad", f.Engine.Ui.VisibleTexts());
        Assert.Null(f.Overlay.ControlButton); // not closable yet
        // After one second the ad has no control button yet, and Escape is held to the same rule:
        // it must not close the ad early.
        f.Escape();
        Assert.Equal(AdShowing.Interstitial, f.Overlay.Showing);

        // Together with the first second this makes 3.1 s, by which time the control button
        // exists. The ad still waits for the player and the scene has not moved.
        f.Host.RunSeconds(2.1f);
        Assert.Equal(AdsFixture.Start, f.Engine.Scenes.ActiveName);
        f.Host.TapWidget(f.Overlay.ControlButton!.Widget!);
        // The tap removes the overlay at once, but the scene change comes in a later frame. Both
        // states are checked here, before any more time is run on purpose.
        Assert.Equal(AdShowing.None, f.Overlay.Showing);
        Assert.Equal(AdsFixture.Start, f.Engine.Scenes.ActiveName);

        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == AdsFixture.Next, 0.2f), "the next scene follows the close");
        Assert.Equal(1, closedEvents);
        Assert.True(Log.Contains("HandleInterstitialClosed event received"));
        // A fresh interstitial is on its way for the next scene change.
        Assert.NotSame(shown, ads.interstitial);
        Assert.True(f.Host.RunUntil(() => ads.IsInterstitialReady, 1f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_an_interstitial_the_video_stands_in_and_the_scene_follows_even_a_failed_show(bool showFails)
    {
        using var f = new AdsFixture();
        // A primary network that hangs in its start-up never offers an interstitial, which leaves
        // the video as the only ad for the scene change. A show failure rate of 1 or 0 makes the
        // outcome certain instead of random.
        f.Engine.Services.AdSimulation.Settings = f.Engine.Services.AdSimulation.Settings with { PrimaryInitHangRate = 1, ShowFailureRate = showFails ? 1 : 0 };
        var ads = f.StartAds(0.5f);
        Assert.False(ads.AdsInitComplete);
        Assert.True(ads.IsVideoAdReady);

        ads.ShowInterstitialAds(AdsFixture.Next);
        if (!showFails)
        {
            // A failing show never reaches the overlay, so only the other case has something to
            // skip. The first Escape comes after 1 s and is ignored; the second comes SkipAfter
            // seconds later, past the limit.
            f.Host.RunSeconds(1f);
            Assert.Equal(AdShowing.Video, f.Overlay.Showing);
            f.Escape(); // too early to skip
            Assert.Equal(AdShowing.Video, f.Overlay.Showing);
            f.Host.RunSeconds(AdFormats.SkipAfter);
            Assert.Equal(AdsFixture.Start, f.Engine.Scenes.ActiveName);
            f.Escape();
        }
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == AdsFixture.Next, 0.5f));
        Assert.Equal(showFails, Log.Contains("OnVideoAdShowFailure: [PlayerError]"));
        Assert.Equal(!showFails, Log.Contains("OnVideoAdShowComplete: [Skipped]: video"));
        // SceneVideo must be down again after either ending, or a later video could be taken for
        // one that owes a scene change.
        Assert.False(ads.SceneVideo);
        // The placement is loading again either way.
        Assert.True(f.Host.RunUntil(() => ads.IsVideoAdReady, 1f));
    }

    /// <summary>
    /// The ad's end lies between 14 s and 15.2 s: closing at 4 s or 14 s earns nothing, closing at
    /// 15.2 s earns the reward. All three can be closed with Escape, so being closable and having
    /// earned are separate things.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]
    [InlineData(14f, false)]
    [InlineData(15.2f, true)]
    public void A_rewarded_ad_pays_only_when_it_played_to_its_end(float closeAfter, bool earned)
    {
        using var f = new AdsFixture();
        var ads = f.StartAdsAllReady();
        var listener = f.Engine.CreateObject("Listener").AddComponent<RewardListener>();
        ads.RewardAdClosed += listener.OnRewardClosed;

        ads.ShowRewardedAd();
        f.Host.RunSeconds(closeAfter);
        // The overlay is still up even at 15.2 s, so an ad that has played to its end stays until
        // the player closes it.
        Assert.Equal(AdShowing.RewardedAd, f.Overlay.Showing);
        f.Escape();
        Assert.True(f.Host.RunUntil(() => listener.Calls > 0, 0.2f));
        // The extra half second gives a second close event time to arrive, which the count of one
        // below would expose.
        f.Host.RunSeconds(0.5f);

        Assert.Equal(1, listener.Calls); // it took itself off the event
        Assert.Equal(earned, listener.Earned);
        Assert.Equal(earned, listener.RewardLoggedFirst);
        Assert.True(Log.Contains("HandleRewardedAdOpening event received"));
        Assert.True(Log.Contains("HandleRewardedAdClosed event received"));
    }

    [Fact]
    public void A_failed_rewarded_show_leaves_the_handler_waiting_for_the_next_close()
    {
        using var f = new AdsFixture();
        var ads = f.StartAdsAllReady();
        var listener = f.Engine.CreateObject("Listener").AddComponent<RewardListener>();
        // The failure is switched on only after every ad is ready, so it strikes the show and not
        // the load.
        f.Engine.Services.AdSimulation.Settings = f.Engine.Services.AdSimulation.Settings with { ShowFailureRate = 1 };
        ads.RewardAdClosed += listener.OnRewardClosed;
        ads.ShowRewardedAd();
        f.Host.RunSeconds(1f);

        Assert.True(Log.Contains("HandleRewardedAdFailedToShow event received with message: "));
        // A failed show raises no close event. The listener takes itself off the event only inside
        // its own handler, so it is still subscribed when this test ends.
        Assert.Equal(0, listener.Calls);
        Assert.Equal(AdShowing.None, f.Overlay.Showing);
        // The slot stays marked as loading: no close came to ask for the next one.
        Assert.True(ads.IsRewardAdLoading);
        Assert.False(ads.IsRewardedAdReady);
    }

    [Fact]
    public void Banners_are_shown_only_when_wanted_and_are_as_tall_as_the_room_kept_for_them()
    {
        using var f = new AdsFixture();
        Zarnik.Game.PrefsKey.Of(f.Engine).BannerHeight = 66.67f;
        f.Engine.Scenes.LoadScene(AdsFixture.Start);
        // A single frame creates the manager but leaves the network unready, which is the state
        // the first banner calls need.
        f.Host.RunFrame();
        var ads = f.Ads;

        ads.ShowBannerAds(BannerAnchor.Top); // before the network is ready: wanted, not requested
        Assert.True(ads.IsUpperBanner);
        Assert.Null(ads.bannerViewTop);
        ads.ShowBannerAds(BannerAnchor.Middle);
        ads.ShowBannerAds(BannerAnchor.TopLeft);
        // Middle and TopLeft are not taken for the bottom banner: neither call sets the lower
        // flag.
        Assert.False(ads.IsLowerBanner);

        f.Host.RunSeconds(0.5f);
        // A wish made before the network was ready is not carried out later by itself. The caller
        // has to ask again, as the next line does.
        Assert.Null(ads.bannerViewTop);
        ads.ShowBannerAds(BannerAnchor.Top);
        ads.ShowBannerAds(BannerAnchor.Bottom);
        ads.HideBannerAds(); // before either has loaded
        // Both banners finish loading while hidden. The load event is logged, yet neither may
        // appear on the overlay, so a late load does not undo the hide.
        f.Host.RunSeconds(0.5f);
        Assert.True(Log.Contains("HandleAdLoaded Top event received"));
        Assert.Null(f.Overlay.BannerAt(BannerPosition.Top));
        Assert.Null(f.Overlay.BannerAt(BannerPosition.Bottom));

        ads.ShowBannerAds(BannerAnchor.Bottom);
        f.Host.RunFrames(2);
        var bottom = f.Overlay.BannerAt(BannerPosition.Bottom)!;
        Assert.NotNull(bottom);
        Assert.Null(f.Overlay.BannerAt(BannerPosition.Top));
        var rect = bottom.CanvasRect;
        Assert.Equal(66.67f, rect.Height, 2);
        Assert.Equal(480f, rect.Width);
        // The canvas has its origin in the middle, so its lower edge is at minus half the height:
        // a UiHeight of 800 would put the banner's lower edge at -400.
        Assert.Equal(-f.Engine.Screen.UiHeight / 2, rect.Y, 2);
        Assert.Equal(1, Log.Count("RequestBannerDown")); // shown again without a new request

        ads.DestroyBanner();
        f.Host.RunFrames(2);
        Assert.Null(f.Overlay.BannerAt(BannerPosition.Bottom));
    }

    [Fact]
    public void A_reloaded_placement_is_not_ready_until_it_has_loaded_again()
    {
        using var f = new AdsFixture();
        var ads = f.StartAdsAllReady();
        ads.ReloadVideoAds("video");
        Assert.False(ads.IsVideoAdReady);
        Assert.True(ads.IsRewardedVideoReady);
        // A load report for an unknown placement must not mark the video ready; only the report
        // for its own placement may.
        ads.OnVideoAdLoaded("somethingElse");
        Assert.False(ads.IsVideoAdReady);
        Assert.True(f.Host.RunUntil(() => ads.IsVideoAdReady, 1f));
    }

    [Fact]
    public void A_panel_ad_closes_its_panel_when_the_ad_is_over_or_at_once_without_one()
    {
        using var f = new AdsFixture();
        var ads = f.StartAdsAllReady();
        f.Engine.Services.Random = new PinnedRandom(1); // no video: the interstitial
        var panel = f.Engine.CreateObject("Panel");

        ads.ShowPanelAds(panel);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(AdShowing.Interstitial, f.Overlay.Showing);
        Assert.True(panel.IsOn);
        f.Host.RunSeconds(3f);
        f.Escape();
        Assert.True(f.Host.RunUntil(() => !panel.IsOn, 0.2f));

        // Panel ads count their pacing tests but never restart the counters.
        Assert.Equal(1, Zarnik.Game.PrefsKey.Of(f.Engine).SceneChangeTimes);
        Assert.Equal(1, Zarnik.Game.PrefsKey.Of(f.Engine).ShowSceneAdsTimes);

        // With the pacing against it the panel closes at once.
        Zarnik.Game.PrefsKey.Of(f.Engine).ShowSceneAdsTimes = 5;
        // The interstitial is ready again before the second panel is shown, so that panel can only
        // have closed because of the pacing and not for lack of an ad.
        Assert.True(f.Host.RunUntil(() => ads.IsInterstitialReady, 1f));
        var second = f.Engine.CreateObject("Panel2");
        ads.ShowPanelAds(second);
        Assert.False(second.IsOn);
        Assert.Equal(2, Zarnik.Game.PrefsKey.Of(f.Engine).SceneChangeTimes);
        f.Host.RunFrames(2);
        Assert.Equal(AdShowing.None, f.Overlay.Showing);
    }

    [Fact]
    public void Handlers_may_leave_while_an_event_is_raised_and_gone_components_hear_nothing()
    {
        using var f = new AdsFixture();
        var ads = f.StartAdsAllReady();
        // The listener "Gone" has to be created in a scene that can be left, so that the next
        // scene change destroys it.
        f.GoTo(AdsFixture.Next);
        var gone = f.Engine.CreateObject("Gone").AddComponent<RewardListener>();
        var staying = f.Engine.CreateObject("Staying");
        staying.Engine.MarkSurvivesLoads(staying);
        var stays = staying.AddComponent<RewardListener>();
        // The order matters: handlers are added as the destroyed one, the one that removes itself,
        // then a plain counter. The counter runs only if the removal before it does not disturb
        // the raise.
        ads.RewardAdClosed += gone.OnRewardClosed;
        ads.RewardAdClosed += stays.OnRewardClosed;
        int afterwards = 0;
        ads.RewardAdClosed += () => afterwards++;

        f.GoTo(AdsFixture.Other); // "Gone" is destroyed with its scene
        Assert.True(gone.IsDestroyed);
        ads.ShowRewardedAd();
        f.Host.RunSeconds(1f);
        // Escape comes after about one second, long before the ad's end, which is why the
        // surviving listener is told that nothing was earned.
        f.Escape();
        f.Host.RunSeconds(0.5f);

        Assert.Equal(0, gone.Calls);
        Assert.Equal(1, stays.Calls); // it unsubscribed itself during the raise ...
        Assert.Equal(1, afterwards); // ... and the handler after it still ran
        Assert.False(stays.Earned);
    }
}
