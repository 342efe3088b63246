/*
 * Exercises GameDataStore from the outside, mostly as a pair of runs: a test launches a store,
 * makes records by schema name and key, writes fields with SetValue, saves, then launches a second
 * store on the same save path and reads the values back. Other tests put hand-written text in the
 * save file first and check what loading takes, mends or refuses, with the log as evidence of what
 * was reported. Expected values that no test writes, such as 7 coins for P2, 5 for P1 and time 100
 * for C1, come from the fixture's resource text, so a change there breaks assertions here.
 */
using System.Numerics;
using System.Text.Json;
using Zarnik.Platform.Data;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Tests.Data;

public sealed class GameDataStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test and each theory row, so the save
    /// file and folder belong to one case and Dispose ends them with it.
    /// </summary>
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_relaunch_reads_back_every_written_field_of_every_kind()
    {
        var store = _f.Launch();
        var p = store.Make("Player", "P2");
        p.SetValue("coins", 12);
        p.SetValue("speed", 0.1f);
        p.SetValue("happy", false);
        // The null here and the empty list below replace resource values ("Bo" and [3, 4]), so a
        // store that lost an empty value on saving would show the old one after the relaunch.
        p.SetValue("name", null);
        p.SetValue("spot", new Vector2(-3.25f, 1e-3f));
        p.SetValue("home", new Vector3(4, 5, 6));
        p.SetValue("scores", new List<int>());
        p.SetValue("sizes", new List<float> { 2.5f, 7 });
        p.SetValue("tags", new List<string?> { "ä ö", null, "\"q\"" });
        store.UpdateItem(p);
        Assert.True(store.Save());

        // The second store shares no records with the first; what it returns has come through the
        // save file.
        var again = _f.Launch().Make("Player", "P2");
        Assert.Equal(12, again.GetValue("coins"));
        Assert.Equal(0.1f, again.GetValue("speed"));
        Assert.Equal(false, again.GetValue("happy"));
        Assert.Null(again.GetValue("name"));
        Assert.Equal(new Vector2(-3.25f, 1e-3f), again.GetValue("spot"));
        Assert.Equal(new Vector3(4, 5, 6), again.GetValue("home"));
        Assert.Equal(new List<int>(), again.GetValue("scores"));
        Assert.Equal(new List<float> { 2.5f, 7 }, again.GetValue("sizes"));
        Assert.Equal(new List<string?> { "ä ö", null, "\"q\"" }, again.GetValue("tags"));
        // A round trip that needed a repair would pass the value checks but leave an entry above
        // Info here.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Fields_missing_from_the_resource_start_at_defaults_and_unwritten_fields_keep_resource_values()
    {
        var p1 = _f.Launch().Make("Player", "P1");
        Assert.Equal(5, p1.GetValue("coins"));
        Assert.Equal("Al", p1.GetValue("name"));
        // The resource gives P1 no speed, so the field takes the default of its type. For a list
        // that is an empty list, not null.
        Assert.Equal(0f, p1.GetValue("speed"));
        Assert.Equal(false, p1.GetValue("happy"));
        Assert.Equal(Vector3.Zero, p1.GetValue("home"));
        Assert.Equal(new List<int>(), p1.GetValue("scores"));
    }

    [Fact]
    public void Writing_an_equal_value_adds_nothing_to_the_saved_map()
    {
        var store = _f.Launch();
        var p = store.Make("Player", "P2");
        // These five writes repeat what the resource already holds for P2. The last one passes a
        // new list object, so lists have to be compared by their elements and not by reference.
        p.SetValue("coins", 7);
        p.SetValue("speed", 1.5f);
        p.SetValue("name", "Bo");
        p.SetValue("spot", new Vector2(1, 2));
        p.SetValue("scores", new List<int> { 3, 4 });
        Assert.False(store.HasSavedValue("P2", "coins"));
        Assert.Equal(0, store.SavedValueCount);

        p.SetValue("coins", 8);
        // The repeated 8 leaves the count at 1, since the count is of fields held in the map and
        // not of writes.
        p.SetValue("coins", 8);
        Assert.True(store.HasSavedValue("P2", "coins"));
        Assert.Equal(1, store.SavedValueCount);
    }

    [Fact]
    public void A_list_written_by_the_game_is_copied_so_later_changes_to_it_are_not_saved_behind_its_back()
    {
        var store = _f.Launch();
        var p = store.Make("Player", "P2");
        var mine = new List<int> { 9 };
        p.SetValue("scores", mine);
        // This falls between the write and the save. Had the store kept a reference to the list,
        // the file would hold [9, 10].
        mine.Add(10);
        store.Save();
        Assert.Equal(new List<int> { 9 }, _f.Launch().Make("Player", "P2").GetValue("scores"));
    }

    [Fact]
    public void A_new_key_starts_at_defaults_and_is_listed_under_its_schema_from_then_on_and_after_a_relaunch()
    {
        var store = _f.Launch();
        Assert.Equal(["C1"], store.KeysOf("Clock"));
        // Making a key that neither resource nor save knows is enough to list it; no field is
        // written before the save below, so the relaunch also shows that an item without written
        // fields is kept.
        var fresh = store.Make("Clock", "place-9");
        Assert.Equal(0, fresh.GetValue("time"));
        Assert.Equal(["C1", "place-9"], store.KeysOf("Clock"));
        Assert.Equal(["C1", "place-9"], store.MakeAll<DataRecord>("Clock").Select(r => r.Key));
        Assert.Equal("Clock", store.SavedSchemaOf("place-9"));

        store.Save();
        var again = _f.Launch();
        Assert.Equal(["C1", "place-9"], again.KeysOf("Clock"));
        Assert.Equal(0, again.Make("Clock", "place-9").GetValue("time"));
    }

    [Fact]
    public void Key_sets_list_resource_items_in_resource_order_then_saved_items_that_name_a_schema()
    {
        // P9 exists only in the save, while P1 is in both places. P1 follows P9 in this text yet
        // comes before it in the key set, because the resource order P2, P1 goes first and a saved
        // entry for a known key neither moves nor repeats it.
        File.WriteAllText(_f.SavePath, """
            {"P9": {"@schema": "Player", "coins": 1}, "orphan": {"coins": 42}, "P1": {"@schema": "Player"}, "@note": {"x": 1}}
            """);
        var store = _f.Launch();
        Assert.Equal(["P2", "P1", "P9"], store.KeysOf("Player"));
        Assert.Equal(["P2", "P1", "P9"], store.MakeAll<DataRecord>("Player").Select(r => r.Key));

        // An item saved without a schema is read when made by key, but listed nowhere.
        Assert.DoesNotContain("orphan", store.KeysOf("Player"));
        // Made only after the listings are checked, because making a record by key can itself add
        // the key to its schema's set.
        Assert.Equal(42, store.Make("Player", "orphan").GetValue("coins"));
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_list_of_records_is_saved_as_their_keys_and_made_back_into_records_in_order()
    {
        var store = _f.Launch();
        var all = store.Make("Clocks", "All");
        // This is the record's own list and not a copy, so the Insert and Add below change the
        // record without the store being told.
        var list = (List<DataRecord>)all.GetValue("list")!;
        Assert.Equal(["C1"], list.Select(r => r.Key));
        Assert.Equal(100, list[0].GetValue("time"));

        var b = store.Make("Clock", "B");
        b.SetValue("time", 5);
        var a = store.Make("Clock", "A");
        a.SetValue("time", 6);
        list.Insert(0, b);
        list.Add(a);
        // Hands the list edited in place to the store; there was no SetValue for it, so this call
        // is what brings the new order into the saved map.
        store.RecordListField(all, "list");
        store.Save();

        var again = _f.Launch();
        var rebuilt = (List<DataRecord>)again.Make("Clocks", "All").GetValue("list")!;
        // Two orders are kept apart. The list comes back as arranged by hand (B, C1, A), while the
        // key set has the resource key first and then the new keys in the order they were made
        // (C1, B, A).
        Assert.Equal(["B", "C1", "A"], rebuilt.Select(r => r.Key));
        Assert.Equal([5, 100, 6], rebuilt.Select(r => (int)r.GetValue("time")!));
        Assert.Equal(["C1", "B", "A"], again.KeysOf("Clock"));
    }

    [Fact]
    public void A_repeated_load_keeps_made_records_and_drops_what_was_not_saved()
    {
        var store = _f.Launch();
        var p = store.Make("Player", "P1");
        p.SetValue("coins", 50);
        store.Make("Clock", "unsaved");
        // Nothing was saved before this second load, so the map it builds has neither the 50 coins
        // nor the new clock.
        Assert.True(store.LoadText(StoreFixture.Resource));

        // The record object still holds 50 although the map no longer does: values live in the
        // record, and the map only has what is to be saved.
        Assert.Equal(50, p.GetValue("coins"));
        Assert.False(store.HasSavedValue("P1", "coins"));
        Assert.DoesNotContain("unsaved", store.KeysOf("Clock"));

        // A later write of the kept record enters the new map.
        p.SetValue("coins", 51);
        store.Save();
        Assert.Equal(51, _f.Launch().Make("Player", "P1").GetValue("coins"));
    }

    [Fact]
    public void Update_changes_nothing_and_the_save_holds_the_whole_map_in_the_documented_form()
    {
        var store = _f.Launch();
        var p = store.Make("Player", "P1");
        p.SetValue("coins", 3);
        // Taken after a write, so the comparison is between maps that hold something.
        string before = store.SavedMapJson();
        store.UpdateItem(p, rebuildKeySets: true);
        Assert.Equal(before, store.SavedMapJson());
        store.Save();

        using var doc = JsonDocument.Parse(File.ReadAllText(_f.SavePath));
        var item = doc.RootElement.GetProperty("P1");
        Assert.Equal("Player", item.GetProperty("@schema").GetString());
        Assert.Equal(3, item.GetProperty("coins").GetInt32());
        // The file names P1 alone. Resource items that were not made or written stay out of it.
        Assert.Equal(["P1"], doc.RootElement.EnumerateObject().Select(m => m.Name));
    }

    [Fact]
    public void Writes_of_the_wrong_type_or_to_unknown_fields_are_refused_and_logged()
    {
        var store = _f.Launch();
        var p = store.Make("Player", "P2");
        p.SetValue("coins", "many");
        // NaN has the right type for a float field and is still refused, so the check looks at the
        // value as well as the type.
        p.SetValue("speed", float.NaN);
        p.SetValue("nope", 1);
        Assert.Equal(7, p.GetValue("coins"));
        Assert.Equal(1.5f, p.GetValue("speed"));
        // A refused write must not leave a trace in the map either, or the next save would carry
        // it to disk.
        Assert.Equal(0, store.SavedValueCount);
        Assert.Equal(3, Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void A_saved_field_of_the_wrong_type_keeps_the_resource_value_and_is_logged_once()
    {
        // Three fields are wrong in different ways: text for an int, one number for a two-part
        // vector, a number for text. Only speed fits its field, and it has to survive its bad
        // neighbours.
        File.WriteAllText(_f.SavePath, """{"P2": {"@schema": "Player", "coins": "lots", "speed": 2.5, "spot": [1], "name": 3}}""");
        var store = _f.Launch();
        var first = store.Make("Player", "P2");
        // The same item is made twice so that the counts below can tell one report per field from
        // one report per read.
        var second = store.Make("Player", "P2");

        Assert.Equal(7, second.GetValue("coins"));
        Assert.Equal(new Vector2(1, 2), second.GetValue("spot"));
        Assert.Equal("Bo", second.GetValue("name"));
        Assert.Equal(2.5f, first.GetValue("speed"));
        Assert.Equal(1, Log.Count("field coins of item P2"));
        Assert.Equal(1, Log.Count("field spot of item P2"));
        Assert.Equal(1, Log.Count("field name of item P2"));
        Assert.Equal(3, Log.Entries.Count(e => e.Level != LogLevel.Info));
        // A bad field is a smaller failure than a bad file: the rest of the save is used and the
        // file is not treated as unreadable.
        Assert.False(Log.Contains(GameDataStore.LoadErrorLine));

        // The bad values are not written back; the good one is.
        store.Save();
        using var doc = JsonDocument.Parse(File.ReadAllText(_f.SavePath));
        var item = doc.RootElement.GetProperty("P2");
        // With coins absent from the file, the next launch falls back to the resource's 7 without
        // another complaint.
        Assert.False(item.TryGetProperty("coins", out _));
        Assert.Equal(2.5f, item.GetProperty("speed").GetSingle());
    }

    /// <summary>
    /// The rows cover both ends of int and one step outside each bound: 101 becomes 100 and -1
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(2147483647, 100)]
    [InlineData(-2147483648, 0)]
    [InlineData(101, 100)]
    [InlineData(-1, 0)]
    public void A_limited_field_is_brought_into_its_range_said_once_and_saved_so(int saved, int taken)
    {
        File.WriteAllText(_f.SavePath, "{\"P2\": {\"@schema\": \"Player\", \"coins\": " + saved + "}}");
        // Built by hand because the limit is set before the load, and a store from Launch has
        // already loaded.
        var store = new GameDataStore(_f.SavePath);
        store.LimitField("Player", "coins", 0, 100);
        Assert.True(store.LoadText(StoreFixture.Resource));

        Assert.Equal(taken, store.Make("Player", "P2").GetValue("coins"));
        Assert.Equal(taken, store.Make("Player", "P2").GetValue("coins"));
        Assert.Equal(1, Log.Count("field coins of item P2"));
        Assert.Equal(5, store.Make("Player", "P1").GetValue("coins")); // in range: untouched

        store.Save();
        using var doc = JsonDocument.Parse(File.ReadAllText(_f.SavePath));
        // No SetValue was called, so the corrected number reached the file by itself: a saved 101
        // is now 100 on disk.
        Assert.Equal(taken, doc.RootElement.GetProperty("P2").GetProperty("coins").GetInt32());
    }

    [Fact]
    public void Broken_text_in_a_saved_value_is_mended_and_a_key_or_field_name_with_it_is_left_out()
    {
        // A lone surrogate escape, and bytes that are no UTF-8, where text belongs.
        var file = new MemoryStream();
        // Writes through a byte stream because the file needs bytes that no string could encode
        // to. The doubled backslashes put the escapes themselves into the JSON text.
        void Put(string text) => file.Write(System.Text.Encoding.UTF8.GetBytes(text));
        Put("{\"P2\": {\"@schema\": \"Player\", \"coins\": 9, \"name\": \"B\\ud800o\", \"tags\": [\"x\", \"\\udc00\"], \"speed\": 2.5},");
        Put(" \"P1\": {\"@schema\": \"Player\", \"name\": \"A");
        file.Write([0xC3, 0x28, 0xFF]);
        Put("\", \"n\\udc00\": 3, \"coins\": 6}, \"P\\ud8009\": {\"@schema\": \"Player\"}, \"C1\": {\"@schema\": \"Cl\\ud800\", \"time\": 4}}");
        File.WriteAllBytes(_f.SavePath, file.ToArray());
        var store = _f.Launch();

        var p2 = store.Make("Player", "P2");
        var p1 = store.Make("Player", "P1");
        Assert.Equal((9, "B\uFFFDo", 2.5f), (p2.GetValue("coins"), p2.GetValue("name"), p2.GetValue("speed")));
        Assert.Equal(new List<string?> { "x", "\uFFFD" }, p2.GetValue("tags"));
        Assert.Equal((6, "A\uFFFD(\uFFFD"), (p1.GetValue("coins"), p1.GetValue("name")));
        // The saved time of 4 sits under a schema name with broken text, and the resource's 100 is
        // what is read.
        Assert.Equal(100, store.Make("Clock", "C1").GetValue("time"));
        Assert.False(Log.Contains(GameDataStore.LoadErrorLine));
        // P2 and P1 only: the key holding a lone surrogate is dropped and not listed under a
        // mended name.
        Assert.Equal(2, store.KeysOf("Player").Count);
        // Made once more so that a report per read would push the count below past 3.
        store.Make("Player", "P2");
        Assert.Equal(3, Log.Count("holds broken text"));

        Assert.True(store.Save());
        // This decoder throws on invalid bytes, so the read is itself a check that the file is
        // proper UTF-8.
        string written = File.ReadAllText(_f.SavePath, new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true));
        Assert.DoesNotContain("\\ud8", written);
        Assert.DoesNotContain("\\udc", written);
        var again = _f.Launch().Make("Player", "P2");
        Assert.Equal((9, "B\uFFFDo"), (again.GetValue("coins"), again.GetValue("name")));
    }

    /// <summary>
    /// The rows are a text cut short, two that are valid JSON of the wrong shape (an array at the
    /// root, a number as an item) and one that is not JSON. All must end the same way.
    /// </summary>
    [Theory]
    [InlineData("{\"P1\": {\"@schema\": \"Player\", \"coins\": 9")]
    [InlineData("[1, 2]")]
    [InlineData("{\"P1\": 5}")]
    [InlineData("\u0000\u0001garbage")]
    public void An_unreadable_save_file_is_logged_then_kept_aside_and_loading_goes_on(string content)
    {
        // Set before the launch, since the time becomes part of the kept file's name.
        _f.Clock = new FixedNow(new DateTime(2026, 3, 4, 5, 6, 7));
        File.WriteAllText(_f.SavePath, content);
        var store = _f.Launch();

        var lines = Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // The fixed line comes first and the details follow, so the order of the log entries
        // matters.
        Assert.Equal(GameDataStore.LoadErrorLine, lines[0]);
        Assert.True(lines.Count >= 2, "the failure follows the line");
        Assert.Equal(5, store.Make("Player", "P1").GetValue("coins"));

        string kept = Path.Combine(_f.Folder, "save.unreadable-2026-03-04-05-06-07.json");
        Assert.Equal(content, File.ReadAllText(kept));
        // The bad file is moved, not copied, which leaves the path free for the save below.
        Assert.False(File.Exists(_f.SavePath));

        store.Make("Player", "P1").SetValue("coins", 6);
        Assert.True(store.Save());
        // Checked again after a successful save, which must not touch the file set aside.
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Equal(6, _f.Launch().Make("Player", "P1").GetValue("coins"));
    }

    [Fact]
    public void Two_unreadable_files_in_the_same_second_are_both_kept()
    {
        _f.Clock = new FixedNow(new DateTime(2026, 3, 4, 5, 6, 7));
        File.WriteAllText(_f.SavePath, "first{");
        // Moves the first file away, so the next write creates a new one. With the clock standing
        // still, the second name would collide and gets the suffix -2.
        _f.Launch();
        File.WriteAllText(_f.SavePath, "second{");
        _f.Launch();
        Assert.Equal("first{", File.ReadAllText(Path.Combine(_f.Folder, "save.unreadable-2026-03-04-05-06-07.json")));
        Assert.Equal("second{", File.ReadAllText(Path.Combine(_f.Folder, "save.unreadable-2026-03-04-05-06-07-2.json")));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_the_records_keep_their_values()
    {
        // A file where the folder should be: nothing can be written under it.
        string blocker = Path.Combine(_f.Folder, "blocker");
        File.WriteAllText(blocker, "");
        var store = new GameDataStore(Path.Combine(blocker, "save.json"));
        Assert.True(store.LoadText(StoreFixture.Resource));
        var p = store.Make("Player", "P1");
        p.SetValue("coins", 99);

        Assert.False(store.Save());
        var errors = Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(GameDataStore.SaveErrorLine, errors[0].Message);
        // The fixed line and one more entry, with no exception reaching the caller.
        Assert.Equal(2, errors.Count);
        Assert.Equal(99, p.GetValue("coins"));
        // The value also stays in the map and is not dropped by the failed attempt.
        Assert.True(store.HasSavedValue("P1", "coins"));
    }

    [Fact]
    public void A_missing_or_broken_resource_fails_the_load_with_an_error_and_changes_nothing()
    {
        var store = _f.Launch();
        Assert.False(store.Load(Path.Combine(_f.Folder, "missing.json")));
        // The JSON is well formed, but "colour" is not a type name, so the schema cannot be read.
        Assert.False(store.LoadText("{\"@schema:X\": {\"a\": \"colour\"}}"));
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error));
        // The keys of the earlier good load are still there, so a failed load does not clear the
        // store first.
        Assert.Equal(["P2", "P1"], store.KeysOf("Player"));
    }

    [Fact]
    public void A_store_without_a_save_file_runs_from_the_resource_and_never_writes()
    {
        var store = new GameDataStore(null);
        Assert.True(store.LoadText(StoreFixture.Resource));
        store.Make("Player", "P1").SetValue("coins", 1);
        // With a null path there is nowhere to write, and Save answers false instead of throwing.
        Assert.False(store.Save());
        Assert.Empty(Directory.EnumerateFileSystemEntries(_f.Folder));
    }

    [Fact]
    public void A_read_only_store_reads_the_save_file_but_neither_replaces_nor_moves_it()
    {
        File.WriteAllText(_f.SavePath, """{"P1": {"coins": 77}}""");
        var store = new GameDataStore(_f.SavePath, readOnly: true);
        Assert.True(store.LoadText(StoreFixture.Resource));
        var p = store.Make("Player", "P1");
        Assert.Equal(77, p.GetValue("coins"));
        p.SetValue("coins", 78);
        Assert.False(store.Save());
        // Reading the old path shows that the file was not moved, and the exact text shows that it
        // was not rewritten with 78.
        Assert.Equal("""{"P1": {"coins": 77}}""", File.ReadAllText(_f.SavePath));
    }

    /// <summary>
    /// Spaces round a name are ignored. A list of a built-in type is a List with no schema, while
    /// another name between the brackets, such as Timer, is taken as a record schema.
    /// </summary>
    [Theory]
    [InlineData("int", ValueKind.Int, null)]
    [InlineData("vector3", ValueKind.Vector3, null)]
    [InlineData(" list<float> ", ValueKind.List, null)]
    [InlineData("list<Timer>", ValueKind.RecordList, "Timer")]
    public void Type_names_read_as_their_kinds(string text, ValueKind kind, string? recordSchema)
    {
        var type = FieldType.Parse(text)!;
        Assert.Equal(kind, type.Kind);
        Assert.Equal(recordSchema, type.RecordSchema);
        // The printed form must parse back to an equal type, so ToString and Parse have to change
        // together.
        Assert.Equal(type, FieldType.Parse(type.ToString()));
    }

    /// <summary>
    /// An unknown word is refused on its own, though inside list&lt;...&gt; it could name a schema;
    /// an empty or unclosed bracket is refused too.
    /// </summary>
    [Theory]
    [InlineData("integer")]
    [InlineData("list<>")]
    [InlineData("list<int")]
    public void Unknown_type_names_read_as_none(string text) => Assert.Null(FieldType.Parse(text));
}
