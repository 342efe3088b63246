/*
 * Plants links, a pipe and a plain file where the data folder's own files or folders belong, and
 * checks how the log, the write test, the preferences and the folder lock cope. Each test has a
 * new temporary folder and one file outside it; links point at that file, and its unchanged text
 * shows nothing was written through them. The log is shared by the process, so its file is closed
 * after each test.
 */
using System.Diagnostics;
using Zarnik.Platform.Device;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Tests.Device;

/// <summary>Files planted in the data folder (links, pipes) are never written through, and one process at a time owns it.</summary>
[Collection(ProcessWide.Name)]
public sealed class DataFolderFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zarnik-folder-" + Guid.NewGuid().ToString("N")[..10]);
    /// <summary>
    /// Lies beside the folder, not in it, so it doesn't count among the folder's entries and has to
    /// be deleted separately.
    /// </summary>
    private readonly string _outside;

    public DataFolderFileTests()
    {
        Directory.CreateDirectory(_folder);
        _outside = _folder + "-outside.txt";
        File.WriteAllText(_outside, "someone else's file\n");
        Log.ToConsole = false;
        Log.OpenView();
    }

    public void Dispose()
    {
        Log.CloseFile();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        File.Delete(_outside);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("pipe")]
    public async Task The_log_is_not_written_through_a_link_or_a_pipe_planted_in_its_place(string planted)
    {
        string log = Path.Combine(_folder, "zarnik.log");
        if (planted == "link") File.CreateSymbolicLink(log, _outside);
        else Process.Start("mkfifo", [log]).WaitForExit();

        // Opening a pipe for writing blocks until someone reads it, so the call runs as a task
        // with five seconds to finish; a hang then becomes a failed test.
        var open = Task.Run(() => Log.OpenFile(_folder, "zarnik.log"));
        if (open != await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(5))))
        {
            // Meet the waiting writer, so that the log is free for the tests after this one.
            using (new FileStream(log, FileMode.Open, FileAccess.Read)) await open;
            Assert.Fail("opening the log waited for a reader of the pipe");
        }
        Assert.False(await open);
        Log.Info("a line for the log file");
        Log.CloseFile();
        Assert.Equal("someone else's file\n", File.ReadAllText(_outside));
    }

    [Fact]
    public void The_write_test_does_not_empty_a_file_a_link_in_its_place_points_at()
    {
        // Must be the very name the write test uses in this process. The empty folder at the end
        // confirms it, since the planted link is gone too.
        string probe = Path.Combine(_folder, ".write-test-" + Environment.ProcessId);
        File.CreateSymbolicLink(probe, _outside);

        var folder = DataFolder.Open(_folder);

        Assert.True(folder.IsWritable);
        Assert.Equal("someone else's file\n", File.ReadAllText(_outside));
        Assert.Empty(Directory.GetFileSystemEntries(_folder));
    }

    [Fact]
    public void Preferences_are_not_read_through_a_link_planted_in_their_place()
    {
        File.WriteAllText(_outside, "{\"secret\": 42}");
        string path = Path.Combine(_folder, "prefs.json");
        File.CreateSymbolicLink(path, _outside);

        var prefs = new Preferences(path);
        // Zero means the key was not found; 42 would mean the link was followed.
        Assert.Equal(0, prefs.GetInt("secret"));
        prefs.SetInt("Sound", 1);

        Assert.Equal("{\"secret\": 42}", File.ReadAllText(_outside));
        // Reading through a surviving link would show "secret", so this also proves that the save
        // put a real file in the link's place.
        Assert.DoesNotContain("secret", File.ReadAllText(path));
    }

    [Fact]
    public void A_second_hold_on_a_folder_is_refused_naming_the_folder_and_the_holder_until_the_first_lets_go()
    {
        using var first = DataFolderLock.Take(_folder);
        Assert.True(first.IsHeld);
        // (The runtime's own file reading asks for a shared lock, which the hold refuses: read it plainly.)
        Assert.Equal(Environment.ProcessId + "\n", System.Text.Encoding.ASCII.GetString(DataFile.ReadAllBytes(Path.Combine(_folder, DataFolderLock.FileName))));

        using (var second = DataFolderLock.Take(_folder))
        {
            Assert.True(second.HeldElsewhere);
            Assert.False(second.IsHeld);
            Assert.Equal("the data folder " + _folder + " is in use by another copy of the game (process " + Environment.ProcessId +
                "); close it first, or give this one another folder with --data-dir.", second.BusyMessage);
        }

        // Let go early so the third hold can succeed; the using disposes it once more at the end,
        // which must do no harm.
        first.Dispose();
        using var third = DataFolderLock.Take(_folder);
        Assert.True(third.IsHeld);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_not_guarded_and_says_nothing_of_locks()
    {
        // A plain file stands where the parent folder should be, so the data folder can't be
        // created. That must not be mistaken for another copy holding it.
        string blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");
        using var held = DataFolderLock.Take(Path.Combine(blocker, "data"));
        Assert.False(held.IsHeld);
        Assert.False(held.HeldElsewhere);
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("lock", StringComparison.Ordinal));
    }
}
