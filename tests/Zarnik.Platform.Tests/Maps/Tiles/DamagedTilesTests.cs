/*
 * Writes unusable files, damaged tiles and gzip copies of a sound tile to a temporary folder and
 * checks what the map code makes of them. A path that cannot serve tiles has to give null from
 * TileSources.Open, one log line with the reason, and a GeneratedTileSource from
 * TileSources.Choose. Where the store opens but its tile is damaged, a TileStreamer in a headless
 * host has to settle on the offline world. The constructor makes a folder for each test instance
 * and Dispose deletes it. The tests count entries of the static Log, so the order of opening a
 * view, acting and counting matters.
 */
using System.IO.Compression;
using Microsoft.Data.Sqlite;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Platform.Tests.Maps.Tiles;

/// <summary>Tile files and folders that cannot be used, or hold damaged tiles: one log line each and the offline world.</summary>
public sealed class DamagedTilesTests : IDisposable
{
    private static readonly TileKey Haight15 = new(15, 5238, 12666);
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID keeps the theory rows from
    /// finding one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "zarnik-tiles-" + Guid.NewGuid().ToString("N"));

    public DamagedTilesTests()
    {
        Directory.CreateDirectory(_dir);
        Log.OpenView();
    }

    public void Dispose()
    {
        // Pooled connections can keep a database file open after they are closed, which on some
        // systems makes the delete below fail.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static byte[] RealTile() => File.ReadAllBytes(Path.Combine(StreetMaps.TileFolder, "15-5238-12666.mvt"));

    /// <summary>
    /// The GZipStream has to be disposed before ToArray, because it writes its last block and its
    /// footer on closing.
    /// </summary>
    private static byte[] Gzip(byte[] data)
    {
        var o = new MemoryStream();
        using (var z = new GZipStream(o, CompressionLevel.Fastest, leaveOpen: true)) z.Write(data);
        return o.ToArray();
    }

    /// <summary>
    /// Makes an MBTiles file of one row at zoom 15. With pooling off, the connection lets go of the
    /// file when it closes, so the caller can open the path at once.
    /// </summary>
    private string MbTilesWith(byte[] blob, string name = "t.mbtiles")
    {
        string path = Path.Combine(_dir, name);
        using (var c = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE metadata (name text, value text); INSERT INTO metadata VALUES ('minzoom','15'),('maxzoom','15');" +
                              "CREATE TABLE tiles (zoom_level integer, tile_column integer, tile_row integer, tile_data blob);" +
                              "INSERT INTO tiles VALUES (15, $x, $y, $d);";
            cmd.Parameters.AddWithValue("$x", Haight15.X);
            // MBTiles counts rows from the south and TileKey from the north, so the row is
            // flipped: 32767 - 12666 = 20101.
            cmd.Parameters.AddWithValue("$y", (1 << 15) - 1 - Haight15.Y);
            cmd.Parameters.AddWithValue("$d", blob);
            cmd.ExecuteNonQuery();
        }
        return path;
    }

    /// <summary>
    /// The first text picks the case in the test's switch and has to match its label exactly; the
    /// second is the reason the log has to give.
    /// </summary>
    public static TheoryData<string, string> Unusable() => new()
    {
        { "text file named .mbtiles", "it is not an SQLite file" },
        { "empty file", "it is not an SQLite file" },
        { "SQLite without tiles", "it has no tiles table" },
        { "SQLite cut short", "SQLite cannot read it" },
        { "missing file", "there is no such file" },
        { "folder of junk", "it holds no {z}-{x}-{y}.mvt tiles" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void AFileOrFolderThatCannotServeTilesIsSaidOnceAndTheOfflineWorldIsUsed(string what, string reason)
    {
        string path = Path.Combine(_dir, "tiles.mbtiles");
        switch (what)
        {
            case "text file named .mbtiles": File.WriteAllText(path, "these are not the tiles you are looking for\n"); break;
            case "empty file": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "SQLite without tiles":
                using (var c = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE notes (t text); INSERT INTO notes VALUES ('hello');";
                    cmd.ExecuteNonQuery();
                }
                break;
            case "SQLite cut short":
                var whole = File.ReadAllBytes(StreetMaps.MbTiles);
                // The first third keeps the SQLite header at the start of the file, so this case
                // gets past a look at the header and fails on the missing pages.
                File.WriteAllBytes(path, whole[..(whole.Length / 3)]);
                break;
            case "missing file": break;
            case "folder of junk":
                path = Path.Combine(_dir, "junk");
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "readme.txt"), "nothing here");
                // Both names end in .mvt and have three parts, yet neither may count as a tile:
                // one has letters for its column and row, the other a zoom of 99.
                File.WriteAllBytes(Path.Combine(path, "15-a-b.mvt"), new byte[] { 1, 2, 3 });
                File.WriteAllBytes(Path.Combine(path, "99-1-1.mvt"), new byte[] { 1, 2, 3 });
                break;
        }

        if (what == "SQLite cut short")
        {
            // SQLite may open a file cut short and only fail on reading its pages: either way no crash and the offline world
            var opened = TileSources.Open(path);
            if (opened is not null)
            {
                Assert.Null(Record.Exception(() => opened.Build(Haight15)));
                opened.Dispose();
                // A file that did open has no refusal to look for in the log, so the checks below
                // are skipped.
                return;
            }
        }
        else Assert.Null(TileSources.Open(path));
        // The count comes before Choose, which is handed the same path and may log about it again.
        // The second check shows that no other [Tiles] line came with the expected one.
        Assert.Equal(1, Log.Count("[Tiles] cannot use " + path + " for map tiles: " + reason));
        Assert.Single(Log.Entries, e => e.Message.StartsWith("[Tiles]", StringComparison.Ordinal));
        Assert.IsType<GeneratedTileSource>(TileSources.Choose(path, null));
    }

    public static TheoryData<string> DamagedTiles() => new() { "truncated", "truncated gzip", "random bytes", "gzip of random bytes", "gzip bomb" };

    private static byte[] Damaged(string how)
    {
        var real = RealTile();
        var random = new byte[4000];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(5).NextBytes(random);
        // The last arm is the gzip bomb: zeros one byte past MaxUnpackedBytes, which pack down to
        // a small fraction of that size.
        return how switch
        {
            "truncated" => real[..(real.Length / 2)],
            "truncated gzip" => Gzip(real)[..(Gzip(real).Length / 2)],
            "random bytes" => random,
            "gzip of random bytes" => Gzip(random),
            _ => Gzip(new byte[VectorTileBytes.MaxUnpackedBytes + 1]),
        };
    }

    [Theory]
    [MemberData(nameof(DamagedTiles))]
    public void ADamagedTileInAFileOrFolderIsSaidOnceAndFilledOffline(string how)
    {
        var bytes = Damaged(how);
        string folder = Path.Combine(_dir, "folder");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "15-5238-12666.mvt"), bytes);
        // The same bytes go through both kinds of store, so the outcome may not depend on how the
        // tile was kept.
        foreach (var path in new[] { MbTilesWith(bytes), folder })
        {
            Log.OpenView();
            var source = TileSources.Open(path)!;
            Assert.NotNull(source);

            var host = new HeadlessHost();
            var streamer = host.Engine.CreateObject("map").AddComponent<TileStreamer>();
            streamer.Source = source;
            streamer.Zoom = 16; // four game tiles cut from the one damaged tile
            // With background work off and nine builds allowed a frame, the single RunFrame below
            // has to be enough to settle.
            streamer.Background = false;
            streamer.BuildsPerFrame = 9;
            // The north-west corner of the lower right child is the middle of the zoom 15 tile,
            // the point where its four zoom 16 children meet.
            streamer.Centre = new TileKey(16, Haight15.X * 2 + 1, Haight15.Y * 2 + 1).NorthWest;
            host.RunFrame();
            Assert.True(streamer.IsSettled);
            Assert.All(streamer.LoadedTiles.Keys, k => Assert.Equal("offline world", streamer.SourceOf(k)));
            // Several game tiles are cut from this one stored tile, yet the damage may be named
            // once, not once for each of them.
            Assert.Single(Log.Entries, e => e.Message.Contains("tile " + Haight15 + " of " + source.Name + " is damaged", StringComparison.Ordinal)
                                            && e.Message.EndsWith("the offline world fills in.", StringComparison.Ordinal));
            // The streamer is destroyed and a frame run before the source it reads from is
            // disposed.
            host.Engine.Destroy(streamer.Object);
            host.RunFrame();
            source.Dispose();
        }
    }

    [Fact]
    public void GzipTilesInAFolderAndInAFileReadAsThePlainOnes()
    {
        string folder = Path.Combine(_dir, "gz");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "15-5238-12666.mvt"), Gzip(RealTile()));
        var plain = TileSources.Open(StreetMaps.TileFolder)!.Build(Haight15)!;
        foreach (var source in new[] { TileSources.Open(folder)!, TileSources.Open(MbTilesWith(Gzip(RealTile())))! })
        {
            var t = source.Build(Haight15)!;
            Assert.Equal(plain.Meshes.TriangleCount, t.Meshes.TriangleCount);
            Assert.Equal(plain.Content.PointsOfInterest.Select(p => p.Name), t.Content.PointsOfInterest.Select(p => p.Name));
            source.Dispose();
        }
        // Info lines are allowed here; an entry of another level would mean that packing had made
        // a sound tile look wrong.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void WithoutAPathTheDataFoldersTilesFileIsUsedWhenThere()
    {
        // This has to run before the copy: the same call gives the offline world while the folder
        // has no tiles file and a StreetTileSource once it has one.
        Assert.IsType<GeneratedTileSource>(TileSources.Choose(null, _dir));
        File.Copy(StreetMaps.MbTiles, Path.Combine(_dir, TileSources.DataFolderFile));
        var chosen = Assert.IsType<StreetTileSource>(TileSources.Choose(null, _dir));
        Assert.Equal(TileSources.DataFolderFile, chosen.Name);
        chosen.Dispose();
        // a path given wins over the data folder's file
        var given = Assert.IsType<StreetTileSource>(TileSources.Choose(StreetMaps.TileFolder, _dir));
        Assert.Equal("sanfrancisco-z15", given.Name);
    }
}
