namespace Zarnik.Game;

/// <summary>The things a player keeps a stock of.</summary>
public enum Item
{
    Balls,
    Candy,
    Lures,
    Boots,
}

/// <summary>
/// The one table of the player's items: for each, the field of the player record that holds its stock and
/// the word the interface shows for it. A new item is a line here and a field of <see cref="User"/>.
/// </summary>
public static class Items
{
    public readonly record struct Row(Item Item, string Field, string Name);

    /// <summary>Every item, in the order of <see cref="Item"/>.</summary>
    public static readonly IReadOnlyList<Row> All =
    [
        new(Item.Balls, nameof(User.User_vezizivball), "Balls"),
        new(Item.Candy, nameof(User.User_close_candy), "Candy"),
        new(Item.Lures, nameof(User.LureCount), "Lures"),
        new(Item.Boots, nameof(User.BootsCount), "Magic boots"),
    ];

    public static Row Of(Item item) => All[(int)item];

    /// <summary>The item whose stock a field of the player record holds, if it holds one.</summary>
    public static Item? OfField(string field)
    {
        foreach (var row in All)
            if (row.Field == field) return row.Item;
        return null;
    }

    /// <summary>How many of an item the player has.</summary>
    public static int Stock(this User user, Item item) => user.GetValue(Of(item).Field) is int n ? n : 0;
}
