/*
 * Builds the walking stick, menu, item buttons, settings, messages and cards of the map's HUD, all
 * as children of one canvas. Build runs once and calls the private helpers; each creates its
 * widgets, ties clicks to methods of the UIMapController and stores in that controller's fields
 * what it will later show, hide or relabel. Counts are not pushed by hand: StockReadout ties each
 * count label to an Item. The menu has to exist before Build hooks up its three round buttons,
 * since their clicks open panels that are made later. Panels opened by a tap are built switched
 * off.
 */
using System.Numerics;
using Zarnik.Ads;
using Zarnik.Art;
using Zarnik.Collection;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>
/// The map HUD's menu and items: the main button with its fly-out menu (dragons, items, free candy), the
/// lure and boots buttons with their counts and the boots clock, the stick for walking with boots, the
/// lure's two messages, the settings, the one-time warning, the offers of videos for lures, boots and
/// candy, the items panel and the collection.
/// </summary>
internal static class MapMenuHud
{

    /// <summary>Seconds the menu's buttons take to fly out or back.</summary>
    public const float MenuSpeed = 0.35f;

    /// <summary>
    /// Fills the controller's fields as it goes, so the order matters: BuildMenu and the panels
    /// come first, and the click handlers that join them are added at the end.
    /// </summary>
    public static void Build(SceneObject canvas, UIMapController hud)
    {
        // Reads the clip from the controller at each click, not while building, so a clip assigned
        // later is the one that plays.
        void Click() => hud.PlayAudio(hud.ConfrimButtonEFX);
        hud.UIMoveSpeed = MenuSpeed;
        hud.LureEffect = WildTemplates.LureEffect;
        hud.SpawnEffect = WildTemplates.SpawnEffect;
        hud.SpawnPlayer = SoundBank.ItemSpawn;
        hud.BuyProps = SoundBank.Success;

        // The stick walks the player while boots are on; it shows itself only then.
        var stickArea = UiFactory.Panel(canvas, "StickArea", new PanelOptions { Width = 1, Height = 1, Color = Color.Clear, Radius = 0 });
        // The area is a clear 1 by 1 panel that only gives the stick an anchored origin; it must
        // not take taps itself. MenuAnchor and ItemButtons use the same device.
        stickArea.TakesTaps = false;
        stickArea.Anchor = Anchor.BottomLeft;
        stickArea.AnchorOffset = new Vector2(110, 340); // above the menu, clear of its buttons
        OnScreenStick.Create(stickArea.Object, "BootsStick", 0, 0, 80f);
        stickArea.Object.AddComponent<BootsControls>();

        // Sets hud.veziziv, hud.vezizivdex and hud.FreeAdsButton, which are used below without a
        // null check; moving this call under those lines would fail with a null reference.
        BuildMenu(canvas, hud);
        BuildItemButtons(canvas, hud);

        var settings = UiFactory.IconButton(canvas, "SettingButton", Icons.Gear(Color.White, Palette.InkSoft), new PictureOptions { Size = 58, Color = Palette.InkSoft.WithAlpha(0.85f), OnClick = hud.showSettingPanel });
        settings.Widget!.Anchor = Anchor.TopLeft;
        // Level with HomeButton and 68 to the right of it (112 against 44), which leaves 10
        // between two buttons 58 wide.
        settings.Widget.AnchorOffset = new Vector2(112, -42);
        hud.settingPanel = BuildSettings(canvas, hud);

        // Both messages stand at the same height and in the same place, so showing them together
        // would lay one over the other.
        hud.LureLabel = Message(canvas, "LureLabel", "The lure glows... a wild dragon may come!", 200);
        hud.LureLabel2 = Message(canvas, "LureLabel2", "A wild dragon appeared nearby!", 200);

        hud.Panel_NoLure = Offer(canvas, "NoLurePanel", HudIcons.Lure(), "No lures left",
            "Watch a short video to get 2 lures.", hud.WatchTvToGetLure, hud.CancelWatchTv);
        hud.Panel_NoWalk = Offer(canvas, "NoBootsPanel", HudIcons.Boots(), "No magic boots left",
            "Watch a short video to get 2 pairs of magic boots.", hud.WatchTvToGetWalk, hud.CancelMagicWatchTv);
        hud.nomoreCloseCandy = NoCandy(canvas, hud);
        hud.Panel_Warning = Warning(canvas, hud);

        var items = ItemsPanel(canvas, hud);
        // The items panel is kept only in this local and the closures around it, not in the
        // controller, so the handler switches it on itself after the controller has done its part.
        hud.vezizivdex!.GetComponent<Button>()!.OnClick.Add(() => { Click(); hud.itemsButtonClick(); items.SetOn(true); });

        var collection = CollectionHud.Build(canvas, Click);
        // The panels to be marked modal are the collection's inner ones, since it is they that
        // open and close; either may be null and is then passed over.
        collection.ListPanel?.AddComponent<ModalPanel>();
        collection.InfoContent?.AddComponent<ModalPanel>();
        // Click has already played the sound, so the menu is closed through the soundless variant;
        // the ordinary close here would risk a second sound for one tap.
        hud.veziziv!.GetComponent<Button>()!.OnClick.Add(() => { Click(); hud.closeButtonClickNoSound(); collection.Open(); });
        // Opens the same candy card that serves when the player has run out, which is why NoCandy
        // has two sets of words.
        hud.FreeAdsButton!.GetComponent<Button>()!.OnClick.Add(() => { Click(); hud.closeButtonClickNoSound(); hud.showNoMoreCloseCandy(); });
    }

    /// <summary>
    /// Everything hangs from one anchor 80 above the bottom edge, so positions here are relative to
    /// that point: the dragons button at y 70 ends up 150 above the edge.
    /// </summary>
    private static void BuildMenu(SceneObject canvas, UIMapController hud)
    {
        var anchor = UiFactory.Panel(canvas, "MenuAnchor", new PanelOptions { Width = 1, Height = 1, Color = Color.Clear, Radius = 0 });
        anchor.TakesTaps = false;
        anchor.Anchor = Anchor.Bottom;
        anchor.AnchorOffset = new Vector2(0, 80);

        var main = UiFactory.IconButton(anchor.Object, "MainButton", HudIcons.Menu(Color.White), new PictureOptions { Size = 92, Color = Color.Hex(0xE8453C), OnClick = hud.mainButtonClick });
        // The border belongs to Sprite, not to the general Widget, hence the cast; it throws if
        // IconButton ever returns another kind of widget.
        var face = (Sprite)main.Widget!;
        face.BorderColor = Color.White;
        face.BorderWidth = 4;
        hud.mainButton = main.Object;

        // The fly-out buttons share this parent, so one switch shows or hides them all while the
        // main button, its sibling, is unaffected.
        var panel = UiFactory.Node(anchor.Object, "MainButtonPanel");
        hud.mainButtonPanel = panel;
        var dragons = Round(panel, "VezizivButton", HudIcons.DragonHead(0), "Dragons", -120, 70, Palette.Gold);
        var items = Round(panel, "VezizivdexButton", HudIcons.Bag(), "Items", 120, 70, Palette.Primary);
        var free = Round(panel, "FreeAdsButton", Icons.Video(Palette.Ember), "Free candy", 0, 140, Palette.Paper);
        // A child of the free candy button, so it moves with it. The button reaches 42 up from its
        // centre and the pill starts at 78 - 18 = 60, leaving 18 between them.
        var candy = UiFactory.Panel(free, "CandyPill", new PanelOptions { Y = 78, Width = 100, Height = 36, Color = new Color(1, 1, 1, 0.9f), Radius = 18 });
        candy.TakesTaps = false;
        UiFactory.Picture(candy.Object, "Icon", Icons.Candy(), new PictureOptions { X = -26, Size = 30 });
        hud.LabelCrystal = UiFactory.Label(candy.Object, "Count", "0", new LabelOptions { X = 14, Size = 20, Color = Palette.Ink, Width = 50 });
        hud.LabelCrystal.Bold = true;
        StockReadout.Bind(hud.LabelCrystal, Item.Candy);
        // Round gives its buttons no click action; Build adds one through these fields once the
        // panels they open have been made.
        hud.veziziv = dragons;
        hud.vezizivdex = items;
        hud.FreeAdsButton = free;
        // Placed at the panel's origin, the very spot of the main button, so the same place on the
        // screen opens and closes the menu.
        var close = UiFactory.IconButton(panel, "MenuCloseButton", Icons.Close(Color.White), new PictureOptions { Size = 80, Color = Palette.InkSoft, OnClick = hud.closeButtonClick });
        hud.close = close.Object;
        panel.SetOn(false);
    }

    /// <summary>
    /// Makes a bordered button 84 across with its caption centred 56 below, 14 past the lower edge.
    /// The caption is a child and travels with the button; the caller must add the click action.
    /// </summary>
    private static SceneObject Round(SceneObject parent, string name, VectorPicture picture, string caption, float x, float y, Color color)
    {
        var b = UiFactory.IconButton(parent, name, picture, new PictureOptions { X = x, Y = y, Size = 84, Color = color });
        var s = (Sprite)b.Widget!;
        s.BorderColor = Color.White;
        s.BorderWidth = 3;
        var l = UiFactory.Label(b.Object, "Caption", caption, new LabelOptions { Y = -56, Size = 18, Color = Color.White, Width = 140 });
        l.Bold = true;
        l.Outline = Palette.Ink.WithAlpha(0.6f);
        return b.Object;
    }

    /// <summary>
    /// The column's origin is the lure button, 380 above the bottom; the boots stand 112 lower, at
    /// 268. With buttons 74 high that leaves 38 between them, where the lure's caption fits.
    /// </summary>
    private static void BuildItemButtons(SceneObject canvas, UIMapController hud)
    {
        var column = UiFactory.Panel(canvas, "ItemButtons", new PanelOptions { Width = 1, Height = 1, Color = Color.Clear, Radius = 0 });
        column.TakesTaps = false;
        column.Anchor = Anchor.BottomRight;
        column.AnchorOffset = new Vector2(-56, 380);

        var lure = UiFactory.IconButton(column.Object, "LureButton", HudIcons.Lure(), new PictureOptions { Size = 74, Color = Palette.Paper, OnClick = hud.UseLureClick });
        hud.LureCountLabel = Badge(lure.Object);
        StockReadout.Bind(hud.LureCountLabel, Item.Lures);
        Caption(lure.Object, "Caption", "Lure");

        var boots = UiFactory.IconButton(column.Object, "BootsButton", HudIcons.Boots(), new PictureOptions { Y = -112, Size = 74, Color = Palette.Paper, OnClick = hud.UseMagicBootsClick });
        hud.MagicBootsNumberLabel = Badge(boots.Object);
        StockReadout.Bind(hud.MagicBootsNumberLabel, Item.Boots);
        // Kept in the controller, unlike the lure's caption, because the boots' clock takes the
        // same place at y -50: whoever shows one has to hide the other.
        hud.MagicBootsNameLabel = Caption(boots.Object, "Name", "Boots");
        var time = UiFactory.Label(boots.Object, "Time", "03:00", new LabelOptions { Y = -50, Size = 20, Color = Palette.Sun, Width = 90 });
        time.Bold = true;
        time.Outline = Palette.Ink.WithAlpha(0.85f);
        hud.MagicBootsTimeLabel = time;
        // The name shows first; the clock's starting text stays unseen until the clock is switched
        // on.
        time.Object.SetOn(false);
    }

    /// <summary>
    /// Puts a count on a button's upper right corner and returns its label for binding. On a button
    /// 74 wide the badge reaches 28 + 17 = 45 from the centre, 8 beyond the edge.
    /// </summary>
    private static Label Badge(SceneObject button)
    {
        var badge = UiFactory.Panel(button, "Badge", new PanelOptions { X = 28, Y = 28, Width = 34, Height = 34, Color = Palette.Ember, Radius = 0 });
        badge.Shape = SpriteShape.Circle;
        // Without this the badge would take the taps that land on its corner of the button.
        badge.TakesTaps = false;
        var count = UiFactory.Label(badge.Object, "Count", "0", new LabelOptions { Size = 18, Color = Color.White, Width = 34 });
        count.Bold = true;
        return count;
    }

    private static Label Caption(SceneObject button, string name, string text)
    {
        var l = UiFactory.Label(button, name, text, new LabelOptions { Y = -50, Size = 17, Color = Color.White, Width = 100 });
        l.Bold = true;
        l.Outline = Palette.Ink.WithAlpha(0.6f);
        return l;
    }

    /// <summary>A message strip near the top, hidden and clear until the lure shows it.</summary>
    private static Widget Message(SceneObject canvas, string name, string text, float y)
    {
        var strip = UiFactory.Panel(canvas, name, new PanelOptions { Y = y, Width = 430, Height = 60, Color = Color.Hex(0x3A2E5C, 0.9f), Radius = 30 });
        strip.TakesTaps = false;
        strip.Depth = 40;
        var l = UiFactory.Label(strip.Object, "Text", text, new LabelOptions { Size = 20, Color = Color.White, Width = 410 });
        l.Bold = true;
        // Hidden in two ways, so showing the strip takes two steps: switch the object on and raise
        // Alpha. The Widget is returned, not its object, to give the caller both.
        strip.Alpha = 0f;
        strip.Object.SetOn(false);
        return strip;
    }

    /// <summary>
    /// Makes the shade first and the card after it under one root, so that switching the root shows
    /// or hides both together. The two switches go to the controller, which is also told of their
    /// clicks.
    /// </summary>
    private static SceneObject BuildSettings(SceneObject canvas, UIMapController hud)
    {
        var root = UiFactory.Node(canvas, "SettingPanel");
        SceneKit.Shade(root);
        var card = UiFactory.Panel(root, "Card", new PanelOptions { Y = 20, Width = 380, Height = 300, Color = Palette.Paper, Radius = 26 });
        card.Depth = 60;
        var title = UiFactory.Label(card.Object, "Title", "Settings", new LabelOptions { Y = 110, Size = 30, Color = Palette.Ink, Width = 300 });
        title.Bold = true;
        hud.soundToggle = Row(card.Object, "Sound", 40, Icons.Speaker(Palette.Ink, true), hud.toggleSoundButton);
        hud.musicToggle = Row(card.Object, "Music", -40, Icons.Note(Palette.Ink, true), hud.toggleMusicButton);
        UiFactory.Button(card.Object, "Close", "Close", new ButtonOptions { X = -90, Y = -112, Color = Palette.Primary, OnClick = hud.closeSettingPanel });
        // A lambda, so that hud.Engine is read when the button is tapped and not while the scene
        // is still being built.
        UiFactory.Button(card.Object, "MoreOptions", "Options", new ButtonOptions { X = 90, Y = -112, Color = Palette.InkSoft, OnClick = () => OptionsCard.Open(hud.Engine) });
        root.AddComponent<ModalPanel>();
        root.SetOn(false);
        return root;
    }

    /// <summary>
    /// The name is both the text the player reads and the stem of the object names: "Sound" gives
    /// SoundIcon, SoundLabel and SoundToggle. Rewording it therefore renames the objects too.
    /// </summary>
    private static ToggleScripte Row(SceneObject card, string name, float y, VectorPicture icon, Action onClick)
    {
        UiFactory.Picture(card, name + "Icon", icon, new PictureOptions { X = -140, Y = y, Size = 44 });
        var label = UiFactory.Label(card, name + "Label", name, new LabelOptions { X = -50, Y = y, Color = Palette.Ink, Width = 120 });
        label.Align = TextAlign.Left;
        return CollectionHud.Switch(card, name + "Toggle", 110, y, onClick);
    }

    /// <summary>
    /// A message card with no button at its foot. The caller adds its own, and needs the card as
    /// well as the root: buttons go on the card, while the root is what is shown and hidden.
    /// </summary>
    private static (SceneObject Root, Sprite Card) Card(SceneObject canvas, string name, VectorPicture picture, string title, string text) =>
        SceneKit.MessageCard(canvas, name, picture, title, text);

    /// <summary>
    /// The two buttons stand 95 to either side of the middle. This method only passes the actions
    /// on, so closing the card is up to the cancel and watch methods it is given.
    /// </summary>
    private static SceneObject Offer(SceneObject canvas, string name, VectorPicture picture, string title, string text, Action watch, Action cancel)
    {
        var (root, card) = Card(canvas, name, picture, title, text);
        SceneKit.CardFoot(card.Object, new CardButton("NotNow", "Not now", Palette.Muted, cancel, Palette.Ink), -95f);
        SceneKit.CardFoot(card.Object, new CardButton("Watch", "Watch", Palette.Accent, watch), 95f);
        return root;
    }

    /// <summary>Out of candy: a video for one candy, the count beside it kept up to date.</summary>
    private static SceneObject NoCandy(SceneObject canvas, UIMapController hud)
    {
        var (root, card) = Card(canvas, "NoMoreCandyPanel", Icons.Candy(), "Out of candy",
            "Spin supply points for candy, or watch a short video for one.");
        var pill = UiFactory.Panel(card.Object, "CandyPill", new PanelOptions { X = 130, Y = 150, Width = 96, Height = 36, Color = Palette.Muted.WithAlpha(0.35f), Radius = 18 });
        pill.TakesTaps = false;
        UiFactory.Picture(pill.Object, "Icon", Icons.Candy(), new PictureOptions { X = -24, Size = 28 });
        var count = UiFactory.Label(pill.Object, "Count", "0", new LabelOptions { X = 14, Size = 20, Color = Palette.Ink, Width = 50 });
        count.Bold = true;
        SceneKit.CardFoot(card.Object, new CardButton("Close", "Close", Palette.Muted, hud.closeNoMoreCloseCandy, Palette.Ink), -95f);
        // Made without an action because the action needs the ShowGameAds component, which lives
        // on this button's own object and can only be added once the button exists.
        var watch = SceneKit.CardFoot(card.Object, new CardButton("ShowGameAds", "Watch", Palette.Accent, null), 95f);
        var ad = watch.Object.AddComponent<ShowGameAds>();
        ad.LabelCrystal = count;
        watch.OnClick.Add(() => { hud.PlayAudio(hud.ConfrimButtonEFX); ad.ShowAd(); });
        // The title and line say "out of candy" only while the player has none.
        var title = card.Object.Find("Title")?.GetComponent<Label>();
        // Found by the names of the message card's children. If one is missing its text is left as
        // it was built, and the rest of the card still works.
        var line = card.Object.Find("Text")?.GetComponent<Label>();
        // The card also opens from the menu while the player has candy, so the words follow the
        // count: at 0 the title is "Out of candy", at 3 it is "Free candy".
        StockReadout.Bind(count, Item.Candy, then: n =>
        {
            if (title is not null) title.Text = n <= 0 ? NoCandyTitle : FreeCandyTitle;
            if (line is not null) line.Text = n <= 0 ? NoCandyText : FreeCandyText;
        });
        return root;
    }

    /// <summary>
    /// NoCandy also writes the out-of-candy title and line as literals when it makes the card; a
    /// change of wording belongs in both places.
    /// </summary>
    public const string NoCandyTitle = "Out of candy", FreeCandyTitle = "Free candy";
    public const string NoCandyText = "Spin supply points for candy, or watch a short video for one.";
    public const string FreeCandyText = "Watch a short video for one more candy.";

    /// <summary>The picture of an item in the interface.</summary>
    public static VectorPicture ItemIcon(Item item) => item switch
    {
        Item.Balls => Icons.Ball(),
        Item.Candy => Icons.Candy(),
        Item.Lures => HudIcons.Lure(),
        _ => HudIcons.Boots(),
    };

    private static SceneObject Warning(SceneObject canvas, UIMapController hud)
    {
        var (root, card) = Card(canvas, "WarningPanel", Icons.Heart(Palette.Ember), "Stay safe out there",
            "Look up from the screen while you walk. Mind the traffic, and never go where you should not.");
        // The only button on this card, so it sits in the middle and is given a width of 240.
        SceneKit.CardFoot(card.Object, new CardButton("WarningOK", "I will", Palette.Primary, hud.ClosePanelWarning), 0f, 240f);
        return root;
    }

    /// <summary>
    /// Lists each entry of Items.All with its picture, name and live count. The root is returned
    /// switched off, and Build opens it from the menu's items button.
    /// </summary>
    private static SceneObject ItemsPanel(SceneObject canvas, UIMapController hud)
    {
        var root = UiFactory.Node(canvas, "ItemsPanel");
        SceneKit.Shade(root);
        var card = UiFactory.Panel(root, "Card", new PanelOptions { Y = 10, Width = 400, Height = 400, Color = Palette.Paper, Radius = 28 });
        card.Depth = 60;
        var t = UiFactory.Label(card.Object, "Title", "Your items", new LabelOptions { Y = 150, Size = 28, Color = Palette.Ink, Width = 360 });
        t.Bold = true;
        void Row(string label, VectorPicture icon, float y, Item item)
        {
            UiFactory.Picture(card.Object, label + "Icon", icon, new PictureOptions { X = -130, Y = y, Size = 44 });
            var l = UiFactory.Label(card.Object, label + "Name", label, new LabelOptions { X = -95, Y = y, Size = 22, Color = Palette.Ink, Width = 180 });
            l.Align = TextAlign.Left;
            // With the pivot on the left edge, X is where the name begins, so names of different
            // lengths line up. The icon ends at -130 + 22 = -108, leaving 13 before the text at
            // -95.
            l.Pivot = new Vector2(0f, 0.5f);
            var n = UiFactory.Label(card.Object, label + "Count", "0", new LabelOptions { X = 130, Y = y, Color = Palette.Ink, Width = 60 });
            n.Bold = true;
            StockReadout.Bind(n, item);
        }
        // Rows go down in steps of 55: 85, 30, -25, -80. A fifth would land at -135, on top of the
        // Close button at -150, so a longer list needs a taller card or closer rows.
        float rowY = 85;
        foreach (var row in Items.All)
        {
            Row(row.Name, ItemIcon(row.Item), rowY, row.Item);
            rowY -= 55;
        }
        // Mirrors the opening in Build: the sound, then the controller's own closing step, then
        // the root switched off here, because the controller is not handed this panel.
        UiFactory.Button(card.Object, "CloseItems", "Close", new ButtonOptions { Y = -150, Width = 200, Color = Palette.Primary, OnClick = () => { hud.PlayAudio(hud.ConfrimButtonEFX); hud.itemsCloseButtonClick(); root.SetOn(false); } });
        root.AddComponent<ModalPanel>();
        root.SetOn(false);
        return root;
    }
}
