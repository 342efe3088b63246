using System.Globalization;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Device;

/// <summary>Photos in the data folder, named by the local time they were taken.</summary>
public static class Photos
{
    public const string TimeFormat = "yyyy-MM-dd-HH-mm-ss";
    public const string Extension = ".jpg";

    /// <summary>The file name for that local time, such as 2021-07-04-09-05-07.jpg.</summary>
    public static string FileName(DateTime local) => local.ToString(TimeFormat, CultureInfo.InvariantCulture) + Extension;

    /// <summary>The file name for now by that clock.</summary>
    public static string FileNameNow(INowSource clock) => FileName(clock.Now);

    /// <summary>The path a photo taken now goes to.</summary>
    public static string PathNow(DataFolder folder, INowSource clock) => folder.PathOf(FileNameNow(clock));

    /// <summary>
    /// Writes the bytes as the whole file at <paramref name="path"/>, replacing one of the same name.
    /// Returns false (and logs) when it cannot be written; a folder that cannot be written is skipped.
    /// </summary>
    public static bool Write(DataFolder folder, string path, ReadOnlySpan<byte> bytes)
    {
        if (!folder.IsWritable)
        {
            Log.Warning("Photo not saved: the data folder cannot be written.");
            return false;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Photo could not be written to " + path + ": " + e.Message);
            return false;
        }
    }
}
