/*
 * Starts the game headless three times with one shared script and checks the exit code and the
 * [Tiles] line of each run. The runs differ in their source: real tiles named by --tiles, a text
 * file named the same way, and tiles.mbtiles in the data folder with no option. Each run has its
 * own data folder, so the file copied for the third cannot reach the other two.
 */
using Zarnik.Testing;

namespace Zarnik.Desktop.Tests;

public class TilesOptionTests
{
    /// <summary>The map opened on real tiles, on junk named as tiles, and on a tiles file in the data folder: the tiles are opened when the map is.</summary>
    [Fact]
    public void The_map_opens_on_the_tiles_given_and_on_the_offline_world_when_they_cannot_be_used()
    {
        string dir = GameProcess.TempDir();
        string script = Path.Combine(dir, "map.zs");
        File.WriteAllText(script, "wait 2\nexpect-scene MainMapScene\nquit\n");
        string junk = Path.Combine(dir, "junk.mbtiles");
        File.WriteAllText(junk, "not tiles at all");
        string[] Args(string data, params string[] more) =>
            new[] { "--headless", "--scene", "MainMapScene", "--location", "37.7695,-122.4470", "--grant", "location", "--data-dir", Path.Combine(dir, data), "--script", script }
                .Concat(more).ToArray();

        var real = GameProcess.Run(Args("a", "--tiles", SampleMaps.SanFrancisco), window: false);
        Assert.True(real.ExitCode == 0, real.Output + real.Errors);
        Assert.Contains("[Tiles] streets from sanfrancisco-z15.mbtiles (zoom 15–15).", real.Output);

        // The run must still exit with 0, because unusable tiles only change which world is drawn.
        var bad = GameProcess.Run(Args("b", "--tiles", junk), window: false);
        Assert.True(bad.ExitCode == 0, bad.Output + bad.Errors);
        Assert.Contains("[Tiles] cannot use " + junk + " for map tiles: it is not an SQLite file; the offline world is used.", bad.Output + bad.Errors);

        // File.Copy makes no folders, so the data folder must exist before the game's first start
        // in it.
        Directory.CreateDirectory(Path.Combine(dir, "c"));
        File.Copy(SampleMaps.SanFrancisco, Path.Combine(dir, "c", "tiles.mbtiles"));
        var inData = GameProcess.Run(Args("c"), window: false);
        Assert.True(inData.ExitCode == 0, inData.Output + inData.Errors);
        Assert.Contains("[Tiles] streets from tiles.mbtiles (zoom 15–15).", inData.Output);
    }
}
