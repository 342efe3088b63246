using System.Globalization;

namespace Zarnik.Platform.Logging;

/// <summary>
/// Keeps a flood of the same lines out of the log's file and console. The last few different lines are
/// remembered; a line equal to one of them is written again a few times, then held and counted. The held
/// count comes out as one line, "… repeated N more times: LINE", before the next line that is not among
/// them (or when the log closes, or every thousand). A single line coming back, or two taking turns for a
/// while, reads as before; two far places swapping a thousand times a second take a line a second.
/// Only counts decide, never the clock, so a replayed run logs the same lines.
/// </summary>
internal sealed class RepeatFilter
{
    /// <summary>How many different lines are remembered.</summary>
    public const int Window = 8;

    /// <summary>How often a remembered line is written in full before it is held.</summary>
    public const int WrittenInFull = 3;

    /// <summary>A held line is told after this many repeats even while its flood goes on.</summary>
    public const int TellEvery = 1000;

    private sealed class Seen(LogEntry entry)
    {
        public LogEntry Entry { get; } = entry;
        public int Written { get; set; } = 1;
        public int Held { get; set; }
    }

    private readonly List<Seen> _seen = new();
    private readonly List<Seen> _holding = new();

    /// <summary>Lets the line through to <paramref name="output"/>, or holds it.</summary>
    public void Take(LogEntry entry, Action<LogEntry> output)
    {
        var seen = _seen.Find(s => s.Entry == entry);
        if (seen is null)
        {
            Flush(output);
            _seen.Add(new Seen(entry));
            if (_seen.Count > Window) _seen.RemoveAt(0);
            output(entry);
            return;
        }
        if (seen.Held == 0 && seen.Written < WrittenInFull)
        {
            // Whatever is held comes out first: the lines keep their order.
            Flush(output);
            seen.Written++;
            output(entry);
            return;
        }
        if (seen.Held == 0) _holding.Add(seen);
        seen.Held++;
        if (seen.Held >= TellEvery) Tell(seen, output);
    }

    /// <summary>Writes every held count, in the order the lines were first held.</summary>
    public void Flush(Action<LogEntry> output)
    {
        foreach (var seen in _holding.ToArray()) Tell(seen, output);
        _holding.Clear();
    }

    /// <summary>Forgets every line (a new file begins).</summary>
    public void Reset()
    {
        _seen.Clear();
        _holding.Clear();
    }

    private void Tell(Seen seen, Action<LogEntry> output)
    {
        // One repeat held is the line itself again: nothing is gained by a count.
        output(seen.Held == 1
            ? seen.Entry
            : seen.Entry with { Message = "… repeated " + seen.Held.ToString(CultureInfo.InvariantCulture) + " more times: " + seen.Entry.Message });
        seen.Held = 0;
        _holding.Remove(seen);
    }
}
