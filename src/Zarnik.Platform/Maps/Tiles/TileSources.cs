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

    /// <summary>The source for <paramref name="path"/> (or, without one, the data folder's tiles file if there is one).</summary>
    public static ITileSource Choose(string? path, string? dataFolder) =>
        PathFor(path, dataFolder) is string chosen ? (ITileSource?)Open(chosen) ?? new GeneratedTileSource() : new GeneratedTileSource();

    /// <summary>The path given, else the data folder's tiles file when there is one; null for the offline world.</summary>
    internal static string? PathFor(string? path, string? dataFolder)
    {
        if (!string.IsNullOrWhiteSpace(path)) return path;
        if (dataFolder is null) return null;
        string inData = Path.Combine(dataFolder, DataFolderFile);
        return File.Exists(inData) ? inData : null;
    }

    /// <summary>Real streets from an MBTiles file or a folder of tiles; null (with one log line) when it cannot serve any.</summary>
    public static StreetTileSource? Open(string path, MbTilesLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            IVectorTileStore store = Directory.Exists(path) ? FolderTileStore.Open(path) : MbTilesStore.Open(path, limits);
            var source = new StreetTileSource(store);
            Log.Info("[Tiles] streets from " + store.Name + " (zoom " + store.MinZoom + "–" + store.MaxZoom + ").");
            return source;
        }
        catch (TileStoreException e)
        {
            Log.Warning("[Tiles] cannot use " + path + " for map tiles: " + e.Message + "; the offline world is used.");
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[Tiles] cannot use " + path + " for map tiles: " + e.GetType().Name + ": " + e.Message + "; the offline world is used.");
            return null;
        }
    }
}

/// <summary>
/// Street tiles still being opened on the thread pool: builds wait for the opening (the streamer builds
/// off the main thread), and where it fails every tile is left to the offline world.
/// </summary>
public sealed class OpeningTileSource : ITileSource, IDisposable
{
    private readonly Task<StreetTileSource?> _opening;
    private readonly Task _warming;

    /// <summary>Opens the file on the thread pool, then warms its building up on game tiles of <paramref name="zoom"/> (see <see cref="StreetTileSource.WarmUp"/>).</summary>
    public OpeningTileSource(string path, int zoom = 16)
    {
        ArgumentNullException.ThrowIfNull(path);
        Name = System.IO.Path.GetFileName(System.IO.Path.TrimEndingDirectorySeparator(path));
        _opening = Task.Run(() => TileSources.Open(path));
        // builds wait for the opening only, not for this
        _warming = _opening.ContinueWith(t => t.Result?.WarmUp(zoom), TaskScheduler.Default);
    }

    public string Name { get; }

    /// <summary>How long asking for the credit waits for the opening; most files open well within it.</summary>
    public static TimeSpan CreditWait { get; } = TimeSpan.FromMilliseconds(250);

    /// <summary>The streets' credit: none once the file turns out unusable, the credit while it is still opening.</summary>
    public string? Attribution => _opening.Wait(CreditWait) && _opening.Result is null ? null : StreetTileSource.OpenStreetMapCredit;

    /// <summary>The streets' credit without waiting: the credit until the file has turned out unusable.</summary>
    public string? AttributionSoFar => _opening.IsCompleted && _opening.Result is null ? null : StreetTileSource.OpenStreetMapCredit;

    /// <summary>Whether the opening is over, so that <see cref="AttributionSoFar"/> is final.</summary>
    public bool CreditSettled => _opening.IsCompleted;

    /// <summary>Waits for the opening; true when the file serves tiles.</summary>
    public bool WaitOpened(TimeSpan timeout) => _opening.Wait(timeout) && _opening.Result is not null;

    public BuiltTile? Build(TileKey key) => _opening.GetAwaiter().GetResult()?.Build(key);

    /// <summary>Closes the file once it is open and its warming up is over.</summary>
    public void Dispose() => _warming.ContinueWith(_ => _opening.Result?.Dispose(), TaskScheduler.Default);
}

/// <summary>
/// The map tiles of one engine: the host says which (<see cref="Use"/>) before the game starts, and a
/// test may hand a source of its own.
/// </summary>
public sealed class TileSourceChoice
{
    private readonly Lock _gate = new();
    private ITileSource? _current;
    private (string? Path, string? DataFolder) _chosen;

    /// <summary>
    /// The source the map scene draws from: chosen by <see cref="Use"/>, opened the first time it is asked
    /// for (so a run that never opens the map never reads the tiles), the offline world when nothing was said.
    /// A file or folder is opened off the asking thread: the map is built at once and its tiles wait for it.
    /// </summary>
    public ITileSource Current
    {
        get
        {
            lock (_gate)
            {
                if (_current is not null) return _current;
                string? path = TileSources.PathFor(_chosen.Path, _chosen.DataFolder);
                return _current = path is null ? new GeneratedTileSource() : new OpeningTileSource(path);
            }
        }
        set
        {
            lock (_gate) _current = value ?? new GeneratedTileSource();
        }
    }

    /// <summary>Remembers the run's choice: the --tiles path (or null) and the data folder to look in without it.</summary>
    public void Use(string? path, string? dataFolder)
    {
        lock (_gate)
        {
            (_current as IDisposable)?.Dispose();
            _current = null;
            _chosen = (path, dataFolder);
        }
    }
}
