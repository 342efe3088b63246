using System.Diagnostics;
using Zarnik.Home;
using Zarnik.Platform.Logging;
using Zarnik.Testing;

namespace Zarnik.Tests.Map;

/// <summary>What the map's first frame would wait for is done on a worker before the player gets there.</summary>
public class MapPreparationTests
{
    private static bool Opened(string file) =>
        Log.Entries.Any(e => e.Message.StartsWith("[Tiles] streets from " + file, StringComparison.Ordinal));

    private static bool OpenedWithin(string file, TimeSpan time)
    {
        var clock = Stopwatch.StartNew();
        while (!Opened(file) && clock.Elapsed < time) Thread.Sleep(20);
        return Opened(file);
    }

    [Fact]
    public void The_home_has_the_map_s_tiles_file_opened_while_the_player_is_still_at_home()
    {
        using var g = new GameFixture();
        g.Engine.Services.Tiles.Use(SampleMaps.Chicago, null);
        g.Engine.BackgroundWork = true; // as in the window; the headless host has it off
        g.Engine.Scenes.LoadScene(SceneNames.Main);
        g.Host.RunSeconds(MainSceneManager.PrepareMapAfter * 0.5f);
        Thread.Sleep(300);
        Assert.False(Opened("chicago-z13.mbtiles"), "the tiles were opened during the home's own start");

        g.Host.RunSeconds(MainSceneManager.PrepareMapAfter);
        Assert.True(OpenedWithin("chicago-z13.mbtiles", TimeSpan.FromSeconds(20)), "the tiles file was not opened ahead of the map");
        Assert.Equal(SceneNames.Main, g.Engine.Scenes.ActiveName);
    }
}
