namespace Zarnik.Testing;

/// <summary>
/// The sample street data the repository carries in its <c>maps/</c> folder: San Francisco at zoom 15 (as an
/// MBTiles file and as a folder of tiles), a walk down Cole Street, and Chicago at zoom 13. Found from the
/// running assembly's folder (or the working folder) upwards, wherever the clone is.
/// </summary>
internal static class SampleMaps
{
    public static string Folder { get; } = Find();

    public static string SanFrancisco => Path.Combine(Folder, "sanfrancisco-z15.mbtiles");
    public static string SanFranciscoFolder => Path.Combine(Folder, "sanfrancisco-z15");
    public static string ColeStreetWalk => Path.Combine(Folder, "cole-street-walk.gpx");
    public static string Chicago => Path.Combine(Folder, "chicago-z13.mbtiles");

    private static string Find()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Zarnik.sln")))
                    return Path.Combine(dir.FullName, "maps");
        throw new InvalidOperationException("The repository (the folder with Zarnik.sln) was not found above " + AppContext.BaseDirectory);
    }
}
