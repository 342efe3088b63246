namespace Zarnik.Platform.Data;

/// <summary>
/// Numbers and start times written in the everyday way (ASCII digits only), read without the culture
/// machinery: its first use in a process loads the system's Unicode library, milliseconds that a start
/// spends before its window can open. Each reader gives exactly what the culture-aware parse would for the
/// text it takes, and says no to anything else, which the caller then hands to that parse.
/// </summary>
public static class PlainDigits
{
    /// <summary>One to nine ASCII digits and nothing else (so always within an int).</summary>
    public static bool TryInt(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        if (text.Length is 0 or > 9) return false;
        int v = 0;
        foreach (char c in text)
        {
            if (!char.IsAsciiDigit(c)) return false;
            v = v * 10 + (c - '0');
        }
        value = v;
        return true;
    }

    /// <summary>
    /// "YYYY-MM-DDTHH:MM" or "YYYY-MM-DDTHH:MM:SS" in ASCII digits; false for another shape and for a date
    /// or time that does not exist (year 0, the 30th of February, hour 24, second 60).
    /// </summary>
    public static bool TryDateTime(ReadOnlySpan<char> text, out DateTime value)
    {
        value = default;
        if (text.Length is not (16 or 19)) return false;
        if (text[4] != '-' || text[7] != '-' || text[10] != 'T' || text[13] != ':') return false;
        if (text.Length == 19 && text[16] != ':') return false;
        if (!TryInt(text[..4], out int year) || !TryInt(text.Slice(5, 2), out int month) || !TryInt(text.Slice(8, 2), out int day) ||
            !TryInt(text.Slice(11, 2), out int hour) || !TryInt(text.Slice(14, 2), out int minute)) return false;
        int second = 0;
        if (text.Length == 19 && !TryInt(text.Slice(17, 2), out second)) return false;
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        if (hour > 23 || minute > 59 || second > 59) return false;
        value = new DateTime(year, month, day, hour, minute, second);
        return true;
    }
}
