using Zarnik.Platform.Device;

namespace Zarnik.Platform.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line the game wrote to its log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The game's log: plain lines to standard output and, once a data folder is known, to the product's log file in it.
/// Lines are written exactly as given; the level is kept beside them for tests and the console colour.
/// The last lines stay in memory, every one as written, so that tests and the on-screen console can read them back.
/// A run or a test that wants only its own lines opens a <see cref="LogView"/>: what is written in its flow
/// (and in the tasks and threads that flow starts) is kept there as well, and <see cref="Entries"/>,
/// <see cref="Contains"/>, <see cref="Count"/> and <see cref="ClearMemory"/> read the innermost open view.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogEntry> Recent = new();
    private static readonly RepeatFilter Repeats = new();
    private static readonly AsyncLocal<LogView?> CurrentView = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static long _fileBytes;
    private static long _fileLimit = DefaultFileLimit;
    internal const int RecentLimit = 5000;

    /// <summary>The size past which the log file is set aside (as NAME.1) and a fresh one begun, at start or while running.</summary>
    public const long DefaultFileLimit = 2 * 1024 * 1024;

    /// <summary>When false nothing goes to standard output (benchmarks and quiet test runs).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Keeps the line in memory as it is and writes it to the console and the file, where a line that keeps
    /// coming back among the last few is held and counted instead (see <see cref="RepeatFilter"/>).
    /// </summary>
    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (Gate)
        {
            Recent.Add(entry);
            if (Recent.Count > RecentLimit) Recent.RemoveRange(0, Recent.Count - RecentLimit);
            Repeats.Take(entry, Output);
        }
        for (var view = CurrentView.Value; view is not null; view = view.Outer) view.Add(entry);
    }

    /// <summary>
    /// Opens a view of the lines written from here on in this flow of work and the tasks and threads it
    /// starts; it stays open until disposed (or until the flow ends). Views nest: a line reaches every open one.
    /// </summary>
    public static LogView OpenView()
    {
        var view = new LogView(CurrentView.Value);
        CurrentView.Value = view;
        return view;
    }

    /// <summary>The innermost view open in this flow, if any.</summary>
    public static LogView? View => CurrentView.Value;

    internal static void Close(LogView view)
    {
        if (CurrentView.Value == view) CurrentView.Value = view.Outer;
    }

    private static void Output(LogEntry entry)
    {
        if (ToConsole)
        {
            if (entry.Level == LogLevel.Info) Console.Out.WriteLine(entry.Message);
            else Console.Error.WriteLine(entry.Message);
        }
        if (_file is null) return;
        try
        {
            _file.WriteLine(entry.Message);
            _fileBytes += System.Text.Encoding.UTF8.GetByteCount(entry.Message) + 1;
            if (_fileBytes > _fileLimit) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk must not take the game down with it.
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>
    /// Starts appending to the log file of that name in the given folder, after setting aside one that is
    /// already over <paramref name="limit"/> bytes; the file is set aside again whenever it grows past it.
    /// A link in the file's place is not followed. Returns false when the file cannot be written.
    /// </summary>
    public static bool OpenFile(string folder, string fileName, long limit = DefaultFileLimit)
    {
        string? problem = OpenFileLocked(folder, fileName, limit);
        if (problem is not null) Warning(problem);
        return problem is null;
    }

    private static string? OpenFileLocked(string folder, string fileName, long limit)
    {
        lock (Gate)
        {
            CloseFileLocked();
            Repeats.Reset();
            _filePath = Path.Combine(folder, fileName);
            _fileLimit = Math.Max(1, limit);
            try
            {
                var stream = DataFile.OpenAppend(_filePath);
                if (stream.Length > _fileLimit)
                {
                    stream.Dispose();
                    File.Move(_filePath, _filePath + ".1", overwrite: true);
                    stream = DataFile.OpenAppend(_filePath);
                }
                _fileBytes = stream.Length;
                _file = new StreamWriter(stream) { AutoFlush = true };
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                return "The log file " + MessageText.Shorten(_filePath, 300) + " cannot be written (" + e.Message + "); the log goes to the console only.";
            }
        }
    }

    // One earlier log is kept beside the current one, so the file never grows without end.
    private static void Rotate()
    {
        _file!.Dispose();
        _file = null;
        File.Move(_filePath!, _filePath + ".1", overwrite: true);
        var stream = DataFile.OpenAppend(_filePath!);
        _fileBytes = stream.Length;
        _file = new StreamWriter(stream) { AutoFlush = true };
    }

    /// <summary>Writes what repeats are still held, then closes the file.</summary>
    public static void CloseFile()
    {
        lock (Gate) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        Repeats.Flush(Output);
        _file?.Dispose();
        _file = null;
    }

    /// <summary>A copy of the lines of the open view, else of the process's memory, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Entries
    {
        get
        {
            if (CurrentView.Value is { } view) return view.Entries;
            lock (Gate) return Recent.ToArray();
        }
    }

    public static bool Contains(string text)
    {
        if (CurrentView.Value is { } view) return view.Contains(text);
        lock (Gate) return Recent.Exists(e => e.Message.Contains(text, StringComparison.Ordinal));
    }

    public static int Count(string text)
    {
        if (CurrentView.Value is { } view) return view.Count(text);
        lock (Gate) return Recent.Count(e => e.Message.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Forgets the lines of the open view, else of the process's memory.</summary>
    public static void ClearMemory()
    {
        if (CurrentView.Value is { } view) { view.Clear(); return; }
        lock (Gate) Recent.Clear();
    }
}
