/*
 * Puts damaged or out-of-range save files through a start of the home scene and checks that the
 * dragon still shows, opens on a tap and has the expected level. Saves supplies a label for
 * failure messages, the save and that level, and the theory runs each row in a fixture of its own.
 * It then saves the game and examines the written file twice, first as text and then through a
 * second, read-only store. The log serves as evidence in both halves, so the order of checks and
 * Log.OpenView matters.
 */
using System.Text;
using Zarnik.Game;
using Zarnik.Platform.Logging;

namespace Zarnik.Tests.Home;

/// <summary>Save files that no run of ours would write, each met by a player visiting the dragon.</summary>
public class HostileSaveTests
{
    /// <summary>
    /// The same number picks the dragon's record in the save and the nest looked up and tapped, so
    /// one dragon is followed throughout.
    /// </summary>
    private const int Species = 2;

    /// <summary>
    /// The last value is the level expected after loading. Numbers outside 1 to 30 go to the nearer
    /// end (31 gives 30, 0 gives 1), while 1e300 or an object gives 1, not the 3 or 6 passed to
    /// Dragon. Damage elsewhere leaves the level alone.
    /// </summary>
    public static TheoryData<string, SaveFile, int> Saves() => new()
    {
        { "highest level", new SaveFile().Dragon(Species, int.MaxValue), 30 },
        { "lowest level", new SaveFile().Dragon(Species, int.MinValue), 1 },
        { "level zero", new SaveFile().Dragon(Species, 0), 1 },
        { "level past the top", new SaveFile().Dragon(Species, 31), 30 },
        { "level too big for an int", new SaveFile().Dragon(Species, 3).DragonField(Species, "Level", SaveFile.Raw.Text("1e300")), 1 },
        { "lone surrogate in a name", new SaveFile().Dragon(Species, 4).DragonField(Species, "name", SaveFile.Raw.Text("\"Mar\\ud800vel\"")), 4 },
        { "lone low surrogate in a date", new SaveFile().Dragon(Species, 4).DragonField(Species, "CatchTime", SaveFile.Raw.Text("\"\\udc00\"")), 4 },
        { "invalid UTF-8 in a name", new SaveFile().Dragon(Species, 5).DragonField(Species, "name", new SaveFile.Raw([0x22, 0x4D, 0xC3, 0x28, 0xFF, 0x22])), 5 },
        { "invalid UTF-8 in the player's name", new SaveFile().Dragon(Species, 5).User("User_name", new SaveFile.Raw([0x22, 0xED, 0xA0, 0x80, 0x22])), 5 },
        { "object for a level", new SaveFile().Dragon(Species, 6).DragonField(Species, "Level", SaveFile.Raw.Text("{\"Level\": 6}")), 1 },
        { "nested arrays for a range", new SaveFile().Dragon(Species, 6).DragonField(Species, "Height_range", SaveFile.Raw.Text("[[1.0], [[2.0]]]")), 6 },
        { "array for a date", new SaveFile().Dragon(Species, 7).DragonField(Species, "CatchTime", SaveFile.Raw.Text("[\"12/1/2026\"]")), 7 },
        { "a nested object for a name", new SaveFile().Dragon(Species, 8).DragonField(Species, "name", SaveFile.Raw.Text("{\"name\": {\"name\": \"Marevel\"}}")), 8 },
        { "a schema named in broken text", new SaveFile().Dragon(Species, 8).RawItem("\"Timer3\"", SaveFile.Raw.Text("{\"@schema\": \"Tim\\ud800\", \"time\": 3}")), 8 },
        { "a key with a lone surrogate", new SaveFile().Dragon(Species, 9).RawItem("\"Dragon\\ud8004\"", SaveFile.Raw.Text("{\"Level\": 2}")), 9 },
        { "a field name with a lone surrogate", new SaveFile().Dragon(Species, 9).RawItem("\"Timer7\"", SaveFile.Raw.Text("{\"@schema\": \"Timer\", \"ti\\udc00me\": 3}")), 9 },
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void A_hostile_save_loads_and_the_visited_dragon_is_shown(string what, SaveFile save, int level)
    {
        using var f = new HomeFixture(save: save, firstCatchShown: true);
        var nest = f.Nest(Species);
        Assert.True(nest.IsHaveDragon, what + ": the nest has no dragon");
        Assert.NotNull(nest.PlacedDragon);
        Assert.True(nest.PlacedDragon!.IsOnInTree, what + ": the dragon is not shown");
        Assert.Equal(level, nest.Data!.Level);

        f.TapNest(Species);
        f.Host.RunSeconds(1f);
        Assert.True(CommonData.Of(f.Engine).IsFollowState, what + ": the visit did not open");
        // A label of "Max" counts as 30, so a dragon of any other level showing it fails.
        Assert.Equal(level.ToString(), f.Manager.PetLevel!.Text == "Max" ? "30" : f.Manager.PetLevel.Text);
        Assert.True(nest.PlacedDragon!.IsOnInTree);
        float s = nest.PlacedDragon.LocalScale.X;
        // The 0.001 allows for float rounding at either end; a NaN size fails, since both
        // comparisons are then false.
        Assert.True(s >= 2.2f - 1e-3f && s <= 8f + 1e-3f, what + ": the dragon's size is " + s);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);

        // The next save holds only what a run of ours could read back.
        Assert.True(GameDataManager.Of(f.Engine)!.Store.Save());
        // The strict decoder throws on invalid bytes; the default one would replace them silently
        // and hide them.
        string written = File.ReadAllText(Path.Combine(f.Folder, GameDataManager.SaveFileName), new UTF8Encoding(false, throwOnInvalidBytes: true));
        // An escaped surrogate is plain ASCII, which strict decoding accepts, so its text is
        // searched for, in either case of the hex digits.
        Assert.DoesNotContain("\\ud800", written, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("\\udc00", written, StringComparison.OrdinalIgnoreCase);
        // Broken text comes back with U+FFFD in its place, and a fresh launch reads it without a word.
        Log.OpenView();
        var again = GameRecords.CreateStore(Path.Combine(f.Folder, GameDataManager.SaveFileName), readOnly: true);
        Assert.True(again.Load(GameRecords.ResourcePath));
        foreach (var schema in new[] { SchemaKeys.User, SchemaKeys.vezizivData, SchemaKeys.NestData, SchemaKeys.Timer })
            foreach (string key in again.KeysOf(schema)) again.Make(schema, key);
        // Stricter than the check before saving: an entry of any level but Info fails.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }
}
