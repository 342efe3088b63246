/*
 * Starts the game as a process of its own on a machine that lacks something, and judges the run by
 * its exit code and what it printed. Where the display must be missing or crippled, a test passes
 * window: false and sets DISPLAY and WAYLAND_DISPLAY itself. Code 4 is expected when no window can
 * open, 2 for a bad argument, and 0 when a script plays to its end.
 */
namespace Zarnik.Desktop.Tests;

/// <summary>The game on a machine that is not what it hoped for: no display, a size from another screen.</summary>
public class HostileMachineTests
{
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4242", "the display ':4242' could not be opened")]
    public void Without_a_display_the_game_says_what_to_do_and_exits_4(string? display, string reason)
    {
        string dir = GameProcess.TempDir();
        // A null value means the variable is to be absent, as the first case's reason shows.
        // WAYLAND_DISPLAY goes too, so that a Wayland session on the developer's desktop cannot
        // stand in for the display.
        var r = GameProcess.Run(new[] { "--data-dir", dir }, window: false,
            environment: new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 4, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        Assert.Contains("zarnik: cannot open the game's window: " + reason, r.Errors);
        Assert.Contains("--headless", r.Errors);
        Assert.Contains("xvfb-run", r.Errors);
        Assert.DoesNotContain("font", r.Output + r.Errors, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Exception", r.Output + r.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unknown_scene_is_refused_with_exit_2_whether_or_not_a_window_could_open(bool display)
    {
        // The window opens while the game is set up, so the scene is known to be wrong only once it stands.
        string dir = GameProcess.TempDir();
        // Without a display two things are wrong at once, and the scene must win: exit 2 with its
        // message, not exit 4 with the window's.
        var r = GameProcess.Run(new[] { "--data-dir", dir, "--scene", "NoSuchScene" }, window: display,
            environment: display ? null : new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 2, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        Assert.Contains("zarnik: unknown scene 'NoSuchScene'; scenes: SplashScene", r.Errors);
        Assert.DoesNotContain("cannot open the game's window", r.Errors);
        Assert.DoesNotContain("Exception", r.Output + r.Errors);
    }

    [Fact]
    public void A_display_without_OpenGL_is_named_instead_of_crashing_the_window_library()
    {
        // A random high number makes a clash with another X server on the machine unlikely; the
        // upper bound is exclusive, so 59999 is the largest.
        int number = Random.Shared.Next(30000, 60000);
        // With GLX switched off the display can be opened but offers no OpenGL, which gets the
        // game past the "could not be opened" refusal tested above.
        using var server = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(GameProcess.Installed("Xvfb", "xvfb"))
        {
            ArgumentList = { ":" + number, "-extension", "GLX", "-nolisten", "tcp" },
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        try
        {
            // The server takes connections once its socket exists. The wait ends after 100 turns
            // of 50 ms, about 5 seconds, and the run below then fails on its message.
            for (int i = 0; i < 100 && !File.Exists("/tmp/.X11-unix/X" + number); i++) Thread.Sleep(50);
            var r = GameProcess.Run(new[] { "--data-dir", GameProcess.TempDir() }, window: false,
                environment: new Dictionary<string, string?> { ["DISPLAY"] = ":" + number, ["WAYLAND_DISPLAY"] = null });
            Assert.True(r.ExitCode == 4, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
            Assert.Contains("zarnik: cannot open the game's window: the display ':" + number + "' has no OpenGL (GLX)", r.Errors);
        }
        finally
        {
            // Disposing a Process only releases the handle, so without this the server would
            // outlive the test.
            server.Kill();
        }
    }

    [Theory]
    [InlineData(2147483647, 2147483647)]
    [InlineData(20000, 20000)]
    [InlineData(400, 20000)]
    public void A_remembered_window_size_larger_than_the_monitor_opens_inside_it(int width, int height)
    {
        string dir = GameProcess.TempDir();
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"window.width\": " + width + ", \"window.height\": " + height + "}");
        string shot = Path.Combine(dir, "shot.png");
        string script = Path.Combine(dir, "s.zs");
        File.WriteAllText(script, $"wait 0.5\nscreenshot {shot}\nwait 0.1\n");
        var r = GameProcess.Run(new[] { "--scene", "MainScene", "--grant", "location,camera", "--ads", "none", "--script", script, "--data-dir", data }, window: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        // The virtual display is 1280 x 1024.
        var pic = PngReader.Read(shot);
        Assert.InRange(pic.Width, 240, 1280);
        Assert.InRange(pic.Height, 320, 1024);
        Assert.Contains("does not fit the monitor", r.Output);
        // ... and the size it got is remembered instead.
        string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
        // The search is for the digits anywhere in the file. For 400 x 20000 the width must change
        // too, although 400 alone would fit the monitor.
        Assert.DoesNotContain(width.ToString(), prefs);
        Assert.DoesNotContain(height.ToString(), prefs);
    }
}
