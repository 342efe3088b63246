using System.Globalization;
using System.Text.RegularExpressions;

namespace Zarnik.Desktop.Tests;

/// <summary>The window keeps what a scene asks of the screen: its frame rate, and no blanking while the map runs.</summary>
public class ScreenSleepTests
{
    /// <summary>Seconds at which the screen saver was told of activity, for a sleep setting over a minute and a half.</summary>
    [Theory]
    [InlineData(-1, "unix:path=/run/user/1000/bus", true, "0,30,60,90")]
    [InlineData(-2, "unix:path=/run/user/1000/bus", true, "")]   // the system's own setting: left alone
    [InlineData(120, "unix:path=/run/user/1000/bus", true, "")]
    [InlineData(-1, null, true, "")]                              // no session bus
    [InlineData(-1, "", true, "")]
    [InlineData(-1, "unix:path=/run/user/1000/bus", false, "")]  // no dbus-send
    public void TheScreenSaverHearsOfTheUserOnlyWhileTheGameKeepsTheScreenOn(int sleepTimeout, string? bus, bool tool, string expected)
    {
        var calls = new List<(string Tool, string[] Args, double At)>();
        double now = 0;
        var guard = new ScreenSleep(() => bus, () => tool ? "/usr/bin/dbus-send" : null, (t, a) => calls.Add((t, a, now)));
        for (now = 0; now <= 100; now += 0.5) guard.Update(sleepTimeout, now);
        Assert.Equal(expected, string.Join(",", calls.Select(c => c.At.ToString(CultureInfo.InvariantCulture))));
        Assert.All(calls, c =>
        {
            Assert.Equal("/usr/bin/dbus-send", c.Tool);
            Assert.Equal(new[] { "--session", "--type=method_call", "--dest=org.freedesktop.ScreenSaver", "/org/freedesktop/ScreenSaver",
                "org.freedesktop.ScreenSaver.SimulateUserActivity" }, c.Args);
        });
    }

    [Fact]
    public void LeavingTheMapStopsTheWordsAndComingBackSendsOneAtOnce()
    {
        var at = new List<double>();
        double now = 0;
        var guard = new ScreenSleep(() => "unix:abstract=x", () => "/usr/bin/dbus-send", (_, _) => at.Add(now));
        for (now = 0; now < 40; now += 1) guard.Update(-1, now);
        for (; now < 100; now += 1) guard.Update(-2, now);
        for (; now < 105; now += 1) guard.Update(-1, now);
        Assert.Equal(new double[] { 0, 30, 100 }, at);
    }

    /// <summary>The map asks for 30 frames a second; the window keeps to it (the home asks for 60).</summary>
    [Fact]
    public void TheWindowRunsTheMapAtTheFrameRateItAsksFor()
    {
        string dir = GameProcess.TempDir();
        string script = Path.Combine(dir, "map.zs");
        File.WriteAllText(script, "wait 11\nquit\n");
        string data = Path.Combine(dir, "data");
        var r = GameProcess.Run(new[] { "--scene", "MainMapScene", "--grant", "location", "--location", "47.3769,8.5417", "--ads", "none",
            "--script", script, "--data-dir", data }, window: true);
        Assert.True(r.ExitCode == 0, "exit " + r.ExitCode + "\n" + r.Output + r.Errors);
        var rates = Regex.Matches(File.ReadAllText(Path.Combine(data, "zarnik.log")), @"Frames: ([0-9.]+) fps")
            .Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(rates);
        Assert.All(rates, fps => Assert.InRange(fps, 5, 32));
    }
}
