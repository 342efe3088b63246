namespace Zarnik.Platform.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line the game wrote to its log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's log: plain lines to standard output and, once a data folder is known, to the product's log file in it.
/// Lines are written exactly as given; the level is kept beside them for tests and the console colour.
/// The last lines stay in memory so that tests and the on-screen console can read them back.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogEntry> Recent = new();
    private static StreamWriter? _file;
    private const int RecentLimit = 5000;
    private const long MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>When false nothing goes to standard output (benchmarks and quiet test runs).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            Recent.Add(entry);
            if (Recent.Count > RecentLimit) Recent.RemoveRange(0, Recent.Count - RecentLimit);
            if (ToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(message);
                else Console.Error.WriteLine(message);
            }
            try
            {
                _file?.WriteLine(message);
            }
            catch (IOException)
            {
                _file = null; // a full disk must not take the game down with it
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>Starts appending to the log file of that name in the given folder. Returns false when it cannot be written.</summary>
    public static bool OpenFile(string folder, string fileName)
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
                string path = Path.Combine(folder, fileName);
                // One earlier log is kept beside the current one, so the file never grows without end.
                var info = new FileInfo(path);
                if (info.Exists && info.Length > MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
                var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                _file = new StreamWriter(stream) { AutoFlush = true };
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                return false;
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>A copy of the lines kept in memory, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (Gate) return Recent.ToArray(); }
    }

    public static bool Contains(string text)
    {
        lock (Gate) return Recent.Exists(e => e.Message.Contains(text, StringComparison.Ordinal));
    }

    public static int Count(string text)
    {
        lock (Gate) return Recent.Count(e => e.Message.Contains(text, StringComparison.Ordinal));
    }

    public static void ClearMemory()
    {
        lock (Gate) Recent.Clear();
    }
}
