using System.Globalization;
using Zarnik.Platform.Data;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Tests.Data;

/// <summary>
/// The readers that skip the culture machinery give what the culture-aware parse gives for every text they
/// take, and take nothing that parse would refuse or read otherwise.
/// </summary>
public class PlainDigitsTests
{
    [Theory]
    [InlineData("0")]
    [InlineData("7")]
    [InlineData("007")]
    [InlineData("123456789")]
    [InlineData("999999999")]
    [InlineData("1234567890")]  // ten digits: left to the full parse
    [InlineData("2147483648")]
    [InlineData("")]
    [InlineData("+7")]
    [InlineData("-7")]
    [InlineData(" 7")]
    [InlineData("7 ")]
    [InlineData("7x")]
    [InlineData("1.5")]
    [InlineData("\u0663")]      // an Arabic-Indic three
    [InlineData("\uFF17")]      // a full-width seven
    public void A_whole_number_is_taken_only_as_the_full_parse_reads_it(string text)
    {
        if (PlainDigits.TryInt(text, out int quick))
        {
            Assert.True(int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int full));
            Assert.Equal(full, quick);
            Assert.True(float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f));
            Assert.Equal(f, (float)quick);
        }
        else Assert.True(text.Length == 0 || text.Length > 9 || text.Any(c => !char.IsAsciiDigit(c)), text + " was refused");
    }

    /// <summary>Start times round every edge of the calendar and the clock, and near misses of the shape.</summary>
    public static IEnumerable<object[]> Times()
    {
        foreach (string year in new[] { "0000", "0001", "1900", "2000", "2024", "2025", "9999" })
        foreach (string month in new[] { "00", "01", "02", "04", "12", "13" })
        foreach (string day in new[] { "00", "01", "28", "29", "30", "31", "32" })
            yield return new object[] { year + "-" + month + "-" + day + "T12:00" };
        foreach (string time in new[] { "00:00", "23:59", "24:00", "12:60", "99:99", "23:59:59", "23:59:60", "00:00:00", "12:00:5", "12:00:" })
            yield return new object[] { "2026-06-15T" + time };
        foreach (string odd in new[] { "2026-06-15t12:00", "2026/06/15T12:00", "2026-06-15 12:00", "2026-6-15T12:00", "+026-06-15T12:00",
            "2026-06-15T12:00Z", "2026-06-15T12-00", "2026-06-15T12:00:00.0", " 2026-06-15T12:00", "2026-06-15T1\u0662:00", "20260-6-15T12:00" })
            yield return new object[] { odd };
    }

    [Theory]
    [MemberData(nameof(Times))]
    public void A_start_time_is_read_exactly_as_the_culture_aware_parse_reads_it(string text)
    {
        bool full = DateTime.TryParseExact(text, StartedAtNow.Formats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var expected);
        bool quick = PlainDigits.TryDateTime(text, out var got);
        if (quick)
        {
            Assert.True(full, text + " is no start time");
            Assert.Equal(expected, got);
            Assert.Equal(expected.Kind, got.Kind);
        }
        // refused here, the clock's reader still reads it the usual way, to the same result
        Assert.Equal(full, StartedAtNow.TryParseStart(text, out var read));
        if (full) Assert.Equal(expected, read);
    }

    [Fact]
    public void Every_real_day_of_a_leap_year_and_its_neighbour_is_read_and_no_other()
    {
        foreach (int year in new[] { 2023, 2024 })
            for (int month = 1; month <= 12; month++)
                for (int day = 1; day <= 31; day++)
                {
                    string text = year.ToString("0000", CultureInfo.InvariantCulture) + "-" + month.ToString("00", CultureInfo.InvariantCulture) + "-" +
                        day.ToString("00", CultureInfo.InvariantCulture) + "T23:59:59";
                    bool real = day <= DateTime.DaysInMonth(year, month);
                    Assert.Equal(real, PlainDigits.TryDateTime(text, out var t));
                    if (real) Assert.Equal(new DateTime(year, month, day, 23, 59, 59), t);
                }
    }

    [Theory]
    [InlineData("FRAMES 3", 3f)]
    [InlineData("Frames 007", 7f)]
    [InlineData("frames 3.0", 3f)]
    [InlineData("frames 3e0", 3f)]
    [InlineData("frames +3", 3f)]
    public void A_script_reads_its_words_in_any_case_and_its_numbers_in_any_form(string line, float frames)
    {
        var command = Assert.IsType<FramesCommand>(Assert.Single(Script.Parse(line)));
        Assert.Equal((int)frames, command.Count);
    }

    [Theory]
    [InlineData("tap 240 530", 240f, 530f)]
    [InlineData("TAP 16777217 0.1", 16777216f, 0.1f)]   // as the float reader rounds: 2^24 + 1 has no float of its own
    [InlineData("tap 123456789 -2.5", 123456792f, -2.5f)]
    [InlineData("tap 0 1e3", 0f, 1000f)]
    public void A_script_number_is_the_float_the_culture_aware_parse_gives(string line, float x, float y)
    {
        var tap = Assert.IsType<TapCommand>(Assert.Single(Script.Parse(line)));
        Assert.Equal(x, tap.X);
        Assert.Equal(y, tap.Y);
    }

    [Fact]
    public void A_script_command_in_letters_beyond_ascii_is_lowered_the_invariant_way()
    {
        // Not a command either way: the message names the word as written.
        var e = Assert.Throws<ScriptException>(() => Script.Parse("FRÄMES 3"));
        Assert.Contains("unknown command 'FRÄMES'", e.Message);
    }
}
