using Zarnik.Game;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Timing;

namespace Zarnik.Tests;

/// <summary>A fresh launch of the game in the headless host, with its own data folder and its own view of the log.</summary>
public sealed class GameFixture : IDisposable
{
    /// <param name="writable">False: the data folder is taken as one that cannot be written, as when its test write failed.</param>
    public GameFixture(int seed = 1, bool writable = true)
    {
        Folder = Path.Combine(Path.GetTempPath(), "zarnik-test-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Folder);
        Log.ToConsole = false;
        Log.OpenView(); // this launch reads back only what its own flow writes
        var data = new DataFolder(Folder, writable);
        HeadlessHost? host = null;
        Host = host = new HeadlessHost(new EngineServices
        {
            DataFolder = data,
            Preferences = new Preferences(Path.Combine(Folder, "prefs.json")),
            Identity = ZarnikGame.Identity,
            Random = new SeededRandom(seed),
            Clock = new StartedAtNow(PinnedStart, () => host?.Engine.Time.RealSecondsSinceStart ?? 0),
        });
        ZarnikGame.Configure(Host.Engine);
    }

    public string Folder { get; }
    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    /// <summary>
    /// The local time a launch's clock starts at: a summer noon, so nothing a test sees hangs on the hour,
    /// the date or the zone the suite runs in. A test about the hour sets its own.
    /// </summary>
    public static readonly DateTime PinnedStart = new(2026, 6, 15, 12, 0, 0, DateTimeKind.Local);

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
