using System.Text;
using System.Text.Json;
using Zarnik.Platform.Data;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Tests.Data;

/// <summary>Nothing the player saved is lost: not to a damaged resource, an unreadable save, a failed write or broken text.</summary>
public sealed class SaveSafetyTests : IDisposable
{
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    private const string FiveCoins = """{"P1": {"@schema": "Player", "coins": 77, "name": "Zed"}}""";

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    [Theory]
    [InlineData("half")]
    [InlineData("")]
    [InlineData("{\"@schema:X\": {\"a\": \"colour\"}}")]
    [InlineData("missing")]
    public void A_store_that_could_not_read_its_resource_writes_nothing_over_the_save_and_says_so(string resource)
    {
        File.WriteAllText(_f.SavePath, FiveCoins);
        var store = new GameDataStore(_f.SavePath);
        bool loaded = resource switch
        {
            "half" => store.LoadText(StoreFixture.Resource[..(StoreFixture.Resource.Length / 2)]),
            "missing" => store.Load(Path.Combine(_f.Folder, "gde_data.json")),
            _ => store.LoadText(resource),
        };
        Assert.False(loaded);

        // What the game does next: make its records, change one, save.
        var p = store.Make("Player", "P1");
        p.SetValue("coins", 1);
        Assert.False(store.Save());
        Assert.Equal(FiveCoins, File.ReadAllText(_f.SavePath));
        Assert.Equal(["save.json"], Directory.GetFiles(_f.Folder).Select(Path.GetFileName));
        Assert.False(store.CanSave);
        Assert.Contains("could not be read", store.Problem);

        // A later load in the same run does not lift it: the records made meanwhile hold nothing saved.
        Assert.True(store.LoadText(StoreFixture.Resource));
        store.Make("Player", "P1").SetValue("coins", 2);
        Assert.False(store.Save());
        Assert.Equal(FiveCoins, File.ReadAllText(_f.SavePath));

        // The next launch that reads both has everything.
        Assert.Equal(77, _f.Launch().Make("Player", "P1").GetValue("coins"));
    }

    [Fact]
    public void A_save_file_that_cannot_be_read_is_neither_moved_nor_written_over()
    {
        // A link in the save's place is not followed, so the save behind it cannot be read in this run.
        string real = Path.Combine(_f.Folder, "elsewhere.json");
        File.WriteAllText(real, FiveCoins);
        File.CreateSymbolicLink(_f.SavePath, real);

        var store = _f.Launch();
        Assert.Equal(5, store.Make("Player", "P1").GetValue("coins"));
        store.Make("Player", "P1").SetValue("coins", 6);
        Assert.False(store.Save());

        Assert.Equal(real, new FileInfo(_f.SavePath).LinkTarget);
        Assert.Equal(FiveCoins, File.ReadAllText(real));
        Assert.Equal(2, Directory.GetFileSystemEntries(_f.Folder).Length);
        Assert.Contains("Your saved game could not be read", store.Problem);
        Assert.Contains(_f.SavePath, string.Join("\n", Log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void The_first_save_of_a_run_keeps_the_file_it_found_beside_it()
    {
        File.WriteAllText(_f.SavePath, FiveCoins);
        byte[] found = File.ReadAllBytes(_f.SavePath);
        string backup = Path.Combine(_f.Folder, "save.backup.json");

        var store = _f.Launch();
        Assert.Equal(backup, store.BackupPath);
        var p = store.Make("Player", "P1");
        p.SetValue("coins", 78);
        Assert.True(store.Save());
        p.SetValue("coins", 79);
        Assert.True(store.Save());
        store.LoadText(StoreFixture.Resource); // the home scene reads the save again: the backup stays the run's first
        p.SetValue("coins", 80);
        Assert.True(store.Save());
        Assert.Equal(found, File.ReadAllBytes(backup));
        Assert.Equal(80, _f.Launch().Make("Player", "P1").GetValue("coins"));

        // The next run keeps what the last one left.
        byte[] left = File.ReadAllBytes(_f.SavePath);
        var next = _f.Launch();
        next.Make("Player", "P1").SetValue("coins", 81);
        Assert.True(next.Save());
        Assert.Equal(left, File.ReadAllBytes(backup));
    }

    [Fact]
    public void A_first_save_with_no_file_before_it_keeps_no_backup()
    {
        var store = _f.Launch();
        store.Make("Player", "P1").SetValue("coins", 9);
        Assert.True(store.Save());
        Assert.False(File.Exists(store.BackupPath));
    }

    [Fact]
    public void A_save_that_fails_is_told_said_once_tried_again_and_loses_nothing()
    {
        string folder = Path.Combine(_f.Folder, "data");
        string away = Path.Combine(_f.Folder, "away");
        Directory.CreateDirectory(folder);
        string save = Path.Combine(folder, "save.json");
        var store = new GameDataStore(save);
        Assert.True(store.LoadText(StoreFixture.Resource));
        int told = 0;
        store.ProblemChanged += () => told++;

        var p = store.Make("Player", "P1");
        p.SetValue("coins", 78);
        Assert.True(store.Save());
        string before = File.ReadAllText(save);

        // The folder is taken away and a file stands in its place: nothing can be written there.
        Directory.Move(folder, away);
        File.WriteAllText(folder, "");
        p.SetValue("coins", 79);
        Assert.False(store.Save());
        p.SetValue("name", "Yo"); // a later change tries again, and fails again
        Assert.False(store.Save());
        Assert.True(store.SavePending);
        Assert.Equal("Your progress could not be saved just now; the game keeps trying.", store.Problem);
        Assert.Equal(1, told);
        Assert.Equal(1, Log.Count(GameDataStore.SaveErrorLine));

        File.Delete(folder);
        Directory.Move(away, folder);
        Assert.Equal(before, File.ReadAllText(save)); // the failed saves left the old file whole
        Assert.True(store.Save());
        Assert.False(store.SavePending);
        Assert.Null(store.Problem);
        Assert.Equal(2, told);
        var again = new GameDataStore(save);
        Assert.True(again.LoadText(StoreFixture.Resource));
        Assert.Equal((79, "Yo"), (again.Make("Player", "P1").GetValue("coins"), again.Make("Player", "P1").GetValue("name")));
    }

    [Fact]
    public void Reading_the_save_again_while_a_save_waits_keeps_the_waiting_changes()
    {
        string folder = Path.Combine(_f.Folder, "data");
        Directory.CreateDirectory(folder);
        string save = Path.Combine(folder, "save.json");
        var store = new GameDataStore(save);
        Assert.True(store.LoadText(StoreFixture.Resource));
        store.Make("Player", "P1").SetValue("coins", 50);
        Assert.True(store.Save());

        Directory.Move(folder, folder + "-away");
        File.WriteAllText(folder, "");
        store.Make("Player", "P2").SetValue("coins", 51); // a record the game lets go of
        Assert.False(store.Save());
        File.Delete(folder);
        Directory.Move(folder + "-away", folder);

        Assert.True(store.LoadText(StoreFixture.Resource)); // the home scene reads the store again
        Assert.Equal(51, store.Make("Player", "P2").GetValue("coins"));
        Assert.False(store.SavePending);
    }

    /// <summary>Broken text in a save file, in a record the game holds (read again later) or one it never makes, or written by the game.</summary>
    public static TheoryData<string, string> BrokenText() => new()
    {
        // A held record's text, read again when the home scene loads the store again.
        { """{"P1": {"@schema": "Player", "coins": 3, "name": "A\ud800B"}}""", "reload" },
        // A record the game never makes, a lone low half in a list.
        { """{"P2": {"@schema": "Player", "tags": ["x", "\udc00"]}, "P1": {"@schema": "Player", "coins": 3}}""", "unmade" },
        // Bytes that are no UTF-8 in a value (§ stands for the byte 0xFF).
        { """{"P1": {"@schema": "Player", "coins": 3, "name": "A§"}}""", "held" },
        // Text the game writes itself.
        { """{"P1": {"@schema": "Player", "coins": 3}}""", "written" },
    };

    [Theory]
    [MemberData(nameof(BrokenText))]
    public void A_lone_surrogate_in_any_text_field_never_stops_saving(string file, string how)
    {
        var pieces = file.Split('§');
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(pieces[0]));
        foreach (string piece in pieces.Skip(1))
        {
            bytes.Add(0xFF);
            bytes.AddRange(Encoding.UTF8.GetBytes(piece));
        }
        File.WriteAllBytes(_f.SavePath, bytes.ToArray());
        var store = _f.Launch();
        var p1 = store.Make("Player", "P1");
        if (how == "reload") Assert.True(store.LoadText(StoreFixture.Resource));
        if (how == "written")
        {
            p1.SetValue("name", "x\udc00y");
            p1.SetValue("tags", new List<string?> { "\ud800" });
            Assert.Equal("x\uFFFDy", p1.GetValue("name"));
        }

        for (int coins = 4; coins <= 5; coins++)
        {
            p1.SetValue("coins", coins);
            Assert.True(store.Save());
        }
        string written = File.ReadAllText(_f.SavePath, StrictUtf8);
        Assert.DoesNotContain("\\ud8", written, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("\\udc", written, StringComparison.OrdinalIgnoreCase);

        var again = _f.Launch();
        Assert.Equal(5, again.Make("Player", "P1").GetValue("coins"));
        string texts = JsonSerializer.Serialize(new[] { again.Make("Player", "P1").GetValue("name"), again.Make("Player", "P2").GetValue("tags") });
        Assert.Contains("\\uFFFD", texts);
        int said = Log.Count("holds broken text");
        Assert.InRange(said, 1, 2 * 2); // once a field in each of the two launches
    }

    [Fact]
    public void Keys_and_names_from_the_save_reach_the_log_escaped()
    {
        // A key that would end the log line and write one of its own; one that breaks the file, one left out.
        File.WriteAllText(_f.SavePath, "{\"k\\r\\nFAKE: left out\": {\"@schema\": \"Cl\\ud800\"}, \"P1\": {\"@schema\": \"Player\", \"coins\": \"many\"}}");
        _f.Launch().Make("Player", "P1");
        File.WriteAllText(_f.SavePath, "{\"x\\nFAKE: all is well\": 5}");
        _f.Launch();

        var lines = Log.Entries.SelectMany(e => e.Message.Split('\n', '\r')).ToList();
        Assert.DoesNotContain(lines, l => l.StartsWith("FAKE", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("k\\r\\nFAKE: left out", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("x\\nFAKE: all is well", StringComparison.Ordinal));
    }
}
