using System.Diagnostics;

namespace Zarnik.Desktop.Tests;

/// <summary>The data folder belongs to one copy of the game, and a folder that keeps nothing says so.</summary>
public class DataFolderTests
{
    [Fact]
    public void A_second_copy_on_the_same_data_folder_stops_at_once_naming_it_and_touching_nothing()
    {
        string data = Path.Combine(GameProcess.TempDir(), "data");
        var first = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.GameDll(), "--headless", "--scene", "MainScene", "--ads", "none", "--seed", "7", "--clock", GameProcess.PinnedClock, "--data-dir", data })
            first.ArgumentList.Add(a);
        using var running = Process.Start(first)!;
        try
        {
            // The first copy runs headless until it is stopped; once its log is there it holds the folder.
            var ready = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(data, "zarnik.log")) && ready.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(50);
            Thread.Sleep(500);
            Assert.False(running.HasExited, "the first copy ended on its own");
            var before = Snapshot(data);

            var clock = Stopwatch.StartNew();
            string brief = Path.Combine(Path.GetDirectoryName(data)!, "brief.zs");
            File.WriteAllText(brief, "wait 0.5\n");
            var second = GameProcess.Run(new[] { "--headless", "--scene", "MainScene", "--script", brief, "--data-dir", data }, window: false);
            Assert.Equal(5, second.ExitCode);
            Assert.Equal("zarnik: the data folder " + data + " is in use by another copy of the game (process " + running.Id +
                "); close it first, or give this one another folder with --data-dir.\n", second.Errors);
            Assert.Equal("", second.Output);
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "the second copy took " + clock.Elapsed);
            Assert.Equal(before, Snapshot(data));
        }
        finally
        {
            // Killed outright: the system lets go of the folder all the same.
            running.Kill();
            running.WaitForExit();
        }
        var third = GameProcess.Run(new[] { "--headless", "--script", Path.Combine(Path.GetDirectoryName(data)!, "brief.zs"), "--data-dir", data }, window: false);
        Assert.True(third.ExitCode == 0, third.Output + third.Errors);
    }

    /// <summary>Every entry of the folder with its size and the time it was last written.</summary>
    private static List<string> Snapshot(string folder) =>
        Directory.GetFileSystemEntries(folder).Order(StringComparer.Ordinal)
            .Select(p => Path.GetFileName(p) + " " + new FileInfo(p).Length + " " + File.GetLastWriteTimeUtc(p).Ticks).ToList();

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_told_on_screen_and_the_game_runs_on()
    {
        string dir = GameProcess.TempDir();
        string script = Path.Combine(dir, "s.zs");
        File.WriteAllText(script, "wait 1\nexpect-text Your progress is not being saved: the folder /proc/nope cannot be written.\n");
        var r = GameProcess.Run(new[] { "--headless", "--scene", "MainScene", "--ads", "none", "--script", script, "--data-dir", "/proc/nope" }, window: false);
        Assert.True(r.ExitCode == 0, r.Output + r.Errors);
        Assert.Contains("without saving", r.Errors);
    }
}
