/*
 * Builds a display name by joining words picked from fixed lists, with the kind of place choosing
 * the pattern and the caller's generator choosing the words.
 */
namespace Zarnik.Platform.Maps.Tiles;

/// <summary>Made-up names for points of interest, drawn from the game's own word lists.</summary>
public static class PlaceNames
{
    private static readonly string[] Adjectives =
    {
        "Amber", "Copper", "Silver", "Mossy", "Quiet", "Sunny", "Old", "Little", "Crooked", "Golden",
        "Misty", "Velvet", "Hollow", "Bright", "Windy", "Ember", "Sleepy", "Jolly",
    };

    /// <summary>
    /// Serves every pattern except statues, so a change here reaches parks, cafes, fountains and
    /// shops alike.
    /// </summary>
    private static readonly string[] Nouns =
    {
        "Lantern", "Kettle", "Willow", "Fern", "Heron", "Acorn", "Pebble", "Thistle", "Badger", "Comet",
        "Otter", "Maple", "Ribbon", "Cobble", "Sparrow", "Clover", "Bramble", "Wren",
    };

    private static readonly string[] Beasts = { "Wyrm", "Drake", "Griffin", "Hatchling", "Sky Serpent", "Fire Lizard" };
    private static readonly string[] Poses = { "Sleeping", "Dancing", "Watchful", "Singing", "Sulking", "Proud" };
    private static readonly string[] ParkWords = { "Park", "Gardens", "Green", "Commons", "Meadow" };
    private static readonly string[] CafeWords = { "Cafe", "Tea Room", "Coffee House", "Bakery" };
    private static readonly string[] ShopWords = { "Goods", "Market", "Books", "Toys", "Hardware", "Sweets" };

    /// <summary>
    /// Picks run left to right on the caller's own generator, passed by ref: three for a cafe or
    /// the fallback, two for the others, so reordering them changes which list each draw serves.
    /// Matching is case-sensitive, and an unknown or null kind gets the shop pattern, whose two
    /// independent nouns may coincide, as in "Fern &amp; Fern Books".
    /// </summary>
    public static string For(string kind, ref TileRandom rng) => kind switch
    {
        "park" => rng.Pick(Nouns) + " " + rng.Pick(ParkWords),
        "cafe" => "The " + rng.Pick(Adjectives) + " " + rng.Pick(Nouns) + " " + rng.Pick(CafeWords),
        "fountain" => rng.Pick(Adjectives) + " " + rng.Pick(Nouns) + " Fountain",
        "statue" => "Statue of the " + rng.Pick(Poses) + " " + rng.Pick(Beasts),
        _ => rng.Pick(Nouns) + " & " + rng.Pick(Nouns) + " " + rng.Pick(ShopWords),
    };
}
