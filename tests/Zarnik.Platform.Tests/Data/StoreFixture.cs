using Zarnik.Platform.Data;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Tests.Data;

/// <summary>A small resource with every kind of field, a temporary data folder, and stores over it.</summary>
public sealed class StoreFixture : IDisposable
{
    public const string Resource = """
    {
      "@schema:Player": {"coins": "int", "speed": "float", "happy": "bool", "name": "string", "spot": "vector2",
                         "home": "vector3", "scores": "list<int>", "sizes": "list<float>", "tags": "list<string>"},
      "@schema:Clock": {"time": "int"},
      "@schema:Clocks": {"list": "list<Clock>"},
      "@comment": "not an item",
      "P2": {"@schema": "Player", "coins": 7, "speed": 1.5, "happy": true, "name": "Bo", "spot": [1, 2], "home": [1, 2, 3],
             "scores": [3, 4], "sizes": [0.5], "tags": ["a"]},
      "P1": {"@schema": "Player", "coins": 5, "name": "Al"},
      "C1": {"@schema": "Clock", "time": 100},
      "All": {"@schema": "Clocks", "list": ["C1"]}
    }
    """;


    public StoreFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "zarnik-store-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Folder);
        Log.ToConsole = false;
        Log.OpenView();
    }

    public string Folder { get; }
    public string SavePath => Path.Combine(Folder, "save.json");

    /// <summary>The local clock the stores of <see cref="Launch"/> read.</summary>
    public INowSource Clock { get; set; } = new SystemNow();

    /// <summary>A store over the fixture's save file, loaded: what the game has after a launch.</summary>
    public GameDataStore Launch(string resource = Resource)
    {
        var store = new GameDataStore(SavePath, clock: Clock);
        Assert.True(store.LoadText(resource));
        return store;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
