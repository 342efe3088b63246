using System.Globalization;
using System.Text.RegularExpressions;

namespace Zarnik.Desktop.Tests;

/// <summary>
/// The window's frame, engine and drawing together, makes no garbage once a scene has settled: the bytes the
/// main thread allocates are counted over the measured frames of every scene.
/// </summary>
public class FrameAllocationTests
{
    // The street map is not among them yet: its player keeps walking, and the tiles it streams in are new work, not a settled frame.
    private static readonly string[] Scenes = { "MainScene", "WalkScene", "FightScene", "MapScene", "VizedirOzado" };

    [Fact]
    public void A_settled_scene_allocates_nothing_frame_after_frame()
    {
        // Each scene in its own game on its own virtual display, side by side: the count is per thread, so
        // the neighbours cannot blur it, and the suite waits for one measuring time instead of six.
        var results = new string?[Scenes.Length];
        Parallel.For(0, Scenes.Length, i => results[i] = Problem(Scenes[i]));
        var problems = results.Where(p => p is not null).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>What is wrong with one scene's frames, or null.</summary>
    private static string? Problem(string scene)
    {
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Five grown dragons at home: the busiest home there is.
        File.WriteAllText(Path.Combine(data, "save.json"), "{" + string.Join(",", Enumerable.Range(1, 5).Select(i =>
            $"\"NestData{i}\": {{\"@schema\": \"NestData\", \"HaveDragon\": true}}, \"Dragon{i}\": {{\"@schema\": \"vezizivData\", \"Level\": 30}}")) + "}");
        var r = GameProcess.Run(new[] { "--clock", "2026-06-01T12:00", "--seed", "3", "--scene", scene, "--grant", "location,camera", "--ads", "none",
            "--data-dir", data, "--measure-fps", "3" }, window: true);
        if (r.ExitCode != 0) return scene + ": exit " + r.ExitCode + "\n" + r.Output + r.Errors;
        var m = Regex.Match(r.Output, @"main thread allocated (\d+) bytes a frame over (\d+) frames \(([^)]*)\)");
        if (!m.Success) return scene + ": no allocation figure in\n" + r.Output;
        double perFrame = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int frames = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        if (frames < 10) return scene + ": only " + frames + " frames measured";
        // A one-off (a log line, a list growing once) may show; anything made every frame cannot hide under 1 KB.
        if (perFrame * frames >= 1024) return scene + ": " + perFrame + " bytes a frame over " + frames + " frames (" + m.Groups[3].Value + ")";
        return null;
    }
}
