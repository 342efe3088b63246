using Zarnik.Map;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Tests.Map;

/// <summary>The map over the San Francisco street tiles of the shared test data.</summary>
public class StreetMapTests
{
    /// <summary>The shared street tiles beside the checkout (a worktree keeps them further up), whichever folder it is in.</summary>
    private static string? SharedTiles()
    {
        if (Environment.GetEnvironmentVariable("ZARNIK_MAPS") is { Length: > 0 } given && File.Exists(Path.Combine(given, "sanfrancisco-z15.mbtiles")))
            return Path.Combine(given, "sanfrancisco-z15.mbtiles");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "shared", "maps", "sanfrancisco-z15.mbtiles");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    [Fact]
    public void RealStreetsCarryTheirNamedPlacesAsSupplyPointsAndTheCredit()
    {
        string tiles = SharedTiles() ?? throw new InvalidOperationException("the shared San Francisco tiles are missing");
        var place = new GeoPoint(37.7695, -122.4470);
        var source = TileSources.Open(tiles)!;
        try
        {
            using var f = new MapFixture(ads: AdSimulationMode.None, source: null, before: a =>
            {
                a.Engine.Services.Location = new FixedLocationSource(place, now: a.Engine.Services.LiveClock);
                TileSources.Current = source;
            });
            f.Settle();
            Assert.Equal("© OpenStreetMap contributors", f.Tiles.Attribution);
            Assert.Equal("© OpenStreetMap contributors", f.Engine.Find("Attribution")!.Find("Text")!.GetComponent<Zarnik.Platform.UI.Label>()!.Text);
            var named = f.Tiles.LoadedTiles.Keys.SelectMany(k => f.Tiles.ContentOf(k)!.PointsOfInterest).Where(p => p.Name.Length > 0).Select(p => p.Name).ToList();
            Assert.True(named.Count >= 5, "only " + named.Count + " named places");
            var points = f.Engine.FindAll<SimpleSupplyPoint>().Select(p => p.place_id).ToHashSet();
            Assert.All(named, n => Assert.Contains(n, points));
        }
        finally
        {
            TileSources.Current = new GeneratedTileSource();
            (source as IDisposable)?.Dispose();
        }
    }
}
