using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Ads;

/// <summary>Builds the more-apps panel into a scene's canvas: closed at first, opened by its <see cref="ShowMoreApp"/>.</summary>
public static class MoreAppPanel
{
    public static ShowMoreApp Create(SceneObject canvas)
    {
        MoreAppCatalog.Register(canvas.Engine.Resources);
        var holder = UiFactory.Node(canvas, "MoreApp");
        var more = holder.AddComponent<ShowMoreApp>();

        var dim = UiFactory.Panel(holder, "PanelMoreApp", 0, 0, 480, 2400, Color.Black.WithAlpha(0.6f), 0);
        dim.FillCanvas = true;
        dim.Depth = 50;
        var card = UiFactory.Panel(dim.Object, "Card", 0, 0, 400, 520, Color.Hex(0xFFF8E7), 24);
        var title = UiFactory.Label(card.Object, "Title", "More games from us", 0, 220, 28, Color.Hex(0x1B1F2A), 380);
        title.Bold = true;
        var picture = UiFactory.Panel(card.Object, "ImageSet", 0, 20, 300, 300, Color.White, 0);
        picture.Shape = SpriteShape.None;
        picture.Object.AddComponent<Button>().AddListener(more.ShowMore);
        UiFactory.Label(card.Object, "Hint", "Tap the picture to see it in the store.", 0, -160, 18, Color.Hex(0x4A4F5C), 380);
        UiFactory.Button(card.Object, "CloseButton", "Close", 0, -215, 180, 52, Color.Hex(0x3A7BD5), more.CloseMore);
        dim.Object.SetOn(false);

        more.PanelMoreApp = dim.Object;
        more.ImageSet = picture;
        return more;
    }
}
