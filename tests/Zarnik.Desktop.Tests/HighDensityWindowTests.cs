namespace Zarnik.Desktop.Tests;

/// <summary>
/// A desktop scaled twice (the X resource Xft.dpi at 192, as a desktop's own display settings write it): the
/// window opens at twice the size and the interface is drawn at that density, so every label is twice as tall
/// in pixels as on a plain desktop.
/// </summary>
public class HighDensityWindowTests
{
    private static PngReader.Picture Home(string? xResources, out string log)
    {
        string dir = GameProcess.TempDir();
        string shot = Path.Combine(dir, "home.png");
        string script = Path.Combine(dir, "home.zs");
        File.WriteAllText(script, $"""
            wait 1
            screenshot {shot}
            wait 0.1
            """);
        string data = Path.Combine(dir, "data");
        // No --size and a fresh data folder: nobody chose the window's size, so it follows the desktop.
        var r = GameProcess.Run(new[] { "--scene", "MainScene", "--ads", "none", "--script", script, "--data-dir", data }, window: true, xResources: xResources);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        log = File.ReadAllText(Path.Combine(data, "zarnik.log"));
        return PngReader.Read(shot);
    }

    /// <summary>The games card that greets the run: its paper's widest row, and the rows from its top to its bottom.</summary>
    private static (int Left, int Right, int Top, int Bottom) Card(PngReader.Picture pic)
    {
        bool Paper(int x, int y)
        {
            int i = (y * pic.Width + x) * 4;
            int r = pic.Rgba[i], g = pic.Rgba[i + 1], b = pic.Rgba[i + 2];
            return r >= 235 && g >= 228 && b >= 200 && r - b >= 5; // cream, not the white of a caption
        }
        int width = 0, top = -1, bottom = -1, left = 0, right = 0;
        for (int y = 0; y < pic.Height; y++)
        {
            int first = -1, last = -1;
            for (int x = 0; x < pic.Width; x++)
                if (Paper(x, y)) { if (first < 0) first = x; last = x; }
            if (first < 0 || last - first < pic.Width / 3) continue;
            if (top < 0) top = y;
            bottom = y;
            if (last - first + 1 > width) (width, left, right) = (last - first + 1, first, last);
        }
        Assert.True(top >= 0, "no card in the window");
        return (left, right, top, bottom);
    }

    /// <summary>The card's width, and the ink of its title.</summary>
    private static (int CardWidth, int TitleHeight) Measure(PngReader.Picture pic)
    {
        var (left, right, top, bottom) = Card(pic);
        // The title: the dark ink in the card's top eighth.
        int inkTop = -1, inkBottom = -1;
        for (int y = top; y < top + (bottom - top) / 8; y++)
            for (int x = left; x <= right; x++)
            {
                int i = (y * pic.Width + x) * 4;
                if (pic.Rgba[i] < 90 && pic.Rgba[i + 1] < 90 && pic.Rgba[i + 2] < 90)
                {
                    if (inkTop < 0) inkTop = y;
                    inkBottom = y;
                    break;
                }
            }
        Assert.True(inkTop >= 0, "no title on the card");
        return (right - left + 1, inkBottom - inkTop + 1);
    }

    /// <summary>
    /// The tallest run of rows in which a grey ink pixel on the card stands alone in its row, no ink on either
    /// side: no glyph's stem is a single pixel wide at this density, but a sliver of a neighbour in the glyph
    /// atlas, read in by a smaller copy of it, is.
    /// </summary>
    private static int LoneInkColumn(PngReader.Picture pic)
    {
        var (left, right, top, bottom) = Card(pic);
        bool Ink(int x, int y)
        {
            int i = (y * pic.Width + x) * 4;
            int r = pic.Rgba[i], g = pic.Rgba[i + 1], b = pic.Rgba[i + 2];
            return r < 150 && g < 150 && b < 150 && Math.Abs(r - g) < 30 && Math.Abs(g - b) < 30;
        }
        int most = 0;
        for (int x = left + 1; x < right; x++)
        {
            int run = 0;
            for (int y = top; y <= bottom; y++)
            {
                run = Ink(x, y) && !Ink(x - 1, y) && !Ink(x + 1, y) ? run + 1 : 0;
                most = Math.Max(most, run);
            }
        }
        return most;
    }

    [Fact]
    public void A_desktop_scaled_twice_opens_the_window_twice_as_large_and_draws_the_interface_at_that_density()
    {
        var plain = Home(null, out _);
        var sharp = Home("Xft.dpi: 192", out string log);

        Assert.Equal("480x800", plain.Width + "x" + plain.Height);
        Assert.Contains("Window: 2 times the size", log);
        // The screenshot is the window's own pixels: twice the default size, and no black part read past it.
        Assert.Equal("960x1600", sharp.Width + "x" + sharp.Height);

        var (plainCard, plainTitle) = Measure(plain);
        var (sharpCard, sharpTitle) = Measure(sharp);
        string seen = $"card {plainCard} -> {sharpCard} px, title {plainTitle} -> {sharpTitle} px";
        Assert.InRange(sharpCard / (float)plainCard, 1.95f, 2.05f);
        // Text is laid out afresh at the larger size, so its height may differ from twice by a pixel or two.
        Assert.InRange(sharpTitle / (float)plainTitle, 1.8f, 2.2f);
        Assert.True(sharpTitle >= 40, "the title is too short for a sharp window: " + seen);
        Assert.InRange(LoneInkColumn(sharp), 0, 4);
    }
}
