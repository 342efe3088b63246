using System.Globalization;
using System.Text.RegularExpressions;

namespace Zarnik.Desktop.Tests;

/// <summary>
/// The window's frame, engine and drawing together, makes no garbage once a scene has settled: the bytes the
/// main thread allocates are counted over the measured frames of every scene.
/// </summary>
public class FrameAllocationTests
{
    [Theory]
    [InlineData("MainScene")]
    [InlineData("WalkScene")]
    [InlineData("FightScene")]
    [InlineData("MapScene")]
    [InlineData("MainMapScene")]
    [InlineData("VizedirOzado")]
    public void A_settled_scene_allocates_nothing_frame_after_frame(string scene)
    {
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Five grown dragons at home: the busiest home there is.
        File.WriteAllText(Path.Combine(data, "save.json"), "{" + string.Join(",", Enumerable.Range(1, 5).Select(i =>
            $"\"NestData{i}\": {{\"@schema\": \"NestData\", \"HaveDragon\": true}}, \"Dragon{i}\": {{\"@schema\": \"vezizivData\", \"Level\": 30}}")) + "}");
        var r = GameProcess.Run(new[] { "--clock", "2026-06-01T12:00", "--seed", "3", "--scene", scene, "--grant", "location,camera", "--ads", "none",
            "--data-dir", data, "--measure-fps", "1" }, window: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        var m = Regex.Match(r.Output, @"main thread allocated (\d+) bytes a frame over (\d+) frames \(([^)]*)\)");
        Assert.True(m.Success, "no allocation figure in\n" + r.Output);
        double perFrame = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int frames = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(frames >= 20, "only " + frames + " frames measured");
        // A one-off (a log line, a list growing once) may show; anything made every frame cannot hide under 1 KB.
        Assert.True(perFrame * frames < 1024, scene + ": " + perFrame + " bytes a frame over " + frames + " frames (" + m.Groups[3].Value + ")");
    }
}
