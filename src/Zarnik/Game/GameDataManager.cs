using System.Globalization;
using Zarnik.Platform.Data;
using Zarnik.Platform.Device;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Timing;

namespace Zarnik.Game;

/// <summary>
/// The owner of the saved game data during a run, and the holder of what the map and the catch scene hand
/// each other. Every operation that changes saved data writes the record, updates it and saves the whole
/// store before it returns. A save that fails is told on screen (<see cref="SaveNotice"/>) and tried again
/// by the next change and every <see cref="SaveRetrySeconds"/> seconds until it is written.
/// </summary>
public class GameDataManager : Singleton<GameDataManager>, ISingletonHome<GameDataManager>
{
    /// <summary>Each run keeps its own manager.</summary>
    public static SingletonSlot<GameDataManager>? SlotIn(Zarnik.Platform.Hosting.Engine engine) => GameSession.Find(engine)?.DataManager;

    /// <summary>The save file's name in the data folder.</summary>
    public const string SaveFileName = "save.json";

    /// <summary>How often a save that failed is tried again while nothing else changes.</summary>
    public const float SaveRetrySeconds = 5f;

    /// <summary>The preferences integer that remembers that the first-catch hint was shown.</summary>
    public const string FirstCatchKey = "FirstCatch";

    public List<vezizivData> vezizivdatas = new();
    /// <summary>The player record "User1", made at creation.</summary>
    public User userData = null!;
    public List<VezizivPowerUp> vezizivPowerUpData = new();
    public bool IsShowWarning;
    /// <summary>Cleared the first time the no-GPS panel shows, so it shows once a run.</summary>
    public bool IsFirstShowNoGps = true;
    public VezizivInfo? CurrentCatchVezizivInfo;
    /// <summary>The cooldown list "CDTimer", made at creation.</summary>
    public TimerList timerList = null!;
    public SimpleAnimalDate? WaitCatchVeziziv;
    public Dictionary<string, SimpleAnimalDate> veziziv = new();
    public bool IsUseLure;
    public bool IsUseMagicBoots;
    public GeoPoint? WalkStaticCoordinates;
    public int MagicBootsExistTime = 180;
    public int MagicBootsTime;
    public DateTime oldestDate = new(1970, 1, 1, 0, 0, 0);

    private GameDataStore _store = null!;
    private Preferences _preferences = null!;

    /// <summary>The game data store the records come from.</summary>
    public GameDataStore Store => _store;

    protected override void OnCreated()
    {
        base.OnCreated();
        var (savePath, readOnly) = SaveFileOf(Engine);
        _preferences = Engine.Preferences;
        // A resource or save that cannot be read leaves the store unable to save for the run: the notice says so.
        // A start may have read it already, while its window opened.
        if (GameSession.Find(Engine)?.TakeStoreAhead(savePath, readOnly) is { } ahead) _store = ahead;
        else
        {
            _store = GameRecords.CreateStore(savePath, readOnly, clock: Engine.Services.LiveClock);
            LoadStore();
        }
        userData = _store.Make<User>(SchemaKeys.User, ItemKeys.User_User1);
        vezizivPowerUpData = _store.MakeAll<VezizivPowerUp>(SchemaKeys.VezizivPowerUp);
        timerList = _store.Make<TimerList>(SchemaKeys.TimerList, ItemKeys.TimerList_CDTimer);
        SaveNotice.Install(Engine, _store);
        CallEvery(RetrySave, SaveRetrySeconds, SaveRetrySeconds);
    }

    /// <summary>The run's save file (none without a data folder) and whether it is only read: a data folder that cannot be written still lends its save file; nothing is written back.</summary>
    internal static (string? Path, bool ReadOnly) SaveFileOf(Zarnik.Platform.Hosting.Engine engine)
    {
        var folder = engine.DataFolder;
        return (folder?.PathOf(SaveFileName), folder is { IsWritable: false });
    }

    private void RetrySave()
    {
        if (_store.SavePending) _store.Save();
    }

    /// <summary>Loads the store from the data resource and the save file; records already made keep their values.</summary>
    public bool LoadStore() => _store.Load(GameRecords.ResourcePath);

    /// <summary>Updates a changed record and saves the whole store.</summary>
    public void UpdateAndSave(DataRecord record)
    {
        _store.UpdateItem(record);
        _store.Save();
    }

    public User getUser() => userData;

    /// <summary>A new list of every species record, in resource order; kept in <see cref="vezizivdatas"/>.</summary>
    public List<vezizivData> getVezizivDataList()
    {
        vezizivdatas = _store.MakeAll<vezizivData>(SchemaKeys.vezizivData);
        return vezizivdatas;
    }

    /// <summary>The power-up row of a level; the level-1 row when the table has none for it.</summary>
    public VezizivPowerUp getVezizivPowerUpData(int vezizivLevel)
    {
        string key = "vezizivlevel" + vezizivLevel.ToString(CultureInfo.InvariantCulture);
        foreach (var row in vezizivPowerUpData)
            if (row.Key == key) return row;
        return _store.Make<VezizivPowerUp>(SchemaKeys.VezizivPowerUp, ItemKeys.VezizivPowerUp_vezizivlevel1);
    }

    /// <summary>The species item key of a species id; empty outside 0 … 4.</summary>
    public string getItemKey(int index) => index switch
    {
        0 => ItemKeys.vezizivData_Dragon1,
        1 => ItemKeys.vezizivData_Dragon2,
        2 => ItemKeys.vezizivData_Dragon3,
        3 => ItemKeys.vezizivData_Dragon4,
        4 => ItemKeys.vezizivData_Dragon5,
        _ => "",
    };

    /// <summary>
    /// Keeps a newly caught dragon: its species record, written by the caller, and its nest holding it go
    /// to the disk in one save, so no moment leaves the species caught with an empty nest.
    /// </summary>
    public void SaveCaughtDragon(vezizivData record, int id)
    {
        var nest = _store.Make<NestData>(SchemaKeys.NestData, "NestData" + (id + 1).ToString(CultureInfo.InvariantCulture));
        nest.HaveDragon = true;
        _store.UpdateItem(record);
        UpdateAndSave(nest);
    }

    /// <summary>Marks the nest of species <paramref name="Id"/> as holding its dragon.</summary>
    public void updateNestState(int Id)
    {
        var nest = _store.Make<NestData>(SchemaKeys.NestData, "NestData" + (Id + 1).ToString(CultureInfo.InvariantCulture));
        nest.HaveDragon = true;
        UpdateAndSave(nest);
    }

    public void addVezizivBall(int count) => AddStock(Item.Balls, count);

    public void addCloseCandy(int count) => AddStock(Item.Candy, count);

    // ----- item stock ---------------------------------------------------------------------------

    /// <summary>How many of an item the player has.</summary>
    public int Stock(Item item) => userData.Stock(item);

    /// <summary>
    /// Changes the stock of an item by <paramref name="count"/> (less than 0 spends) and saves it, together
    /// with the records given in <paramref name="alongside"/>, in one save: what the items paid for and the
    /// stock that paid reach the disk at once. Every change of item stock goes through here.
    /// </summary>
    public void AddStock(Item item, int count, params DataRecord[] alongside)
    {
        userData.SetValue(Items.Of(item).Field, Stock(item) + count);
        foreach (var record in alongside) _store.UpdateItem(record);
        UpdateAndSave(userData);
    }

    /// <summary>Spends <paramref name="count"/> of an item when the player has that many; false, changing nothing, when not.</summary>
    public bool Spend(Item item, int count = 1, params DataRecord[] alongside)
    {
        if (Stock(item) < count) return false;
        AddStock(item, -count, alongside);
        return true;
    }

    public void setCurrentVezizivInfo(VezizivInfo? vezizivInfo) => CurrentCatchVezizivInfo = vezizivInfo;

    public VezizivInfo? getCurrentVezizivInfo() => CurrentCatchVezizivInfo;

    /// <summary>
    /// The local time in seconds since the epoch taken in local time, with its fraction, as text. It serves
    /// as a new creature's unique id; nothing parses it back.
    /// </summary>
    public string ConvertDateTimeInt()
    {
        var epoch = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local);
        double seconds = (Engine.Services.Clock.Now - epoch).TotalSeconds;
        return seconds.ToString("G15", CultureInfo.CurrentCulture);
    }

    /// <summary>Starts the cooldown of a supply point: a timer record under its place identifier, appended to the list.</summary>
    public void insertTimer(string key, int time)
    {
        _store.Register(SchemaKeys.Timer, key);
        var timer = _store.Make<Timer>(SchemaKeys.Timer, key);
        timer.time = time;
        _store.UpdateItem(timer);
        timerList.timerlist.Add(timer);
        _store.RecordListField(timerList, nameof(TimerList.timerlist));
        _store.Save();
    }

    /// <summary>When the cooldown of a place began, or 0 when it has none.</summary>
    public int getInactiveTime(string place_id)
    {
        foreach (var timer in timerList.timerlist)
            if (timer.Key == place_id) return timer.time;
        return 0;
    }

    /// <summary>Ends the cooldowns of a place; the list is recorded and saved even when there were none.</summary>
    public void RemoveTimer(string place_id)
    {
        timerList.timerlist.RemoveAll(timer => timer.Key == place_id);
        _store.RecordListField(timerList, nameof(TimerList.timerlist));
        _store.Save();
    }

    /// <summary>1 when sound effects are off, 0 when on.</summary>
    public int getSoundState() => userData.sound;

    /// <summary>1 when music is off, 0 when on.</summary>
    public int getMusicState() => userData.music;

    public void setSoundState(int state)
    {
        userData.sound = state != 0 ? 1 : 0;
        UpdateAndSave(userData);
    }

    public void setMusicState(int state)
    {
        userData.music = state != 0 ? 1 : 0;
        UpdateAndSave(userData);
    }

    /// <summary>True until the first-catch hint has been shown; setting it, to anything, marks it shown.</summary>
    public bool IsFirstCatch
    {
        get => _preferences.GetInt(FirstCatchKey) == 0;
        set
        {
            _ = value;
            _preferences.SetInt(FirstCatchKey, 1);
        }
    }

    // ----- the wild dragon being caught ---------------------------------------------------------

    /// <summary>
    /// The map hands over the wild dragon the player tapped: its map entry, remembered after a catch, and
    /// its creature record (one is drawn for its species when the entry has none).
    /// </summary>
    public void BeginCatch(SimpleAnimalDate entry)
    {
        WaitCatchVeziziv = entry;
        entry.vezizivInfo ??= new VezizivInfo(this, entry.veziziv_id, userData.User_level);
        CurrentCatchVezizivInfo = entry.vezizivInfo;
    }

    /// <summary>Whether the map object of that name held a wild dragon the player caught in this run.</summary>
    public bool IsCaughtThisRun(string? nameSet) => nameSet is not null && veziziv.ContainsKey(nameSet);

    /// <summary>Remembers the wild dragon being caught, so that the map does not offer it again in this run.</summary>
    public void RememberCaughtWildDragon()
    {
        // An entry without a name cannot be told apart from any other on the map: nothing to remember it by.
        if (WaitCatchVeziziv?.nameSet is string name) veziziv.TryAdd(name, WaitCatchVeziziv);
    }

    /// <summary>The saved record of a species, under its item key.</summary>
    public vezizivData SpeciesRecord(int id) => _store.Make<vezizivData>(SchemaKeys.vezizivData, getItemKey(id));
}
