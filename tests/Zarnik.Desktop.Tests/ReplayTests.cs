namespace Zarnik.Desktop.Tests;

/// <summary>A seed, a clock and a script fix a run: played twice, it leaves the same log and the same files.</summary>
public class ReplayTests
{
    /// <summary>From the splash's prompts through the loading ads to home; the fire dragon is fed all the candy.</summary>
    private const string Play = """
        wait 0.2
        tap 335 470
        wait 0.3
        tap 335 470
        wait 3
        tap 240 615
        wait 0.5
        tap 240 420
        wait 2
        tap 145 729
        wait 0.3
        tap 145 729
        wait 0.3
        tap 145 729
        wait 0.3
        tap 145 729
        wait 0.3
        tap 145 729
        wait 0.3
        tap 145 729
        wait 5
        tap 44 100
        wait 1.5
        expect-scene MainScene
        """;

    private const string Save = """
        {"NestData1": {"@schema": "NestData", "HaveDragon": true},
         "NestData4": {"@schema": "NestData", "HaveDragon": true},
         "Dragon1": {"@schema": "vezizivData", "Level": 12},
         "Dragon4": {"@schema": "vezizivData", "Level": 25}}
        """;

    /// <summary>Plays the script in a fresh data folder; the log, the save and the preferences it left.</summary>
    private static (string Log, byte[] Save, byte[] Prefs) PlayOnce(string dir, string name, bool window, string? screenshot = null)
    {
        string data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "save.json"), Save);
        string script = Path.Combine(data, "play.zs");
        File.WriteAllText(script, Play + (screenshot is null ? "" : "\nscreenshot " + Path.Combine(data, screenshot) + "\nwait 0.1\n"));
        var args = new List<string> { "--seed", "5", "--clock", "2026-03-01T21:15", "--ads", "flaky", "--script", script, "--data-dir", data };
        if (!window) args.Insert(0, "--headless");
        // Flaky networks draw for every fill and delay: a run whose ads were not seeded reads differently.
        var r = GameProcess.Run(args, window);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        string log = File.ReadAllText(Path.Combine(data, "zarnik.log")).Replace(data, "DATA");
        // A window whose virtual display failed is started again; its log goes on in the same file.
        log = log[log.LastIndexOf("Clock: starting at", StringComparison.Ordinal)..];
        return (log, File.ReadAllBytes(Path.Combine(data, "save.json")), File.ReadAllBytes(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void One_script_played_twice_logs_the_same_lines_and_writes_the_same_save()
    {
        string dir = GameProcess.TempDir();
        var first = PlayOnce(dir, "first", window: false);
        var second = PlayOnce(dir, "second", window: false);

        Assert.Contains("Scene loaded: MainScene", first.Log);
        Assert.Contains("\"beans\": 5", System.Text.Encoding.UTF8.GetString(first.Save)); // the feeding was saved
        Assert.Equal(first.Log.Split('\n'), second.Log.Split('\n'));
        Assert.Equal(first.Save, second.Save);
        Assert.Equal(first.Prefs, second.Prefs);
    }

    [Fact]
    public void One_script_played_twice_in_a_window_draws_the_same_frame_and_writes_the_same_save()
    {
        string dir = GameProcess.TempDir();
        var first = PlayOnce(dir, "first", window: true, screenshot: "fed.png");
        var second = PlayOnce(dir, "second", window: true, screenshot: "fed.png");

        // Only the lines that time the machine itself may differ.
        static string[] GameLines(string log) => log.Split('\n')
            .Where(l => !l.StartsWith("First frame of ", StringComparison.Ordinal) && !l.StartsWith("Start-up: ", StringComparison.Ordinal) && !l.StartsWith("Frames: ", StringComparison.Ordinal))
            .ToArray();
        Assert.Contains("Screenshot saved: DATA/fed.png", first.Log);
        Assert.Equal(GameLines(first.Log), GameLines(second.Log));
        Assert.Equal(first.Save, second.Save);
        Assert.Equal(PngReader.Read(Path.Combine(dir, "first", "fed.png")).Rgba, PngReader.Read(Path.Combine(dir, "second", "fed.png")).Rgba);
    }

    /// <summary>
    /// A play recorded in a window (here the window plays the script above, so what it records is input the
    /// window really took) is played again headless, from the same save, with nothing pinned on the command
    /// line: the recording brings its own seed and clock, and the save comes out the same byte for byte.
    /// </summary>
    [Fact]
    public void A_play_recorded_in_a_window_replays_headless_to_the_same_save()
    {
        string dir = GameProcess.TempDir();
        string played = Path.Combine(dir, "played"), replayed = Path.Combine(dir, "replayed");
        foreach (var d in new[] { played, replayed })
        {
            Directory.CreateDirectory(d);
            File.WriteAllText(Path.Combine(d, "save.json"), Save);
        }
        string script = Path.Combine(dir, "play.zs"), recording = Path.Combine(dir, "recorded.zs");
        File.WriteAllText(script, Play);
        var record = GameProcess.Run(new[] { "--ads", "flaky", "--script", script, "--record", recording, "--data-dir", played }, window: true, pin: false);
        Assert.True(record.ExitCode == 0, record.Output + record.Errors);
        Assert.Matches(@"Recorded \d+ frames \(1\d\.\d s of play\)", record.Output);
        var lines = File.ReadAllLines(recording);
        Assert.Contains(lines, l => l.StartsWith("seed ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("clock ", StringComparison.Ordinal));
        Assert.Contains("pointer 145 729 L", lines);
        Assert.Equal("quit", lines[^1]);

        var replay = GameProcess.Run(new[] { "--headless", "--ads", "flaky", "--script", recording, "--data-dir", replayed }, window: false, pin: false);
        Assert.True(replay.ExitCode == 0, replay.Output + replay.Errors);
        var save = File.ReadAllBytes(Path.Combine(played, "save.json"));
        Assert.Contains("\"beans\": 5", System.Text.Encoding.UTF8.GetString(save)); // the feeding happened
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(replayed, "save.json")));
    }
}
