namespace Zarnik.Desktop.Tests;

/// <summary>The player's figure stays in sight on real streets: the houses between the camera and it are cut away.</summary>
public class InSightTests
{
    /// <summary>
    /// Standing inside a house of the San Francisco streets (as boots can take the player), the figure's red top
    /// shows in the middle of the map, where without the cut the roof would be.
    /// </summary>
    [Fact]
    public void TheFigureInsideAHouseIsSeenThroughItsRoof()
    {
        string dir = GameProcess.TempDir();
        string shot = Path.Combine(dir, "inside.png");
        string script = Path.Combine(dir, "inside.zs");
        File.WriteAllText(script, $"wait 3\ntap 240 530\nwait 2\nscreenshot {shot}\nquit\n");
        var r = GameProcess.Run(new[] { "--scene", "MainMapScene", "--grant", "location", "--location", "37.770246,-122.439153",
            "--tiles", Path.Combine(GameProcess.RepoRoot(), "maps", "sanfrancisco-z15.mbtiles"), "--ads", "none",
            "--script", script, "--data-dir", Path.Combine(dir, "data") }, window: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        var pic = PngReader.Read(shot);
        int red = 0;
        for (int y = 320; y < 460; y++)
        for (int x = 180; x < 300; x++)
        {
            int i = (y * pic.Width + x) * 4;
            int rr = pic.Rgba[i], g = pic.Rgba[i + 1], b = pic.Rgba[i + 2];
            if (rr > 150 && g < 110 && b < 100 && rr > g * 2) red++; // the boy's red top, lit or in shade
        }
        Assert.True(red > 40, "the figure's top shows in only " + red + " pixels: hidden under the roof?");
    }
}
