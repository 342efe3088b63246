using System.Globalization;
using System.IO.Compression;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Zarnik.Platform.Maps.Tiles;

/// <summary>A file or folder that cannot serve vector tiles at all; its message is the log line's reason.</summary>
public sealed class TileStoreException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Where encoded vector tiles are kept: raw bytes by tile key, as stored (maybe compressed).</summary>
public interface IVectorTileStore : IDisposable
{
    string Name { get; }
    int MinZoom { get; }
    int MaxZoom { get; }
    /// <summary>The stored bytes of a tile, or null when the store has none. Safe to call from any thread.</summary>
    byte[]? Read(TileKey key);

    /// <summary>One tile the store holds at its deepest zoom, if it can say so cheaply (null when it cannot).</summary>
    TileKey? AnyTile() => null;
}

/// <summary>Vector tile bytes as stored: plain, gzip or zlib. Unpacks them, refusing anything that grows past a sane size.</summary>
public static class VectorTileBytes
{
    /// <summary>No real tile comes near this; a bigger one is damaged or hostile.</summary>
    public const int MaxUnpackedBytes = 32 * 1024 * 1024;
    /// <summary>The most bytes read for one stored tile, packed or not.</summary>
    public const int MaxStoredBytes = MaxUnpackedBytes;

    public static byte[] Unpack(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Stream? unpacking = null;
        if (data.Length >= 2 && data[0] == 0x1F && data[1] == 0x8B) unpacking = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
        else if (data.Length >= 2 && data[0] == 0x78 && (data[0] * 256 + data[1]) % 31 == 0) unpacking = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
        if (unpacking is null) return data;
        using (unpacking)
        {
            var output = new MemoryStream((int)Math.Min(data.Length * 4L, 1 << 20));
            var buffer = new byte[81920];
            int read;
            while ((read = unpacking.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + read > MaxUnpackedBytes) throw new InvalidDataException("unpacks to more than " + MaxUnpackedBytes / (1024 * 1024) + " MB");
                output.Write(buffer, 0, read);
            }
            return output.ToArray();
        }
    }
}

/// <summary>How long an MBTiles file may take to open and to give up a tile, each query on its own.</summary>
public sealed record MbTilesLimits(TimeSpan Open, TimeSpan Read)
{
    /// <summary>Three seconds to open a file, two to read a tile: far more than a sound file needs.</summary>
    public static MbTilesLimits Default { get; } = new(TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(2));
}

/// <summary>
/// An MBTiles file: SQLite with a <c>tiles</c> table (rows counted from the south, as in TMS) and an
/// optional <c>metadata</c> table giving the zoom range. Opened read-only; one connection shared under a lock.
/// Every query has a time limit (a <c>tiles</c> view may never end): opening past <see cref="MbTilesLimits.Open"/>
/// refuses the file, and a tile read past <see cref="MbTilesLimits.Read"/> fails it and every read after it.
/// </summary>
public sealed class MbTilesStore : IVectorTileStore
{
    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _read;
    private readonly Lock _gate = new();
    private readonly QueryClock _clock;
    private string? _broken;

    private MbTilesStore(string path, SqliteConnection connection, QueryClock clock, MbTilesLimits limits, int minZoom, int maxZoom)
    {
        _clock = clock;
        Limits = limits;
        Name = Path.GetFileName(path);
        _connection = connection;
        MinZoom = minZoom;
        MaxZoom = maxZoom;
        _read = connection.CreateCommand();
        // the length first: a blob past the cap is never read
        _read.CommandText = "SELECT CASE WHEN length(tile_data) <= " + VectorTileBytes.MaxStoredBytes + " THEN tile_data END, length(tile_data) " +
                            "FROM tiles WHERE zoom_level = $z AND tile_column = $x AND tile_row = $y LIMIT 1";
        _read.Parameters.Add("$z", SqliteType.Integer);
        _read.Parameters.Add("$x", SqliteType.Integer);
        _read.Parameters.Add("$y", SqliteType.Integer);
    }

    public string Name { get; }
    /// <summary>How long the store's queries may take.</summary>
    public MbTilesLimits Limits { get; }
    public int MinZoom { get; }
    public int MaxZoom { get; }

    /// <summary>Opens an MBTiles file; throws <see cref="TileStoreException"/> saying why it cannot be used.</summary>
    public static MbTilesStore Open(string path, MbTilesLimits? limits = null)
    {
        limits ??= MbTilesLimits.Default;
        if (!File.Exists(path)) throw new TileStoreException("there is no such file");
        try
        {
            Hosting.InputFile.CheckRegular(path);
        }
        catch (Hosting.InputFileException e)
        {
            throw new TileStoreException(e.Message, e);
        }
        var head = new byte[SqliteHeader.Length];
        try
        {
            using var f = File.OpenRead(path);
            if (f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length || !head.AsSpan().SequenceEqual(SqliteHeader))
                throw new TileStoreException("it is not an SQLite file");
        }
        catch (IOException e)
        {
            throw new TileStoreException("it cannot be read (" + e.Message + ")", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new TileStoreException("it cannot be read (" + e.Message + ")", e);
        }

        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        var clock = new QueryClock();
        try
        {
            connection.Open();
            clock.Watch(connection);
            clock.Start(limits.Open);
            long? min = null, max = null;
            using (var q = connection.CreateCommand())
            {
                q.CommandText = "SELECT name FROM sqlite_master WHERE type IN ('table', 'view') AND name = 'tiles'";
                if (q.ExecuteScalar() is null) throw new TileStoreException("it has no tiles table");
                q.CommandText = "SELECT name FROM sqlite_master WHERE type IN ('table', 'view') AND name = 'metadata'";
                if (q.ExecuteScalar() is not null)
                {
                    q.CommandText = "SELECT name, value FROM metadata WHERE name IN ('minzoom', 'maxzoom')";
                    using var r = q.ExecuteReader();
                    while (r.Read())
                    {
                        if (!long.TryParse(r.GetValue(1)?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long z)) continue;
                        if (r.GetString(0) == "minzoom") min = z;
                        else max = z;
                    }
                }
                if (min is null || max is null)
                {
                    q.CommandText = "SELECT min(zoom_level), max(zoom_level) FROM tiles";
                    using var r = q.ExecuteReader();
                    if (r.Read() && !r.IsDBNull(0) && !r.IsDBNull(1))
                    {
                        // read as the whole numbers they are stored as: any size, refused below when out of range
                        if (r.GetValue(0) is not long low || r.GetValue(1) is not long high) throw new TileStoreException("its zoom levels are not whole numbers");
                        min ??= low;
                        max ??= high;
                    }
                }
            }
            if (min is null || max is null) throw new TileStoreException("its tiles table is empty");
            if (min < 0 || max > TileMath.MaxZoom || min > max) throw new TileStoreException("its zoom range " + min + "–" + max + " makes no sense");
            clock.Stop();
            return new MbTilesStore(path, connection, clock, limits, (int)min.Value, (int)max.Value);
        }
        catch (SqliteException e) when (clock.RanOut)
        {
            connection.Dispose();
            throw new TileStoreException("SQLite did not answer within " + limits.Open.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s", e);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new TileStoreException("SQLite cannot read it (" + e.Message + ")", e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public TileKey? AnyTile()
    {
        lock (_gate)
        {
            if (_broken is not null) return null;
            _clock.Start(Limits.Read);
            try
            {
                using var q = _connection.CreateCommand();
                q.CommandText = "SELECT tile_column, tile_row FROM tiles WHERE zoom_level = $z LIMIT 1";
                q.Parameters.AddWithValue("$z", MaxZoom);
                using var r = q.ExecuteReader();
                if (!r.Read() || r.GetValue(0) is not long x || r.GetValue(1) is not long row) return null;
                var key = new TileKey(MaxZoom, (int)Math.Clamp(x, int.MinValue, int.MaxValue), (int)Math.Clamp((1L << MaxZoom) - 1 - row, int.MinValue, int.MaxValue));
                return key.IsValid ? key : null;
            }
            catch (SqliteException) when (_clock.RanOut)
            {
                // as a tile read that ran out of time: the file serves no more tiles, and the next read says so at once
                _broken = "SQLite did not answer within " + Limits.Read.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s";
                return null;
            }
            catch (SqliteException)
            {
                return null; // the tiles themselves will say what is wrong with the file
            }
            finally
            {
                _clock.Stop();
            }
        }
    }

    public byte[]? Read(TileKey key)
    {
        lock (_gate)
        {
            if (_broken is not null) throw new TileStoreException(_broken);
            _read.Parameters["$z"].Value = key.Zoom;
            _read.Parameters["$x"].Value = key.X;
            _read.Parameters["$y"].Value = key.TilesAcross - 1 - key.Y;
            _clock.Start(Limits.Read);
            try
            {
                using var r = _read.ExecuteReader();
                if (!r.Read()) return null;
                if (r.IsDBNull(0))
                {
                    if (!r.IsDBNull(1) && r.GetInt64(1) > VectorTileBytes.MaxStoredBytes)
                        throw new InvalidDataException("it is stored in more than " + VectorTileBytes.MaxStoredBytes / (1024 * 1024) + " MB");
                    return null;
                }
                return r.GetValue(0) as byte[];
            }
            catch (SqliteException e) when (_clock.RanOut)
            {
                // a query that ran out of time once will again: the file serves no more tiles
                _broken = "SQLite did not answer within " + Limits.Read.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s";
                throw new TileStoreException(_broken, e);
            }
            finally
            {
                _clock.Stop();
            }
        }
    }

    public void Dispose()
    {
        // Waits for a read in progress, so the command is not disposed under it.
        lock (_gate)
        {
            _read.Dispose();
            _connection.Dispose();
        }
    }
}

/// <summary>Interrupts a connection's query once its time is up, through SQLite's progress callback.</summary>
internal sealed class QueryClock
{
    private long _deadline = long.MaxValue;

    /// <summary>Whether the last query was stopped for its time.</summary>
    public bool RanOut { get; private set; }

    public void Watch(SqliteConnection connection) =>
        SQLitePCL.raw.sqlite3_progress_handler(connection.Handle, 1000, _ =>
        {
            if (System.Diagnostics.Stopwatch.GetTimestamp() < Volatile.Read(ref _deadline)) return 0;
            RanOut = true;
            return 1;
        }, null);

    public void Start(TimeSpan limit)
    {
        RanOut = false;
        Volatile.Write(ref _deadline, System.Diagnostics.Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * System.Diagnostics.Stopwatch.Frequency));
    }

    public void Stop() => Volatile.Write(ref _deadline, long.MaxValue);
}

/// <summary>A folder of <c>{z}-{x}-{y}.mvt</c> files, plain or gzip-compressed; only regular files are read, none past the stored cap.</summary>
public sealed partial class FolderTileStore : IVectorTileStore
{
    private readonly string _folder;
    /// <summary>
    /// Filled by Open and not changed afterwards, so concurrent reads need no lock. Files added to
    /// the folder later are not seen.
    /// </summary>
    private readonly HashSet<TileKey> _present;

    private FolderTileStore(string folder, HashSet<TileKey> present)
    {
        _folder = folder;
        _present = present;
        Name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        // Min and Max throw on an empty set, so Open must refuse a folder without tiles first.
        MinZoom = present.Min(k => k.Zoom);
        MaxZoom = present.Max(k => k.Zoom);
    }

    public string Name { get; }
    public int MinZoom { get; }
    public int MaxZoom { get; }

    [GeneratedRegex(@"^(\d{1,2})-(\d{1,10})-(\d{1,10})\.mvt$", RegexOptions.CultureInvariant)]
    private static partial Regex TileName();

    public static FolderTileStore Open(string folder)
    {
        if (!Directory.Exists(folder)) throw new TileStoreException("there is no such folder");
        var present = new HashSet<TileKey>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.mvt"))
            {
                var m = TileName().Match(Path.GetFileName(file));
                if (!m.Success) continue;
                // The pattern allows ten digits, which can exceed an int: 9999999999 matches but
                // fails here, and the file is ignored.
                if (!int.TryParse(m.Groups[1].Value, CultureInfo.InvariantCulture, out int z) ||
                    !int.TryParse(m.Groups[2].Value, CultureInfo.InvariantCulture, out int x) ||
                    !int.TryParse(m.Groups[3].Value, CultureInfo.InvariantCulture, out int y)) continue;
                var key = new TileKey(z, x, y);
                if (key.IsValid) present.Add(key);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TileStoreException("it cannot be read (" + e.Message + ")", e);
        }
        if (present.Count == 0) throw new TileStoreException("it holds no {z}-{x}-{y}.mvt tiles");
        return new FolderTileStore(folder, present);
    }

    public TileKey? AnyTile()
    {
        foreach (var key in _present)
            if (key.Zoom == MaxZoom) return key;
        return null;
    }

    public byte[]? Read(TileKey key) =>
        _present.Contains(key)
            ? Hosting.InputFile.ReadAllBytes(Path.Combine(_folder, string.Create(CultureInfo.InvariantCulture, $"{key.Zoom}-{key.X}-{key.Y}.mvt")), VectorTileBytes.MaxStoredBytes)
            : null;

    /// <summary>
    /// Nothing to release, since no file stays open between reads.
    /// </summary>
    public void Dispose()
    {
    }
}
