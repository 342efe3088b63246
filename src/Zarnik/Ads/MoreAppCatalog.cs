using System.Globalization;
using Zarnik.Art;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Ads;

/// <summary>One app the more-apps panel promotes.</summary>
public sealed record MoreAppEntry(string Name, string AppId)
{
    public string StoreLink => "market://details?id=" + AppId;
}

/// <summary>
/// The eight apps of the more-apps panel, in rotation order, and their pictures: resources "More/more0" to
/// "More/more7", each an icon drawn from primitives with the app's name on it (see <see cref="MoreAppArt"/>).
/// </summary>
public static class MoreAppCatalog
{
    public const string PicturePathPrefix = "More/more";

    public static IReadOnlyList<MoreAppEntry> Entries { get; } = new[]
    {
        new MoreAppEntry("Pebble Tower", "com.zarnik.pebbletower"),
        new MoreAppEntry("Kite Harbour", "com.zarnik.kiteharbour"),
        new MoreAppEntry("Moss Garden", "com.zarnik.mossgarden"),
        new MoreAppEntry("Comet Courier", "com.zarnik.cometcourier"),
        new MoreAppEntry("Night Owl Puzzles", "com.zarnik.nightowlpuzzles"),
        new MoreAppEntry("Tiny Tide Pools", "com.zarnik.tinytidepools"),
        new MoreAppEntry("Snowball Sprint", "com.zarnik.snowballsprint"),
        new MoreAppEntry("Beetle Bakery", "com.zarnik.beetlebakery"),
    };

    public static string PicturePath(int index) => PicturePathPrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers the eight pictures with the engine's resources.</summary>
    public static void Register(Resources resources)
    {
        for (int i = 0; i < Entries.Count; i++)
        {
            int index = i;
            resources.RegisterResource(PicturePath(i), () => MoreAppArt.Picture(index, Entries[index].Name));
        }
    }
}
