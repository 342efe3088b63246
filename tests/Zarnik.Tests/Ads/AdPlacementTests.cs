/*
 * Checks where the game places its ads and what it pays for them: interstitials at scene changes
 * and during loading, and rewarded ads behind an offer or the candy button. Each test sets the
 * simulation first, starts the ads through the fixture, and then lets the host run while it reads
 * the overlay, the stored counters and the player's candy. Where a rewarded ad is chosen, a pinned
 * random value decides the network: 0 for the video network, 1 for the primary one. CandyButton
 * builds the paying button, and SavedCandy reads the count back from disk.
 */
using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Timing;
using Zarnik.Platform.UI;
using Zarnik.Scenes;

namespace Zarnik.Tests.Ads;

public class AdPlacementTests
{
    /// <summary>
    /// The changes that show an ad are the squares 1, 4, 9 and 16, so the gaps grow by two each
    /// time: 3, 5, 7.
    /// </summary>
    [Fact]
    public void Scene_changes_show_an_interstitial_at_the_1st_4th_9th_and_16th_change()
    {
        using var f = new AdsFixture();
        var ads = f.StartAdsAllReady();
        var showedAd = new List<int>();
        string here = AdsFixture.Start;
        for (int change = 1; change <= 16; change++)
        {
            // An ad must be ready before each change, because a change without one is not counted
            // and would shift the later numbers.
            Assert.True(f.Host.RunUntil(() => ads.IsInterstitialReady, 1f), "no interstitial before change " + change);
            // Alternates between two scenes so that every change has a new target: Start to Next,
            // Next to Other, Other to Next.
            string there = here == AdsFixture.Next ? AdsFixture.Other : AdsFixture.Next;
            AdPacing.ChangeScene(f.Engine, there);
            f.Host.RunFrames(2);
            if (f.Overlay.Showing == AdShowing.Interstitial)
            {
                showedAd.Add(change);
                // The old scene stays active under the ad; the change goes through only after the
                // ad is closed, which is why the arrival is awaited further down.
                Assert.Equal(here, f.Engine.Scenes.ActiveName);
                f.Host.RunSeconds(AdFormats.InterstitialCloseAfter);
                f.Escape();
            }
            Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == there, 1f), "change " + change + " never arrived");
            here = there;
        }
        Assert.Equal(new[] { 1, 4, 9, 16 }, showedAd);
    }

    [Fact]
    public void A_scene_change_without_a_ready_ad_is_not_counted()
    {
        // With this mode no ad ever becomes ready, so the change must go straight through and
        // leave both counters at 0 and 1, where they began.
        using var f = new AdsFixture(mode: AdSimulationMode.None);
        f.StartAds(3f);
        AdPacing.ChangeScene(f.Engine, AdsFixture.Next);
        f.Host.RunFrames(2);
        Assert.Equal(AdsFixture.Next, f.Engine.Scenes.ActiveName);
        Assert.Equal(0, PrefsKey.Of(f.Engine).SceneChangeTimes);
        Assert.Equal(1, PrefsKey.Of(f.Engine).ShowSceneAdsTimes);
    }

    /// <summary>
    /// Which networks have a rewarded ad to offer when the player asks.
    /// </summary>
    public enum Ready { Both, PrimaryOnly, VideoOnly, Neither }

    /// <summary>
    /// The coin matters only when both are ready. With one network ready both tosses give that one,
    /// and with neither the result is None and nothing opens.
    /// </summary>
    [Theory]
    [InlineData(Ready.Both, 0, RewardedChoice.RewardedVideo)]
    [InlineData(Ready.Both, 1, RewardedChoice.PrimaryRewarded)]
    [InlineData(Ready.PrimaryOnly, 0, RewardedChoice.PrimaryRewarded)]
    [InlineData(Ready.PrimaryOnly, 1, RewardedChoice.PrimaryRewarded)]
    [InlineData(Ready.VideoOnly, 0, RewardedChoice.RewardedVideo)]
    [InlineData(Ready.VideoOnly, 1, RewardedChoice.RewardedVideo)]
    [InlineData(Ready.Neither, 0, RewardedChoice.None)]
    public void A_rewarded_offer_tosses_a_coin_between_the_networks_and_falls_back_to_the_ready_one(Ready ready, int coin, RewardedChoice expected)
    {
        using var f = new AdsFixture(mode: ready == Ready.Neither ? AdSimulationMode.None : AdSimulationMode.Fast);
        // To leave one network without ads, the other's start is spoiled: the secondary always
        // fails to initialize, or the primary hangs. This must be set before StartAds, which
        // starts them.
        if (ready == Ready.PrimaryOnly) f.Engine.Services.AdSimulation.Settings = f.Engine.Services.AdSimulation.Settings with { SecondaryInitFailureRate = 1 };
        if (ready == Ready.VideoOnly) f.Engine.Services.AdSimulation.Settings = f.Engine.Services.AdSimulation.Settings with { PrimaryInitHangRate = 1 };
        var ads = f.StartAds(2f);
        Assert.Equal(ready is Ready.Both or Ready.PrimaryOnly, ads.IsRewardedAdReady);
        Assert.Equal(ready is Ready.Both or Ready.VideoOnly, ads.IsRewardedVideoReady);
        // Pinned just before the offer, so that the known value falls on the toss between the
        // networks.
        f.Engine.Services.Random = new PinnedRandom(coin);
        int before = PrefsKey.Of(f.Engine).SceneChangeTimes;
        var recorder = new ShowRecorder();
        var listener = f.Engine.CreateObject("Listener").AddComponent<RewardListener>();

        var choice = RewardedAds.Show(f.Engine, recorder, listener.OnRewardClosed);
        f.Host.RunFrames(3);

        Assert.Equal(expected, choice);
        var showing = expected switch
        {
            RewardedChoice.RewardedVideo => AdShowing.Video,
            RewardedChoice.PrimaryRewarded => AdShowing.RewardedAd,
            _ => AdShowing.None,
        };
        Assert.Equal(showing, f.Overlay.Showing);
        Assert.Equal(expected == RewardedChoice.RewardedVideo, recorder.Calls.Contains("start rewardedVideo"));
        Assert.Equal(before, PrefsKey.Of(f.Engine).SceneChangeTimes); // rewarded ads are never paced
    }

    [Fact]
    public void The_loading_scene_shows_one_interstitial_once_the_bar_passes_a_fifth_and_leaves_pacing_alone()
    {
        using var f = new AdsFixture();
        // The interstitial arrives while the bar is on its way: the placement keeps looking every frame.
        f.Engine.Services.AdSimulation.Settings = f.Engine.Services.AdSimulation.Settings with { MinLoadSeconds = 1.5f, MaxLoadSeconds = 1.5f };
        UILoading? loading = null;
        var fills = new List<(float Fill, bool Asked)>();
        f.Engine.Scenes.Register(SceneNames.Loading, ctx =>
        {
            LoadingScene.Build(ctx); // brings the ad manager and the loading placement
            // Single throws unless the scene holds exactly one loading bar, so a missing or
            // doubled one fails here.
            loading = ctx.Engine.FindAll<UILoading>().Single();
            loading.ProgressBarSpeed = 0.25f;
            // Notes, at each move of the bar, its fill and whether an ad was waiting or on screen.
            // The checks below use this to find the fill at which the first ad was asked for.
            loading.AfterBarMoved.Add(l => fills.Add((l.progressbar!.FillAmount, f.Overlay.Waiting > 0 || f.Overlay.Showing != AdShowing.None)));
        });
        f.GoTo(SceneNames.Loading);
        Assert.True(f.Host.RunUntil(() => loading is not null, 1f));
        Assert.False(loading!.IsShowAds);

        Assert.True(f.Host.RunUntil(() => f.Overlay.Showing == AdShowing.Interstitial, 4f), "no interstitial during the loading");
        Assert.True(loading.IsShowAds);
        var firstAsked = fills.First(x => x.Asked);
        Assert.True(firstAsked.Fill >= LoadingSceneAd.ShowAtFill);
        // At least one entry at or above the threshold without an ad shows that the placement kept
        // trying after its first look found none ready.
        Assert.True(fills.Any(x => x.Fill >= LoadingSceneAd.ShowAtFill && !x.Asked), "the ad was ready before the bar got there");

        // The loading goes on underneath and the home scene arrives behind the ad.
        Assert.True(f.Host.RunUntil(() => f.Engine.Scenes.ActiveName == SceneNames.Main, 10f));
        Assert.Equal(AdShowing.Interstitial, f.Overlay.Showing);
        Assert.True(f.Host.RunUntil(() => f.Overlay.ControlButton is not null, 4f));
        f.Escape();
        // Another second after closing shows that the end of the ad does not set off a further
        // scene change.
        f.Host.RunSeconds(1f);
        Assert.Equal(SceneNames.Main, f.Engine.Scenes.ActiveName);
        Assert.Equal(1, Log.Count("HandleInterstitialClosed event received"));
        // The same pair of values as after a change that was not counted: an ad during loading
        // does not move the pacing.
        Assert.Equal(0, PrefsKey.Of(f.Engine).SceneChangeTimes);
        Assert.Equal(1, PrefsKey.Of(f.Engine).ShowSceneAdsTimes);
        Assert.Equal(AdShowing.None, f.Overlay.Showing);
    }

    /// <summary>
    /// The caller owns the shown flag and passes it by reference. Step leaves it false at 0.19,
    /// sets it at 0.2 when it shows the ad, and refuses at 0.9 because it is already set.
    /// </summary>
    [Fact]
    public void The_loading_step_asks_at_most_once_and_never_below_a_fifth()
    {
        using var f = new AdsFixture();
        f.StartAdsAllReady();
        bool shown = false;
        Assert.False(LoadingSceneAd.Step(f.Engine, 0.19f, ref shown));
        Assert.False(shown);
        Assert.True(LoadingSceneAd.Step(f.Engine, 0.2f, ref shown));
        Assert.True(shown);
        // Waits until an ad is on screen or another one is ready, so that the last refusal doesn't
        // merely come from an empty network.
        Assert.True(f.Host.RunUntil(() => f.Ads.IsInterstitialReady || f.Overlay.Showing != AdShowing.None, 1f));
        Assert.False(LoadingSceneAd.Step(f.Engine, 0.9f, ref shown));
    }

    /// <summary>
    /// Both videos run to their end and differ only in what the network reports: Completed pays one
    /// candy, Unknown pays none.
    /// </summary>
    [Theory]
    [InlineData(VideoShowCompletion.Completed, 1)]
    [InlineData(VideoShowCompletion.Unknown, 0)]
    public void The_candy_button_pays_one_candy_for_a_finished_video(VideoShowCompletion state, int candy)
    {
        using var f = new AdsFixture();
        if (state == VideoShowCompletion.Unknown) f.Engine.Services.AdSimulation.Settings = f.Engine.Services.AdSimulation.Settings with { UnknownCompletionRate = 1 };
        var ads = f.StartAdsAllReady();
        var (button, label) = CandyButton(f);
        int start = button.userData!.User_close_candy;
        f.Engine.Services.Random = new PinnedRandom(0); // the video network

        button.ShowAd();
        // Ends one second before the video does, where Back must do nothing; the 1.2 seconds after
        // it pass the end by 0.2, and then Back closes it.
        f.Host.RunSeconds(AdFormats.VideoSeconds - 1);
        f.Escape(); // a rewarded video cannot be left early
        Assert.Equal(AdShowing.Video, f.Overlay.Showing);
        f.Host.RunSeconds(1.2f);
        f.Escape();
        f.Host.RunFrames(3);

        Assert.Equal(AdShowing.None, f.Overlay.Showing);
        Assert.Equal(start + candy, button.userData.User_close_candy);
        // The label is bound to the count: it shows the candy the player has, paid or not.
        Assert.Equal((start + candy).ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        Assert.Equal(candy == 1, Log.Contains("Video Ads Rewarded Ad Completed"));
        Assert.Equal(candy == 0, Log.Contains("Video Ads Rewarded Ad Unknown status"));
        // A shown ad is used up, so the game has to load the next one itself for the button to
        // work again.
        Assert.True(f.Host.RunUntil(() => ads.IsRewardedVideoReady, 1f), "the placement was not reloaded");
        Assert.Equal(start + candy, SavedCandy(f));
    }

    /// <summary>
    /// Unlike the rewarded video, this ad can be closed early: after 3 seconds it pays nothing,
    /// after 15.5 it has been watched and pays one candy.
    /// </summary>
    [Theory]
    [InlineData(3f, 0)]
    [InlineData(15.5f, 1)]
    public void The_candy_button_pays_for_a_primary_rewarded_ad_only_when_it_was_watched(float closeAfter, int candy)
    {
        using var f = new AdsFixture();
        f.StartAdsAllReady();
        var (button, _) = CandyButton(f);
        int start = button.userData!.User_close_candy;
        f.Engine.Services.Random = new PinnedRandom(1); // the primary network

        button.ShowAd();
        f.Host.RunSeconds(closeAfter);
        Assert.Equal(AdShowing.RewardedAd, f.Overlay.Showing);
        f.Escape();
        f.Host.RunFrames(4);

        Assert.Equal(start + candy, button.userData.User_close_candy);
        // The handler took itself off: a second close pays nothing more.
        Assert.True(f.Host.RunUntil(() => f.Ads.IsRewardedAdReady, 1f));
        // Shown directly and not through the button, and watched to the end, so any extra candy
        // could only come from a handler left over from the first show.
        f.Ads.ShowRewardedAd();
        f.Host.RunSeconds(AdFormats.VideoSeconds + 0.5f);
        f.Escape();
        f.Host.RunFrames(4);
        Assert.Equal(start + candy, button.userData.User_close_candy);
    }

    [Fact]
    public void An_ad_that_ends_after_its_scene_was_unloaded_reaches_no_component_of_that_scene()
    {
        using var f = new AdsFixture();
        f.StartAdsAllReady();
        // The scene is changed before the button is made, so the button belongs to Next and goes
        // when Next is unloaded.
        f.GoTo(AdsFixture.Next);
        var (button, _) = CandyButton(f);
        int start = button.userData!.User_close_candy;
        f.Engine.Services.Random = new PinnedRandom(0);
        button.ShowAd(); // the rewarded video, with the button as its listener
        f.Host.RunSeconds(1f);
        Assert.Equal(AdShowing.Video, f.Overlay.Showing);

        f.GoTo(AdsFixture.Other); // the scene goes while the video plays
        Assert.True(button.IsDestroyed);
        // The video outlives its scene and still ends normally. Its listener is destroyed by then,
        // so no reward may be logged or paid and no error raised.
        f.Host.RunSeconds(AdFormats.VideoSeconds);
        f.Escape();
        f.Host.RunFrames(4);

        Assert.Equal(AdShowing.None, f.Overlay.Showing);
        Assert.False(Log.Contains("Video Ads Rewarded Ad Completed"));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
        // Read from the data manager, which lives on with the engine, because the button and its
        // scene are gone.
        Assert.Equal(start, GameDataManager.Of(f.Engine)!.getUser().User_close_candy);
    }

    private static (ShowGameAds Button, Label Label) CandyButton(AdsFixture f)
    {
        var o = f.Engine.CreateObject("CandyButton");
        var label = o.AddComponent<Label>();
        var button = o.AddComponent<ShowGameAds>();
        button.LabelCrystal = label;
        // The button finds its user data during a frame, and the label must be assigned before
        // that. Callers read userData right after this method, so the frame can't be left out.
        f.Host.RunFrame();
        Assert.NotNull(button.userData);
        return (button, label);
    }

    /// <summary>
    /// The count in the running engine would look right even if nothing had been written; a second
    /// engine can only know it from the folder.
    /// </summary>
    private static int SavedCandy(AdsFixture f)
    {
        // A new data manager over the same folder reads what was saved.
        var engine = new Zarnik.Platform.Hosting.Engine(new Zarnik.Platform.Hosting.EngineServices
        {
            DataFolder = new Zarnik.Platform.Device.DataFolder(f.Folder, true),
        });
        // Has to come before the next line, which relies on the engine having a data manager and
        // would fail on null without it.
        GameSession.Install(engine);
        return GameDataManager.Of(engine)!.getUser().User_close_candy;
    }
}
