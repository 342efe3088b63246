using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zarnik.Desktop;

/// <summary>
/// Where the time of a start goes, stage by stage, from the moment the process was made to the first drawn
/// frame of the home scene; written to the log once, in one line.
/// </summary>
internal static class StartupClock
{
    private static readonly List<(string Stage, double Ms)> Stages = new();
    private static double _last;
    private static bool _reported;

    /// <summary>Milliseconds since the operating system started the process.</summary>
    public static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Closes the stage that ran since the last mark.</summary>
    public static void Mark(string stage)
    {
        if (_reported) return;
        double now = SinceProcessStart();
        Stages.Add((stage, now - _last));
        _last = now;
    }

    /// <summary>The line for the log: every stage and the total, or null once it has been given.</summary>
    public static string? Report()
    {
        if (_reported) return null;
        _reported = true;
        var sb = new StringBuilder("Start-up: ");
        foreach (var (stage, ms) in Stages) sb.Append(stage).Append(' ').Append(ms.ToString("F0", CultureInfo.InvariantCulture)).Append(" ms, ");
        sb.Append("first frame ").Append(_last.ToString("F0", CultureInfo.InvariantCulture)).Append(" ms after the process started");
        return sb.ToString();
    }
}
