/*
 * Checks how the log file is rolled over: an overlong file moves to a ".1" name when the log is
 * opened, while a short one is appended to.
 */
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Tests.Core;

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
            // The letters are one byte each in UTF-8, so the character count is also the file
            // length compared below.
            File.WriteAllText(path, new string('x', 3 * 1024 * 1024));
            Assert.True(Log.OpenFile(dir, "zarnik.log"));
            Log.ToConsole = false;
            Log.Info("fresh start");
            Log.CloseFile();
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
            // Releases the file before its directory is deleted, also when an assertion failed
            // halfway.
            Log.CloseFile();
            Directory.Delete(dir, true);
        }
    }
}
