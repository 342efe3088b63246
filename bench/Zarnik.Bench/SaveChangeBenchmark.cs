using BenchmarkDotNet.Attributes;
using Zarnik.Game;
using Zarnik.Platform.Data;
using Zarnik.Platform.Logging;
using Timer = Zarnik.Game.Timer;

namespace Zarnik.Bench;

/// <summary>
/// One change of saved data as the game makes it: write a field, update the record, save the whole store,
/// with a given number of supply-point cooldowns in the timer list (each a saved item of its own).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SaveChangeBenchmark
{
    private string _folder = "";
    private GameDataStore _store = null!;
    private User _user = null!;
    private int _candy;

    [Params(10, 1_000, 10_000)]
    public int Timers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        _folder = Path.Combine(Path.GetTempPath(), "zarnik-bench-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(_folder);
        _store = GameRecords.CreateStore(Path.Combine(_folder, GameDataManager.SaveFileName));
        if (!_store.Load(GameRecords.ResourcePath)) throw new InvalidOperationException("the data resource is missing");

        _user = _store.Make<User>(SchemaKeys.User, ItemKeys.User_User1);
        var list = _store.Make<TimerList>(SchemaKeys.TimerList, ItemKeys.TimerList_CDTimer);
        for (int i = 0; i < Timers; i++)
        {
            string place = "ChIJ" + i.ToString("D8") + "-place";
            _store.Register(SchemaKeys.Timer, place);
            var timer = _store.Make<Timer>(SchemaKeys.Timer, place);
            timer.time = 1_766_000_000 + i;
            list.timerlist.Add(timer);
        }
        _store.RecordListField(list, nameof(TimerList.timerlist));
        _store.Save();
    }

    [Benchmark]
    public bool WriteUpdateSave()
    {
        _user.User_close_candy = ++_candy;
        _store.UpdateItem(_user);
        return _store.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
