/*
 * Builds the dimmed overlay and its card under a holder object, wires the picture and the close
 * button to a `ShowMoreApp` on that holder, and returns that component, which picks the app and
 * opens the panel on its first frame.
 */
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Ads;

/// <summary>Builds the more-apps panel into a scene's canvas: closed at first, opened by its <see cref="ShowMoreApp"/>.</summary>
public static class MoreAppPanel
{
    public static ShowMoreApp Create(SceneObject canvas)
    {
        // Comes first because `ShowMoreApp` loads one of these pictures by path on its first
        // frame.
        MoreAppCatalog.Register(canvas.Engine.Resources);
        var holder = UiFactory.Node(canvas, "MoreApp");
        var more = holder.AddComponent<ShowMoreApp>();

        var dim = UiFactory.Panel(holder, "PanelMoreApp", new PanelOptions { Width = 480, Height = 2400, Color = Color.Black.WithAlpha(0.6f), Radius = 0 });
        dim.FillCanvas = true;
        dim.Depth = 50;
        var card = UiFactory.Panel(dim.Object, "Card", new PanelOptions { Width = 400, Height = 520, Color = Color.Hex(0xFFF8E7), Radius = 24 });
        var title = UiFactory.Label(card.Object, "Title", "More games from us", new LabelOptions { Y = 220, Size = 28, Color = Color.Hex(0x1B1F2A), Width = 380 });
        title.Bold = true;
        var picture = UiFactory.Panel(card.Object, "ImageSet", new PanelOptions { Y = 20, Width = 300, Height = 300, Radius = 0 });
        picture.Shape = SpriteShape.None;
        // A press before an entry is chosen does nothing, since `CurrentIndex` is still -1.
        picture.Object.AddComponent<Button>().AddListener(more.ShowMore);
        UiFactory.Label(card.Object, "Hint", "Tap the picture to see it in the store.", new LabelOptions { Y = -160, Size = 18, Color = Color.Hex(0x4A4F5C), Width = 380 });
        UiFactory.Button(card.Object, "CloseButton", "Close", new ButtonOptions { Y = -215, Width = 180, Height = 52, Color = Color.Hex(0x3A7BD5), OnClick = more.CloseMore });
        // Switches off the overlay with the card under it, not the holder that carries
        // `ShowMoreApp`.
        dim.Object.SetOn(false);

        // Must be set before the first frame: `ShowMoreApp` skips a null panel silently, yet still
        // uses up this run's turn.
        more.PanelMoreApp = dim.Object;
        more.ImageSet = picture;
        return more;
    }
}
