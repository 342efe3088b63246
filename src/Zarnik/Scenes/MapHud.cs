using System.Numerics;
using Zarnik.Art;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Maps;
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

    public static void Build(SceneObject canvas, UIMapController hud, LocationManager location, MapLocation map, string? attribution)
    {
        // The top bar: home on the left, the balls and candy on the right.
        var home = UiFactory.IconButton(canvas, "HomeButton", Icons.Back(Color.White), 0, 0, 58, Palette.Primary, hud.GotoCatPark);
        home.Widget!.Anchor = Anchor.TopLeft;
        home.Widget.AnchorOffset = new Vector2(44, -42);
        Count(canvas, "BallPill", Icons.Ball(), new Vector2(-190, -40), candy: false);
        Count(canvas, "CandyPill", Icons.Candy(), new Vector2(-62, -40), candy: true);

        // The signal banner under the top bar.
        var strip = UiFactory.Panel(canvas, "GpsBanner", 0, 0, 300, 34, Palette.Ink.WithAlpha(0.7f), 17);
        strip.Anchor = Anchor.Top;
        strip.AnchorOffset = new Vector2(0, -96);
        strip.TakesTaps = false;
        var bannerText = UiFactory.Label(strip.Object, "Text", "", 0, 0, 17, Color.White, 290);
        // the canvas watches the map, since the strip is hidden when there is nothing to say
        var banner = canvas.AddComponent<MapBanner>();
        banner.Map = map;
        banner.Text = bannerText;
        banner.Strip = strip.Object;
        strip.Object.SetOn(false);

        // The credit the map's data asks for, small in the bottom corner.
        if (!string.IsNullOrEmpty(attribution))
        {
            var credit = UiFactory.Panel(canvas, "Attribution", 0, 0, 250, 24, new Color(1, 1, 1, 0.75f), 12);
            credit.Anchor = Anchor.BottomRight;
            credit.AnchorOffset = new Vector2(-129, 16);
            credit.TakesTaps = false;
            UiFactory.Label(credit.Object, "Text", attribution, 0, 0, 14, Palette.InkSoft, 244);
        }

        // Popups: they fade in a second after they are called and fade out again.
        (hud.addItemUI, hud.addItemLabel) = Popup(canvas, "AddBallPopup", Icons.Ball(), 90);
        (hud.addItemCandyUI, hud.addItemCandyLabel) = Popup(canvas, "AddCandyPopup", Icons.Candy(), 90);
        (hud.addCoinObj, hud.addCoinLabel) = Popup(canvas, "AddCoinPopup", Icons.Star(Palette.Gold), 90);
        var alert = UiFactory.Panel(canvas, "TryLaterPopup", 0, -150, 420, 64, Palette.Ink.WithAlpha(0.86f), 32);
        alert.TakesTaps = false;
        alert.Alpha = 0f;
        alert.Depth = 40;
        hud.alertLabel = UiFactory.Label(alert.Object, "Text", "", 0, 0, 20, Color.White, 400);
        hud.tryLaterObj = alert.Object;

        var reward = UiFactory.Panel(canvas, "VideoReward", 0, 120, 260, 110, Palette.Gold, 28);
        reward.TakesTaps = false;
        reward.Depth = 45;
        UiFactory.Picture(reward.Object, "Ball", Icons.Ball(), -60, 0, 70);
        UiFactory.Label(reward.Object, "Text", "+2", 40, 0, 44, Palette.Ink, 120).Bold = true;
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
        var pill = UiFactory.Panel(canvas, name, 0, 0, 112, 46, new Color(1, 1, 1, 0.9f), 23);
        pill.Anchor = Anchor.TopRight;
        pill.AnchorOffset = at;
        pill.TakesTaps = false;
        UiFactory.Picture(pill.Object, "Icon", icon, -32, 0, 38);
        var count = UiFactory.Label(pill.Object, "Count", "0", 18, 0, 24, Palette.Ink, 70);
        count.Bold = true;
        StockReadout.Bind(count, candy ? Item.Candy : Item.Balls);
    }

    private static (SceneObject, Label) Popup(SceneObject canvas, string name, VectorPicture icon, float y)
    {
        var p = UiFactory.Panel(canvas, name, 0, y, 170, 70, new Color(1, 1, 1, 0.95f), 35);
        p.TakesTaps = false;
        p.Alpha = 0f;
        p.Depth = 40;
        UiFactory.Picture(p.Object, "Icon", icon, -40, 0, 48);
        var label = UiFactory.Label(p.Object, "Text", "", 30, 0, 30, Palette.Primary, 80);
        label.Bold = true;
        return (p.Object, label);
    }

    private static SceneObject Card(SceneObject canvas, string name, VectorPicture picture, string title, string text,
        (string Caption, Color Color, Action OnClick) button) =>
        SceneKit.MessageCard(canvas, name, picture, title, text, new CardButton("OkButton", button.Caption, button.Color, button.OnClick)).Root;
}
