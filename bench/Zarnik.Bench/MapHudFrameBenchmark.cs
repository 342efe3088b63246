using BenchmarkDotNet.Attributes;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Scenes;
using Zarnik.Scenes;

namespace Zarnik.Bench;

/// <summary>
/// One frame of the map's HUD alone in the headless host, beside a frame of an empty scene: the HUD
/// controller with every widget of the map interface (top bar, popups, panels, the menu, the lure and boots
/// buttons, the stick, the collection), with the boots running or not.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MapHudFrameBenchmark
{
    private HeadlessHost _host = null!;
    private string _folder = null!;

    /// <summary>Empty: a scene with nothing in it. Hud: the map HUD. HudBoots: the HUD with the boots clock running.</summary>
    [Params("Empty", "Hud", "HudBoots")]
    public string Scene { get; set; } = "Hud";

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "zarnik-bench-hud-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        var services = new EngineServices { DataFolder = new DataFolder(_folder, true), Preferences = new Preferences() };
        services.AdSimulation.Mode = AdSimulationMode.None;
        _host = new HeadlessHost(services);
        ZarnikGame.Configure(_host.Engine);
        _host.Engine.Scenes.Register("Empty", _ => { });
        _host.Engine.Scenes.Register("Hud", Build);
        _host.Engine.Scenes.Register("HudBoots", Build);
        var data = GameDataManager.Of(_host.Engine)!;
        data.IsShowWarning = true;
        data.userData.BootsCount = 5;
        _host.Engine.Scenes.LoadScene(Scene);
        _host.RunFrames(3);
        if (Scene == "HudBoots") _host.Engine.FindFirst<UIMapController>()!.UseMagicBootsClick();
        _host.RunSeconds(2f); // past the first ticks and tweens
    }

    private static void Build(SceneBuildContext ctx)
    {
        var map = ctx.Create("Map").AddComponent<MapLocation>();
        var location = ctx.Create("LocationManager").AddComponent<LocationManager>();
        location.map = map;
        location.Enabled = false; // the HUD alone: no location feed
        var canvas = SceneKit.Canvas(ctx, "MapUI", 10).Object;
        canvas.Tag = "MapUIRoot";
        var hud = canvas.AddComponent<UIMapController>();
        hud.SoundAudio = canvas.AddComponent<Zarnik.Platform.Audio.AudioSource>();
        hud.worldMap = map;
        hud.locationManager = location;
        MapHud.Build(canvas, hud, location, map, new Zarnik.Platform.Maps.Tiles.GeneratedTileSource()); // no credit to show
        MapMenuHud.Build(canvas, hud);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
