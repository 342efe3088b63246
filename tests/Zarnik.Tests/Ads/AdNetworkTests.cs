/*
 * Checks the simulated ad networks themselves: how a mode is parsed, which thread callbacks arrive
 * on, how long loads take, when a video may be left and what its listener hears. Each engine test
 * makes an AdsFixture, starts a network, lets the host run frames or seconds and then reads the
 * ad, the overlay or a recorder. A load is asked for only after the network has been initialized,
 * since that is the order the networks work in. The two private listeners at the end count results
 * for the flaky run.
 */
using Zarnik.Platform.Ads;

namespace Zarnik.Tests.Ads;

public class AdNetworkTests
{
    /// <summary>
    /// The mixed case and the padded name show that parsing ignores case and surrounding spaces.
    /// </summary>
    [Theory]
    [InlineData("normal", AdSimulationMode.Normal)]
    [InlineData("FAST", AdSimulationMode.Fast)]
    [InlineData(" none ", AdSimulationMode.None)]
    [InlineData("flaky", AdSimulationMode.Flaky)]
    public void Modes_parse_from_their_names(string text, AdSimulationMode mode) => Assert.Equal(mode, AdSimulation.Parse(text));

    /// <summary>
    /// Parse throws and names the valid modes in its message, while TryParse reports the same texts
    /// by returning false. An option written with its dashes is refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("slow")]
    [InlineData("--fast")]
    public void Anything_else_is_refused_with_the_names_to_use(string text)
    {
        var e = Assert.Throws<FormatException>(() => AdSimulation.Parse(text));
        Assert.Contains("normal, fast, none, flaky", e.Message);
        Assert.False(AdSimulation.TryParse(text, out _));
    }

    [Fact]
    public void Primary_callbacks_come_from_another_thread_and_the_executor_brings_them_back_in_a_later_frame()
    {
        using var f = new AdsFixture();
        int main = Environment.CurrentManagedThreadId;
        // Zero means that the callback has not run, as managed thread ids are above zero; the
        // frame numbers below use -1 for the same purpose.
        int initThread = 0, loadedThread = 0, executorThread = 0;
        int postedFrame = -1, ranFrame = -1;
        PrimaryInterstitial? ad = null;

        f.Engine.Services.Ads.Primary.Initialize(_ =>
        {
            initThread = Environment.CurrentManagedThreadId;
            postedFrame = f.Engine.Time.FrameCount;
            // The initialization callback runs off the main thread, so the ad is created and
            // loaded inside the action handed to the executor, which the host runs during its
            // frames.
            f.Engine.Services.Ads.Primary.RunOnMainThread(() =>
            {
                executorThread = Environment.CurrentManagedThreadId;
                ranFrame = f.Engine.Time.FrameCount;
                ad = new PrimaryInterstitial(f.Engine.Services.Ads.Primary, "unit");
                ad.Loaded += (_, _) => loadedThread = Environment.CurrentManagedThreadId;
                ad.Load(PrimaryAdRequest.Untargeted());
            });
        });
        // The null test comes first because ad is assigned only when the executor has run its
        // action, some frames into this wait.
        Assert.True(f.Host.RunUntil(() => ad is not null && ad.IsLoaded(), 1f));

        Assert.NotEqual(0, initThread);
        Assert.NotEqual(main, initThread);
        Assert.NotEqual(main, loadedThread);
        Assert.Equal(main, executorThread);
        Assert.True(ranFrame > postedFrame, "the executor ran its action in the frame it was posted");
    }

    /// <summary>Two engines side by side: what one test sets on its networks never reaches the other's.</summary>
    [Fact]
    public void Each_engine_s_networks_follow_their_own_settings()
    {
        using var empty = new AdsFixture();
        using var full = new AdsFixture();
        // The settings are replaced by a changed copy, not edited in place, so the other engine
        // keeps its fill rate of 1.
        empty.Engine.Services.AdSimulation.Settings = empty.Engine.Services.AdSimulation.Settings with { FillRate = 0 };
        Assert.Equal(1, full.Engine.Services.AdSimulation.Settings.FillRate);

        PrimaryInterstitial Load(AdsFixture f, Action<string> said)
        {
            var ad = new PrimaryInterstitial(f.Engine.Services.Ads.Primary, "unit");
            ad.Loaded += (_, _) => said("loaded");
            ad.FailedToLoad += (_, _) => said("failed");
            // Both events are hooked up before this call, and the load waits for the
            // initialization, so the result can only arrive while the host runs.
            f.Engine.Services.Ads.Primary.Initialize(_ => f.Engine.Services.Ads.Primary.RunOnMainThread(() => ad.Load(PrimaryAdRequest.Untargeted())));
            return ad;
        }
        string? fromEmpty = null, fromFull = null;
        Load(empty, s => fromEmpty = s);
        var filled = Load(full, s => fromFull = s);
        // The single & evaluates both sides, so the second host gets its frames even if the first
        // wait fails.
        Assert.True(empty.Host.RunUntil(() => fromEmpty is not null, 1f) & full.Host.RunUntil(() => fromFull is not null, 1f));
        Assert.Equal("failed", fromEmpty);
        Assert.Equal("loaded", fromFull);
        Assert.True(filled.IsLoaded());
    }

    [Fact]
    public void Normal_mode_loads_in_one_to_three_seconds()
    {
        using var f = new AdsFixture(mode: AdSimulationMode.Normal);
        f.Engine.Services.Ads.Primary.Initialize(_ => { });
        // Loading starts only once the network is ready, so that the time measured below is the
        // load alone and not the start of the network.
        Assert.True(f.Host.RunUntil(() => f.Engine.Services.Ads.Primary.IsInitialized, 2f));
        var ad = new PrimaryRewardedAd(f.Engine.Services.Ads.Primary, "unit");
        double asked = f.Engine.Time.RealSecondsSinceStart;
        ad.Load(PrimaryAdRequest.Untargeted());
        Assert.True(f.Host.RunUntil(ad.IsLoaded, 4f));
        double took = f.Engine.Time.RealSecondsSinceStart - asked;
        // The upper bound leaves 0.1 seconds over the three for the frames in which the result is
        // noticed.
        Assert.InRange(took, 1.0, 3.1);
    }

    /// <summary>
    /// Each case brackets the moment the close button appears: between 4 and 5.2 seconds for video,
    /// between 14 and 15.2 for rewardedVideo. Leaving the first at that point counts as skipped,
    /// the second as completed.
    /// </summary>
    [Theory]
    [InlineData("video", 4f, 5.2f, VideoShowCompletion.Skipped)]
    [InlineData("rewardedVideo", 14f, 15.2f, VideoShowCompletion.Completed)]
    public void A_video_can_be_left_only_when_its_placement_allows(string placement, float tooEarly, float allowed, VideoShowCompletion expected)
    {
        using var f = new AdsFixture();
        f.StartAdsAllReady();
        var recorder = new ShowRecorder();
        f.Engine.Services.Ads.Secondary.Show(placement, recorder);
        f.Host.RunSeconds(tooEarly);
        Assert.Null(f.Overlay.ControlButton);
        // Back has no effect while there is no button to close with; the overlay must still show
        // the video.
        f.Escape();
        Assert.Equal(AdShowing.Video, f.Overlay.Showing);

        // Runs only the time still missing, so the video has been up for about the allowed span
        // however long the steps before took: with 4 seconds gone and 5.2 allowed, 1.2 more.
        f.Host.RunSeconds(allowed - f.Overlay.ShowingFor);
        Assert.NotNull(f.Overlay.ControlButton);
        f.Host.TapWidget(f.Overlay.ControlButton!.Widget!);
        f.Host.RunFrames(2);

        Assert.Equal(AdShowing.None, f.Overlay.Showing);
        Assert.Equal(new[] { expected }, recorder.Completions);
        Assert.Equal("start " + placement, recorder.Calls[0]);
        Assert.True(recorder.AllOnMainThread);
        // Shown once, it must be loaded again before it can show again.
        var again = new ShowRecorder();
        f.Engine.Services.Ads.Secondary.Show(placement, again);
        f.Host.RunFrames(2);
        Assert.Equal(new[] { "failure " + placement + " NotReady" }, again.Calls);
    }

    [Fact]
    public void Tapping_a_video_tells_its_listener_of_the_click()
    {
        using var f = new AdsFixture();
        f.StartAdsAllReady();
        var recorder = new ShowRecorder();
        f.Engine.Services.Ads.Secondary.Show("video", recorder);
        f.Host.RunFrames(2);
        f.Host.TapWidget(f.Overlay.FullScreenWidget!);
        Assert.Contains("click video", recorder.Calls);
        Assert.Equal(AdShowing.Video, f.Overlay.Showing);
    }

    /// <summary>
    /// Runs twelve shows on a network that may fail at any stage. What must hold is one ending for
    /// each show, whether it played or was refused.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void On_a_flaky_network_every_show_still_ends_exactly_once(int seed)
    {
        using var f = new AdsFixture(mode: AdSimulationMode.Flaky, seed: seed);
        var loads = new LoadCounter();
        var shows = new List<ShowRecorder>();
        var init = new InitCounter();
        f.Engine.Services.Ads.Secondary.Initialize("4827153", false, init);
        // A start that fails is tried again, with the flag cleared first so that the next failure
        // is noticed. The limit of 120 engine seconds turns a start that never succeeds into a
        // failed test instead of an endless loop.
        while (!init.Done)
        {
            f.Host.RunSeconds(0.5f);
            if (init.Failed) { init.Failed = false; f.Engine.Services.Ads.Secondary.Initialize("4827153", false, init); }
            Assert.True(f.Engine.Time.RealSecondsSinceStart < 120, "the network never started");
        }
        // Even rounds use video and odd ones rewardedVideo, six of each.
        for (int round = 0; round < 12; round++)
        {
            string placement = round % 2 == 0 ? "video" : "rewardedVideo";
            f.Engine.Services.Ads.Secondary.Load(placement, loads);
            f.Host.RunSeconds(4.5f);
            var show = new ShowRecorder();
            shows.Add(show);
            // Shown without asking whether the load succeeded, so that failed loads lead to failed
            // shows as well.
            f.Engine.Services.Ads.Secondary.Show(placement, show);
            // Long enough for either placement to allow closing, so one press of Back can end
            // whatever is playing.
            f.Host.RunSeconds(AdFormats.VideoSeconds + 0.5f);
            f.Escape();
            f.Host.RunFrames(3);
        }
        // Exactly one rules out both an ending that never came and one reported twice. The checks
        // after it make sure the run had completions and failures, so that the rule was tried on
        // both.
        Assert.All(shows, s => Assert.Equal(1, s.Ends));
        Assert.Contains(shows, s => s.Completions.Count > 0);
        Assert.Contains(shows, s => s.Calls.Any(c => c.StartsWith("failure", StringComparison.Ordinal)));
        Assert.True(loads.Failures > 0 && loads.Loaded > 0, "a flaky network both fills and fails");
    }

    /// <summary>
    /// One instance serves all twelve loads, so the counts are totals over the whole run.
    /// </summary>
    private sealed class LoadCounter : IVideoAdLoadListener
    {
        public int Loaded, Failures;
        public void OnVideoAdLoaded(string placementId) => Loaded++;
        public void OnVideoAdFailedToLoad(string placementId, VideoLoadError error, string message) => Failures++;
    }

    private sealed class InitCounter : IVideoAdInitListener
    {
        /// <summary>
        /// Done stays set once reached, while the waiting loop resets Failed before each new
        /// attempt.
        /// </summary>
        public bool Done, Failed;
        public void OnVideoAdsInitComplete() => Done = true;
        public void OnVideoAdsInitFailed(VideoInitError error, string message) => Failed = true;
    }
}
