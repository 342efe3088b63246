/*
 * Holds species data and caught-dragon values side by side in one keyed record, each property
 * using its own name as the key in DataRecord. VezizivInfo reads the name, type, evolve value and
 * the weight and height ranges from here when it draws a wild creature.
 */
using Zarnik.Platform.Data;

namespace Zarnik.Game;

/// <summary>One dragon species and, once caught, the player's dragon of that species. Its position in the schema's list is the species id.</summary>
public sealed class vezizivData : DataRecord
{
    /// <summary>
    /// The draw in VezizivInfo picks a species by list position and does not read this value.
    /// </summary>
    public int id { get => Get<int>(nameof(id)); set => Set(nameof(id), value); }
    public int Level { get => Get<int>(nameof(Level)); set => Set(nameof(Level), value); }
    public int skill { get => Get<int>(nameof(skill)); set => Set(nameof(skill), value); }
    public int close { get => Get<int>(nameof(close)); set => Set(nameof(close), value); }
    public int gender { get => Get<int>(nameof(gender)); set => Set(nameof(gender), value); }
    public int HP { get => Get<int>(nameof(HP)); set => Set(nameof(HP), value); }
    /// <summary>
    /// VezizivInfo.CountCP derives combat power from level and hit points; level 1 with 12 HP gives
    /// about 13.5, cut to 13.
    /// </summary>
    public int CP { get => Get<int>(nameof(CP)); set => Set(nameof(CP), value); }
    public int catalyst { get => Get<int>(nameof(catalyst)); set => Set(nameof(catalyst), value); }
    public int beans { get => Get<int>(nameof(beans)); set => Set(nameof(beans), value); }
    public int evolve { get => Get<int>(nameof(evolve)); set => Set(nameof(evolve), value); }
    public float Weight { get => Get<float>(nameof(Weight)); set => Set(nameof(Weight), value); }
    public float Height { get => Get<float>(nameof(Height)); set => Set(nameof(Height), value); }
    public string? name { get => Get<string?>(nameof(name)); set => Set(nameof(name), value); }
    public string? Type { get => Get<string?>(nameof(Type)); set => Set(nameof(Type), value); }
    public string? CatchTime { get => Get<string?>(nameof(CatchTime)); set => Set(nameof(CatchTime), value); }
    public string? UID { get => Get<string?>(nameof(UID)); set => Set(nameof(UID), value); }
    public string? description { get => Get<string?>(nameof(description)); set => Set(nameof(description), value); }
    public List<int> gender_range { get => GetList<int>(nameof(gender_range)); set => Set(nameof(gender_range), value); }
    /// <summary>
    /// The draw uses just the first and last entries as its bounds, so 1, 5, 9 draws between 1 and
    /// 9; an empty list logs a warning and gives weight 0.
    /// </summary>
    public List<float> Weight_range { get => GetList<float>(nameof(Weight_range)); set => Set(nameof(Weight_range), value); }
    public List<float> Height_range { get => GetList<float>(nameof(Height_range)); set => Set(nameof(Height_range), value); }
}
