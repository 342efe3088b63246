namespace Zarnik.Desktop.Tests;

/// <summary>A seed, a clock and a script fix a run: played twice, it leaves the same log and the same files.</summary>
public class ReplayTests
{
    [Fact]
    public void One_script_played_twice_logs_the_same_lines_and_writes_the_same_save()
    {
        string dir = GameProcess.TempDir();
        string script = Path.Combine(dir, "play.zs");
        // From the splash's prompts through the loading ads to home; the fire dragon is fed all the candy.
        File.WriteAllText(script, """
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
            """);

        (string Log, byte[] Save, byte[] Prefs) Play(string name)
        {
            string data = Path.Combine(dir, name);
            Directory.CreateDirectory(data);
            new Zarnik.Tests.SaveFile().Nest(0).Nest(3).Level(0, 12).Level(3, 25).WriteTo(data);
            // Flaky networks draw for every fill and delay: a run whose ads were not seeded reads differently.
            var r = GameProcess.Run(new[] { "--headless", "--seed", "5", "--clock", "2026-03-01T21:15", "--ads", "flaky", "--script", script, "--data-dir", data }, window: false);
            Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
            return (File.ReadAllText(Path.Combine(data, "zarnik.log")), File.ReadAllBytes(Path.Combine(data, "save.json")), File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        }

        var first = Play("first");
        var second = Play("second");

        Assert.Contains("Scene loaded: MainScene", first.Log);
        Assert.Contains("\"beans\": 5", System.Text.Encoding.UTF8.GetString(first.Save)); // the feeding was saved
        Assert.Equal(first.Log.Split('\n'), second.Log.Split('\n'));
        Assert.Equal(first.Save, second.Save);
        Assert.Equal(first.Prefs, second.Prefs);
    }
}
