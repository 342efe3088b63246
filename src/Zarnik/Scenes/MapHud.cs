using System.Numerics;
using Zarnik.Art;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>
/// The map's HUD widgets: the way home and the item counts at the top, the signal banner, the popups,
/// the message popup, and the panels for no balls, no candy and no GPS, wired to the HUD controller.
/// </summary>
internal static class MapHud
{
    private static readonly Color CardColor = Palette.Paper;

    public static void Build(SceneObject canvas, UIMapController hud, LocationManager location, MapLocation map, ITileSource tiles)
    {
        // The top bar: home on the left, the balls and candy on the right.
        var home = UiFactory.IconButton(canvas, "HomeButton", Icons.Back(Color.White), new PictureOptions { Size = 58, Color = Palette.Primary, OnClick = hud.GotoCatPark });
        home.Widget!.Anchor = Anchor.TopLeft;
        home.Widget.AnchorOffset = new Vector2(44, -42);
        Count(canvas, "BallPill", Icons.Ball(), new Vector2(-190, -40), candy: false);
        Count(canvas, "CandyPill", Icons.Candy(), new Vector2(-62, -40), candy: true);

        // The signal banner under the top bar.
        var strip = UiFactory.Panel(canvas, "GpsBanner", new PanelOptions { Width = 300, Height = 34, Color = Palette.Ink.WithAlpha(0.7f), Radius = 17 });
        strip.Anchor = Anchor.Top;
        strip.AnchorOffset = new Vector2(0, -96);
        strip.TakesTaps = false;
        var bannerText = UiFactory.Label(strip.Object, "Text", "", new LabelOptions { Size = 17, Color = Color.White, Width = 290 });
        // the canvas watches the map, since the strip is hidden when there is nothing to say
        var banner = canvas.AddComponent<MapBanner>();
        banner.Map = map;
        banner.Text = bannerText;
        banner.Strip = strip.Object;
        strip.Object.SetOn(false);

        // The credit the map's data asks for, small in the bottom corner. A tiles file still being opened is not
        // waited for (the map's first frame would wait with it): its credit shows, and goes again should the file
        // turn out unusable, leaving no streets to credit.
        string? attribution = tiles.AttributionSoFar;
        if (!string.IsNullOrEmpty(attribution))
        {
            var credit = UiFactory.Panel(canvas, "Attribution", new PanelOptions { Width = 250, Height = 24, Color = new Color(1, 1, 1, 0.75f), Radius = 12 });
            credit.Anchor = Anchor.BottomRight;
            credit.AnchorOffset = new Vector2(-129, 16);
            credit.TakesTaps = false;
            UiFactory.Label(credit.Object, "Text", attribution, new LabelOptions { Size = 14, Color = Palette.InkSoft, Width = 244 });
            if (!tiles.CreditSettled) credit.Object.AddComponent<MapCredit>().Tiles = tiles;
        }

        // Popups: they fade in a second after they are called and fade out again.
        (hud.addItemUI, hud.addItemLabel) = Popup(canvas, "AddBallPopup", Icons.Ball(), 90);
        (hud.addItemCandyUI, hud.addItemCandyLabel) = Popup(canvas, "AddCandyPopup", Icons.Candy(), 90);
        (hud.addCoinObj, hud.addCoinLabel) = Popup(canvas, "AddCoinPopup", Icons.Star(Palette.Gold), 90);
        var alert = UiFactory.Panel(canvas, "TryLaterPopup", new PanelOptions { Y = -150, Width = 420, Height = 64, Color = Palette.Ink.WithAlpha(0.86f), Radius = 32 });
        alert.TakesTaps = false;
        alert.Alpha = 0f;
        alert.Depth = 40;
        hud.alertLabel = UiFactory.Label(alert.Object, "Text", "", new LabelOptions { Size = 20, Color = Color.White });
        hud.tryLaterObj = alert.Object;

        var reward = UiFactory.Panel(canvas, "VideoReward", new PanelOptions { Y = 120, Width = 260, Height = 110, Color = Palette.Gold, Radius = 28 });
        reward.TakesTaps = false;
        reward.Depth = 45;
        UiFactory.Picture(reward.Object, "Ball", Icons.Ball(), new PictureOptions { X = -60, Size = 70 });
        UiFactory.Label(reward.Object, "Text", "+2", new LabelOptions { X = 40, Size = 44, Color = Palette.Ink, Width = 120 }).Bold = true;
        hud.VideoRewardAni = reward.Object.AddComponent<PopAnimation>();
        reward.Object.SetOn(false);

    }

    /// <summary>
    /// The cards for no balls and no GPS. Built after the map's buttons, so that a card is drawn over them
    /// and its shade takes the taps meant for them.
    /// </summary>
    public static void BuildCards(SceneObject canvas, UIMapController hud, LocationManager location)
    {
        hud.nomoreVezizivBall = Card(canvas, "NoMoreBallsPanel", Icons.Ball(), "Out of balls",
            "You need 2 balls to try a catch. Spin the blue supply points on the map to get more.",
            ("OK", Palette.Primary, hud.closeNoMoreVezizivBall));
        location.Panel_NoGps = Card(canvas, "NoGpsPanel", Icons.Map(Color.Hex(0x5A6070)), "No GPS",
            "We cannot find where you are, so you are exploring a place of our own for now.",
            ("OK", Palette.Primary, () => location.Panel_NoGps?.SetOn(false)));
    }

    private static void Count(SceneObject canvas, string name, VectorPicture icon, Vector2 at, bool candy)
    {
        var pill = UiFactory.Panel(canvas, name, new PanelOptions { Width = 112, Height = 46, Color = new Color(1, 1, 1, 0.9f), Radius = 23 });
        pill.Anchor = Anchor.TopRight;
        pill.AnchorOffset = at;
        pill.TakesTaps = false;
        UiFactory.Picture(pill.Object, "Icon", icon, new PictureOptions { X = -32, Size = 38 });
        var count = UiFactory.Label(pill.Object, "Count", "0", new LabelOptions { X = 18, Color = Palette.Ink, Width = 70 });
        count.Bold = true;
        StockReadout.Bind(count, candy ? Item.Candy : Item.Balls);
    }

    private static (SceneObject, Label) Popup(SceneObject canvas, string name, VectorPicture icon, float y)
    {
        var p = UiFactory.Panel(canvas, name, new PanelOptions { Y = y, Width = 170, Height = 70, Color = new Color(1, 1, 1, 0.95f), Radius = 35 });
        p.TakesTaps = false;
        p.Alpha = 0f;
        p.Depth = 40;
        UiFactory.Picture(p.Object, "Icon", icon, new PictureOptions { X = -40 });
        var label = UiFactory.Label(p.Object, "Text", "", new LabelOptions { X = 30, Size = 30, Color = Palette.Primary, Width = 80 });
        label.Bold = true;
        return (p.Object, label);
    }

    private static SceneObject Card(SceneObject canvas, string name, VectorPicture picture, string title, string text,
        (string Caption, Color Color, Action OnClick) button) =>
        SceneKit.MessageCard(canvas, name, picture, title, text, new CardButton("OkButton", button.Caption, button.Color, button.OnClick)).Root;
}
