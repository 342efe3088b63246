namespace Zarnik.Desktop.Tests;

/// <summary>A window wider than the portrait phone shape: the layout keeps to the real window's edges.</summary>
public class WideWindowTests
{
    [Theory]
    [InlineData("WalkScene", "1200x640")]
    [InlineData("FightScene", "1000x600")]
    [InlineData("MapScene", "1160x600")]
    public void The_top_bar_sits_at_the_top_edge_of_a_wide_window(string scene, string size)
    {
        string dir = GameProcess.TempDir();
        string shot = Path.Combine(dir, "wide.png");
        string script = Path.Combine(dir, "wide.zs");
        File.WriteAllText(script, $"""
            wait 1
            screenshot {shot}
            wait 0.1
            """);
        var r = GameProcess.Run(new[] { "--scene", scene, "--size", size, "--grant", "location,camera", "--ads", "none", "--script", script, "--data-dir", Path.Combine(dir, "data") }, window: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        var pic = PngReader.Read(shot);
        Assert.Equal(size, pic.Width + "x" + pic.Height);
        // The way out is the orange button of the top bar: find the rows it covers.
        int top = -1, bottom = -1;
        for (int y = 0; y < pic.Height; y++)
        {
            int orange = 0;
            for (int x = 0; x < pic.Width; x++)
            {
                int i = (y * pic.Width + x) * 4;
                int rr = pic.Rgba[i], g = pic.Rgba[i + 1], b = pic.Rgba[i + 2];
                if (Math.Abs(rr - 0xF2) < 14 && Math.Abs(g - 0x99) < 14 && Math.Abs(b - 0x4A) < 14) orange++;
            }
            if (orange < 40) continue;
            if (top < 0) top = y;
            bottom = y;
        }
        Assert.True(top >= 0, "no orange button in the window");
        float scale = pic.Height / 800f;
        // 44 units below the top edge, 52 tall: from about 18 to 70 units down.
        Assert.InRange(top, 5 * scale, 30 * scale);
        Assert.InRange(bottom, 50 * scale, 80 * scale);
    }
}
