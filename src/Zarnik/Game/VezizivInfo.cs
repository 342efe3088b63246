using System.Globalization;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Timing;

namespace Zarnik.Game;

/// <summary>
/// One creature in memory: a wild one drawn from its species and the level-1 power-up row, or a caught
/// dragon rebuilt from its saved record. Never saved as such; the catch copies its values into the
/// species record.
/// </summary>
public sealed class VezizivInfo
{
    private string? unique_id;
    private int id;
    private string? name;
    private int gender;
    private int hp;
    private int close;
    private string? type;
    private float weight;
    private float height;
    private int cp;
    private int catalyst;
    private int beans;
    private int evolve;
    private string? catchDate;
    private int vezizivLevel;
    private List<vezizivData>? vezizivdatas;
    private VezizivPowerUp? vezizivPowerUpData;
    private vezizivData? vezizivdata;
    private List<float>? weightList;
    private List<float>? heightList;

    /// <summary>The hit-point steps a new creature draws from, once per level.</summary>
    public int[] HpRandom = [1, 2, 3];

    /// <summary>
    /// Draws a new creature of species <paramref name="id"/> from the game's data, from <paramref name="random"/>
    /// (the game's draws when not given). The player's level does not change the draw.
    /// </summary>
    public VezizivInfo(GameDataManager manager, int id, int user_level, IRandomSource? random = null)
    {
        random ??= manager.Engine.Services.Random;
        _ = user_level;
        HpRandom = [1, 2, 3];
        vezizivdatas = manager.getVezizivDataList();
        if (id >= vezizivdatas.Count)
        {
            vezizivdata = null;
            return;
        }

        this.id = id;
        vezizivdata = vezizivdatas[id];
        vezizivLevel = 1;
        name = vezizivdata.name;
        vezizivPowerUpData = manager.getVezizivPowerUpData(vezizivLevel);

        hp = 0;
        for (int i = 0; i < vezizivLevel; i++)
            hp += HpRandom[random.Range(0, HpRandom.Length)] + 10;
        close = hp;
        type = vezizivdata.Type;

        weightList = vezizivdata.Weight_range;
        weight = DrawBetweenEnds(random, weightList, vezizivdata.Key, nameof(vezizivData.Weight_range));
        heightList = vezizivdata.Height_range;
        height = DrawBetweenEnds(random, heightList, vezizivdata.Key, nameof(vezizivData.Height_range));

        catalyst = vezizivPowerUpData.catalyst_required;
        beans = vezizivPowerUpData.beans_required;
        evolve = vezizivdata.evolve;
        unique_id = manager.ConvertDateTimeInt();
        cp = CountCP(vezizivLevel, hp);
    }

    /// <summary>A creature with exactly these values; nothing is drawn or looked up.</summary>
    public VezizivInfo(int id, string? name, int gender, int hp, int close, string? type, int cp, float weight, float height,
        int catalyst, int beans, int evolve, string? catchDate, int vezizivLevel, string? unique_id)
    {
        this.id = id;
        this.name = name;
        this.gender = gender;
        this.hp = hp;
        this.close = close;
        this.type = type;
        this.cp = cp;
        this.weight = weight;
        this.height = height;
        this.catalyst = catalyst;
        this.beans = beans;
        this.evolve = evolve;
        this.catchDate = catchDate;
        this.vezizivLevel = vezizivLevel;
        this.unique_id = unique_id;
    }

    public string? UniqueID => unique_id;
    public int ID => id;
    public string? Name => name;
    public int Gender => gender;
    public int Hp => hp;
    public int Close => close;
    public string? Type => type;
    public float Weight => weight;
    public float Height => height;
    public int Cp => cp;
    public int Catalyst => catalyst;
    public int Beans => beans;
    public int Evolve => evolve;
    public string? CatchDate { get => catchDate; set => catchDate = value; }
    public int VezizivLevel { get => vezizivLevel; set => vezizivLevel = value; }

    /// <summary>What the draw was made from: the species list, its record, the power-up row and the two ranges.</summary>
    internal IReadOnlyList<vezizivData>? SpeciesList => vezizivdatas;
    internal vezizivData? SpeciesRecord => vezizivdata;
    internal VezizivPowerUp? PowerUpRow => vezizivPowerUpData;
    internal IReadOnlyList<float>? WeightRange => weightList;
    internal IReadOnlyList<float>? HeightRange => heightList;

    /// <summary>
    /// Combat power from level and hit points, every step in single precision so that the same inputs
    /// always give the same number; never below 10.
    /// </summary>
    public int CountCP(int vezizivlevel, int currentHP)
    {
        float a = MathF.Sqrt(vezizivlevel);
        a *= 0.095f;
        a *= 2 * currentHP;
        a = MathF.Sqrt(a);
        a *= 20f;
        a *= 4.472136f;
        a /= 10f;
        int power = (int)a;
        return power > 10 ? power : 10;
    }

    private static float DrawBetweenEnds(IRandomSource random, List<float> range, string item, string field)
    {
        if (range.Count == 0)
        {
            Log.Warning("Field " + field + " of " + item + " is empty in the data resource; the creature gets 0.");
            return 0f;
        }
        return random.Range(range[0], range[^1]);
    }

    public override string ToString()
    {
        var culture = CultureInfo.CurrentCulture;
        var plain = CultureInfo.InvariantCulture;
        return "id:" + id.ToString(plain) + ", name:" + name + ", gender:" + gender.ToString(plain) + ", hp:" + hp.ToString(plain) +
            ", level:" + vezizivLevel.ToString(plain) + ", close:" + close.ToString(plain) + ", type:" + type +
            ", weight:" + weight.ToString(culture) + ", height:" + height.ToString(culture) + ", cp:" + cp.ToString(plain) +
            ", catalyst:" + catalyst.ToString(plain) + ", beans:" + beans.ToString(plain) + ", evolve:" + evolve.ToString(plain) +
            ", UniqueID:" + unique_id;
    }
}
