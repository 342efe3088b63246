using System.Globalization;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Map;

/// <summary>
/// A small pill on the map while the tiles around the player are still coming: which source they come from
/// (the street tiles or the offline world) and how many are in. It goes once they all are.
/// </summary>
public sealed class TileProgress : Component
{
    public TileStreamer? Streamer;
    /// <summary>The pill, shown while tiles are coming.</summary>
    public SceneObject? Pill;
    public Label? Text;

    private int _shownIn = -1, _shownOf = -1;

    /// <summary>Whether the pill says tiles are coming now.</summary>
    public bool Showing => Pill is { IsOn: true };

    /// <summary>What the pill says for a source and a count: "Street tiles 4 of 9".</summary>
    public static string Says(ITileSource source, int loaded, int wanted) =>
        (source is GeneratedTileSource ? "Offline world " : "Street tiles ") +
        loaded.ToString(CultureInfo.CurrentCulture) + " of " + wanted.ToString(CultureInfo.CurrentCulture);

    protected override void OnAfterFrame()
    {
        if (Streamer is not { } s || Pill is null) return;
        int wanted = 0, loaded = 0;
        if (s.CentreTile is { } centre)
        {
            for (int dx = -s.Radius; dx <= s.Radius; dx++)
                for (int dy = -s.Radius; dy <= s.Radius; dy++)
                {
                    wanted++;
                    if (s.LoadedTiles.ContainsKey(centre.Offset(dx, dy))) loaded++;
                }
        }
        bool coming = wanted > 0 && loaded < wanted;
        if (Pill.IsOn != coming) Pill.SetOn(coming);
        if (!coming || (loaded == _shownIn && wanted == _shownOf)) return;
        _shownIn = loaded;
        _shownOf = wanted;
        if (Text is not null) Text.Text = Says(s.Source, loaded, wanted);
    }
}
