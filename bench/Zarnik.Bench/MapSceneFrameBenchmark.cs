using BenchmarkDotNet.Attributes;
using Zarnik.Game;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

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
    private HeadlessHost _host = null!;
    private string _folder = null!;
    private ITileSource? _opened;

    /// <summary>Offline: the offline world. Streets: the shared San Francisco tiles.</summary>
    [Params("Offline", "Streets")]
    public string Tiles { get; set; } = "Offline";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "zarnik-bench-map-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        if (Tiles == "Streets")
        {
            string file = Zarnik.Testing.SampleMaps.SanFrancisco;
            _opened = TileSources.Open(file) ?? throw new InvalidOperationException("cannot open " + file);
        }
        Engine? engine = null;
        var clock = new StartedAtNow(new DateTime(2026, 6, 1, 12, 0, 0), () => engine?.Time.RealSecondsSinceStart ?? 0);
        var services = new EngineServices { DataFolder = new DataFolder(_folder, true), Preferences = new Preferences(), Clock = clock, Random = new SeededRandom(3) };
        services.AdSimulation.Mode = AdSimulationMode.None;
        if (_opened is not null) services.Tiles.Current = _opened;
        services.Location = new FixedLocationSource(new GeoPoint(37.7695, -122.4470), now: clock);
        _host = new HeadlessHost(services);
        engine = _host.Engine;
        engine.Permissions.Grant(Permissions.FineLocation);
        ZarnikGame.Configure(engine);
        GameDataManager.Of(engine)!.IsShowWarning = true;
        ZarnikGame.Start(engine, SceneNames.MainMap);
        _host.RunSeconds(1f);
        // The tiles, then their supply points and dragons, come in over some frames.
        var work = engine.Lifecycle.Registry<IWorkInProgress>();
        for (int i = 0; i < 3000 && (engine.FindFirst<TileStreamer>() is null || work.Any(w => ((Component)w).IsLive && w.HasWorkInProgress)); i++)
            _host.RunFrame();
        if (engine.FindFirst<TileStreamer>() is not { LoadedTiles.Count: 9 }) throw new InvalidOperationException("the tiles around the player never came in");
        _host.RunSeconds(2f); // past the first ticks and tweens
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        (_opened as IDisposable)?.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
