/*
 * Checks how the static Log keeps its file: when it moves a full one aside to a name ending in
 * ".1", when it carries on an existing one, and how it shortens repeated lines. Each test opens a
 * file in a new temporary directory, writes through Log, closes the file and reads back what is on
 * disk. Closing comes before reading and before deleting the directory, since the log holds the
 * file open until then.
 */
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Tests.Logging;

/// <summary>
/// Log's open file and its console switch are shared by the whole process. Test classes in the same
/// collection do not run in parallel, so they cannot change these under each other.
/// </summary>
[Collection(ProcessWide.Name)]
public class LogFileTests
{
    [Fact]
    public void A_long_log_is_set_aside_at_the_next_start_and_a_fresh_one_begins()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zarnik-log-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "zarnik.log");
            File.WriteAllText(path, new string('x', 3 * 1024 * 1024));
            Assert.True(Log.OpenFile(dir, "zarnik.log"));
            Log.ToConsole = false;
            Log.Info("fresh start");
            Log.CloseFile();
            // The old file is moved whole: the size of 3 MB is exact, with nothing cut off or
            // added.
            Assert.Equal(3 * 1024 * 1024, new FileInfo(path + ".1").Length);
            Assert.Equal("fresh start", File.ReadAllText(path).Trim());

            // A short log is carried on.
            Assert.True(Log.OpenFile(dir, "zarnik.log"));
            Log.Info("second");
            Log.CloseFile();
            Assert.Equal(new[] { "fresh start", "second" }, File.ReadAllLines(path));
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Each line is 98 characters and a line end, so 25,000 of them come to about 2.5 MB. They all
    /// differ by number, which keeps the repeat counting out of this test.
    /// </summary>
    [Fact]
    public void A_log_that_grows_past_its_limit_while_running_is_set_aside_and_a_fresh_one_begins()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zarnik-log-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "zarnik.log");
            Log.ToConsole = false;
            Assert.True(Log.OpenFile(dir, "zarnik.log"));
            // 2.5 MB of different lines in one run.
            for (int i = 0; i < 25_000; i++) Log.Info("line " + i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture) + " " + new string('x', 86));
            Log.CloseFile();

            long limit = Log.DefaultFileLimit;
            Assert.InRange(new FileInfo(path).Length, 1, limit);
            // The change of file happens between two lines, so the size may miss the limit by a
            // line or so. 200 bytes is about two lines.
            Assert.InRange(new FileInfo(path + ".1").Length, limit - 200, limit + 200);
            var current = File.ReadAllLines(path);
            var earlier = File.ReadAllLines(path + ".1");
            Assert.EndsWith("line 024999 " + new string('x', 86), current[^1]);
            // Characters 5 to 10 are the six digits after "line ". The first number in the new
            // file must follow the last in the old one, as 012346 follows 012345, which proves
            // that no line was lost or doubled at the change.
            Assert.Equal(int.Parse(earlier[^1][5..11], System.Globalization.CultureInfo.InvariantCulture) + 1, int.Parse(current[0][5..11], System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Two_lines_taking_turns_by_the_thousand_take_a_few_lines_of_the_file_and_say_how_often()
    {
        string dir = Path.Combine(Path.GetTempPath(), "zarnik-log-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            Log.ToConsole = false;
            // A view of its own makes Log.Entries hold just the lines of this test, for the last
            // check below.
            Log.OpenView();
            Assert.True(Log.OpenFile(dir, "zarnik.log"));
            Log.Info("start");
            for (int i = 0; i < 5000; i++)
            {
                Log.Warning("GPS: jumped to Zurich");
                Log.Warning("GPS: jumped to Geneva");
            }
            Log.Info("end");
            Log.CloseFile();

            var lines = File.ReadAllLines(Path.Combine(dir, "zarnik.log"));
            // By the rule RepeatFilterTests checks, each message is written 3 times and the other
            // 4997 are told as four counts of 1000 and one of 997. That is 8 lines a message, 18
            // with "start" and "end".
            Assert.InRange(lines.Length, 8, 24);
            Assert.Equal("start", lines[0]);
            Assert.Equal("end", lines[^1]);
            // Adds the lines written in full to the counts in the "repeated" lines. Split at
            // spaces, "… repeated 1000 more times: x" has its number at index 2.
            int Told(string line) => lines.Count(l => l == line) +
                lines.Where(l => l.StartsWith("… repeated ", StringComparison.Ordinal) && l.EndsWith(": " + line, StringComparison.Ordinal))
                     .Sum(l => int.Parse(l.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture));
            Assert.Equal(5000, Told("GPS: jumped to Zurich"));
            Assert.Equal(5000, Told("GPS: jumped to Geneva"));
            Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith("… repeated ", StringComparison.Ordinal)); // the memory keeps the lines as written
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(dir, true);
        }
    }
}
