using BenchmarkDotNet.Attributes;
using System.Text.Json;
using Zarnik.Ads;
using Zarnik.Game;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;

namespace Zarnik.Bench;

/// <summary>
/// One frame of the home scene in the headless host with all five nests holding grown dragons at level
/// 30 (decorations, both particle effects, the camera rig, the sky and the interface all running).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class HomeFrameBenchmark
{
    private HeadlessHost _host = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "zarnik-bench-home-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        var save = new Dictionary<string, object>();
        for (int i = 1; i <= 5; i++)
        {
            save["NestData" + i] = new Dictionary<string, object> { ["@schema"] = "NestData", ["HaveDragon"] = true };
            save["Dragon" + i] = new Dictionary<string, object> { ["@schema"] = "vezizivData", ["Level"] = 30 };
        }
        File.WriteAllText(Path.Combine(_folder, GameDataManager.SaveFileName), JsonSerializer.Serialize(save));
        var services = new EngineServices { DataFolder = new DataFolder(_folder, true), Preferences = new Preferences() };
        services.AdSimulation.Mode = AdSimulationMode.None;
        _host = new HeadlessHost(services);
        ZarnikGame.Configure(_host.Engine);
        _host.Engine.Preferences.SetInt(GameDataManager.FirstCatchKey, 1);
        CommonData.Of(_host.Engine).CurrentMoreIndex = 0; // the games panel has had its turn this run
        ZarnikGame.Start(_host.Engine, SceneNames.Main);
        _host.RunSeconds(3f); // settle: camera arrived, particles at their steady count
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
