using Zarnik.Platform.Ads;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Tests.Map;

/// <summary>The map's credit line while its tiles file is still being opened on a worker.</summary>
public class MapCreditTests
{
    /// <summary>A tiles file still opening: asking its final credit would wait for the opening, so the map must not.</summary>
    private sealed class StillOpening : ITileSource
    {
        public bool Opened, Usable;
        public int WaitedFor;
        public string Name => "streets.mbtiles";

        public string? Attribution
        {
            get
            {
                if (!Opened) WaitedFor++;
                return AttributionSoFar;
            }
        }

        public string? AttributionSoFar => Opened && !Usable ? null : "© OpenStreetMap contributors";
        public bool CreditSettled => Opened;
        public BuiltTile? Build(TileKey key) => null;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_map_opens_without_waiting_for_its_tiles_file_and_keeps_the_credit_only_for_a_file_that_serves_streets(bool usable)
    {
        var tiles = new StillOpening();
        using var f = new MapFixture(ads: AdSimulationMode.None, before: a => a.Engine.Services.Tiles.Current = tiles);
        Assert.Equal(0, tiles.WaitedFor);
        Assert.Contains("© OpenStreetMap contributors", f.Engine.Ui.VisibleTexts());

        f.Host.RunFrames(10);
        Assert.Contains("© OpenStreetMap contributors", f.Engine.Ui.VisibleTexts()); // still opening: no change
        tiles.Opened = true;
        tiles.Usable = usable;
        f.Host.RunFrames(3);
        Assert.Equal(0, tiles.WaitedFor);
        Assert.Equal(usable, f.Engine.Ui.VisibleTexts().Contains("© OpenStreetMap contributors"));
        Assert.Equal(usable, f.Engine.Find("Attribution") is not null);
    }
}
