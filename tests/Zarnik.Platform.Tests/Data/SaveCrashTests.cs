/*
 * Starts a child process that saves in a loop, kills it after a random delay and checks that the
 * save file is still whole JSON that a store loads without its error line. The rounds share one
 * folder, so each child carries on from the count the last one left, and that count must grow
 * every time.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;
using Zarnik.Platform.Data;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Tests.Data;

public sealed class SaveCrashTests(ITestOutputHelper output) : IDisposable
{
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_process_killed_at_random_moments_while_saving_always_leaves_a_readable_save_file()
    {
        // The fixed seed repeats the delays, but where a kill lands in a write still varies with
        // the machine.
        var random = new Random(20260101);
        string assembly = typeof(SaveLoopChild).Assembly.Location;
        int lastSeen = 0, tempFilesSeen = 0;
        const int Kills = 12;

        for (int round = 0; round < Kills; round++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { "exec", assembly, SaveLoopChild.Verb, _f.Folder },
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            try
            {
                // Waits for the child's start line, so that process startup does not use up the
                // delay.
                string? line = child.StandardOutput.ReadLine();
                Assert.StartsWith(SaveLoopChild.Started, line);
                Thread.Sleep(random.Next(0, 40));
            }
            finally
            {
                // Runs even when a check above fails, so no child is left writing; the wait
                // ensures it has ended before the folder is examined.
                child.Kill();
                child.WaitForExit();
            }

            // Counted before the load below, which deletes these files.
            tempFilesSeen += Directory.EnumerateFiles(_f.Folder, ".save.json.*.tmp").Count();

            // The file on disk is whole JSON, and a store reads it without complaint.
            using (var doc = JsonDocument.Parse(File.ReadAllBytes(_f.SavePath)))
                Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
            Log.OpenView();
            var store = new GameDataStore(_f.SavePath);
            Assert.True(store.LoadText(SaveLoopChild.Resource));
            Assert.False(Log.Contains(GameDataStore.LoadErrorLine));
            int n = (int)store.Make("Counter", "count").GetValue("n")!;
            Assert.True(n > lastSeen, "every run saved at least once more, starting from the last saved count");
            lastSeen = n;
            Assert.Equal(SaveLoopChild.Filler, store.KeysOf("Clock").Count);

            // Loading also clears the leftovers of the killed writer.
            Assert.Empty(Directory.EnumerateFiles(_f.Folder, ".save.json.*.tmp"));
        }
        output.WriteLine($"{Kills} kills, last count {lastSeen}, {tempFilesSeen} kills landed during a write");
    }
}
