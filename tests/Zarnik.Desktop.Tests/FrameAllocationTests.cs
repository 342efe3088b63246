using System.Globalization;
using System.Text.RegularExpressions;
using Zarnik.Testing;

namespace Zarnik.Desktop.Tests;

/// <summary>
/// The window's frame, engine and drawing together, makes no garbage once a scene has settled: the bytes the
/// main thread allocates are counted over the measured frames of every scene.
/// </summary>
public class FrameAllocationTests
{
    /// <summary>
    /// The scenes (the dragon show with every dragon breathing and striking in turn), and the street map twice: on the offline world and on the real San Francisco streets, the
    /// player standing at a fixed place (no GPS daemon of the machine walks it about), measured once every
    /// tile around it is in.
    /// </summary>
    private static readonly string[][] Runs =
    {
        new[] { "MainScene" }, new[] { "WalkScene" }, new[] { "FightScene" }, new[] { "MapScene" }, new[] { "VizedirOzado" }, new[] { "DragonPreview" },
        new[] { "MainMapScene", "--location", StreetPlace },
        new[] { "MainMapScene", "--location", StreetPlace, "--tiles", SampleMaps.SanFrancisco },
    };

    /// <summary>Haight-Ashbury, inside the sample streets.</summary>
    private const string StreetPlace = "37.7695,-122.4470";

    [Fact]
    public void A_settled_scene_allocates_nothing_frame_after_frame()
    {
        // Each scene in its own game on its own virtual display, side by side: the count is per thread, so
        // the neighbours cannot blur it, and the suite waits for one measuring time instead of six.
        var results = new string?[Runs.Length];
        Parallel.For(0, Runs.Length, new ParallelOptions { MaxDegreeOfParallelism = Runs.Length }, i => results[i] = Problem(Runs[i][0], Runs[i][1..]));
        var problems = results.Where(p => p is not null).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>What is wrong with one scene's frames, or null.</summary>
    private static string? Problem(string scene, string[] more)
    {
        string name = string.Join(" ", new[] { scene }.Concat(more.Select(a => a.Contains('/') ? Path.GetFileName(a) : a)));
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Five grown dragons at home: the busiest home there is.
        File.WriteAllText(Path.Combine(data, "save.json"), "{" + string.Join(",", Enumerable.Range(1, 5).Select(i =>
            $"\"NestData{i}\": {{\"@schema\": \"NestData\", \"HaveDragon\": true}}, \"Dragon{i}\": {{\"@schema\": \"vezizivData\", \"Level\": 30}}")) + "}");
        var r = GameProcess.Run(new[] { "--clock", "2026-06-01T12:00", "--seed", "3", "--scene", scene, "--grant", "location,camera", "--ads", "none",
            "--data-dir", data, "--measure-fps", "3" }.Concat(more), window: true);
        if (r.ExitCode != 0) return name + ": exit " + r.ExitCode + "\n" + r.Output + r.Errors;
        var m = Regex.Match(r.Output, @"main thread allocated (\d+) bytes a frame over (\d+) frames \(([^)]*)\)");
        if (!m.Success) return name + ": no allocation figure in\n" + r.Output;
        double perFrame = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int frames = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        if (frames < 10) return name + ": only " + frames + " frames measured";
        // A one-off (a log line, a list growing once) may show; anything made every frame cannot hide under 1 KB.
        if (perFrame * frames >= 1024) return name + ": " + perFrame + " bytes a frame over " + frames + " frames (" + m.Groups[3].Value + ")";
        // A mesh in the scene but never drawn yet (out of view so far) is an upload, and its garbage, waiting for
        // the frame it first comes into view: whether that falls in the measured seconds is chance, so none may wait.
        var waiting = Regex.Match(r.Output, @"Measure: (\d+) live meshes not yet sent to the GPU");
        if (!waiting.Success) return name + ": no count of the meshes not yet sent in\n" + r.Output;
        if (waiting.Groups[1].Value != "0") return name + ": " + waiting.Groups[1].Value + " live meshes not yet sent to the GPU once settled";
        return null;
    }
}
