/*
 * Checks what the data manager keeps between runs of the game. GameLaunch holds a temporary
 * folder, and each Relaunch builds a new engine and manager over it, so a value asserted after a
 * relaunch has come through the files and not through memory. Most tests change something with one
 * manager and read it with the next. StoreReadAheadTests covers the other way in, where the
 * session reads the store before a manager exists. A new test object, and so a new folder, is made
 * for each test and deleted by Dispose.
 */
using Zarnik.Game;
using Zarnik.Platform.Logging;
using Timer = Zarnik.Game.Timer;

namespace Zarnik.Tests.Game;

public sealed class GameDataManagerTests : IDisposable
{
    private readonly GameLaunch _launch = new();

    public void Dispose() => _launch.Dispose();

    [Fact]
    public void The_manager_is_one_object_that_survives_scene_loads()
    {
        var manager = _launch.Relaunch();
        Assert.Same(manager, GameDataManager.Of(_launch.Engine));
        Assert.Equal("(singleton) GameDataManager", manager.Object.Name);
        Assert.True(manager.Object.Scene.IsPersistent);
    }

    [Fact]
    public void Every_change_is_saved_at_once_and_reads_back_after_a_relaunch()
    {
        var m = _launch.Relaunch();
        // Starting the game writes nothing; the first change creates the file.
        Assert.False(File.Exists(_launch.SavePath));
        m.addVezizivBall(3);
        Assert.True(File.Exists(_launch.SavePath));
        // Amounts are signed: candy goes from 5 to 3 here, as balls went from 20 to 23 above. The
        // sound state 5 below is stored as 1.
        m.addCloseCandy(-2);
        m.setSoundState(5);
        m.setMusicState(0);
        // The nest index counts from zero, so 2 marks NestData3 and leaves NestData2 alone.
        m.updateNestState(2);
        var dragon = m.getVezizivDataList()[1];
        dragon.Level = 4;
        dragon.CatchTime = "3/9/2026";
        dragon.Weight = 33.5f;
        // Setting properties on the record does not write the file; this call does.
        m.UpdateAndSave(dragon);

        var again = _launch.Relaunch();
        Assert.NotSame(m, again);
        var user = again.getUser();
        Assert.Equal((23, 3, 1, 0), (user.User_vezizivball, user.User_close_candy, again.getSoundState(), again.getMusicState()));
        Assert.True(again.Store.Make<NestData>(SchemaKeys.NestData, "NestData3").HaveDragon);
        Assert.False(again.Store.Make<NestData>(SchemaKeys.NestData, "NestData2").HaveDragon);
        var kept = again.getVezizivDataList()[1];
        Assert.Equal((4, "3/9/2026", 33.5f, "Dragon2"), (kept.Level, kept.CatchTime, kept.Weight, kept.Key));
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData(Item.Balls, 20)]
    [InlineData(Item.Candy, 5)]
    [InlineData(Item.Lures, 2)]
    [InlineData(Item.Boots, 2)]
    public void Each_item_keeps_its_own_stock_and_is_spent_only_when_there_is_enough(Item item, int start)
    {
        var m = _launch.Relaunch();
        // Taken before any change and compared after the relaunch, to show that no other item's
        // stock moved.
        var others = Enum.GetValues<Item>().Where(i => i != item).Select(m.Stock).ToArray();
        Assert.Equal(start, m.Stock(item));

        m.AddStock(item, 3);
        // With balls: 20 + 3 makes 23, so spending 24 is refused and takes nothing, and spending 2
        // leaves 21, which is start + 1.
        Assert.False(m.Spend(item, start + 4));
        Assert.True(m.Spend(item, 2));
        Assert.Equal(start + 1, m.Stock(item));
        // The stock lives in the user record under the field that Items.Of names, and OfField must
        // lead back from that field to the same item.
        Assert.Equal(start + 1, (int)m.getUser().GetValue(Items.Of(item).Field)!);
        Assert.Equal(item, Items.OfField(Items.Of(item).Field));

        var again = _launch.Relaunch();
        Assert.Equal(start + 1, again.Stock(item));
        Assert.Equal(others, Enum.GetValues<Item>().Where(i => i != item).Select(again.Stock).ToArray());
    }

    [Fact]
    public void What_the_stock_paid_for_reaches_the_disk_in_the_same_save()
    {
        var m = _launch.Relaunch();
        var dragon = m.getVezizivDataList()[0];
        dragon.Level = 7;
        // The dragon is passed along so that the candy it cost and its new level go into one save:
        // candy falls from 5 to 4 and level 7 is kept.
        m.AddStock(Item.Candy, -1, dragon);
        var paid = m.getVezizivDataList()[1];
        paid.Level = 9; // written, not saved: spending nothing carries it
        // There are 2 lures, so spending 3 fails and nothing is saved. Level 9 exists in memory
        // only and is gone after the relaunch.
        Assert.False(m.Spend(Item.Lures, 3, paid));

        var again = _launch.Relaunch();
        Assert.Equal(4, again.Stock(Item.Candy));
        Assert.Equal(7, again.getVezizivDataList()[0].Level);
        Assert.NotEqual(9, again.getVezizivDataList()[1].Level);
    }

    /// <summary>
    /// Ids 0 to 4 give the key numbered one higher; -1 and 5 test the first values outside that
    /// range.
    /// </summary>
    [Theory]
    [InlineData(-1, "")]
    [InlineData(0, "Dragon1")]
    [InlineData(2, "Dragon3")]
    [InlineData(4, "Dragon5")]
    [InlineData(5, "")]
    public void Species_ids_map_to_item_keys(int index, string key) =>
        Assert.Equal(key, _launch.Relaunch().getItemKey(index));

    [Fact]
    public void The_species_list_is_new_each_time_and_in_resource_order()
    {
        var m = _launch.Relaunch();
        var first = m.getVezizivDataList();
        // Each call builds new record objects and replaces the list the manager holds, so a caller
        // that kept the first list no longer has the manager's current objects.
        var second = m.getVezizivDataList();
        Assert.Same(second, m.vezizivdatas);
        Assert.NotSame(first[0], second[0]);
        Assert.Equal("Dragon3", second[2].Key);
        Assert.Equal(2, second[2].id);
    }

    [Theory]
    [InlineData(7, "vezizivlevel7")]
    [InlineData(60, "vezizivlevel60")]
    [InlineData(61, "vezizivlevel1")]
    [InlineData(0, "vezizivlevel1")]
    public void Power_up_rows_by_level_fall_back_to_level_one(int level, string row)
    {
        var m = _launch.Relaunch();
        // The expected row is read straight from the store, so the test checks which row is chosen
        // and need not repeat its costs. Rows run from 1 to 60, which makes 61 and 0 the nearest
        // levels without one.
        var expected = m.Store.Make<VezizivPowerUp>(SchemaKeys.VezizivPowerUp, row);
        var found = m.getVezizivPowerUpData(level);
        Assert.Equal(row, found.Key);
        Assert.Equal((expected.beans_required, expected.catalyst_required), (found.beans_required, found.catalyst_required));
    }

    [Fact]
    public void Timers_live_across_relaunches_until_removed_and_removal_takes_every_timer_of_the_place()
    {
        var m = _launch.Relaunch();
        Assert.Equal(0, m.getInactiveTime("nowhere"));
        m.insertTimer("a", 100);
        m.insertTimer("b", 200);
        m.insertTimer("b", 300);
        m.insertTimer("c", 400);
        // Two timers share the key b, and the lookup returns the first one added.
        Assert.Equal(200, m.getInactiveTime("b"));

        var again = _launch.Relaunch();
        Assert.Equal(["a", "b", "b", "c"], again.timerList.timerlist.Select(t => t.Key));
        // Both b entries are still listed after the relaunch, but the lookup now gives 300, not
        // 200: the saved data holds one record per key, and the later insert wrote it last.
        Assert.Equal((100, 300, 400), (again.getInactiveTime("a"), again.getInactiveTime("b"), again.getInactiveTime("c")));

        // One call removes both b entries, while an unknown place is ignored.
        again.RemoveTimer("b");
        again.RemoveTimer("nowhere");
        var third = _launch.Relaunch();
        Assert.Equal(["a", "c"], third.timerList.timerlist.Select(t => t.Key));
        Assert.Equal((100, 0, 400), (third.getInactiveTime("a"), third.getInactiveTime("b"), third.getInactiveTime("c")));

        // The removed timer's record stays in the saved data, still listed under its schema.
        Assert.Contains("b", third.Store.KeysOf(SchemaKeys.Timer));
        Assert.Equal(300, third.Store.Make<Timer>(SchemaKeys.Timer, "b").time);
    }

    [Fact]
    public void A_new_timer_key_starts_at_defaults_and_is_listed_from_then_on()
    {
        var m = _launch.Relaunch();
        // Asking for a key that does not exist creates the record, so even a read through Make
        // adds to the schema's list.
        var timer = m.Store.Make<Timer>(SchemaKeys.Timer, "place-42");
        Assert.Equal(0, timer.time);
        Assert.Equal(["place-42"], m.Store.KeysOf(SchemaKeys.Timer));
        Assert.Equal(["place-42"], m.Store.MakeAll<Timer>(SchemaKeys.Timer).Select(t => t.Key));
    }

    [Theory]
    [InlineData(5, 1)]
    [InlineData(1, 1)]
    [InlineData(-1, 1)]
    [InlineData(0, 0)]
    public void Sound_and_music_states_store_one_for_any_non_zero_state(int state, int stored)
    {
        var m = _launch.Relaunch();
        // Starts from the opposite value, so the later call has to change something. The shipped
        // data has both states at 0, and without this step the case for 0 would pass even if the
        // setters did nothing.
        m.setSoundState(1 - stored);
        m.setMusicState(1 - stored);
        m.setSoundState(state);
        m.setMusicState(state);
        var again = _launch.Relaunch();
        Assert.Equal((stored, stored), (again.getSoundState(), again.getMusicState()));
    }

    [Fact]
    public void The_first_catch_is_remembered_in_the_preferences_across_relaunches()
    {
        var m = _launch.Relaunch();
        Assert.True(m.IsFirstCatch);
        m.IsFirstCatch = true; // any value marks it shown
        Assert.False(m.IsFirstCatch);
        // This mark is kept in the preferences and not in the saved game, so it needs no save of
        // the store.
        Assert.Equal(1, _launch.Engine.Preferences.GetInt(GameDataManager.FirstCatchKey));
        Assert.False(_launch.Relaunch().IsFirstCatch);
    }

    [Fact]
    public void Loading_again_keeps_the_values_of_the_records_already_held()
    {
        var m = _launch.Relaunch();
        m.getUser().User_coin = 9; // written, not saved
        // Loading succeeds but does not overwrite a record already in use, so the unsaved 9
        // survives.
        Assert.True(m.LoadStore());
        Assert.Equal(9, m.getUser().User_coin);
        m.addCloseCandy(1);
        Assert.Equal(6, _launch.Relaunch().getUser().User_close_candy);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_lends_its_save_but_is_never_changed()
    {
        _launch.Relaunch().addCloseCandy(10);
        string saved = File.ReadAllText(_launch.SavePath);

        // The save is still read, giving 5 + 10 = 15 candy. Later changes count in memory,
        // reaching 16, but neither the candy nor the timer touches the file.
        var m = _launch.Relaunch(writable: false);
        Assert.Equal(15, m.getUser().User_close_candy);
        m.addCloseCandy(1);
        m.insertTimer("p", 5);
        Assert.Equal(16, m.getUser().User_close_candy);
        Assert.Equal(saved, File.ReadAllText(_launch.SavePath));
    }
}

/// <summary>A start reads the saved game on a worker while its window opens; the data manager made later takes that store.</summary>
public sealed class StoreReadAheadTests : IDisposable
{
    private readonly GameLaunch _launch = new();

    public void Dispose() => _launch.Dispose();

    /// <summary>The save file with 23 balls, then with 26.</summary>
    private (byte[] Before, byte[] After) TwoSaves()
    {
        // Relies on each change being saved at once: 20 + 3 gives the first snapshot and 3 more
        // the second. The file is left with 26 balls, which the last test of this class uses
        // directly.
        var m = _launch.Relaunch();
        m.addVezizivBall(3);
        var before = File.ReadAllBytes(_launch.SavePath);
        m.addVezizivBall(3);
        return (before, File.ReadAllBytes(_launch.SavePath));
    }

    [Theory]
    [InlineData(true, 23)]
    [InlineData(false, 26)]
    public async Task The_manager_holds_the_save_as_it_was_read_ahead_or_as_it_is_when_it_is_made(bool readAhead, int balls)
    {
        var (before, after) = TwoSaves();
        File.WriteAllBytes(_launch.SavePath, before);
        var engine = _launch.Start();
        // Awaited, so the read on the worker has finished before the file is replaced. The manager
        // made below then holds 23 balls from the old file; without the early read it loads the
        // new one and holds 26.
        if (readAhead) await Task.Run(() => GameSession.Of(engine).ReadStoreAhead(engine));
        File.WriteAllBytes(_launch.SavePath, after); // the file changes before the first scene makes the manager

        var m = GameDataManager.Of(engine)!;
        Assert.Equal(balls, m.getUser().User_vezizivball);
        // the store taken saves as its own: the next launch reads what this one wrote
        m.addCloseCandy(1);
        // Candy goes from 5 to 6, and the ball count that was read ahead is written with it, over
        // the 26 that the file held in the meantime.
        Assert.Equal((balls, 6), (_launch.Relaunch().getUser().User_vezizivball, _launch.Relaunch().getUser().User_close_candy));
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public async Task A_store_read_ahead_from_a_folder_that_cannot_be_written_writes_nothing_back()
    {
        var (before, _) = TwoSaves();
        File.WriteAllBytes(_launch.SavePath, before);
        // Being unwritable must carry over to the store that is read ahead: the manager counts 23
        // + 5 = 28 in memory while the file keeps its bytes.
        var engine = _launch.Start(writable: false);
        await Task.Run(() => GameSession.Of(engine).ReadStoreAhead(engine));

        var m = GameDataManager.Of(engine)!;
        m.addVezizivBall(5);
        Assert.Equal(28, m.getUser().User_vezizivball);
        Assert.Equal(before, File.ReadAllBytes(_launch.SavePath));
    }

    [Fact]
    public void A_store_read_ahead_after_the_manager_was_made_is_not_read()
    {
        TwoSaves();
        var engine = _launch.Start();
        var m = GameDataManager.Of(engine)!;
        // With the file gone, a late read that replaced the store would lose the 26 balls, and one
        // that saved would bring the file back; the assertions below rule out both.
        File.Delete(_launch.SavePath);
        GameSession.Of(engine).ReadStoreAhead(engine); // too late: the run's manager has its store
        Assert.Same(m, GameDataManager.Of(engine));
        Assert.Equal(26, m.getUser().User_vezizivball);
        Assert.False(File.Exists(_launch.SavePath));
    }
}
