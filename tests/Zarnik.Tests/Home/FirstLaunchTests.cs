/*
 * Checks what a player meets at the very start of the game and in the settings opened from an
 * empty home. The launch test starts the whole game on an ads fixture and samples the visible
 * layers after every frame it runs and every tap, building up the order in which they appeared.
 * The settings tests start from a home scene already prepared by HomeFixture and read its panels
 * and switch icons.
 */
using Zarnik.Ads;
using Zarnik.Home;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Device;
using Zarnik.Platform.UI;
using Zarnik.Tests.Ads;

namespace Zarnik.Tests.Home;

public class FirstLaunchTests
{
    [Fact]
    public void A_first_launch_shows_the_questions_the_games_panel_and_the_empty_home_card_one_after_another()
    {
        using var f = new AdsFixture(mode: AdSimulationMode.Fast);
        var e = f.Engine;
        var seen = new List<string>();
        // Lists the layers up at this moment, fails on a forbidden overlap, and adds a layer to
        // seen only when it differs from the last entry, so a panel that stays up for 60 frames
        // counts once.
        void Watch()
        {
            var up = new List<string>();
            if (e.Permissions.Pending.Count > 0) up.Add("question");
            if (f.Overlay.Showing != AdShowing.None) up.Add("ad");
            var more = e.FindFirst<ShowMoreApp>()?.PanelMoreApp;
            if (more is { IsOnInTree: true }) up.Add("games");
            var m = e.FindFirst<MainSceneManager>();
            if (m?.NoPetPanel is { IsOnInTree: true }) up.Add("no dragons");
            // A question, and only a question, may stand over an ad that had already begun.
            Assert.True(up.Count <= 1 || (up.Count == 2 && up.Contains("question") && up.Contains("ad")), "at once: " + string.Join(", ", up));
            foreach (var u in up)
                if (seen.Count == 0 || seen[^1] != u) seen.Add(u);
        }
        void Run(float seconds)
        {
            for (float t = 0; t < seconds; t += f.Host.FrameTime) { f.Host.RunFrame(); Watch(); }
        }
        void Tap(string name)
        {
            // Objects of this name without a live button are passed over; First throws when none
            // is left, so a question that is not up fails here.
            var b = e.AllObjects().First(o => o.Name == name && o.GetComponent<Button>() is { IsLive: true }).GetComponent<Button>()!;
            f.Host.TapWidget(b.Widget!);
            Watch();
        }

        Zarnik.ZarnikGame.Start(e);
        Run(4f); // the loading runs on under the questions and the home scene opens behind them
        Assert.Equal(SceneNames.Main, e.Scenes.ActiveName);
        Tap("Allow");
        Run(0.5f);
        Tap("Deny");
        Run(1f);
        if (f.Overlay.Showing != AdShowing.None)
        {
            Assert.True(f.Host.RunUntil(() => f.Overlay.ControlButton is not null, 20f));
            f.Escape();
        }
        Run(0.5f);
        Tap("CloseButton");
        Run(0.5f);
        // Repeats were merged before ads are filtered out here, so the two questions count as one
        // entry only while no other entry fell between them.
        Assert.Equal(new[] { "question", "games", "no dragons" }, seen.Where(s => s != "ad"));
        Assert.True(e.FindFirst<MainSceneManager>()!.NoPetPanel!.IsOn);
    }

    [Fact]
    public void The_gear_opens_the_settings_over_the_empty_home_card()
    {
        using var f = new HomeFixture();
        Assert.True(f.Manager.NoPetPanel!.IsOn);
        f.Click("SettingButton");
        Assert.True(f.Manager.SettingPanel!.IsOn);
        f.Click("Close");
        Assert.False(f.Manager.SettingPanel.IsOn);
        Assert.True(f.Manager.NoPetPanel.IsOn);
    }

    [Theory]
    [InlineData("SoundToggle", "sound-on", "sound-off")]
    [InlineData("MusicToggle", "music-on", "music-off")]
    public void A_settings_icon_changes_with_its_switch(string toggle, string on, string off)
    {
        using var f = new HomeFixture();
        f.Click("SettingButton");
        string Icon()
        {
            // A missing toggle gives an empty list, so the count of exactly one catches that as
            // well as both icons showing together.
            var shown = f.Engine.Find(toggle) is { } t
                ? t.GetComponentsInChildren<Sprite>().Where(s => s.IsShown && s.Picture is not null).Select(s => s.Picture!.Name).ToList()
                : new List<string>();
            Assert.True(shown.Count == 1, string.Join(", ", shown));
            return shown[0];
        }
        Assert.Equal(on, Icon());
        f.Click(toggle);
        Assert.Equal(off, Icon());
        f.Click(toggle);
        Assert.Equal(on, Icon());
    }
}
