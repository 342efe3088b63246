/*
 * Builds the home screen's interface on a canvas it is given and ties it to the scene manager in
 * both directions: buttons call the manager's methods, and the panels, labels and switches are
 * stored in the manager's fields for it to show and update. Build makes the cards first, then the
 * top bar, the settings, the app panel and the toast, and ends by queueing the panels that may
 * open together. The order of creation matters, since later pieces lie above earlier ones. No
 * state is kept here after Build returns.
 */
using System.Numerics;
using Zarnik.Art;
using Zarnik.Game;
using Zarnik.Home;
using Zarnik.Platform.Data;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>The home scene's interface: buttons, the pet panel, settings and the hint panels, wired to the manager.</summary>
internal static class HomeHud
{
    private static readonly Color CardColor = Palette.Paper;

    public static void Build(SceneObject canvas, MainSceneManager m)
    {
        // The handlers are bound to this manager instance, so the interface belongs to the one
        // scene it was built for.
        var map = UiFactory.IconButton(canvas, "MapButton", Icons.Map(Color.Hex(0xDDE7C7)), new PictureOptions { Size = 96, Color = Palette.Primary, OnClick = m.GoToMap, Anchor = Anchor.Bottom, Y = 80 });
        var mapLabel = UiFactory.Label(map.Object, "Caption", "Map", new LabelOptions { Y = -62, Size = 20, Color = Color.White, Width = 120, Bold = true, Outline = Palette.Ink.WithAlpha(0.55f) });
        m.MapButton = map.Object;

        BuildPetPanel(canvas, m);
        m.NoPetPanel = Card(canvas, "NoPetPanel", Icons.NestEgg(), "No dragons yet",
            "Walk the map and catch a wild dragon. It will come home to its nest here.",
            ("Go to the map", Palette.Primary, m.GoToMap), null);
        m.PointPanel = Card(canvas, "PointPanel", Icons.Heart(Color.Hex(0xFF6FA8)), "Your first dragon!",
            "Tap its nest to visit it. Feed it candy and it will grow, all the way to level 30.",
            ("Got it", Palette.Primary, m.ClosePointPanel), null);
        // Declared ahead of the card because the Watch handler uses it, but created near the end
        // of Build so that it lies over the cards. The handler captures the variable and not its
        // value, so a later press finds the finished toast.
        Toast? toast = null;
        m.NoCrystalPanel = Card(canvas, "NoCrystalPanel", Icons.Candy(), "Out of candy",
            "Watch a short video to get 2 candy for your dragon.",
            ("Watch", Palette.Accent, () =>
            {
                var ads = Zarnik.Ads.MobileAdsManager.Of(m.Engine);
                // Readiness is read before the manager is called, so nothing that call does to the
                // ads can change the answer. Without an ad manager it counts as not ready; the
                // call is still made, and then the toast explains.
                bool ready = ads is not null && (ads.IsRewardedAdReady || ads.IsRewardedVideoReady);
                m.WatchTvGetCrystal();
                if (!ready) toast?.Show("No video is ready yet. Try again in a moment.");
            }), ("Not now", Palette.Muted, m.CancelWatch));

        // The top bar, the candy count and the settings button, above the cards: a player without dragons
        // still reaches the settings.
        var candyPill = UiFactory.Panel(canvas, "CandyPill", new PanelOptions { Width = 130, Height = 46, Color = new Color(1, 1, 1, 0.88f), Radius = 23, Anchor = Anchor.TopLeft, X = 84, Y = -40, TakesPointer = false });
        UiFactory.Picture(candyPill.Object, "Icon", Icons.Candy(), new PictureOptions { X = -40, Size = 40 });
        var candyCount = UiFactory.Label(candyPill.Object, "Count", "0", new LabelOptions { X = 18, Color = Palette.Ink, Width = 80, Bold = true });
        // The "0" is only a first text; the label is bound to the candy stock here, not filled by
        // the manager.
        StockReadout.Bind(candyCount, Item.Candy);

        var setting = UiFactory.IconButton(canvas, "SettingButton", Icons.Gear(Color.White, Palette.InkSoft), new PictureOptions { Size = 58, Color = Palette.InkSoft.WithAlpha(0.85f), OnClick = m.ShowSettingPanel, Anchor = Anchor.TopRight, X = -44, Y = -40 });
        m.SettingButton = setting.Object;

        // Sits below the candy pill at the same corner: the pill ends 63 units down and this
        // button begins at 71. It starts hidden, and the manager gets its object.
        var back = UiFactory.IconButton(canvas, "CameraBackButton", Icons.Back(Color.White), new PictureOptions { Size = 58, Color = Palette.InkSoft.WithAlpha(0.85f), OnClick = m.CameraBack, Anchor = Anchor.TopLeft, X = 44, Y = -100 });
        back.Object.SetOn(false);
        back.Object.GetComponent<Button>()!.Cancels = true; // Escape or the pad's B leaves the visit too
        m.CameraBackButton = back.Object;

        m.SettingPanel = BuildSettings(canvas, m);
        var more = Zarnik.Ads.MoreAppPanel.Create(canvas);
        toast = Toast.Create(canvas);

        // A first launch opens several of these at once; they take turns, after the permission questions and any ad.
        var queue = canvas.AddComponent<PanelQueue>();
        // The first-dragon and no-dragons cards take their turn with the app panel. The candy card
        // and the settings are not queued.
        queue.Panels.Add(more.PanelMoreApp!);
        queue.Panels.Add(m.PointPanel);
        queue.Panels.Add(m.NoPetPanel);
    }

    private static void BuildPetPanel(SceneObject canvas, MainSceneManager m)
    {
        // Uses the same bottom-centre place as the map button. The manager holds both objects, so
        // it can swap one for the other.
        var panel = UiFactory.Panel(canvas, "PetInfoPanel", new PanelOptions { Width = 440, Height = 210, Color = CardColor, Radius = 26, Anchor = Anchor.Bottom, Y = 125 });
        panel.BorderColor = Color.Hex(0xE6DCC6);
        panel.BorderWidth = 2;
        var o = panel.Object;
        var name = UiFactory.Label(o, "PetName", "", new LabelOptions { X = -60, Y = 72, Size = 26, Color = Palette.Ink, Width = 280, Bold = true, Align = TextAlign.Left });
        // The name label is not stored in the manager; this component has the label and the
        // manager and links the two.
        var readout = o.AddComponent<PetNameReadout>();
        readout.Target = name;
        readout.Manager = m;

        var badge = UiFactory.Panel(o, "LevelBadge", new PanelOptions { X = 160, Y = 72, Width = 96, Height = 40, Color = Palette.Gold, Radius = 20, TakesPointer = false });
        // "Lv" and the number are separate labels, so the manager's PetLevel needs to hold the
        // number only.
        UiFactory.Label(badge.Object, "Lv", "Lv", new LabelOptions { X = -24, Size = 18, Color = Palette.Ink, Width = 40 }).Bold = true;
        var level = UiFactory.Label(badge.Object, "PetLevel", "1", new LabelOptions { X = 14, Size = 22, Color = Palette.Ink, Width = 60, Bold = true });
        m.PetLevel = level;

        UiFactory.Picture(o, "FoodIcon", Icons.Candy(), new PictureOptions { X = -185, Y = 22, Size = 40 });
        // The count starts a little right of the icon's edge: its left end, not its middle, is placed.
        var food = UiFactory.Label(o, "FoodNumber", "0", new LabelOptions { X = -155, Y = 22, Color = Palette.Ink, Width = 70, Bold = true, Align = TextAlign.Left });
        // With the pivot in the middle the 70-wide label would start at -190, over the icon. From
        // its left end it starts at -155, 10 units past the icon's edge at -165.
        food.Pivot = new Vector2(0f, 0.5f);
        m.FoodNumber = food;
        StockReadout.Bind(food, Item.Candy);

        // Groups caption and number under one node. Inside the panel the right-aligned caption
        // spans -50 to 150 and the number 150 to 210, so they meet exactly; widen one and the
        // other has to move.
        var next = UiFactory.Node(o, "NextLevel", 70, 22);
        var caption = UiFactory.Label(next, "NextLevel1", "Food to next level", new LabelOptions { X = -20, Size = 18, Color = Palette.InkSoft, Width = 200, Align = TextAlign.Right });
        var needed = UiFactory.Label(next, "NextLevel2", "0", new LabelOptions { X = 110, Color = Palette.Ember, Width = 60, Bold = true });
        m.NextLevel1 = caption;
        m.NextLevel2 = needed;

        var feed = UiFactory.Button(o, "FeedButton", "Feed", new ButtonOptions { X = -95, Y = -55, Width = 190, Height = 64, Color = Palette.Accent, OnClick = m.FedPet });
        m.FeedButton = feed.Object;
        UiFactory.Button(o, "WalkButton", "Walk", new ButtonOptions { X = 110, Y = -55, Width = 170, Height = 64, Color = Palette.Primary, OnClick = m.GaToWalk });
        // Built hidden, with all its parts already wired, and shown through the manager's
        // PetInfoPanel.
        o.SetOn(false);
        m.PetInfoPanel = o;
    }

    private static SceneObject BuildSettings(SceneObject canvas, MainSceneManager m)
    {
        // Shade and card share this root, so switching the root on or off handles both at once.
        var root = UiFactory.Node(canvas, "SettingPanel");
        SceneKit.Shade(root);
        var card = UiFactory.Panel(root, "Card", new PanelOptions { Y = 20, Width = 380, Height = 300, Color = CardColor, Radius = 26 });
        var title = UiFactory.Label(card.Object, "Title", "Settings", new LabelOptions { Y = 110, Size = 30, Color = Palette.Ink, Width = 300, Bold = true });
        // The rows are 80 units apart, at 40 and -40, which leaves room for the 48-high switches
        // between title and buttons.
        m.soundToggle = Row(card.Object, "Sound", 40, Icons.Speaker(Palette.Ink, true), Icons.Speaker(Palette.Muted, false), m.toggleSoundButton);
        m.musicToggle = Row(card.Object, "Music", -40, Icons.Note(Palette.Ink, true), Icons.Note(Palette.Muted, false), m.toggleMusicButton);
        UiFactory.Button(card.Object, "Close", "Close", new ButtonOptions { X = -90, Y = -112, Color = Palette.Primary, OnClick = m.CloseSettingPanel });
        UiFactory.Button(card.Object, "MoreOptions", "Options", new ButtonOptions { X = 90, Y = -112, Color = Palette.InkSoft, OnClick = () => OptionsCard.Open(m.Engine) });
        root.SetOn(false);
        return root;
    }

    /// <summary>
    /// A settings row: an icon, a name and an on/off switch drawn as two objects. Each of the two carries its
    /// own icon at the row's start, so the icon changes with the switch.
    /// </summary>
    private static ToggleScripte Row(SceneObject card, string name, float y, VectorPicture iconOn, VectorPicture iconOff, Action onClick)
    {
        var label = UiFactory.Label(card, name + "Label", name, new LabelOptions { X = -50, Y = y, Color = Palette.Ink, Width = 120, Align = TextAlign.Left });
        // This see-through panel carries the one button for both looks of the switch. The tracks
        // drawn in it take no pointer, so a press lands here whichever of them is showing.
        var sw = UiFactory.Panel(card, name + "Toggle", new PanelOptions { X = SwitchX, Y = y, Width = 96, Height = 48, Color = Color.Clear, Radius = 24 });
        sw.Shape = SpriteShape.RoundedRectangle;
        var button = sw.Object.AddComponent<Button>();
        button.OnClick.Add(onClick);
        var toggle = sw.Object.AddComponent<ToggleScripte>();
        // Both looks are built and neither is switched off here; showing the right one is left to
        // the toggle and whoever sets it.
        toggle.ToggleOn = Switch(sw.Object, "On", Palette.Primary, 24, "ON", iconOn);
        toggle.ToggleOff = Switch(sw.Object, "Off", Palette.Muted, -24, "OFF", iconOff);
        return toggle;
    }

    /// <summary>
    /// Both are measured from the card's centre. The label begins at -110 and the 44-wide icon ends
    /// at -118, so the two do not touch.
    /// </summary>
    private const float SwitchX = 110, IconX = -140;

    private static SceneObject Switch(SceneObject parent, string name, Color color, float knobX, string text, VectorPicture icon)
    {
        var track = UiFactory.Panel(parent, name, new PanelOptions { Width = 96, Height = 48, Color = color, Radius = 24, TakesPointer = false });
        // The icon is a child of the track, which sits at SwitchX, so that has to be taken off
        // again: -140 - 110 = -250 from the track is -140 on the card.
        var pic = UiFactory.Panel(track.Object, "Icon", new PanelOptions { X = IconX - SwitchX, Width = 44, Height = 44, Color = Color.Clear, Radius = 0 });
        pic.Shape = SpriteShape.None;
        pic.Picture = icon;
        pic.TakesTaps = false;
        // At 24 either way the 40-wide knob ends at 44, 4 units short of the track's edge at 48.
        var knob = UiFactory.Panel(track.Object, "Knob", new PanelOptions { X = knobX, Width = 40, Height = 40, Radius = 20 });
        knob.Shape = SpriteShape.Circle;
        knob.TakesTaps = false;
        // The text goes on the side away from the knob. For "On" it is centred at -21.6 and its
        // 50-wide box ends at 3.4, just before the knob begins at 4.
        var t = UiFactory.Label(track.Object, "Text", text, new LabelOptions { X = -knobX * 0.9f, Size = 15, Color = Color.White, Width = 50, Bold = true });
        return track.Object;
    }

    /// <summary>A centred card over a shade, with a picture, a title, a text and one or two buttons (the second on the left).</summary>
    private static SceneObject Card(SceneObject canvas, string name, VectorPicture picture, string title, string text,
        (string Caption, Color Color, Action OnClick) first, (string Caption, Color Color, Action OnClick)? second)
    {
        var one = new CardButton("First", first.Caption, first.Color, first.OnClick);
        // The second button is passed first because the card lays them out from the left. With no
        // second, a card with one button is made. The root is returned so that callers can switch
        // shade and card together.
        return (second is { } s
            ? SceneKit.MessageCard(canvas, name, picture, title, text, new CardButton("Second", s.Caption, s.Color, s.OnClick, Palette.Ink), one)
            : SceneKit.MessageCard(canvas, name, picture, title, text, one)).Root;
    }
}
