using Zarnik.Platform.Data;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Tests.Data;

/// <summary>
/// Run as "dotnet Zarnik.Platform.Tests.dll save-loop FOLDER", the test assembly saves a store of a few
/// thousand items over and over with a rising counter until it is killed.
/// </summary>
public static class SaveLoopChild
{
    public const string Verb = "save-loop";
    public const string Started = "saving";
    public const int Filler = 3000;

    public const string Resource = """
        {"@schema:Counter": {"n": "int", "note": "string"}, "@schema:Clock": {"time": "int"}, "count": {"@schema": "Counter", "n": 0}}
        """;

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != Verb) return 2;
        Log.ToConsole = false;
        var store = new GameDataStore(Path.Combine(args[1], "save.json"));
        store.LoadText(Resource);
        var counter = store.Make("Counter", "count");
        int n = (int)counter.GetValue("n")!;
        for (int i = 0; i < Filler; i++)
            store.Make("Clock", "place-" + i).SetValue("time", 1_700_000_000 + i);
        bool announced = false;
        while (true)
        {
            counter.SetValue("n", ++n);
            counter.SetValue("note", new string('x', n % 97));
            store.UpdateItem(counter);
            if (!store.Save()) return 1;
            if (!announced)
            {
                // The parent starts its random wait once the first save is on disk.
                Console.Out.WriteLine(Started + " " + n);
                Console.Out.Flush();
                announced = true;
            }
        }
    }
}
