/*
 * Follows the start of the game from the splash through the loading bar to the home scene, and
 * tests the permission prompts that appear on the way. The two boot tests drive a full game
 * fixture frame by frame, while the two theories call the static helpers for the banner height and
 * the bar's movement directly.
 */
using Zarnik.Game;
using Zarnik.Platform.Device;
using Zarnik.Platform.UI;

namespace Zarnik.Tests.Scenes;

public class BootTests
{
    [Fact]
    public void Splash_asks_for_both_permissions_and_the_loading_bar_leads_home()
    {
        using var game = new GameFixture();
        var e = game.Engine;
        e.Screen.Set(1080, 1920, 480);
        ZarnikGame.Start(e);
        game.Host.RunFrames(2);
        Assert.Equal(SceneNames.Loading, e.Scenes.ActiveName);
        Assert.Equal(new[] { Permissions.FineLocation, Permissions.Camera }, e.Permissions.Pending);
        Assert.Equal(66.67f, PrefsKey.Of(e).BannerHeight, 2);

        var loading = e.FindFirst<UILoading>()!;
        float last = 0;
        bool sawFull = false;
        // The frame limit ends the loop if loading never finishes; the assertions after it then
        // report what was missing.
        while (e.Scenes.ActiveName == SceneNames.Loading && e.Time.FrameCount < 600)
        {
            game.Host.RunFrame();
            // The scene can change within the frame just run, which destroys the bar, so it must
            // not be read after that.
            if (loading.IsDestroyed) break;
            float fill = loading.progressbar!.FillAmount;
            Assert.True(fill - last <= e.Time.DeltaTime * loading.ProgressBarSpeed + 1e-5f, "the bar jumped");
            // Comparing with exactly 1 works because Approach returns the target itself once a
            // step would reach or pass it.
            sawFull |= fill == 1f;
            last = fill;
        }
        Assert.True(sawFull, "the bar never reached full before the scene changed");
        Assert.Equal(SceneNames.Main, e.Scenes.ActiveName);
        Assert.Equal(CommonData.MainScene, CommonData.Of(e).CurrentScene);
        // The prompts are still waiting: nothing in the boot waited for them.
        Assert.Equal(2, e.Permissions.Pending.Count);
    }

    [Fact]
    public void The_prompt_takes_the_answer_and_keeps_it_for_the_next_launch()
    {
        using var game = new GameFixture();
        var e = game.Engine;
        ZarnikGame.Start(e);
        game.Host.RunFrames(3);
        // Prompts are answered in the order they were asked for: this one settles the location,
        // the next the camera.
        game.Host.TapButton("Allow");
        Assert.True(e.Permissions.HasPermission(Permissions.FineLocation));
        game.Host.TapButton("Deny");
        Assert.True(e.Permissions.WasDenied(Permissions.Camera));
        Assert.Empty(e.Permissions.Pending);

        // A second Preferences object on the same file shows that the answers have reached the
        // disk: 1 stands for allowed, 2 for denied.
        var again = new Preferences(Path.Combine(game.Folder, "prefs.json"));
        Assert.Equal(1, again.GetInt("permission:" + Permissions.FineLocation));
        Assert.Equal(2, again.GetInt("permission:" + Permissions.Camera));
    }

    /// <summary>
    /// The first row agrees with 50 × 480 / 160 = 150 pixels, scaled by 480 / 1080 to 66.67. The
    /// other rows are 480 wide at 160 dpi, so the base comes out unchanged.
    /// </summary>
    [Theory]
    [InlineData(480f, 1080, 1920, 66.666664f)]   // 640 dp tall: base 50
    [InlineData(160f, 480, 720, 50f)]            // exactly 720 dp: base 50, not 90
    [InlineData(160f, 480, 400, 30f)]            // exactly 400 dp: base 30
    [InlineData(160f, 480, 800, 90f)]            // 800 dp: base 90
    public void Banner_height_follows_the_screen(float dpi, int w, int h, float expected) =>
        Assert.Equal(expected, UISplash.BannerHeightFor(dpi, w, h), 3);

    /// <summary>
    /// Covers both directions, an overshoot each way and a start already at the target. From 0.9, a
    /// step of 0.25 stops at 1; from 0.6 down to 0.5, a step of 0.2 stops at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, 0.25f)]
    [InlineData(0.9f, 1f, 0.25f, 1f)]
    [InlineData(1f, 0.5f, 0.2f, 0.8f)]
    [InlineData(0.6f, 0.5f, 0.2f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.2f, 0.5f)]
    public void Approach_moves_without_passing(float from, float to, float amount, float expected) =>
        Assert.Equal(expected, UILoading.Approach(from, to, amount));
}
