using Zarnik.Platform.Maps;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Map;

/// <summary>Shows the map's signal line ("Waiting for GPS signal", "GPS signal is weak") on a strip of the HUD.</summary>
public sealed class MapBanner : Component
{
    public MapLocation? Map;
    public Label? Text;
    public SceneObject? Strip;

    protected override void OnFrame()
    {
        if (Map is null) return;
        bool shown = Map.BannerShown;
        if (Strip is not null && Strip.IsOn != shown) Strip.SetOn(shown);
        if (shown && Text is not null && Text.Text != Map.BannerText) Text.Text = Map.BannerText;
    }
}
