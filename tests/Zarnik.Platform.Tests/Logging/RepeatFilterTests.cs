using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Tests.Logging;

public class RepeatFilterTests
{
    /// <summary>Lines in (one letter each), lines out; "3A" is "… repeated 3 more times: A".</summary>
    [Theory]
    [InlineData("ABCD", "ABCD")]
    [InlineData("ABAB", "ABAB")] // two lines taking turns for a while read as before
    [InlineData("AAAA", "AAAA")] // the fourth comes out before the next line, as itself
    [InlineData("AAAAAAB", "AAA3AB")]
    [InlineData("ABABABABABC", "ABABAB2A2BC")]
    [InlineData("AAAAB", "AAAAB")]
    [InlineData("AAAAAAAAAABCDEFGHIA", "AAA7ABCDEFGHIA")] // A left the window of eight: it is new again
    [InlineData("AAAABAA", "AAAAB2A")]
    [InlineData("BAAAAB", "BAAAAB")] // what was held comes out before a line written in full, in order
    public void A_line_among_the_last_few_is_written_three_times_then_held_and_counted(string lines, string expected)
    {
        var filter = new RepeatFilter();
        var output = new List<string>();
        void Out(LogEntry e) => output.Add(e.Message.StartsWith("… repeated ", StringComparison.Ordinal)
            ? e.Message.Split(' ')[2] + e.Message[^1]
            : e.Message);
        foreach (char c in lines) filter.Take(new LogEntry(LogLevel.Info, c.ToString()), Out);
        filter.Flush(Out);
        Assert.Equal(expected, string.Concat(output));
    }

    [Fact]
    public void A_flood_that_goes_on_is_told_every_thousand()
    {
        var filter = new RepeatFilter();
        var output = new List<string>();
        for (int i = 0; i < 2503; i++) filter.Take(new LogEntry(LogLevel.Warning, "flood"), e => output.Add(e.Message));
        Assert.Equal(["flood", "flood", "flood", "… repeated 1000 more times: flood", "… repeated 1000 more times: flood"], output);
    }
}
