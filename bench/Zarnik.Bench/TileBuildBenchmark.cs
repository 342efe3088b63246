using BenchmarkDotNet.Attributes;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Testing;

namespace Zarnik.Bench;

/// <summary>
/// One game tile (zoom 16) built from each kind of source, its source tile already decoded: the San Francisco
/// streets at zoom 15 (a source tile holds four game tiles), Chicago at zoom 13 (sixty-four), and the offline
/// world made from the tile's place alone. A low-zoom source should cost about what a high-zoom one does.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TileBuildBenchmark
{
    private ITileSource _source = null!;
    private TileKey _key;

    [Params("SanFranciscoZ15", "ChicagoZ13", "Offline")]
    public string Source { get; set; } = "SanFranciscoZ15";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        (_source, var place) = Source switch
        {
            "SanFranciscoZ15" => (Open(SampleMaps.SanFrancisco), new GeoPoint(37.76998, -122.44694)), // Haight and Ashbury
            "ChicagoZ13" => (Open(SampleMaps.Chicago), new GeoPoint(41.8859, -87.6929)),
            _ => ((ITileSource)new GeneratedTileSource(), new GeoPoint(37.76998, -122.44694)),
        };
        _key = TileKey.At(place, 16);
        if (_source.Build(_key) is null) throw new InvalidOperationException(Source + " has no tile at " + place);
    }

    private static ITileSource Open(string file) => TileSources.Open(file) ?? throw new InvalidOperationException("cannot open " + file);

    [Benchmark]
    public BuiltTile? Build() => _source.Build(_key);

    [GlobalCleanup]
    public void Cleanup() => (_source as IDisposable)?.Dispose();
}
