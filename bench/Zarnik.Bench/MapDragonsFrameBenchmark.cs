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
/// One frame of the offline street map in the headless host with 0, 10 or 40 more wild dragons standing round
/// the player: what the dragons cost the engine's side of a frame. (Their cost in drawing is measured in a
/// window: --measure-fps on the map does the same counts.)
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MapDragonsFrameBenchmark
{
    private HeadlessHost _host = null!;
    private string _folder = null!;

    [Params(0, 10, 40)]
    public int Dragons { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "zarnik-bench-dragons-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        Engine? engine = null;
        var clock = new StartedAtNow(new DateTime(2026, 6, 1, 12, 0, 0), () => engine?.Time.RealSecondsSinceStart ?? 0);
        var services = new EngineServices { DataFolder = new DataFolder(_folder, true), Preferences = new Preferences(), Clock = clock, Random = new SeededRandom(3) };
        services.AdSimulation.Mode = AdSimulationMode.None;
        services.Location = new FixedLocationSource(new GeoPoint(37.7695, -122.4470), now: clock);
        _host = new HeadlessHost(services);
        engine = _host.Engine;
        engine.Permissions.Grant(Permissions.FineLocation);
        ZarnikGame.Configure(engine);
        GameDataManager.Of(engine)!.IsShowWarning = true;
        ZarnikGame.Start(engine, SceneNames.MainMap);
        _host.RunSeconds(1f);
        var work = engine.Lifecycle.Registry<IWorkInProgress>();
        for (int i = 0; i < 3000 && (engine.FindFirst<TileStreamer>() is null || work.Any(w => ((Component)w).IsLive && w.HasWorkInProgress)); i++)
            _host.RunFrame();
        var player = engine.FindFirst<Zarnik.Map.PlayerController>() ?? throw new InvalidOperationException("no player on the map");
        for (int i = 0; i < Dragons; i++)
        {
            // as --measure-fps places them: five across and eight deep, 12 m apart, the player in the middle
            var d = engine.Resources.Instantiate(Zarnik.Art.Map.WildArt.PathOf(i % 5)) ?? throw new InvalidOperationException("no wild dragon");
            d.Position = player.Object.Position + new System.Numerics.Vector3((i % 5 - 2) * 12f, 0, (i / 5 - 3.5f) * 12f);
        }
        _host.RunSeconds(2f);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
