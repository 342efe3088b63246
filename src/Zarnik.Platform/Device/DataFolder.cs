using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Device;

/// <summary>
/// The game's persistent data folder: zarnik/ under the XDG data directory, or a folder chosen on the
/// command line. When it cannot be created or written the game runs without saving, and says so once.
/// </summary>
public sealed class DataFolder
{
    public DataFolder(string path, bool writable)
    {
        Path = path;
        IsWritable = writable;
    }

    public string Path { get; }
    public bool IsWritable { get; }

    /// <summary>The product's folder under $XDG_DATA_HOME, or under ~/.local/share when it is unset.</summary>
    public static string DefaultPath(string folderName)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(xdg) || !System.IO.Path.IsPathRooted(xdg))
            xdg = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(xdg, folderName);
    }

    /// <summary>Creates the folder if needed and checks that a file can be written in it.</summary>
    public static DataFolder Open(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            string probe = System.IO.Path.Combine(path, ".write-test-" + Environment.ProcessId);
            // The test file is made new, never opened through whatever stands at its name: a link planted there
            // is taken away (the link, not what it points at) and the file made again.
            try
            {
                DataFile.CreateNew(probe).Dispose();
            }
            catch (AlreadyThereException)
            {
                File.Delete(probe);
                DataFile.CreateNew(probe).Dispose();
            }
            File.Delete(probe);
            return new DataFolder(path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error("The data folder " + path + " cannot be written (" + e.Message + "); the game will run without saving.");
            return new DataFolder(path, false);
        }
    }

    /// <summary>A path inside the folder.</summary>
    public string PathOf(string name) => System.IO.Path.Combine(Path, name);
}
