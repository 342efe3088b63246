using BenchmarkDotNet.Attributes;
using Zarnik.Platform.Maps.Tiles;

namespace Zarnik.Bench;

/// <summary>
/// One frame of the whole street map in the headless host, the player standing still in Haight-Ashbury
/// once every tile around it is in, with its supply points and wild dragons: on the offline world, and
/// on the San Francisco sample streets in the repository's maps folder.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MapSceneFrameBenchmark
{
    private SettledMap _map = null!;
    private ITileSource? _opened;

    /// <summary>Offline: the offline world. Streets: the San Francisco sample streets.</summary>
    [Params("Offline", "Streets")]
    public string Tiles { get; set; } = "Offline";

    [GlobalSetup]
    public void Setup()
    {
        if (Tiles == "Streets")
        {
            string file = Zarnik.Testing.SampleMaps.SanFrancisco;
            _opened = TileSources.Open(file) ?? throw new InvalidOperationException("cannot open " + file);
        }
        _map = new SettledMap("map", _opened);
        _map.Host.RunSeconds(2f); // past the first ticks and tweens
    }

    [Benchmark]
    public void Frame() => _map.Host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        _map.Dispose();
        (_opened as IDisposable)?.Dispose();
    }
}
