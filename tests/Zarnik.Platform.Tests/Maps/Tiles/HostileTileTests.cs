/*
 * Feeds tiles written by hand to StreetTileSource and checks that costly or damaged ones are
 * refused quickly and logged once, while sound ones still build. TileBytes writes the protobuf
 * wire format from the bottom up: varints, tagged fields, geometry commands, features, layers and
 * a whole tile. OneTileStore then hands those bytes to the source in place of a file, so no disk
 * is involved. The refusal tests build the tile, and several then build a deeper tile cut from it,
 * before they look at time, memory and the log. The last tests run the sample maps through the
 * same source and check, to show that the limits leave room for ordinary tiles.
 */
using System.Diagnostics;
using System.IO.Compression;
using Microsoft.Data.Sqlite;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Platform.Tests.Maps.Tiles;

/// <summary>Writes vector tiles by hand, byte by byte, so a test can make any tile a hostile one would.</summary>
internal static class TileBytes
{
    /// <summary>
    /// Writes seven bits a byte, lowest first, with the top bit set while more follow. 300 is
    /// 0x12C: the loop adds 0xAC and leaves 2, so the bytes are AC 02. Zero skips the loop and
    /// still gives one byte.
    /// </summary>
    public static byte[] Varint(ulong v)
    {
        var o = new List<byte>();
        while (v >= 0x80)
        {
            o.Add((byte)(v | 0x80));
            v >>= 7;
        }
        o.Add((byte)v);
        return o.ToArray();
    }

    /// <summary>
    /// The field number sits above three bits of wire type: Tag(3, 2) is 24 + 2 = 26. Type 0 is a
    /// varint, 2 a part with its length, 3 and 4 the start and end of a group.
    /// </summary>
    public static byte[] Tag(int field, int wire) => Varint((ulong)field << 3 | (uint)wire);
    public static byte[] Field(int field, ulong v) => [.. Tag(field, 0), .. Varint(v)];
    /// <summary>
    /// The length is taken from the body and so agrees with it. A tile that is to lie about a
    /// length has to put Tag and Varint together itself.
    /// </summary>
    public static byte[] Part(int field, byte[] body) => [.. Tag(field, 2), .. Varint((ulong)body.Length), .. body];
    public static byte[] Text(int field, string s) => Part(field, System.Text.Encoding.UTF8.GetBytes(s));
    public static byte[] Packed(int field, IEnumerable<ulong> values) => Part(field, values.SelectMany(Varint).ToArray());

    /// <summary>
    /// The low three bits are the command and the rest its count: Command(2, 4) is 2 + 32 = 34. A
    /// count of 2^29 - 1 gives 4294967290, which still fits in 32 bits.
    /// </summary>
    public static ulong Command(int id, int count) => (uint)(id & 7) | (ulong)(uint)count << 3;
    /// <summary>
    /// Folds the sign into the lowest bit so that small negative steps stay short: 0, -1, 1, -2
    /// become 0, 1, 2, 3.
    /// </summary>
    public static ulong Zig(int n) => (uint)((n << 1) ^ (n >> 31));

    /// <summary>A ring's commands: move to the first point, lines to the rest, close.</summary>
    public static IEnumerable<ulong> Ring(IReadOnlyList<(int X, int Y)> points)
    {
        // Coordinates are written as steps from the point before, and the first from 0,0, so x and
        // y have to follow each point written. The list needs at least one point.
        int x = 0, y = 0;
        yield return Command(1, 1);
        yield return Zig(points[0].X - x);
        yield return Zig(points[0].Y - y);
        (x, y) = points[0];
        // The count leaves out the first point, which the move has covered. Callers repeat the
        // first point at the end, so a square has five points and a count of 4.
        yield return Command(2, points.Count - 1);
        foreach (var p in points.Skip(1))
        {
            yield return Zig(p.X - x);
            yield return Zig(p.Y - y);
            (x, y) = p;
        }
        yield return Command(7, 1);
    }

    /// <summary>A feature of the given type (1 point, 2 line, 3 polygon) with its commands and tags.</summary>
    public static byte[] Feature(int type, IEnumerable<ulong> geometry, params ulong[] tags) =>
        [.. tags.Length > 0 ? Packed(2, tags) : [], .. Field(3, (ulong)type), .. Packed(4, geometry)];

    /// <summary>
    /// A feature's tags are pairs of indexes into keys and values, so the order of both lists
    /// matters: tags 0, 0 mean the first key with the first value. Each value is a message of its
    /// own with the text in its field 1.
    /// </summary>
    public static byte[] Layer(string name, IEnumerable<byte[]> features, string[]? keys = null, string[]? values = null, ulong extent = 4096)
    {
        var o = new List<byte>();
        o.AddRange(Field(15, 2));
        o.AddRange(Text(1, name));
        foreach (var f in features) o.AddRange(Part(2, f));
        foreach (var k in keys ?? []) o.AddRange(Text(3, k));
        foreach (var v in values ?? []) o.AddRange(Part(4, Text(1, v)));
        o.AddRange(Field(5, extent));
        return o.ToArray();
    }

    public static byte[] Tile(params byte[][] layers) => layers.SelectMany(l => Part(3, l)).ToArray();

    /// <summary>
    /// The tightest level is used because the nested groups, 600,000 tags of one byte, have to come
    /// out under the 2000 bytes their test allows.
    /// </summary>
    public static byte[] Gzip(byte[] data)
    {
        var o = new MemoryStream();
        using (var z = new GZipStream(o, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(data);
        return o.ToArray();
    }

    /// <summary>A square building of a quarter of the tile, as a sound tile to spoil.</summary>
    public static byte[] OneBuilding() =>
        Tile(Layer("building", [Feature(3, Ring([(1024, 1024), (1024, 3072), (3072, 3072), (3072, 1024), (1024, 1024)]))]));
}

/// <summary>A store of one tile's bytes, as a folder or an MBTiles file would hand them over.</summary>
internal sealed class OneTileStore(TileKey key, byte[] data) : IVectorTileStore
{
    public string Name => "hostile.mbtiles";
    /// <summary>
    /// Both ends of the range are the key's own zoom, so a deeper tile can come from this store
    /// only by being cut from the one it has.
    /// </summary>
    public int MinZoom => key.Zoom;
    public int MaxZoom => key.Zoom;
    public byte[]? Read(TileKey k) => k == key ? data : null;
    public void Dispose() { }
}

/// <summary>Tiles made to crash, stall or swell the reader and the builder: each is refused within its budget, named once, and the offline world fills in.</summary>
public sealed class HostileTileTests
{
    private static readonly TileKey Haight15 = new(15, 5238, 12666);

    public HostileTileTests()
    {
        Log.ToConsole = false;
        Log.OpenView();
    }

    /// <summary>
    /// Each tile is short but claims much. In the last one the layer claims 40 bytes and 9 follow:
    /// one for the tag of the name, five for the length of 2,000,000,000 and three letters.
    /// </summary>
    private static byte[] Hostile(string how) => how switch
    {
        // 300,000 unknown groups, one inside the next: the decoder skips unknown groups by calling itself a level
        "nested groups" => TileBytes.Gzip([
            .. TileBytes.OneBuilding(),
            .. Enumerable.Repeat(TileBytes.Tag(9, 3), 300_000).SelectMany(b => b),
            .. Enumerable.Repeat(TileBytes.Tag(9, 4), 300_000).SelectMany(b => b)]),
        // a line that says it goes on through 2^29 points, and gives three
        "declared points" => TileBytes.Tile(TileBytes.Layer("road", [TileBytes.Feature(2, [TileBytes.Command(1, 1), 2, 2, TileBytes.Command(2, (1 << 29) - 1), 4, 4, 6, 6])])),
        // a building whose ring says the same
        "declared ring" => TileBytes.Tile(TileBytes.Layer("building", [TileBytes.Feature(3, [TileBytes.Command(1, 1), 2, 2, TileBytes.Command(2, (1 << 29) - 1), 4, 4])])),
        // a point feature that says it holds 2^28 points
        "declared multipoint" => TileBytes.Tile(TileBytes.Layer("poi", [TileBytes.Feature(1, [TileBytes.Command(1, 1 << 28), 4, 4, 6, 6])])),
        // a name that says it is 2 GB long
        "declared length" => [.. TileBytes.Tag(3, 2), .. TileBytes.Varint(40), .. TileBytes.Tag(1, 2), .. TileBytes.Varint(2_000_000_000), 65, 66, 67],
        _ => throw new ArgumentOutOfRangeException(nameof(how)),
    };

    [Theory]
    [InlineData("nested groups", "is damaged")]
    [InlineData("declared points", "is damaged")]
    [InlineData("declared ring", "is damaged")]
    [InlineData("declared multipoint", "is damaged")]
    [InlineData("declared length", "is damaged")]
    public void A_tile_that_declares_more_than_its_bytes_hold_is_refused_before_anything_is_allocated_for_it(string how, string said)
    {
        var bytes = Hostile(how);
        // The tile has to be tiny, so that a large allocation below could come only from what it
        // declares or unpacks to.
        Assert.True(bytes.Length < 2000, how + " is " + bytes.Length + " bytes");
        using var source = new StreetTileSource(new OneTileStore(Haight15, bytes));
        // The reading spans both builds. At even eight bytes a point, 2^28 declared points would
        // take 2 GB, far past the 16 MB allowed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();

        Assert.Null(source.Build(Haight15));
        Assert.Null(source.Build(new TileKey(16, Haight15.X * 2, Haight15.Y * 2))); // a deeper game tile cut from it

        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16L * 1024 * 1024);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 2);
        // One line for two builds: the deeper tile fails because of the same stored tile, which
        // may not be named again.
        Assert.Single(Log.Entries, e => e.Message.StartsWith("[Tiles] tile " + Haight15 + " of hostile.mbtiles " + said, StringComparison.Ordinal)
                                        && e.Message.EndsWith("the offline world fills in.", StringComparison.Ordinal));
    }

    [Fact]
    public void A_sound_hand_made_tile_passes_and_builds_its_building()
    {
        // This is the control for the other tests: it shows that what TileBytes writes is well
        // formed, so a refusal elsewhere comes from what was spoiled and not from the writer.
        using var source = new StreetTileSource(new OneTileStore(Haight15, TileBytes.OneBuilding()));
        var built = source.Build(Haight15);
        Assert.NotNull(built);
        Assert.Single(built.Content.Buildings);
        Assert.Empty(Log.Entries);
    }

    /// <summary>
    /// Each row breaks one limit and leaves the other wide: 250,000 points against 100,000 with
    /// room for the 50,000 features, then 50,000 features against 40,000 with room for the points.
    /// </summary>
    [Theory]
    [InlineData(100_000, 100_000, "points")]
    [InlineData(1_000_000, 40_000, "features")]
    public void A_tile_past_its_budget_of_points_or_features_is_named_once_and_left_to_the_offline_world(int maxPoints, int maxFeatures, string past)
    {
        // 50,000 little squares: 250,000 points in 50,000 features, all of it sound
        var squares = Enumerable.Range(0, 50_000).Select(i =>
        {
            // Lays out 200 columns and 250 rows. The squares are 8 wide at steps of 20 and 16, so
            // they never touch, and the furthest corner, 3988 by 3992, stays inside the extent of
            // 4096.
            int x = i % 200 * 20, y = i / 200 * 16;
            return TileBytes.Feature(3, TileBytes.Ring([(x, y), (x, y + 8), (x + 8, y + 8), (x + 8, y), (x, y)]));
        });
        using var source = new StreetTileSource(new OneTileStore(Haight15, TileBytes.Tile(TileBytes.Layer("building", squares))))
        {
            Budget = new TileBudget { MaxPoints = maxPoints, MaxFeatures = maxFeatures },
        };
        Assert.Null(source.Build(Haight15));
        Assert.Single(Log.Entries, e => e.Message.StartsWith("[Tiles] tile " + Haight15 + " of hostile.mbtiles is over its budget (more than", StringComparison.Ordinal)
                                        && e.Message.Contains(past, StringComparison.Ordinal));
    }

    /// <summary>A ring through points round a circle, each one a given number of steps on from the last (a star when the steps are many).</summary>
    private static List<(int X, int Y)> Round(int points, int step, int centre, int radius, int wobble = 0)
    {
        var ring = new List<(int X, int Y)>();
        // Runs one past the last corner, where the remainder is 0 again, so the ring ends on its
        // first point and has one point more than corners.
        for (int i = 0; i <= points; i++)
        {
            double angle = 2 * Math.PI * (i * (long)step % points) / points;
            // Odd points are drawn in by the wobble. With a wobble, the number of points has to be
            // even, or the closing point would be an odd one and miss the first.
            double r = radius - (i % 2) * wobble;
            ring.Add((centre + (int)Math.Round(r * Math.Cos(angle)), centre + (int)Math.Round(r * Math.Sin(angle))));
        }
        return ring;
    }

    /// <summary>
    /// The road has 10,001 points because its closing point is counted too. The test sets no budget
    /// of its own, so the 2000 and the 5000 are limits the source starts with.
    /// </summary>
    public static TheoryData<string, string> CostlyShapes() => new()
    {
        { "self-crossing building", "a shape crosses itself more than 2000 times" },
        { "road of 10,000 corners", "a shape of 10001 points, more than 5000" },
    };

    [Theory]
    [MemberData(nameof(CostlyShapes))]
    public void A_shape_that_would_take_minutes_to_build_is_refused_before_its_build_starts(string what, string said)
    {
        // Joining each of 999 corners to the one 499 further on gives about 999 * 498 = 497,502
        // crossings. The road uses the commands of Ring without the last one, as a line has no
        // closing command.
        var bytes = what == "self-crossing building"
            // 999 corners, each joined to the one across the circle: half a million crossings in 4 KB
            ? TileBytes.Tile(TileBytes.Layer("building", [TileBytes.Feature(3, TileBytes.Ring(Round(999, 499, 2048, 1900)))]))
            : ZigzagRoad(10_000);
        Assert.True(bytes.Length < 50_000, what + " is " + bytes.Length + " bytes");
        using var source = new StreetTileSource(new OneTileStore(Haight15, bytes));
        var clock = Stopwatch.StartNew();
        Assert.Null(source.Build(Haight15));
        Assert.Null(source.Build(new TileKey(16, Haight15.X * 2 + 1, Haight15.Y * 2))); // its deeper tiles are not tried again
        // The three seconds cover both builds, so a second try at the same costly shape would
        // count against them.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), what + " took " + clock.Elapsed);
        Assert.Single(Log.Entries, e => e.Message.StartsWith("[Tiles] tile " + Haight15 + " of hostile.mbtiles is over its budget (" + said, StringComparison.Ordinal)
                                        && e.Message.EndsWith("the offline world fills in.", StringComparison.Ordinal));
    }

    /// <summary>A main road round a circle, each corner 3 m in or out: widening it by its 13 m makes every piece meet its neighbours'.</summary>
    private static byte[] ZigzagRoad(int corners) =>
        TileBytes.Tile(TileBytes.Layer("road", [TileBytes.Feature(2, TileBytes.Ring(Round(corners, 1, 1 << 19, 400_000, 2600)).SkipLast(1), 0, 0)],
            ["class"], ["primary"], extent: 1 << 20));

    [Fact]
    public void A_road_of_more_corners_than_a_street_has_is_simplified_before_it_is_widened()
    {
        // 4,000 corners in 16 KB: widened as they stand, about 6 s (10,000 corners, half a minute)
        var bytes = ZigzagRoad(4_000);
        // The road has 4,001 points, under the 5000 at which a shape is refused, so it has to be
        // built, and the time limit holds only if it is simplified first.
        using var source = new StreetTileSource(new OneTileStore(Haight15, bytes));
        var clock = Stopwatch.StartNew();
        var built = source.Build(Haight15);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), "the road took " + clock.Elapsed);
        Assert.NotNull(built);
        Assert.NotEmpty(built.Content.Roads);
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void A_build_past_its_time_is_stopped_and_named()
    {
        using var source = TileSources.Open(StreetMaps.TileFolder)!;
        // With a limit of zero any build is too long, so the test does not depend on the speed of
        // the machine. The tile is a sample one, and time is the one limit changed here.
        source.Budget = new TileBudget { MaxBuildTime = TimeSpan.Zero };
        Log.OpenView();
        Assert.Null(source.Build(Haight15));
        Assert.Single(Log.Entries, e => e.Message.Contains("is over its budget (building it took longer than 0 s)", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_sample_tile_builds_within_the_budget()
    {
        foreach (var path in new[] { StreetMaps.TileFolder, Zarnik.Testing.SampleMaps.Chicago })
        {
            using var source = TileSources.Open(path)!;
            // The file names hold zoom, column and row in the order TileKey takes them, so
            // 15-5238-12666 becomes the key of that tile without a flip.
            var keys = path == StreetMaps.TileFolder
                ? Directory.EnumerateFiles(path, "*.mvt").Select(f => Path.GetFileNameWithoutExtension(f).Split('-').Select(int.Parse).ToArray()).Select(k => new TileKey(k[0], k[1], k[2]))
                : ChicagoKeys(path);
            foreach (var key in keys)
                Assert.True(source.Build(key) is not null, key + " of " + Path.GetFileName(path) + " was not built: " + string.Join(" | ", Log.Entries.Select(e => e.Message)));
        }
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Reads the whole list before returning, so this connection is closed before the first tile is
    /// built. MBTiles rows count from the south, so each is flipped with its own zoom: at zoom 15,
    /// row 20101 becomes 12666.
    /// </summary>
    private static List<TileKey> ChicagoKeys(string path)
    {
        using var c = new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var q = c.CreateCommand();
        q.CommandText = "SELECT zoom_level, tile_column, tile_row FROM tiles";
        using var r = q.ExecuteReader();
        var keys = new List<TileKey>();
        while (r.Read()) keys.Add(new TileKey(r.GetInt32(0), r.GetInt32(1), (1 << r.GetInt32(0)) - 1 - r.GetInt32(2)));
        return keys;
    }

    [Fact]
    public void Every_sample_tile_passes_the_check_far_within_the_budget()
    {
        int most = 0, files = 0;
        foreach (var file in Directory.EnumerateFiles(StreetMaps.TileFolder, "*.mvt"))
        {
            // Check reads the plain tile, so the bytes go through Unpack first, which takes the
            // folder's files and the database blobs alike.
            var counts = VectorTileCheck.Check(VectorTileBytes.Unpack(File.ReadAllBytes(file)));
            Assert.True(counts.Layers > 0 && counts.Features > 0);
            most = Math.Max(most, counts.Points);
            files++;
        }
        foreach (var path in new[] { StreetMaps.MbTiles, Zarnik.Testing.SampleMaps.Chicago })
        {
            using var c = new SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False");
            c.Open();
            using var q = c.CreateCommand();
            q.CommandText = "SELECT tile_data FROM tiles";
            using var r = q.ExecuteReader();
            while (r.Read())
            {
                var counts = VectorTileCheck.Check(VectorTileBytes.Unpack((byte[])r.GetValue(0)));
                most = Math.Max(most, counts.Points);
                files++;
            }
        }
        // Guards against passing on nothing: an empty folder or table would leave the loops
        // without a tile to check.
        Assert.True(files > 9);
        // The largest sample tile may use a quarter of the default point budget at most, so
        // ordinary tiles keep a margin of four times. Lowering MaxPoints can therefore fail here
        // while the samples still build.
        Assert.InRange(most, 1, TileBudget.Default.MaxPoints / 4);
    }
}
