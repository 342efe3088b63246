/*
 * Checks how a creature record gets its values: combat power from level and hit points, random hit
 * points and sizes from a species, an id from the clock, and a text form. The tests swap the
 * engine's random source or clock before constructing a record, because the constructor draws on
 * both through the manager. Each test has its own launch, so species data changed in one does not
 * reach another.
 */
using System.Globalization;
using Zarnik.Game;
using Zarnik.Platform.Timing;

namespace Zarnik.Tests.Game;

public sealed class VezizivInfoTests : IDisposable
{
    private readonly GameLaunch _launch = new();
    private readonly GameDataManager _manager;

    public VezizivInfoTests() => _manager = _launch.Relaunch();

    public void Dispose() => _launch.Dispose();

    /// <summary>
    /// From 11 to 13 hit points at level 1, each point adds one. Both 0 and 1 give 10, the lowest
    /// result expected here. The record itself is filled with blanks, so the result has to come
    /// from the two arguments.
    /// </summary>
    [Theory]
    [InlineData(1, 11, 12)]
    [InlineData(1, 12, 13)]
    [InlineData(1, 13, 14)]
    [InlineData(1, 0, 10)]
    [InlineData(1, 1, 10)]
    [InlineData(2, 30, 25)]
    [InlineData(10, 100, 69)]
    [InlineData(30, 400, 182)]
    public void Combat_power_from_level_and_hit_points(int level, int hp, int cp) =>
        Assert.Equal(cp, new VezizivInfo(0, "", 0, 0, 0, "", 0, 0, 0, 0, 0, 0, "", 1, "").CountCP(level, hp));

    [Fact]
    public void A_new_creature_is_drawn_from_its_species_and_the_level_one_costs()
    {
        var row1 = _manager.getVezizivPowerUpData(1);
        var hpSeen = new HashSet<int>();
        // With the id taken as seed % 5, the 300 seeds give each of the five species 60 draws.
        for (int seed = 0; seed < 300; seed++)
        {
            _launch.Engine.Services.Random = new SeededRandom(seed);
            int id = seed % 5;
            var species = _manager.getVezizivDataList()[id];
            var c = new VezizivInfo(_manager, id, 17);

            Assert.Equal((id, 1, 0), (c.ID, c.VezizivLevel, c.Gender));
            Assert.InRange(c.Hp, 11, 13);
            Assert.Equal(c.Hp, c.Close);
            Assert.Equal(c.CountCP(1, c.Hp), c.Cp);
            // Follows from the hit points: 11, 12 and 13 at level 1 give 12, 13 and 14.
            Assert.InRange(c.Cp, 12, 14);
            Assert.Equal((species.name, species.Type, species.evolve), (c.Name, c.Type, c.Evolve));
            Assert.InRange(c.Weight, species.Weight_range[0], species.Weight_range[^1]);
            Assert.InRange(c.Height, species.Height_range[0], species.Height_range[^1]);
            Assert.Equal((row1.catalyst_required, row1.beans_required), (c.Catalyst, c.Beans));
            Assert.Null(c.CatchDate);
            hpSeen.Add(c.Hp);
        }
        // The range check alone would pass if one value kept coming up; this demands that all
        // three are drawn.
        Assert.Equal([11, 12, 13], hpSeen.Order());
    }

    [Fact]
    public void A_species_with_a_single_weight_always_gets_exactly_that_weight()
    {
        var species = _manager.getVezizivDataList()[3];
        // Changes the manager's own species entry, which the constructor then reads. One entry
        // serves as both ends of the range; the height covers two equal ends.
        species.Weight_range = [7.25f];
        species.Height_range = [0.5f, 0.5f];
        for (int seed = 0; seed < 20; seed++)
        {
            _launch.Engine.Services.Random = new SeededRandom(seed);
            var c = new VezizivInfo(_manager, 3, 1);
            Assert.Equal((7.25f, 0.5f), (c.Weight, c.Height));
        }
    }

    [Fact]
    public void An_id_beyond_the_species_list_gives_an_empty_record()
    {
        // The list holds ids 0 to 4, so 5 is the first one past its end. The constructor does not
        // throw: the fields stay at their defaults, yet the species list is still set.
        var c = new VezizivInfo(_manager, 5, 1);
        Assert.Equal((0, null, 0, 0, 0, null), (c.ID, c.Name, c.Cp, c.Hp, c.VezizivLevel, c.UniqueID));
        Assert.Null(c.SpeciesRecord);
        Assert.Equal(5, c.SpeciesList!.Count);
    }

    [Fact]
    public void The_unique_id_is_the_creation_time_in_seconds_and_nothing_else()
    {
        var clock = new FixedNow(new DateTime(2026, 5, 6, 7, 8, 9, 250));
        _launch.Engine.Services.Clock = clock;
        var a = new VezizivInfo(_manager, 0, 1);
        var b = new VezizivInfo(_manager, 1, 1);
        // The clock stands still between the two, so the ids match although the species differ.
        Assert.Equal(a.UniqueID, b.UniqueID);
        Assert.Equal(_manager.ConvertDateTimeInt(), a.UniqueID);

        clock.Advance(TimeSpan.FromSeconds(90.5));
        var later = new VezizivInfo(_manager, 0, 1);
        double step = double.Parse(later.UniqueID!, CultureInfo.CurrentCulture) - double.Parse(a.UniqueID!, CultureInfo.CurrentCulture);
        Assert.Equal(90.5, step, 3);
        // Well after 2020 in seconds since 1970, with the fraction kept.
        Assert.InRange(double.Parse(a.UniqueID!, CultureInfo.CurrentCulture), 1.6e9, 2.2e9);
        // The 250 milliseconds appear as 25 after the separator, without a trailing zero.
        Assert.EndsWith(CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator + "25", a.UniqueID, StringComparison.Ordinal);
    }

    /// <summary>
    /// Only weight and height change with the culture. UniqueID is already text and keeps its point
    /// under de-DE.
    /// </summary>
    [Theory]
    [InlineData("en-US", "id:2, name:Marevel, gender:1, hp:-12, level:3, close:8, type:Water, weight:21.5, height:1.25, cp:30, catalyst:2, beans:3, evolve:35, UniqueID:77.5")]
    [InlineData("de-DE", "id:2, name:Marevel, gender:1, hp:-12, level:3, close:8, type:Water, weight:21,5, height:1,25, cp:30, catalyst:2, beans:3, evolve:35, UniqueID:77.5")]
    public void The_text_form_lists_every_value_with_floats_in_the_current_culture(string culture, string text)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            // The constructor's order differs from the printed one: close comes before type, and
            // level next to last. The catch date is not part of the text, so it is checked
            // separately.
            var c = new VezizivInfo(2, "Marevel", 1, -12, 8, "Water", 30, 21.5f, 1.25f, 2, 3, 35, "1/2/2026", 3, "77.5");
            Assert.Equal(text, c.ToString());
            Assert.Equal("1/2/2026", c.CatchDate);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_map_note_starts_as_a_wild_creature_with_nothing_filled_in()
    {
        var note = new SimpleAnimalDate();
        Assert.Equal((0, null, MarkerType.VEZIZIV, System.Numerics.Vector3.Zero, null), (note.veziziv_id, note.nameSet, note.markerType, note.position, note.vezizivInfo));
        // Pins both the number of marker types and their values, so adding, removing or
        // renumbering one fails here.
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<MarkerType>().Select(t => (int)t));
    }
}
