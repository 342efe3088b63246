using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// The map's credit line, shown while its tiles file is still being opened: once the opening is over it stays
/// if the file serves streets and goes if it turned out unusable (the offline world needs no credit).
/// </summary>
public sealed class MapCredit : Component
{
    public ITileSource? Tiles;

    protected override void OnFrame()
    {
        if (Tiles is null || !Tiles.CreditSettled) return;
        if (string.IsNullOrEmpty(Tiles.AttributionSoFar)) Engine.Destroy(Object);
        else Enabled = false;
    }
}
