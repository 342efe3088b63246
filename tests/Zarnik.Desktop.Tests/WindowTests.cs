namespace Zarnik.Desktop.Tests;

/// <summary>The real window under a virtual display: the boot plays, and what it drew is a picture.</summary>
public class WindowTests
{
    [Fact]
    public void The_boot_script_plays_in_a_window_and_draws_the_home_island()
    {
        string dir = GameProcess.TempDir();
        string shot = Path.Combine(dir, "home.png");
        string script = Path.Combine(dir, "boot.zs");
        // The order matters: both taps at 335 470 must answer prompts before the home scene can
        // open, and the offer of other games has to be closed before the card beneath is checked
        // and the screenshot taken. The waits give each step time to appear.
        File.WriteAllText(script, $"""
            # the splash asks, the bar fills, the home scene opens
            wait 0.2
            expect-text Allow Zarnik to use this device's location?
            tap 335 470
            wait 0.3
            tap 335 470
            wait 2.5
            expect-scene MainScene
            # once a run, home offers our other games
            expect-text More games from us
            tap 240 615
            wait 0.3
            # a new player's home: the island under the empty-home card
            expect-text No dragons yet
            screenshot {shot}
            wait 0.1
            """);
        var r = GameProcess.Run(new[] { "--script", script, "--data-dir", Path.Combine(dir, "data") }, window: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        Assert.Contains("Screenshot saved", r.Output);

        var pic = PngReader.Read(shot);
        // No --size is passed, so this also pins the default window size, which the tap positions
        // and the pixel limits below rely on.
        Assert.Equal((480, 800), (pic.Width, pic.Height));
        var colours = new HashSet<int>();
        long skyBlue = 0, green = 0;
        for (int i = 0; i < pic.Rgba.Length; i += 4)
        {
            int rr = pic.Rgba[i], g = pic.Rgba[i + 1], b = pic.Rgba[i + 2];
            // The three channels are packed into one integer so that the set counts distinct
            // colours; alpha is left out.
            colours.Add((rr << 16) | (g << 8) | b);
            if (b > rr + 40 && b > g) skyBlue++;
            if (g > rr + 30 && g > b + 30) green++;
        }
        // A drawn frame: many colours, sky and sea at the top, the island's grass round the card.
        Assert.True(colours.Count > 200, "only " + colours.Count + " colours: a blank frame?");
        // 480 * 20 is 9600 pixels, the area of twenty full rows, or 2.5% of the picture.
        Assert.True(skyBlue > 480 * 20, "no sky or sea: " + skyBlue);
        Assert.True(green > 480 * 20, "no meadow: " + green);

        // The answers to the prompts were kept for the next launch.
        string prefs = File.ReadAllText(Path.Combine(dir, "data", "prefs.json"));
        // The value 1 shows that the tap granted the location permission and that the answer
        // reached the disk.
        Assert.Contains("\"permission:android.permission.ACCESS_FINE_LOCATION\": 1", prefs);
        Assert.True(File.Exists(Path.Combine(dir, "data", "zarnik.log")));
    }

    [Fact]
    public void A_tap_on_a_nest_in_the_window_visits_its_dragon()
    {
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Earlier catches, as the save file keeps them: the fire dragon at level 25 and two more.
        new Zarnik.Tests.SaveFile().Nest(0).Nest(2).Nest(3).Level(0, 12).Level(2, 3).Level(3, 25).WriteTo(data);
        string shot = Path.Combine(dir, "visit.png");
        string script = Path.Combine(dir, "visit.zs");
        File.WriteAllText(script, $"""
            wait 1
            expect-text More games from us
            tap 240 615
            wait 0.5
            # the fire nest stands in the middle of the overview
            tap 240 420
            wait 2
            expect-text Pyrrak
            expect-text Food to next level
            screenshot {shot}
            wait 0.1
            """);
        // The data folder is the one the save file was written to; any other would show an empty
        // home with no nest to tap.
        var r = GameProcess.Run(new[] { "--scene", "MainScene", "--grant", "location,camera", "--ads", "none", "--script", script, "--data-dir", data }, window: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        var pic = PngReader.Read(shot);
        long red = 0;
        for (int i = 0; i < pic.Rgba.Length; i += 4)
            if (pic.Rgba[i] > 150 && pic.Rgba[i + 1] < 90 && pic.Rgba[i + 2] < 90) red++;
        // 480 * 40 is 19200 pixels, 5% of the picture. That asks for the dragon seen close up,
        // beyond the text checks in the script.
        Assert.True(red > 480 * 40, "the fire dragon does not fill the view: " + red + " red pixels");
    }

    [Fact]
    public void The_clock_option_chooses_the_home_sky_by_its_hour_not_the_machines()
    {
        // Returns the mean channel value, 0 to 255, of one band of the home scene drawn at the
        // given clock time. Each call uses a new data folder, so the offer of other games appears
        // again and the same tap closes it.
        double Brightness(string clock)
        {
            string dir = GameProcess.TempDir();
            string shot = Path.Combine(dir, "home.png");
            string script = Path.Combine(dir, "sky.zs");
            File.WriteAllText(script, $"""
                wait 1
                expect-text More games from us
                tap 240 615
                wait 0.5
                screenshot {shot}
                wait 0.1
                """);
            var r = GameProcess.Run(new[] { "--clock", clock, "--scene", "MainScene", "--grant", "location,camera", "--ads", "none", "--script", script, "--data-dir", Path.Combine(dir, "data") }, window: true);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
            var pic = PngReader.Read(shot);
            // The band between the top bar and the empty-home card: sky, sea and the island's far side.
            double sum = 0;
            // Byte offsets of whole rows at four bytes a pixel: rows 70 to 189, which at 480 wide
            // is 134400 up to 364800, or 57600 pixels.
            int from = 70 * pic.Width * 4, to = 190 * pic.Width * 4;
            for (int i = from; i < to; i += 4) sum += pic.Rgba[i] + pic.Rgba[i + 1] + pic.Rgba[i + 2];
            return sum / ((to - from) / 4 * 3.0);
        }

        double noon = Brightness("2026-06-15T12:00"), midnight = Brightness("2026-06-15T23:30");
        // A ratio is compared because the absolute brightness depends on the scene: with noon at
        // 150, the night must stay below 90. Both times share a date, so the hour alone makes the
        // difference.
        Assert.True(midnight < noon * 0.6, "night " + midnight.ToString("F1") + " is not darker than noon " + noon.ToString("F1"));
    }

    /// <summary>
    /// The home's very first frame is whole: the fonts' atlas goes to the card and the scene's meshes are made
    /// ready on workers after the scene is built, and both must be in by the time that frame is drawn.
    /// </summary>
    [Fact]
    public void The_first_frame_of_a_start_straight_to_home_shows_the_island_and_the_cards_words()
    {
        string dir = GameProcess.TempDir();
        string shot = Path.Combine(dir, "first.png");
        string script = Path.Combine(dir, "first.zs");
        File.WriteAllText(script, $"""
            screenshot {shot}
            frames 1
            """);
        var r = GameProcess.Run(new[] { "--scene", "MainScene", "--script", script, "--data-dir", Path.Combine(dir, "data") }, window: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        var pic = PngReader.Read(shot);
        Assert.Equal((480, 800), (pic.Width, pic.Height));
        int Count(int x0, int y0, int x1, int y1, Func<int, int, int, bool> what)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    int i = (y * pic.Width + x) * 4;
                    if (what(pic.Rgba[i], pic.Rgba[i + 1], pic.Rgba[i + 2])) n++;
                }
            return n;
        }
        // The card's title in the bold face and the line under the picture in the regular one, dark letters on
        // its pale face (the two faces share one atlas, the bold one below): a face without letters has none.
        int ink = Count(95, 165, 385, 197, (rr, g, b) => rr + g + b < 200);
        Assert.True(ink > 400, "the card's title has " + ink + " dark pixels: no text drawn?");
        int line = Count(90, 548, 390, 572, (rr, g, b) => rr + g + b < 450);
        Assert.True(line > 150, "the line under the picture has " + line + " dark pixels: no text drawn?");
        // The island round the card: its meadow at the sides, its trees and sea above it.
        int meadow = Count(0, 140, 40, 660, (rr, g, b) => g > rr + 30 && g > b + 30) + Count(440, 140, 480, 660, (rr, g, b) => g > rr + 30 && g > b + 30);
        Assert.True(meadow > 40 * 520 / 2, "only " + meadow + " meadow pixels beside the card");
        int above = Count(0, 70, 480, 140, (rr, g, b) => true) - Count(0, 70, 480, 140, (rr, g, b) => rr == 20 && g == 24 && b == 34);
        Assert.True(above > 480 * 70 * 9 / 10, "the view above the card is the window's clear colour: " + above);
    }
}
