/*
 * Loads the shipped data resource into a fresh store before each test and checks it from two
 * sides. Reflection compares each schema with the record class of the same name, and the remaining
 * tests check the items themselves: keys, starting values, ranges and how costs grow. GameLaunch
 * is used here for its temporary folder and for opening the log view, not to start the game.
 */
using System.Reflection;
using Zarnik.Game;
using Timer = Zarnik.Game.Timer;
using Zarnik.Platform.Data;
using Zarnik.Platform.Logging;

namespace Zarnik.Tests.Game;

/// <summary>The data resource as shipped: complete, well typed, and in step with the record classes.</summary>
[Collection(ProcessWide.Name)] // one test moves the working directory
public sealed class GameResourceTests : IDisposable
{
    private readonly GameLaunch _launch = new();
    private readonly GameDataStore _store;

    public GameResourceTests()
    {
        // Field initializers run before this body, so GameLaunch has opened the log view by the
        // time the resource loads, and the test that looks for complaints can read the entries.
        _store = GameRecords.CreateStore(null);
        Assert.True(_store.Load(GameRecords.ResourcePath));
    }

    public void Dispose() => _launch.Dispose();

    /// <summary>
    /// A record class is compared with its schema only if it is listed here, so a new one has to be
    /// added.
    /// </summary>
    public static TheoryData<Type> RecordTypes() =>
        [typeof(User), typeof(vezizivData), typeof(Experience), typeof(VezizivPowerUp), typeof(MarkerInfo),
         typeof(MarkerInfoList), typeof(Timer), typeof(TimerList), typeof(NestData)];

    [Theory]
    [MemberData(nameof(RecordTypes))]
    public void Every_record_class_has_exactly_the_fields_of_its_schema_with_matching_types(Type recordType)
    {
        var schema = _store.SchemaOf(recordType.Name);
        Assert.NotNull(schema);
        // DeclaredOnly leaves out inherited properties, which are not schema fields. Both sides
        // are sorted before comparing, so the order of declaration does not matter.
        var properties = recordType.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        Assert.Equal(schema.Fields.Select(f => f.Key).Order(), properties.Select(p => p.Name).Order());

        foreach (var field in schema.Fields)
        {
            var property = recordType.GetProperty(field.Key)!;
            // Simple kinds map to one type each. A list goes by its element kind, with anything
            // but int and float expected as strings. The last arm covers lists of records, where
            // the schema name is looked up as a class in Zarnik.Game: a record schema named Timer
            // would give List<Timer>.
            var expected = field.Type.Kind switch
            {
                ValueKind.Int => typeof(int),
                ValueKind.Float => typeof(float),
                ValueKind.Bool => typeof(bool),
                ValueKind.String => typeof(string),
                ValueKind.Vector2 => typeof(System.Numerics.Vector2),
                ValueKind.Vector3 => typeof(System.Numerics.Vector3),
                ValueKind.List => field.Type.Element switch
                {
                    ValueKind.Int => typeof(List<int>),
                    ValueKind.Float => typeof(List<float>),
                    _ => typeof(List<string>),
                },
                _ => typeof(List<>).MakeGenericType(recordType.Assembly.GetType("Zarnik.Game." + field.Type.RecordSchema)!),
            };
            Assert.Equal(expected, property.PropertyType);
        }
    }

    [Fact]
    public void Every_item_key_constant_is_an_item_of_its_schema_and_the_resource_loads_without_complaint()
    {
        var constants = typeof(ItemKeys).GetFields().Where(f => f.IsLiteral).ToList();
        // One term for each group of constants, 114 in all. Adding or removing items in the
        // resource means changing the matching term along with the constants.
        Assert.Equal(5 + 1 + 40 + 60 + 1 + 1 + 1 + 5, constants.Count);
        foreach (var constant in constants)
        {
            // The part before the first underscore names the schema, so User_User1 is looked up
            // under User.
            string schema = constant.Name[..constant.Name.IndexOf('_')];
            Assert.Contains((string)constant.GetRawConstantValue()!, _store.KeysOf(schema));
        }
        // Timers come into being only during play, so the resource ships none.
        Assert.Empty(_store.KeysOf(SchemaKeys.Timer));
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void The_player_starts_fresh()
    {
        var user = _store.Make<User>(SchemaKeys.User, ItemKeys.User_User1);
        // The data manager tests count from these amounts, for example 20 balls + 3 = 23, so a
        // change here has to be carried over there.
        Assert.Equal((20, 5, 2, 2, 1, 0, 0), (user.User_vezizivball, user.User_close_candy, user.LureCount, user.BootsCount, user.User_level, user.sound, user.music));
    }

    [Fact]
    public void Five_species_in_key_order_one_per_nest_element_with_usable_ranges()
    {
        var species = _store.MakeAll<vezizivData>(SchemaKeys.vezizivData);
        Assert.Equal(["Dragon1", "Dragon2", "Dragon3", "Dragon4", "Dragon5"], species.Select(s => s.Key));
        // The id equals the position in the list, which lets an index stand for a species.
        Assert.Equal([0, 1, 2, 3, 4], species.Select(s => s.id));
        Assert.Equal(["Gold", "Wood", "Water", "Fire", "Soil"], species.Select(s => s.Type));
        Assert.Equal(5, species.Select(s => s.name).Distinct().Count(n => !string.IsNullOrWhiteSpace(n)));
        foreach (var s in species)
        {
            Assert.False(string.IsNullOrWhiteSpace(s.description));
            Assert.True(s.evolve > 0);
            Assert.Equal("", s.CatchTime);
            Assert.NotEmpty(s.Weight_range);
            Assert.NotEmpty(s.Height_range);
            // The first and last entries are the low and high ends. They must be positive and in
            // order, and a list with a single value passes, since both ends are then the same
            // entry.
            Assert.True(s.Weight_range[0] > 0 && s.Weight_range[0] <= s.Weight_range[^1]);
            Assert.True(s.Height_range[0] > 0 && s.Height_range[0] <= s.Height_range[^1]);
        }

        var nests = _store.MakeAll<NestData>(SchemaKeys.NestData);
        Assert.Equal(["NestData1", "NestData2", "NestData3", "NestData4", "NestData5"], nests.Select(n => n.Key));
        Assert.All(nests, n => Assert.False(n.HaveDragon));
        Assert.Empty(_store.Make<TimerList>(SchemaKeys.TimerList, ItemKeys.TimerList_CDTimer).timerlist);
    }

    [Fact]
    public void Raising_a_dragon_from_1_to_30_costs_a_few_hundred_candy_and_costs_grow_with_level()
    {
        var rows = _store.MakeAll<VezizivPowerUp>(SchemaKeys.VezizivPowerUp);
        Assert.Equal(Enumerable.Range(1, 60).Select(l => "vezizivlevel" + l), rows.Select(r => r.Key));
        // Starts at 1 because each row is compared with the one before. Equal neighbours are
        // allowed, so a flat table would get through; the check after the loop that the last row
        // costs more than the first stops that for beans.
        for (int i = 1; i < rows.Count; i++)
        {
            Assert.True(rows[i].beans_required >= rows[i - 1].beans_required);
            Assert.True(rows[i].catalyst_required >= rows[i - 1].catalyst_required);
        }
        Assert.True(rows[0].beans_required > 0 && rows[0].catalyst_required > 0);
        Assert.True(rows[^1].beans_required > rows[0].beans_required);

        // Feeding a dragon of level L takes beans_required of row L + 1 candy.
        int candy = rows.Skip(1).Take(29).Sum(r => r.beans_required);
        // Skipping one row and taking 29 covers the rows of levels 2 to 30, one for each step up
        // from level 1.
        Assert.InRange(candy, 200, 600);
        Assert.InRange(rows.Skip(1).Take(29).Sum(r => r.catalyst_required), 150, 600);

        var experience = _store.MakeAll<Experience>(SchemaKeys.Experience);
        Assert.Equal(40, experience.Count);
        // Total_XP is a running sum: a row with a total of 300 and a need of 200 must be followed
        // by a total of 500.
        for (int i = 1; i < experience.Count; i++)
            Assert.Equal(experience[i - 1].Total_XP + experience[i - 1].Need_XP, experience[i].Total_XP);
    }

    [Fact]
    public void The_resource_is_found_beside_the_game_from_any_working_directory()
    {
        // The working directory belongs to the whole process, so the finally block restores it
        // even when the assertion fails. That also happens before Dispose deletes the folder,
        // which some systems refuse while it is the current directory.
        string before = Directory.GetCurrentDirectory();
        try
        {
            Directory.SetCurrentDirectory(_launch.Folder);
            Assert.True(GameRecords.CreateStore(null).Load(GameRecords.ResourcePath));
        }
        finally
        {
            Directory.SetCurrentDirectory(before);
        }
    }
}
