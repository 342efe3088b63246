using Zarnik.Platform.Data;
using Zarnik.Platform.Timing;

namespace Zarnik.Game;

/// <summary>Where the game's data resource lives and a store that knows the game's record classes.</summary>
public static class GameRecords
{
    /// <summary>The highest level a dragon reaches by feeding.</summary>
    public const int MaxDragonLevel = 30;

    /// <summary>The name of the data resource.</summary>
    public const string ResourceName = "gde_data";

    /// <summary>The data resource shipped beside the game's assembly, whatever the working directory.</summary>
    public static string ResourcePath => Path.Combine(AppContext.BaseDirectory, "Content", ResourceName + ".json");

    /// <summary>A store over the given save file (null: no save file) that makes the game's record classes.</summary>
    public static GameDataStore CreateStore(string? savePath, bool readOnly = false, INowSource? clock = null)
    {
        var store = new GameDataStore(savePath, readOnly, clock);
        store.RegisterRecordType<vezizivData>(SchemaKeys.vezizivData);
        store.RegisterRecordType<User>(SchemaKeys.User);
        store.RegisterRecordType<Experience>(SchemaKeys.Experience);
        store.RegisterRecordType<VezizivPowerUp>(SchemaKeys.VezizivPowerUp);
        store.RegisterRecordType<MarkerInfo>(SchemaKeys.MarkerInfo);
        store.RegisterRecordType<MarkerInfoList>(SchemaKeys.MarkerInfoList);
        store.RegisterRecordType<Timer>(SchemaKeys.Timer);
        store.RegisterRecordType<TimerList>(SchemaKeys.TimerList);
        store.RegisterRecordType<NestData>(SchemaKeys.NestData);
        // A dragon's level sizes its body and picks its form and decorations: a hand-edited save must not
        // make a dragon the physics cannot hold.
        store.LimitField(SchemaKeys.vezizivData, nameof(vezizivData.Level), 1, MaxDragonLevel);
        return store;
    }
}
