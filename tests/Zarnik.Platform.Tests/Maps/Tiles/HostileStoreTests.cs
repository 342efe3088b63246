/*
 * Puts stores on disk that could hold or swell the map code, and checks that opening and reading
 * them end within a time and an allocation limit. SQLite files are made from SQL text by MbTiles,
 * pipes by mkfifo, and devices by symbolic links to /dev/zero. Most tests go through
 * TileSources.Open and then Build, expecting null and a log line with the reason, while one goes
 * through TileSourceChoice, which opens in the background. Calls that could block for good run on
 * another task with a timeout, so a failure shows as an exception and not as a test run that
 * hangs.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Platform.Tests.Maps.Tiles;

/// <summary>Places on disk made to stop the map: pipes, devices, huge files, zoom tables out of range, views that never end.</summary>
public sealed class HostileStoreTests : IDisposable
{
    private static readonly TileKey Haight15 = new(15, 5238, 12666);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zarnik-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileStoreTests()
    {
        Directory.CreateDirectory(_dir);
        Log.ToConsole = false;
        Log.OpenView();
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// This is the C library's call, so the tests that use it need a Unix system. It returns 0 on
    /// success.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>A named pipe nobody writes to: opening it for reading waits for ever.</summary>
    internal static string Fifo(string path)
    {
        // C# has no octal literals, so the mode is parsed in base 8: 600 becomes 384, read and
        // write for the owner alone.
        Assert.Equal(0, MakeFifo(path, Convert.ToUInt32("600", 8)));
        return path;
    }

    /// <summary>
    /// Runs the SQL as one command that may hold several statements, which is why the constants
    /// below end in a semicolon and can be joined to more.
    /// </summary>
    private string MbTiles(string sql, string name = "t.mbtiles")
    {
        string path = Path.Combine(_dir, name);
        using (var c = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        return path;
    }

    /// <summary>Limits well under the defaults, so a query that keeps to them cannot be keeping to the defaults.</summary>
    private static readonly MbTilesLimits Quick = new(TimeSpan.FromSeconds(0.4), TimeSpan.FromSeconds(0.3));

    /// <summary>
    /// An integer column in SQLite holds 64 bits, so 2^40 is stored whole, and it keeps 15.5 as a
    /// fraction because converting it would lose the half. Both rows of the theory below rest on
    /// this.
    /// </summary>
    private const string TilesTable = "CREATE TABLE tiles (zoom_level integer, tile_column integer, tile_row integer, tile_data blob);";
    // a tiles view that counts up for ever, its rows never the tile asked for
    private const string EndlessView = "CREATE VIEW tiles AS WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n) " +
                                       "SELECT 15 AS zoom_level, abs(random() % 3) AS tile_column, abs(random() % 3) AS tile_row, x'00' AS tile_data FROM n;";

    /// <summary>
    /// Without metadata the zoom range has to come from the tiles themselves, so one row at 2^40 is
    /// both ends of the range, and the endless view keeps the opening busy until its limit. The 0.4
    /// s in the last reason is the opening limit of Quick.
    /// </summary>
    [Theory]
    [InlineData("a zoom of 2^40, no metadata", TilesTable + "INSERT INTO tiles VALUES (1099511627776, 0, 0, x'00');", "its zoom range 1099511627776–1099511627776 makes no sense")]
    [InlineData("a zoom of 2^40 in the metadata", "CREATE TABLE metadata (name text, value text); INSERT INTO metadata VALUES ('minzoom','0'),('maxzoom','1099511627776');" + TilesTable, "its zoom range 0–1099511627776 makes no sense")]
    [InlineData("a zoom that is a fraction", TilesTable + "INSERT INTO tiles VALUES (15.5, 0, 0, x'00');", "its zoom levels are not whole numbers")]
    [InlineData("a tiles view that never ends", EndlessView, "SQLite did not answer within 0.4 s")]
    public void A_file_with_a_zoom_table_that_cannot_be_used_is_refused_with_a_reason(string what, string sql, string reason)
    {
        string path = MbTiles(sql);
        var clock = Stopwatch.StartNew();
        Assert.Null(TileSources.Open(path, Quick));
        // The limit itself is 0.4 s; the other 1.5 s are slack for a slow machine.
        Assert.True(clock.Elapsed < Quick.Open + TimeSpan.FromSeconds(1.5), what + " took " + clock.Elapsed);
        Assert.Single(Log.Entries, e => e.Message.StartsWith("[Tiles] cannot use " + path + " for map tiles: " + reason, StringComparison.Ordinal));
        Assert.IsType<GeneratedTileSource>(TileSources.Choose(path, null));
    }

    [Fact]
    public void A_tile_read_that_never_ends_is_stopped_and_the_file_serves_no_more()
    {
        // the metadata gives the zooms, so the file opens; then every tile read walks the endless view
        string path = MbTiles("CREATE TABLE metadata (name text, value text); INSERT INTO metadata VALUES ('minzoom','15'),('maxzoom','15');" + EndlessView);
        using var source = TileSources.Open(path, Quick)!;
        Assert.NotNull(source);
        // The clock starts after Open, so the time measured is that of the read alone.
        var clock = Stopwatch.StartNew();
        Assert.Null(source.Build(Haight15));
        Assert.True(clock.Elapsed < Quick.Read + TimeSpan.FromSeconds(1.5), "the first read took " + clock.Elapsed);
        clock.Restart();
        // A neighbouring tile is asked for, so the quick answer cannot come from a remembered
        // failure of the first key.
        Assert.Null(source.Build(Haight15.Offset(1, 0)));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(0.5), "a later read took " + clock.Elapsed);
        Assert.Contains(Log.Entries, e => e.Message.Contains("cannot be read (SQLite did not answer within 0.3 s)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_tile_past_the_cap_is_never_read()
    {
        // zeroblob lets SQLite make the blob itself, one byte past the cap, without the test
        // building an array of that size. The row is flipped as MBTiles wants it: 32767 - 12666 =
        // 20101.
        string path = MbTiles("CREATE TABLE metadata (name text, value text); INSERT INTO metadata VALUES ('minzoom','15'),('maxzoom','15');" + TilesTable +
                              "INSERT INTO tiles VALUES (15, " + Haight15.X + ", " + ((1 << 15) - 1 - Haight15.Y) + ", zeroblob(" + (VectorTileBytes.MaxStoredBytes + 1) + "));");
        using var source = TileSources.Open(path)!;
        // The counter covers managed memory allocated by this thread. A byte array of the stored
        // tile would take over 32 MB and so break the 8 MB ceiling below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(source.Build(Haight15));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 8L * 1024 * 1024);
        Assert.Single(Log.Entries, e => e.Message.StartsWith("[Tiles] tile " + Haight15 + " of t.mbtiles cannot be read (it is stored in more than 32 MB)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_run_s_tiles_are_opened_off_the_asking_thread()
    {
        string path = MbTiles(EndlessView);
        var choice = new TileSourceChoice();
        try
        {
            choice.Use(path, null);
            // The view never ends and there is no metadata, so an opening done on this thread
            // would hold the call until the opening limit.
            var clock = Stopwatch.StartNew();
            var current = choice.Current;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(0.5), "asking for the tiles took " + clock.Elapsed);
            var opening = Assert.IsType<OpeningTileSource>(current);
            Assert.Equal("t.mbtiles", opening.Name);
            // its builds wait for the opening, which gives up within its limit; the offline world fills in
            Assert.Null(opening.Build(Haight15));
            // Build has already waited for the opening to end, so a wait of zero is enough to read
            // its outcome; here it is false, as the opening failed.
            Assert.False(opening.WaitOpened(TimeSpan.Zero));
            Assert.Null(opening.Attribution);
            Assert.Single(Log.Entries, e => e.Message.StartsWith("[Tiles] cannot use " + path, StringComparison.Ordinal));
        }
        finally
        {
            // Runs even when a check above fails, so the choice is turned away from this file
            // before Dispose deletes the folder.
            choice.Use(null, null);
        }
    }

    [Theory]
    [InlineData("a pipe named tiles.mbtiles")]
    [InlineData("a device named tiles.mbtiles")]
    public async Task A_tiles_file_that_is_not_a_regular_file_is_refused_without_opening_it(string what)
    {
        // Both cases carry the usual file name, so the refusal has to come from the kind of thing
        // found there and not from its name.
        string path = Path.Combine(_dir, "tiles.mbtiles");
        if (what.StartsWith("a pipe", StringComparison.Ordinal)) Fifo(path);
        else File.CreateSymbolicLink(path, "/dev/zero");
        // a timeout here is the opening held by the pipe
        Assert.Null(await Task.Run(() => TileSources.Open(path)).WaitAsync(TimeSpan.FromSeconds(5)));
        Assert.Single(Log.Entries, e => e.Message.Contains("it is not a regular file", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("/dev/zero")]
    [InlineData("33 MB")]
    public async Task A_tile_in_a_folder_that_is_a_pipe_a_device_or_too_large_is_not_read_and_filled_offline(string what)
    {
        string folder = Path.Combine(_dir, "folder");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "15-5238-12665.mvt"), TileBytes.OneBuilding()); // a sound neighbour
        string bad = Path.Combine(folder, "15-5238-12666.mvt");
        switch (what)
        {
            case "pipe": Fifo(bad); break;
            case "/dev/zero": File.CreateSymbolicLink(bad, "/dev/zero"); break;
            default:
                using (var f = File.Create(bad)) f.SetLength(33L * 1024 * 1024); // sparse: no disk taken
                break;
        }
        using var source = TileSources.Open(folder)!;
        long allocated = 0;
        // a timeout here is the read held by the pipe
        Assert.Null(await Task.Run(() =>
        {
            // The counter belongs to a thread, so both readings are taken inside the task;
            // readings outside it would miss what Build allocates.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var built = source.Build(Haight15);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return built;
        }).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.InRange(allocated, 0, 48L * 1024 * 1024);
        // Row 12665 is the sound neighbour. One bad file may not put the folder out of use, unlike
        // the SQLite file above whose read never ended.
        Assert.NotNull(source.Build(Haight15.Offset(0, -1)));
        // The three cases have different reasons, so the check stops at the words they share.
        Assert.Single(Log.Entries, e => e.Message.StartsWith("[Tiles] tile " + Haight15 + " of folder cannot be read (it is", StringComparison.Ordinal));
    }
}
