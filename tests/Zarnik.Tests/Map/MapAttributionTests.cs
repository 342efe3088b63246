/*
 * Checks that the map's credit strip follows the tile source in use: visible with the source's own
 * text when it has an attribution, hidden for the generated world. TileSources.Current is static
 * and shared between tests, so a source is set before the fixture launches the map and the earlier
 * one is put back at the end, even after a failed assert.
 */
using Zarnik.Map;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Tests.Map;

public class MapAttributionTests
{
    /// <summary>The offline world under another name and with a credit line, as real street tiles have.</summary>
    private sealed class Credited : ITileSource
    {
        private readonly GeneratedTileSource _world = new();
        public string Name => "credited streets";
        public string? Attribution => StreetTileSource.OpenStreetMapCredit;
        public BuiltTile? Build(TileKey key) => _world.Build(key);
    }

    [Fact]
    public void TheCreditOfRealStreetsIsShownAndTheOfflineWorldHasNone()
    {
        var before = TileSources.Current;
        try
        {
            TileSources.Current = new Credited();
            using (var f = new MapFixture())
            {
                f.Settle();
                var credit = f.Engine.FindFirst<MapAttribution>()!;
                Assert.True(credit.Strip!.ActiveInHierarchy);
                Assert.Equal("© OpenStreetMap contributors", credit.Text!.Text);
                // Shows that the loaded tiles came from this source, so the credit belongs to what
                // is on the map.
                Assert.All(f.Tiles.LoadedTiles.Keys, k => Assert.Equal("credited streets", f.Tiles.SourceOf(k)));
            }
            TileSources.Current = new GeneratedTileSource();
            using (var f = new MapFixture())
            {
                f.Settle();
                Assert.False(f.Engine.FindFirst<MapAttribution>()!.Strip!.ActiveInHierarchy);
            }
        }
        finally
        {
            TileSources.Current = before;
        }
    }
}
