/*
 * Checks the game from outside where it can: the version and signal tests start it as a child
 * process and compare its exit code, its output and the files left in its data folder. The
 * expected version comes from the project file through ProjectVersion, so a release needs no edit
 * here. The icon test compares the packaged picture with one drawn inside the test process, and
 * the crash test calls the logging code directly. The tests share no fields, and those that write
 * files ask GameProcess.TempDir for a folder first.
 */
using System.Diagnostics;
using System.Globalization;
using System.Xml.Linq;
using Zarnik.Platform.Logging;
using Zarnik.Platform.UI;

namespace Zarnik.Desktop.Tests;

/// <summary>The program as it is shipped: its name and version, its icon, how it ends.</summary>
public class ShippingTests
{
    /// <summary>
    /// Single throws unless the project file holds exactly one Version element, so a second one,
    /// even under a condition, fails the test.
    /// </summary>
    private static string ProjectVersion() =>
        XDocument.Load(Path.Combine(GameProcess.RepoRoot(), "src", "Zarnik.Desktop", "Zarnik.Desktop.csproj"))
            .Descendants("Version").Single().Value;

    [Fact]
    public void The_version_of_the_project_file_is_what_version_prints_and_the_logs_first_line()
    {
        string version = ProjectVersion();
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        var r = GameProcess.Run(new[] { "--version" }, window: false);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(version, r.Output.Trim());

        string dir = GameProcess.TempDir();
        string script = Path.Combine(dir, "s.zs");
        // The script's quit ends the headless run by itself, so the exit code can be checked and
        // the log read afterwards.
        File.WriteAllText(script, "wait 0.5\nquit\n");
        var run = GameProcess.Run(new[] { "--headless", "--data-dir", dir, "--script", script }, window: false);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.StartsWith("Zarnik " + version + " on .NET ", File.ReadLines(Path.Combine(dir, "zarnik.log")).First());
    }

    [Fact]
    public void The_icon_beside_the_menu_entry_is_the_emblem_the_game_draws()
    {
        string root = GameProcess.RepoRoot();
        var file = PngReader.Read(Path.Combine(root, "packaging", "zarnik.png"));
        Assert.Equal((256, 256), (file.Width, file.Height));
        var drawn = PictureRaster.Rgba(Zarnik.Art.Pictures.Emblem(), 256);
        // Compared byte for byte, so a change to the emblem or to how it is rasterised needs the
        // packaged PNG written again.
        Assert.Equal(drawn, file.Rgba);
        // The corners are see-through and the middle is the dragon's green face, not an empty square.
        Assert.Equal(0, file.Rgba[3]);
        // Four bytes a pixel, row by row: row 128, column 128 starts at (128 * 256 + 128) * 4 =
        // 131584, with green at +1 and alpha at +3.
        int mid = (128 * 256 + 128) * 4;
        Assert.True(file.Rgba[mid + 1] > file.Rgba[mid] && file.Rgba[mid + 3] == 255, "the middle of the icon is not the green head");

        var entry = File.ReadAllLines(Path.Combine(root, "packaging", "zarnik.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Exec=zarnik", entry);
        Assert.Contains("Icon=zarnik", entry);
        Assert.Contains("Type=Application", entry);
    }

    /// <summary>Ctrl+C and a plain kill end a run as a quit does: the stop is logged, the log closed, the code the shell's.</summary>
    [Theory]
    [InlineData("INT", 130, "SIGINT")]
    [InlineData("TERM", 143, "SIGTERM")]
    public async Task A_signal_ends_the_game_as_a_quit_does(string signal, int code, string name)
    {
        string dir = GameProcess.TempDir();
        // A run started in the background of a script inherits Ctrl+C ignored, and the game rightly keeps it so;
        // env gives the game the default handling back, as a terminal's foreground run has it.
        var psi = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--default-signal=INT,TERM", "dotnet", GameProcess.GameDll(), "--headless", "--data-dir", dir, "--seed", "7", "--clock", GameProcess.PinnedClock, "--ads", "none" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Completed by the first output line that shows the game is running; a signal sent sooner
        // could arrive before the game handles it.
        var running = new TaskCompletionSource();
        game.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("Running headless", StringComparison.Ordinal) == true) running.TrySetResult(); };
        game.BeginOutputReadLine();
        // Errors are redirected too, so they must be drained, or a full pipe would block the game.
        game.BeginErrorReadLine();
        await running.Task.WaitAsync(TimeSpan.FromSeconds(60));
        await Task.Delay(500);
        // env replaces itself with the command it starts, so this process id is the game's own and
        // the signal reaches it directly.
        using (var kill = Process.Start("kill", new[] { "-s", signal, game.Id.ToString(CultureInfo.InvariantCulture) })) await kill.WaitForExitAsync();
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        // A shell reports 128 plus the signal's number: 128 + 2 = 130 for INT, 128 + 15 = 143 for
        // TERM.
        Assert.Equal(code, game.ExitCode);
        var log = File.ReadAllLines(Path.Combine(dir, "zarnik.log"));
        Assert.Equal("Stopping: " + name + " received.", log[^1]);
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")), "the preferences were not saved");
    }

    [Fact]
    public void An_error_nobody_caught_is_written_to_the_log_with_its_stack()
    {
        string dir = GameProcess.TempDir();
        Assert.True(Log.OpenFile(dir, "crash.log"));
        Exception thrown;
        // Really thrown, because an exception that is only constructed has no stack trace for the
        // last assertion to find.
        try { throw new InvalidOperationException("the nest fell"); }
        catch (InvalidOperationException e) { thrown = e; }
        Program.LogCrash(thrown);
        string text = File.ReadAllText(Path.Combine(dir, "crash.log"));
        Assert.Contains("The game stopped on an error it did not expect: System.InvalidOperationException: the nest fell", text);
        Assert.Contains(" at Zarnik.Desktop.Tests.ShippingTests.An_error_nobody_caught_is_written_to_the_log_with_its_stack", text);
    }
}
