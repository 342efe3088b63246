using System.Globalization;

namespace Zarnik.Platform.Timing;

/// <summary>"Now" as the game sees it: the local date and time and the UTC time. Tests pin it.</summary>
public interface INowSource
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemNow : INowSource
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that stands still at a given local time until moved.</summary>
public sealed class FixedNow : INowSource
{
    public FixedNow(DateTime local) => Now = local;
    public DateTime Now { get; set; }
    public DateTime UtcNow => Now.Kind == DateTimeKind.Utc ? Now : DateTime.SpecifyKind(Now, DateTimeKind.Local).ToUniversalTime();
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>
/// A clock that starts at a chosen local time and runs on by the seconds its owner reports (the game's
/// own running time), so a run started at the same moment reads the same times whatever the machine's clock says.
/// </summary>
public sealed class StartedAtNow : INowSource
{
    private readonly DateTime _start;
    private readonly Func<double> _secondsSinceStart;

    public StartedAtNow(DateTime localStart, Func<double> secondsSinceStart)
    {
        _start = DateTime.SpecifyKind(localStart, DateTimeKind.Local);
        _secondsSinceStart = secondsSinceStart;
    }

    public DateTime Start => _start;

    public DateTime Now
    {
        get
        {
            double s = _secondsSinceStart();
            if (!(s > 0)) return _start;
            // A start at the calendar's end stands there rather than running off it.
            double room = (DateTime.MaxValue - _start).TotalSeconds;
            return s >= room ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Local) : _start.AddSeconds(s);
        }
    }

    public DateTime UtcNow => Now.ToUniversalTime();

    /// <summary>The formats of a start time on the command line: a local date and time, seconds optional.</summary>
    public static readonly string[] Formats = { "yyyy-MM-dd'T'HH:mm", "yyyy-MM-dd'T'HH:mm:ss" };

    /// <summary>Reads YYYY-MM-DDTHH:MM[:SS] as a local time; false for anything else.</summary>
    public static bool TryParseStart(string text, out DateTime local)
    {
        // The everyday form is read by hand: a start with a pinned clock then meets no culture before its window opens.
        if (Data.PlainDigits.TryDateTime(text, out var t) || DateTime.TryParseExact(text, Formats, CultureInfo.InvariantCulture, DateTimeStyles.None, out t))
        {
            local = DateTime.SpecifyKind(t, DateTimeKind.Local);
            return true;
        }
        local = default;
        return false;
    }
}
