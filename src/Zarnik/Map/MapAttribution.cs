using System.Numerics;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Map;

/// <summary>
/// The credit line of the map's street data, small in the bottom-right corner, shown while the tiles come
/// from a source that asks for one (real streets) and hidden over the offline world.
/// </summary>
public sealed class MapAttribution : Component
{
    public TileStreamer? Streamer;
    public Label? Text;
    public SceneObject? Strip;

    /// <summary>The strip and its label on a canvas, watching the streamer's source.</summary>
    public static MapAttribution Build(SceneObject canvas, TileStreamer streamer)
    {
        var strip = UiFactory.Panel(canvas, "Attribution", 0, 0, 230, 22, new Color(1f, 1f, 1f, 0.7f), 8);
        strip.Anchor = Anchor.BottomRight;
        strip.AnchorOffset = new Vector2(-121, 17);
        strip.RaycastTarget = false;
        var text = UiFactory.Label(strip.Object, "Text", "", 0, 0, 13, Color.Hex(0x3B4252), 222);
        text.RaycastTarget = false;
        var credit = canvas.AddComponent<MapAttribution>();
        credit.Streamer = streamer;
        credit.Text = text;
        credit.Strip = strip.Object;
        credit.Show();
        return credit;
    }

    protected override void OnFrame() => Show();

    private void Show()
    {
        if (Text is null || Strip is null) return;
        string? line = Streamer?.Attribution;
        if (line is not null && Text.Text != line) Text.Text = line;
        if (Strip.ActiveSelf != (line is not null)) Strip.SetActive(line is not null);
    }
}
