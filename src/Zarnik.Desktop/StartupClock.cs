using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zarnik.Desktop;

/// <summary>
/// Where the time of a start goes, stage by stage, from the moment the process was made to the first drawn
/// frame of the home scene; written to the log once, in one line. A mark only reads the monotonic clock: the
/// process's start time (and the local time it is given in, which the first reading of the clock of day
/// costs) is asked once, for the line, when the frame is already drawn.
/// </summary>
internal static class StartupClock
{
    private static readonly List<(string Stage, long At)> Stages = new();
    private static bool _reported;

    /// <summary>Milliseconds since the operating system started the process.</summary>
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Closes the stage that ran since the last mark.</summary>
    public static void Mark(string stage)
    {
        if (_reported) return;
        Stages.Add((stage, Stopwatch.GetTimestamp()));
    }

    /// <summary>The line for the log: every stage and the total, or null once it has been given.</summary>
    public static string? Report()
    {
        if (_reported) return null;
        _reported = true;
        long now = Stopwatch.GetTimestamp();
        return Line(Stages, now, SinceProcessStart());
    }

    /// <summary>The line for marks taken at these timestamps, given how long the process had run at <paramref name="now"/>.</summary>
    internal static string Line(IReadOnlyList<(string Stage, long At)> stages, long now, double msSinceStartAtNow)
    {
        var sb = new StringBuilder("Start-up: ");
        double last = 0;
        foreach (var (stage, at) in stages)
        {
            double ms = msSinceStartAtNow - Stopwatch.GetElapsedTime(at, now).TotalMilliseconds;
            sb.Append(stage).Append(' ').Append((ms - last).ToString("F0", CultureInfo.InvariantCulture)).Append(" ms, ");
            last = ms;
        }
        sb.Append("first frame ").Append(last.ToString("F0", CultureInfo.InvariantCulture)).Append(" ms after the process started");
        return sb.ToString();
    }
}
