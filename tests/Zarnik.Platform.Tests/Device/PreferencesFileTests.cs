/*
 * Checks how Preferences keeps its values in a JSON file: what it clears away on opening, the
 * exact text it writes, how it reads a damaged string, and writing in the background. xUnit makes
 * a new instance for each test case, so each works in a folder of its own, made in the constructor
 * and deleted in Dispose. Most tests write through one Preferences and read through a second one
 * on the same path, so the values compared have been through the file.
 */
using System.Diagnostics;
using Zarnik.Platform.Device;

namespace Zarnik.Platform.Tests.Device;

public sealed class PreferencesFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zarnik-prefs-" + Guid.NewGuid().ToString("N")[..10]);

    public PreferencesFileTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // Only an IOException is swallowed, so a folder that is still in use does not fail a test;
        // other exceptions still surface.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Opening_the_preferences_clears_what_killed_writes_left_and_keeps_the_rest()
    {
        string path = Path.Combine(_folder, "prefs.json");
        var first = new Preferences(path);
        first.SetInt("Sound", 1);

        // A writer that has ended (the pid of a finished child), and one still running (ours).
        using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        // The child must have exited before its pid goes into the file names, or the "dead" file
        // would name a running writer and rightly be kept.
        ended.WaitForExit();
        string dead = Path.Combine(_folder, ".prefs.json." + ended.Id + ".0a1b2c3d.tmp");
        string live = Path.Combine(_folder, ".prefs.json." + Environment.ProcessId + ".0a1b2c3d.tmp");
        string other = Path.Combine(_folder, ".save.json." + ended.Id + ".0a1b2c3d.tmp");
        // Half an object, as a write cut short leaves it. The three names differ only in pid or in
        // base name, so those two parts decide what is removed.
        foreach (var f in new[] { dead, live, other }) File.WriteAllText(f, "{\"Sound\": ");

        var again = new Preferences(path);

        Assert.Equal(1, again.GetInt("Sound"));
        Assert.False(File.Exists(dead), "the killed write's file is still there");
        Assert.True(File.Exists(live), "a running writer's file was taken away");
        Assert.True(File.Exists(other), "another file's leftover is the save file's business");
    }

    [Theory]
    [InlineData("plain", -2147483648)]
    [InlineData("Quote \" and back\\slash, tab\t, é, 日本, <tag> & 'apos'", 7)]
    [InlineData("", 0)]
    public void The_file_is_the_indented_object_a_json_serializer_writes_with_its_keys_in_order(string text, int number)
    {
        string path = Path.Combine(_folder, "prefs.json");
        var prefs = new Preferences(path);
        prefs.SetString("name", text);
        prefs.SetInt("b.count", number);
        prefs.SetInt("a.count", int.MaxValue);

        var expected = new SortedDictionary<string, object>(StringComparer.Ordinal) { ["name"] = text, ["b.count"] = number, ["a.count"] = int.MaxValue };
        // The keys were set as name, b.count, a.count, but ordinal order puts a.count first. The
        // whole text is compared, so indentation and escaping count too. No Save comes before the
        // read: without WritesInBackground a change is in the file once the setter returns.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(expected, new System.Text.Json.JsonSerializerOptions { WriteIndented = true }), File.ReadAllText(path));
        var again = new Preferences(path);
        Assert.Equal((text, number), (again.GetString("name"), again.GetInt("b.count")));
    }

    [Fact]
    public void Broken_text_in_the_file_reads_as_the_default_and_the_rest_still_counts()
    {
        string path = Path.Combine(_folder, "prefs.json");
        // The doubled backslash puts the escape itself in the file: a high surrogate with no
        // partner, which is legal JSON grammar but not valid text.
        File.WriteAllText(path, "{\"Name\": \"Bo\\ud800\", \"Sound\": 1, \"Good\": \"yes\"}");

        var prefs = new Preferences(path);

        Assert.Equal("none", prefs.GetString("Name", "none"));
        Assert.Equal((1, "yes"), (prefs.GetInt("Sound"), prefs.GetString("Good")));
    }

    [Fact]
    public void Changes_written_in_the_background_reach_the_file_by_themselves_and_the_save_on_quit_has_the_last_of_each()
    {
        string path = Path.Combine(_folder, "prefs.json");
        var prefs = new Preferences(path) { WritesInBackground = true };

        prefs.SetInt("Sound", 1);
        // Each round opens the file afresh, with no Save on the writer. The ten seconds only bound
        // the wait; the assertion after the loop decides.
        var waited = Stopwatch.StartNew();
        while (new Preferences(path).GetInt("Sound") != 1 && waited.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        Assert.Equal(1, new Preferences(path).GetInt("Sound"));

        // A burst of changes while the writer runs: whatever it wrote in between, the save ends on the last values.
        for (int i = 0; i < 300; i++)
        {
            prefs.SetInt("Count", i);
            prefs.SetString("Name", "n" + i);
            // Deletes fall on 0, 50 ... 250 and sets on 25, 75 ... 275, so the last word on Sound
            // is the set at 275.
            if (i % 50 == 0) prefs.DeleteKey("Sound");
            if (i % 50 == 25) prefs.SetInt("Sound", i);
        }
        prefs.Save();

        var again = new Preferences(path);
        Assert.Equal((299, "n299", 275), (again.GetInt("Count"), again.GetString("Name"), again.GetInt("Sound")));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }
}
