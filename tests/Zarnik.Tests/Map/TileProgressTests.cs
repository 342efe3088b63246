/*
 * Checks the progress pill's text in two ways. One test runs a map fixture, where the pill must
 * show before the tiles settle and be gone afterwards; the other calls the formatter directly with
 * a stub source that builds no tiles.
 */
using Zarnik.Map;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Tests.Map;

/// <summary>The pill that says the tiles around the player are still coming, and from where.</summary>
public class TileProgressTests
{
    private sealed class StreetLike : ITileSource
    {
        public string Name => "streets.mbtiles";
        public string? Attribution => null;
        public BuiltTile? Build(TileKey key) => null;
    }

    [Fact]
    public void While_the_tiles_come_the_pill_counts_them_and_names_the_source_then_goes()
    {
        using var f = new MapFixture(ads: AdSimulationMode.None);
        var progress = f.Engine.FindFirst<TileProgress>()!;
        Assert.True(progress.Showing, "no sign of the tiles coming");
        var said = f.Engine.Ui.VisibleTexts().Single(t => t.StartsWith("Offline world ", StringComparison.Ordinal));
        // Only the total is fixed here, since the number in front depends on how many tiles have
        // come in by now.
        Assert.EndsWith(" of 9", said);
        f.Settle();
        f.Host.RunFrame();
        Assert.False(progress.Showing);
        Assert.DoesNotContain(f.Engine.Ui.VisibleTexts(), t => t.StartsWith("Offline world ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The expected 4 is formatted in the current culture, as the pill's own text must be.
    /// </summary>
    [Fact]
    public void Street_tiles_are_named_as_such() =>
        Assert.Equal("Street tiles " + 4.ToString(System.Globalization.CultureInfo.CurrentCulture) + " of 9", TileProgress.Says(new StreetLike(), 4, 9));
}
