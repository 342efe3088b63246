namespace Zarnik.Platform.Logging;

/// <summary>
/// The lines one run or one test wrote, kept apart from the rest of the process (see <see cref="Log.OpenView"/>).
/// Safe to read while other threads of the same flow write.
/// </summary>
public sealed class LogView : IDisposable
{
    private readonly object _gate = new();
    private readonly List<LogEntry> _entries = new();

    internal LogView(LogView? outer) => Outer = outer;

    internal LogView? Outer { get; }

    /// <summary>Raised for every line the view keeps, on the thread that wrote it.</summary>
    public event Action<LogEntry>? Written;

    internal void Add(LogEntry entry)
    {
        lock (_gate)
        {
            _entries.Add(entry);
            if (_entries.Count > Log.RecentLimit) _entries.RemoveRange(0, _entries.Count - Log.RecentLimit);
        }
        Written?.Invoke(entry);
    }

    /// <summary>A copy of the lines kept, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public bool Contains(string text)
    {
        lock (_gate) return _entries.Exists(e => e.Message.Contains(text, StringComparison.Ordinal));
    }

    public int Count(string text)
    {
        lock (_gate) return _entries.Count(e => e.Message.Contains(text, StringComparison.Ordinal));
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    /// <summary>Closes the view in the flow that opened it; the lines it kept stay readable.</summary>
    public void Dispose() => Log.Close(this);
}
