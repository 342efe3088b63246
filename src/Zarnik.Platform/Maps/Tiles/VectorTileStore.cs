/*
 * Serves encoded map tiles from either an SQLite database or a folder of files, behind one
 * interface. Each store is made by its static Open, which checks the source and reports an
 * unusable one as a TileStoreException, and only then calls the private constructor. Read hands
 * back bytes exactly as stored, so a caller that needs plain data passes them through
 * VectorTileBytes.Unpack. The database store shares one command between callers and locks around
 * it, while the folder store looks keys up in a set built at opening and reads the file on demand.
 */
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
}

/// <summary>Vector tile bytes as stored: plain, gzip or zlib. Unpacks them, refusing anything that grows past a sane size.</summary>
public static class VectorTileBytes
{
    /// <summary>No real tile comes near this; a bigger one is damaged or hostile.</summary>
    public const int MaxUnpackedBytes = 32 * 1024 * 1024;

    /// <summary>
    /// The format is told from the first two bytes. Gzip starts with 1F 8B; zlib starts with 78 and
    /// its first two bytes, read as one big-endian number, divide by 31. For 78 9C that is 120 *
    /// 256 + 156 = 30876 = 996 * 31. Data that matches neither, including an empty array, counts as
    /// plain.
    /// </summary>
    public static byte[] Unpack(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Stream? unpacking = null;
        if (data.Length >= 2 && data[0] == 0x1F && data[1] == 0x8B) unpacking = new GZipStream(new MemoryStream(data), CompressionMode.Decompress);
        else if (data.Length >= 2 && data[0] == 0x78 && (data[0] * 256 + data[1]) % 31 == 0) unpacking = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
        // Plain data comes back as the same array, not a copy, so changing the result changes the
        // input.
        if (unpacking is null) return data;
        using (unpacking)
        {
            var output = new MemoryStream(data.Length * 4);
            var buffer = new byte[81920];
            int read;
            while ((read = unpacking.Read(buffer, 0, buffer.Length)) > 0)
            {
                // Checked before the write and on each chunk, so a small input that expands
                // enormously is stopped before the output passes the limit.
                if (output.Length + read > MaxUnpackedBytes) throw new InvalidDataException("unpacks to more than " + MaxUnpackedBytes / (1024 * 1024) + " MB");
                output.Write(buffer, 0, read);
            }
            return output.ToArray();
        }
    }
}

/// <summary>
/// An MBTiles file: SQLite with a <c>tiles</c> table (rows counted from the south, as in TMS) and an
/// optional <c>metadata</c> table giving the zoom range. Opened read-only; one connection shared under a lock.
/// </summary>
public sealed class MbTilesStore : IVectorTileStore
{
    /// <summary>
    /// The 16 bytes that open an SQLite 3 database file, with the closing zero byte included.
    /// </summary>
    private static readonly byte[] SqliteHeader = "SQLite format 3\0"u8.ToArray();
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _read;
    /// <summary>
    /// Guards _read, whose parameter values are shared state: without it, two threads could mix
    /// their coordinates and fetch the wrong tile.
    /// </summary>
    private readonly Lock _gate = new();

    /// <summary>
    /// Takes ownership of the open connection, which Dispose later closes. The command is built
    /// once here and Read only changes its parameter values.
    /// </summary>
    private MbTilesStore(string path, SqliteConnection connection, int minZoom, int maxZoom)
    {
        Name = Path.GetFileName(path);
        _connection = connection;
        MinZoom = minZoom;
        MaxZoom = maxZoom;
        _read = connection.CreateCommand();
        _read.CommandText = "SELECT tile_data FROM tiles WHERE zoom_level = $z AND tile_column = $x AND tile_row = $y";
        _read.Parameters.Add("$z", SqliteType.Integer);
        _read.Parameters.Add("$x", SqliteType.Integer);
        _read.Parameters.Add("$y", SqliteType.Integer);
    }

    public string Name { get; }
    public int MinZoom { get; }
    public int MaxZoom { get; }

    /// <summary>Opens an MBTiles file; throws <see cref="TileStoreException"/> saying why it cannot be used.</summary>
    public static MbTilesStore Open(string path)
    {
        if (!File.Exists(path)) throw new TileStoreException("there is no such file");
        var head = new byte[SqliteHeader.Length];
        try
        {
            // A file shorter than the header gives a short count instead of an exception, so empty
            // and tiny files get the same "not an SQLite file" answer.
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

        // With pooling off, disposing the connection really closes the file instead of keeping it
        // open in a pool.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            // Null means not known yet. Metadata is asked first and the tiles table fills in what
            // is left.
            int? min = null, max = null;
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
                        // An unreadable value is passed over, leaving its bound null for the
                        // fallback below.
                        if (!int.TryParse(r.GetValue(1)?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int z)) continue;
                        if (r.GetString(0) == "minzoom") min = z;
                        else max = z;
                    }
                }
                // Each bound is filled separately: if metadata gives only minzoom 0 and the tiles
                // run from 3 to 14, the range becomes 0 to 14.
                if (min is null || max is null)
                {
                    q.CommandText = "SELECT min(zoom_level), max(zoom_level) FROM tiles";
                    using var r = q.ExecuteReader();
                    // min() and max() over an empty table still return one row, holding nulls,
                    // hence the null test.
                    if (r.Read() && !r.IsDBNull(0))
                    {
                        min ??= r.GetInt32(0);
                        max ??= r.GetInt32(1);
                    }
                }
            }
            if (min is null || max is null) throw new TileStoreException("its tiles table is empty");
            if (min < 0 || max > TileMath.MaxZoom || min > max) throw new TileStoreException("its zoom range " + min + "–" + max + " makes no sense");
            return new MbTilesStore(path, connection, min.Value, max.Value);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw new TileStoreException("SQLite cannot read it (" + e.Message + ")", e);
        }
        catch
        {
            // No store owns the connection yet, so the refusals thrown above must close it here.
            connection.Dispose();
            throw;
        }
    }

    public byte[]? Read(TileKey key)
    {
        lock (_gate)
        {
            _read.Parameters["$z"].Value = key.Zoom;
            _read.Parameters["$x"].Value = key.X;
            // Keys count rows from the north and the table from the south: with 8 tiles across, Y
            // 2 is row 5.
            _read.Parameters["$y"].Value = key.TilesAcross - 1 - key.Y;
            // A missing row and an SQL NULL both end up as null.
            return _read.ExecuteScalar() as byte[];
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

/// <summary>A folder of <c>{z}-{x}-{y}.mvt</c> files, plain or gzip-compressed.</summary>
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

    /// <summary>
    /// A key outside the set returns null without touching the disk.
    /// </summary>
    public byte[]? Read(TileKey key) =>
        _present.Contains(key) ? File.ReadAllBytes(Path.Combine(_folder, string.Create(CultureInfo.InvariantCulture, $"{key.Zoom}-{key.X}-{key.Y}.mvt"))) : null;

    /// <summary>
    /// Nothing to release, since no file stays open between reads.
    /// </summary>
    public void Dispose()
    {
    }
}
