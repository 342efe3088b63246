using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Platform.Tests.Maps.Tiles;

/// <summary>Warming a street source up builds one of its tiles away from every cache and log, so the real builds find their code ready.</summary>
public sealed class TileWarmUpTests
{
    public TileWarmUpTests()
    {
        Log.ToConsole = false;
        Log.OpenView();
    }

    /// <summary>A store that counts its reads, and says which tile it holds when told to.</summary>
    private sealed class Counting(IVectorTileStore inner, TileKey? any) : IVectorTileStore
    {
        public int Reads;
        public string Name => inner.Name;
        public int MinZoom => inner.MinZoom;
        public int MaxZoom => inner.MaxZoom;
        public TileKey? AnyTile() => any;

        public byte[]? Read(TileKey key)
        {
            Interlocked.Increment(ref Reads);
            return inner.Read(key);
        }

        public void Dispose() => inner.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStoreNamesATileItHoldsAtItsDeepestZoom(bool mbTiles)
    {
        using IVectorTileStore store = mbTiles ? MbTilesStore.Open(StreetMaps.MbTiles) : FolderTileStore.Open(StreetMaps.TileFolder);
        var any = store.AnyTile();
        Assert.NotNull(any);
        Assert.Equal(15, any.Value.Zoom);
        Assert.InRange(any.Value.X, 5237, 5239);
        Assert.InRange(any.Value.Y, 12665, 12667);
        Assert.NotNull(store.Read(any.Value));
    }

    [Fact]
    public void WarmingUpReadsOneTileAndKeepsNothingOfIt()
    {
        var haight = new TileKey(15, 5238, 12666);
        var store = new Counting(FolderTileStore.Open(StreetMaps.TileFolder), haight);
        using var source = new StreetTileSource(store);
        source.WarmUp(16);
        Assert.Equal(1, store.Reads);
        // its decoded tile was not kept: the first real build of a tile cut from it reads it again
        Assert.NotNull(source.Build(new TileKey(16, 10476, 25332)));
        Assert.Equal(2, store.Reads);
    }

    [Fact]
    public void WarmingUpOnADamagedTileSaysNothingAndLeavesTheFaultToTheRealBuild()
    {
        var key = new TileKey(15, 5238, 12666);
        using var source = new StreetTileSource(new Counting(new OneTileStore(key, [0x1A, 0xFF, 0xFF, 0x0F, 0x08]), key));
        source.WarmUp(16);
        Assert.Equal(0, Log.Count("damaged"));
        Assert.Null(source.Build(new TileKey(16, 10476, 25332)));
        Assert.Equal(1, Log.Count("damaged"));
    }

    [Fact]
    public void AStoreThatCannotNameATileIsNotRead()
    {
        var store = new Counting(FolderTileStore.Open(StreetMaps.TileFolder), null);
        using var source = new StreetTileSource(store);
        source.WarmUp(16);
        Assert.Equal(0, store.Reads);
    }
}
