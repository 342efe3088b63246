using Zarnik.Game;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Timing;

namespace Zarnik.Bench;

/// <summary>
/// The street map in the headless host with the player standing still in Haight-Ashbury, once every tile
/// around it is in with its supply points and wild dragons: the starting point of the map benchmarks.
/// </summary>
internal sealed class SettledMap : IDisposable
{
    private readonly string _folder;

    public SettledMap(string name, ITileSource? tiles)
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "zarnik-bench-" + name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_folder);
        Engine? engine = null;
        var clock = new StartedAtNow(new DateTime(2026, 6, 1, 12, 0, 0), () => engine?.Time.RealSecondsSinceStart ?? 0);
        var services = new EngineServices { DataFolder = new DataFolder(_folder, true), Preferences = new Preferences(), Clock = clock, Random = new SeededRandom(3) };
        services.AdSimulation.Mode = Zarnik.Platform.Ads.AdSimulationMode.None;
        if (tiles is not null) services.Tiles.Current = tiles;
        services.Location = new FixedLocationSource(new GeoPoint(37.7695, -122.4470), now: clock);
        Host = new HeadlessHost(services);
        engine = Host.Engine;
        engine.Permissions.Grant(Permissions.FineLocation);
        ZarnikGame.Configure(engine);
        GameDataManager.Of(engine)!.IsShowWarning = true;
        ZarnikGame.Start(engine, SceneNames.MainMap);
        Host.RunSeconds(1f);
        // The tiles, then their supply points and dragons, come in over some frames.
        for (int i = 0; i < 3000 && (engine.FindFirst<TileStreamer>() is null || !engine.IsSettled); i++)
            Host.RunFrame();
        if (engine.FindFirst<TileStreamer>() is not { LoadedTiles.Count: 9 }) throw new InvalidOperationException("the tiles around the player never came in");
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
