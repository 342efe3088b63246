using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Maps.Tiles;

/// <summary>
/// Chooses the map's tile source for a run: the vector tiles given on the command line, else a
/// <see cref="DataFolderFile"/> in the data folder, else the offline world. A file or folder that cannot
/// serve tiles is said in one log line, and the offline world is used; the game never stops for it.
/// </summary>
public static class TileSources
{
    public const string DataFolderFile = "tiles.mbtiles";

    private static readonly Lock Gate = new();
    private static ITileSource? _current;
    private static (string? Path, string? DataFolder) _chosen;

    /// <summary>
    /// The source the map scene draws from: chosen by <see cref="Use"/>, opened the first time it is asked
    /// for (so a run that never opens the map never reads the tiles), the offline world when nothing was said.
    /// </summary>
    public static ITileSource Current
    {
        get
        {
            lock (Gate) return _current ??= Choose(_chosen.Path, _chosen.DataFolder);
        }
        set
        {
            lock (Gate) _current = value ?? new GeneratedTileSource();
        }
    }

    /// <summary>Remembers the run's choice: the --tiles path (or null) and the data folder to look in without it.</summary>
    public static void Use(string? path, string? dataFolder)
    {
        lock (Gate)
        {
            (_current as IDisposable)?.Dispose();
            _current = null;
            _chosen = (path, dataFolder);
        }
    }

    /// <summary>The source for <paramref name="path"/> (or, without one, the data folder's tiles file if there is one).</summary>
    public static ITileSource Choose(string? path, string? dataFolder)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            if (dataFolder is null) return new GeneratedTileSource();
            string inData = Path.Combine(dataFolder, DataFolderFile);
            if (!File.Exists(inData)) return new GeneratedTileSource();
            path = inData;
        }
        return (ITileSource?)Open(path) ?? new GeneratedTileSource();
    }

    /// <summary>Real streets from an MBTiles file or a folder of tiles; null (with one log line) when it cannot serve any.</summary>
    public static StreetTileSource? Open(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            IVectorTileStore store = Directory.Exists(path) ? FolderTileStore.Open(path) : MbTilesStore.Open(path);
            var source = new StreetTileSource(store);
            Log.Info("[Tiles] streets from " + store.Name + " (zoom " + store.MinZoom + "–" + store.MaxZoom + ").");
            return source;
        }
        catch (TileStoreException e)
        {
            Log.Warning("[Tiles] cannot use " + path + " for map tiles: " + e.Message + "; the offline world is used.");
            return null;
        }
    }
}
