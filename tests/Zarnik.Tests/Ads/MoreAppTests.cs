/*
 * Checks the panel that advertises one other app per run: the rotation, the saved place and the
 * store link. The place lives in the preferences under "MoreAppIndex", while the rule of one
 * opening per run belongs to the engine, so a new host over the same preferences file acts as a
 * restart and a second canvas on the same host does not. A frame must run after a panel is created
 * before its state is read.
 */
using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Tests.Ads;

public class MoreAppTests
{
    /// <summary>A launch over a preferences file: a new engine and so a new run, as after a restart.</summary>
    private static (HeadlessHost Host, ShowMoreApp Panel) Launch(string prefsPath)
    {
        var host = new HeadlessHost(new EngineServices { Preferences = new Preferences(prefsPath) });
        // The session is installed before the panel is created, and the frame below lets the panel
        // choose its app, so callers get it with CurrentIndex already set.
        GameSession.Install(host.Engine);
        var canvas = UiFactory.Canvas(host.Engine, "UI");
        var more = MoreAppPanel.Create(canvas.Object);
        host.RunFrame();
        return (host, more);
    }

    [Fact]
    public void The_panel_shows_the_apps_in_turn_one_per_run_and_remembers_its_place()
    {
        // A random folder name keeps parallel or earlier test runs from sharing the preferences,
        // and the finally block removes it even when an assertion fails.
        string folder = Path.Combine(Path.GetTempPath(), "zarnik-more-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            string prefs = Path.Combine(folder, "prefs.json");
            var seen = new List<int>();
            // Nine runs go once round the eight apps and one step further: the first run shows 1,
            // the seventh 7, the eighth wraps to 0 and the ninth is back at 1.
            for (int run = 0; run < 9; run++)
            {
                var (host, more) = Launch(prefs);
                Assert.True(more.PanelMoreApp!.IsOn);
                Assert.Same(host.Engine.Resources.Load<VectorPicture>("More/more" + more.CurrentIndex), more.ImageSet!.Picture);
                Assert.Equal(more.CurrentIndex, CommonData.Of(host.Engine).CurrentMoreIndex);
                seen.Add(more.CurrentIndex);
            }
            Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 0, 1 }, seen);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The panel moves one on from the saved place and falls back to 0 outside 0 to 7. So 3 gives
    /// 4, 7 would give 8 and becomes 0, and 12 and -5 also end at 0.
    /// </summary>
    [Theory]
    [InlineData(12, 0)]
    [InlineData(-5, 0)]
    [InlineData(7, 0)]
    [InlineData(3, 4)]
    public void A_saved_place_outside_the_rotation_starts_it_again(int saved, int shown)
    {
        var host = new HeadlessHost();
        GameSession.Install(host.Engine);
        host.Engine.Preferences.SetInt("MoreAppIndex", saved);
        var more = MoreAppPanel.Create(UiFactory.Canvas(host.Engine, "UI").Object);
        host.RunFrame();
        Assert.Equal(shown, more.CurrentIndex);
        // The place shown is also written back, so a bad saved value is repaired by the first
        // panel that opens.
        Assert.Equal(shown, CommonData.GetMoreAppIndex(host.Engine.Preferences));
    }

    [Fact]
    public void Only_the_first_panel_of_a_run_opens_and_its_picture_leads_to_the_store()
    {
        var host = new HeadlessHost();
        GameSession.Install(host.Engine);
        var opener = (RecordingUrlOpener)host.Engine.UrlOpener;
        var first = MoreAppPanel.Create(UiFactory.Canvas(host.Engine, "UI").Object);
        host.RunFrame();
        Assert.Equal(1, first.CurrentIndex);

        host.TapWidget(first.ImageSet!);
        Assert.Equal(new[] { "market://details?id=" + MoreAppCatalog.Entries[1].AppId }, opener.Opened);
        Assert.True(first.PanelMoreApp!.IsOn); // it stays open
        host.TapWidget(first.PanelMoreApp.FindDeep("CloseButton")!.GetComponent<Widget>()!);
        Assert.False(first.PanelMoreApp.IsOn);

        // Another scene with a panel, later in the same run.
        var second = MoreAppPanel.Create(UiFactory.Canvas(host.Engine, "UI2").Object);
        host.RunFrame();
        Assert.False(second.PanelMoreApp!.IsOn);
        // An index of -1 marks a panel that never picked an app. It has not moved the saved place
        // either, and ShowMore on it opens no link, so the opener still holds only the first one.
        Assert.Equal(-1, second.CurrentIndex);
        Assert.Equal(1, CommonData.GetMoreAppIndex(host.Engine.Preferences));
        second.ShowMore();
        Assert.Single(opener.Opened);
    }

    [Fact]
    public void The_eight_entries_link_to_distinct_store_pages()
    {
        Assert.Equal(8, MoreAppCatalog.Entries.Count);
        // The pattern accepts only lower-case letters in at least two parts joined by dots; an id
        // with a digit or an underscore would fail here.
        Assert.All(MoreAppCatalog.Entries, e => Assert.Matches(@"^market://details\?id=[a-z]+(\.[a-z]+)+$", e.StoreLink));
        Assert.Equal(8, MoreAppCatalog.Entries.Select(e => e.AppId).Distinct().Count());
    }
}
