using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Device;

/// <summary>
/// One copy of the game per data folder: the first to start holds an operating-system lock on a file in the
/// folder for as long as it runs (the system lets go of it however the process ends, even killed), and a
/// second copy that meets it stops before it writes anything there. Two copies writing one save would each
/// write back their own memory and undo the other's progress.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The lock file's name in the data folder; it holds the number of the process that has the folder.</summary>
    public const string FileName = ".lock";

    private FileStream? _file;

    private DataFolderLock(string folder, FileStream? file, string? heldBy)
    {
        Folder = folder;
        _file = file;
        HeldElsewhere = heldBy is not null;
        HolderProcess = heldBy;
    }

    public string Folder { get; }

    /// <summary>Whether another process holds the folder: this one must leave it alone.</summary>
    public bool HeldElsewhere { get; }

    /// <summary>The number of the process that holds the folder, as its lock file gives it ("" when it does not).</summary>
    public string? HolderProcess { get; }

    /// <summary>Whether this process holds the folder.</summary>
    public bool IsHeld => _file is not null;

    /// <summary>The sentence for the player when another copy holds the folder.</summary>
    public string BusyMessage =>
        "the data folder " + MessageText.Shorten(Folder, 300) + " is in use by another copy of the game" +
        (string.IsNullOrEmpty(HolderProcess) ? "" : " (process " + HolderProcess + ")") +
        "; close it first, or give this one another folder with --data-dir.";

    /// <summary>
    /// Takes the folder for this process, making the folder when there is none. A folder that cannot be made
    /// or written, or a file system without locks, is not guarded (said once in the log): nothing is kept
    /// from running over it, and the data folder itself tells whether anything can be saved there.
    /// </summary>
    public static DataFolderLock Take(string folder)
    {
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = Path.Combine(folder, FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new DataFolderLock(folder, null, null);
        }

        FileStream file;
        bool writable = true;
        try
        {
            try
            {
                file = DataFile.OpenOrCreate(path);
            }
            catch (UnauthorizedAccessException)
            {
                // A folder that cannot be written: a lock file left there earlier is still locked for reading.
                file = DataFile.OpenRead(path);
                writable = false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Directory.Exists(folder) && e is not FileNotFoundException)
                Log.Warning("The data folder " + MessageText.Shorten(folder, 300) + " could not be locked (" + e.Message + "); another copy of the game would not be kept from it.");
            return new DataFolderLock(folder, null, null);
        }

        switch (TryLock(file))
        {
            case LockResult.Taken:
                if (writable) WriteProcessNumber(file);
                return new DataFolderLock(folder, file, null);
            case LockResult.HeldElsewhere:
                string holder = ReadProcessNumber(file);
                file.Dispose();
                return new DataFolderLock(folder, null, holder);
            default:
                Log.Warning("The data folder " + MessageText.Shorten(folder, 300) + " is on a file system without locks; another copy of the game would not be kept from it.");
                file.Dispose();
                return new DataFolderLock(folder, null, null);
        }
    }

    private enum LockResult { Taken, HeldElsewhere, Unsupported }

    private static LockResult TryLock(FileStream file)
    {
        if (OperatingSystem.IsWindows())
        {
            try { file.Lock(0, 1); return LockResult.Taken; }
            catch (IOException) { return LockResult.HeldElsewhere; }
        }
        const int exclusive = 2, nonBlocking = 4, wouldBlock = 11;
        int fd = (int)file.SafeFileHandle.DangerousGetHandle();
        if (FileLock(fd, exclusive | nonBlocking) == 0) return LockResult.Taken;
        // EWOULDBLOCK is EAGAIN, 11 on Linux (35 on the BSDs).
        int errno = Marshal.GetLastPInvokeError();
        return errno == wouldBlock || (OperatingSystem.IsMacOS() && errno == 35) ? LockResult.HeldElsewhere : LockResult.Unsupported;
    }

    private static void WriteProcessNumber(FileStream file)
    {
        try
        {
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush();
        }
        catch (IOException) { } // the number only helps the message of a second copy
    }

    private static string ReadProcessNumber(FileStream file)
    {
        try
        {
            var buffer = new byte[16];
            int n = file.Read(buffer);
            string text = Encoding.ASCII.GetString(buffer, 0, n).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid.ToString(CultureInfo.InvariantCulture) : "";
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>Lets the folder go (the system does the same when the process ends).</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int FileLock(int fd, int operation);
}
