using Zarnik.Game;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Timing;

namespace Zarnik.Tests.Game;

/// <summary>
/// A temporary data folder and launches of the game's engine over it: each launch is a new engine, new
/// preferences read from the folder and a new data manager, as after a restart of the game.
/// </summary>
public sealed class GameLaunch : IDisposable
{
    public GameLaunch()
    {
        Folder = Path.Combine(Path.GetTempPath(), "zarnik-game-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Folder);
        Log.ToConsole = false;
        Log.OpenView();
    }

    public string Folder { get; }
    public string SavePath => Path.Combine(Folder, GameDataManager.SaveFileName);

    public Engine Engine { get; private set; } = null!;

    /// <summary>Starts the game again over the same folder and returns its data manager.</summary>
    public GameDataManager Relaunch(bool writable = true)
    {
        Start(writable);
        return GameDataManager.Of(Engine)!;
    }

    /// <summary>Starts the game again over the same folder, its data manager not yet made.</summary>
    public Engine Start(bool writable = true)
    {
        Engine = new Engine(new EngineServices
        {
            DataFolder = writable ? DataFolder.Open(Folder) : new DataFolder(Folder, writable: false),
            Preferences = new Preferences(Path.Combine(Folder, "preferences.json")),
        });
        GameSession.Install(Engine);
        return Engine;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
