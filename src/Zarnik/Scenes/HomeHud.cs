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
    private static readonly Color Shade = new(0.06f, 0.08f, 0.14f, 0.45f);

    public static void Build(SceneObject canvas, MainSceneManager m)
    {
        var map = UiFactory.IconButton(canvas, "MapButton", Icons.Map(Color.Hex(0xDDE7C7)), 0, 0, 96, Palette.Primary, m.GoToMap);
        map.Widget!.Anchor = Anchor.Bottom;
        map.Widget.AnchorOffset = new Vector2(0, 80);
        var mapLabel = UiFactory.Label(map.Object, "Caption", "Map", 0, -62, 20, Color.White, 120);
        mapLabel.Bold = true;
        mapLabel.Outline = Palette.Ink.WithAlpha(0.55f);
        m.MapButton = map.Object;

        BuildPetPanel(canvas, m);
        m.NoPetPanel = Card(canvas, "NoPetPanel", Icons.NestEgg(), "No dragons yet",
            "Walk the map and catch a wild dragon. It will come home to its nest here.",
            ("Go to the map", Palette.Primary, m.GoToMap), null);
        m.PointPanel = Card(canvas, "PointPanel", Icons.Heart(Color.Hex(0xFF6FA8)), "Your first dragon!",
            "Tap its nest to visit it. Feed it candy and it will grow, all the way to level 30.",
            ("Got it", Palette.Primary, m.ClosePointPanel), null);
        Toast? toast = null;
        m.NoCrystalPanel = Card(canvas, "NoCrystalPanel", Icons.Candy(), "Out of candy",
            "Watch a short video to get 2 candy for your dragon.",
            ("Watch", Palette.Accent, () =>
            {
                var ads = Zarnik.Ads.MobileAdsManager.Instance;
                bool ready = ads is not null && (ads.IsRewardedAdReady || ads.IsRewardedVideoReady);
                m.WatchTvGetCrystal();
                if (!ready) toast?.Show("No video is ready yet. Try again in a moment.");
            }), ("Not now", Palette.Muted, m.CancelWatch));

        // The top bar, the candy count and the settings button, above the cards: a player without dragons
        // still reaches the settings.
        var candyPill = UiFactory.Panel(canvas, "CandyPill", 0, 0, 130, 46, new Color(1, 1, 1, 0.88f), 23);
        candyPill.Anchor = Anchor.TopLeft;
        candyPill.AnchorOffset = new Vector2(84, -40);
        candyPill.RaycastTarget = false;
        var candyIcon = UiFactory.Picture(candyPill.Object, "Icon", Icons.Candy(), -40, 0, 40);
        var candyCount = UiFactory.Label(candyPill.Object, "Count", "0", 18, 0, 24, Palette.Ink, 80);
        candyCount.Bold = true;
        candyPill.Object.AddComponent<CandyReadout>().Count = candyCount;

        var setting = UiFactory.IconButton(canvas, "SettingButton", Icons.Gear(Color.White, Palette.InkSoft), 0, 0, 58, Palette.InkSoft.WithAlpha(0.85f), m.ShowSettingPanel);
        setting.Widget!.Anchor = Anchor.TopRight;
        setting.Widget.AnchorOffset = new Vector2(-44, -40);
        m.SettingButton = setting.Object;

        var back = UiFactory.IconButton(canvas, "CameraBackButton", Icons.Back(Color.White), 0, 0, 58, Palette.InkSoft.WithAlpha(0.85f), m.CameraBack);
        back.Widget!.Anchor = Anchor.TopLeft;
        back.Widget.AnchorOffset = new Vector2(44, -100);
        back.Object.SetActive(false);
        m.CameraBackButton = back.Object;

        m.SettingPanel = BuildSettings(canvas, m);
        var more = Zarnik.Ads.MoreAppPanel.Create(canvas);
        toast = Toast.Create(canvas);

        // A first launch opens several of these at once; they take turns, after the permission questions and any ad.
        var queue = canvas.AddComponent<PanelQueue>();
        queue.Panels.Add(more.PanelMoreApp!);
        queue.Panels.Add(m.PointPanel);
        queue.Panels.Add(m.NoPetPanel);
    }

    private static void BuildPetPanel(SceneObject canvas, MainSceneManager m)
    {
        var panel = UiFactory.Panel(canvas, "PetInfoPanel", 0, 0, 440, 210, CardColor, 26);
        panel.Anchor = Anchor.Bottom;
        panel.AnchorOffset = new Vector2(0, 125);
        panel.BorderColor = Color.Hex(0xE6DCC6);
        panel.BorderWidth = 2;
        var o = panel.Object;
        var name = UiFactory.Label(o, "PetName", "", -60, 72, 26, Palette.Ink, 280);
        name.Bold = true;
        name.Align = TextAlign.Left;
        var readout = o.AddComponent<PetNameReadout>();
        readout.Target = name;
        readout.Manager = m;

        var badge = UiFactory.Panel(o, "LevelBadge", 160, 72, 96, 40, Palette.Gold, 20);
        badge.RaycastTarget = false;
        UiFactory.Label(badge.Object, "Lv", "Lv", -24, 0, 18, Palette.Ink, 40).Bold = true;
        var level = UiFactory.Label(badge.Object, "PetLevel", "1", 14, 0, 22, Palette.Ink, 60);
        level.Bold = true;
        m.PetLevel = level;

        var foodIcon = UiFactory.Picture(o, "FoodIcon", Icons.Candy(), -185, 22, 40);
        var food = UiFactory.Label(o, "FoodNumber", "0", -130, 22, 24, Palette.Ink, 70);
        food.Bold = true;
        food.Align = TextAlign.Left;
        m.FoodNumber = food;

        var next = UiFactory.Node(o, "NextLevel", 70, 22);
        var caption = UiFactory.Label(next, "NextLevel1", "Food to next level", -20, 0, 18, Palette.InkSoft, 200);
        caption.Align = TextAlign.Right;
        var needed = UiFactory.Label(next, "NextLevel2", "0", 110, 0, 24, Palette.Ember, 60);
        needed.Bold = true;
        m.NextLevel1 = caption;
        m.NextLevel2 = needed;

        var feed = UiFactory.Button(o, "FeedButton", "Feed", -95, -55, 190, 64, Palette.Accent, m.FedPet);
        m.FeedButton = feed.Object;
        UiFactory.Button(o, "WalkButton", "Walk", 110, -55, 170, 64, Palette.Primary, m.GaToWalk);
        o.SetActive(false);
        m.PetInfoPanel = o;
    }

    private static SceneObject BuildSettings(SceneObject canvas, MainSceneManager m)
    {
        var root = UiFactory.Node(canvas, "SettingPanel");
        var shade = UiFactory.Panel(root, "Shade", 0, 0, 480, 2400, Shade, 0);
        shade.FillCanvas = true;
        shade.RaycastTarget = true;
        var card = UiFactory.Panel(root, "Card", 0, 20, 380, 300, CardColor, 26);
        var title = UiFactory.Label(card.Object, "Title", "Settings", 0, 110, 30, Palette.Ink, 300);
        title.Bold = true;
        m.soundToggle = Row(card.Object, "Sound", 40, Icons.Speaker(Palette.Ink, true), Icons.Speaker(Palette.Muted, false), m.toggleSoundButton);
        m.musicToggle = Row(card.Object, "Music", -40, Icons.Note(Palette.Ink, true), Icons.Note(Palette.Muted, false), m.toggleMusicButton);
        UiFactory.Button(card.Object, "Close", "Close", 0, -112, 200, 56, Palette.Primary, m.CloseSettingPanel);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// A settings row: an icon, a name and an on/off switch drawn as two objects. Each of the two carries its
    /// own icon at the row's start, so the icon changes with the switch.
    /// </summary>
    private static ToggleScripte Row(SceneObject card, string name, float y, VectorPicture iconOn, VectorPicture iconOff, Action onClick)
    {
        var label = UiFactory.Label(card, name + "Label", name, -50, y, 24, Palette.Ink, 120);
        label.Align = TextAlign.Left;
        var sw = UiFactory.Panel(card, name + "Toggle", SwitchX, y, 96, 48, Color.Clear, 24);
        sw.Shape = SpriteShape.RoundedRectangle;
        var button = sw.Object.AddComponent<Button>();
        button.OnClick.Add(onClick);
        var toggle = sw.Object.AddComponent<ToggleScripte>();
        toggle.ToggleOn = Switch(sw.Object, "On", Palette.Primary, 24, "ON", iconOn);
        toggle.ToggleOff = Switch(sw.Object, "Off", Palette.Muted, -24, "OFF", iconOff);
        return toggle;
    }

    private const float SwitchX = 110, IconX = -140;

    private static SceneObject Switch(SceneObject parent, string name, Color color, float knobX, string text, VectorPicture icon)
    {
        var track = UiFactory.Panel(parent, name, 0, 0, 96, 48, color, 24);
        track.RaycastTarget = false;
        var pic = UiFactory.Panel(track.Object, "Icon", IconX - SwitchX, 0, 44, 44, Color.Clear, 0);
        pic.Shape = SpriteShape.None;
        pic.Picture = icon;
        pic.RaycastTarget = false;
        var knob = UiFactory.Panel(track.Object, "Knob", knobX, 0, 40, 40, Color.White, 20);
        knob.Shape = SpriteShape.Circle;
        knob.RaycastTarget = false;
        var t = UiFactory.Label(track.Object, "Text", text, -knobX * 0.9f, 0, 15, Color.White, 50);
        t.Bold = true;
        return track.Object;
    }

    /// <summary>A centred card over a shade, with a picture, a title, a text and one or two buttons.</summary>
    private static SceneObject Card(SceneObject canvas, string name, VectorPicture picture, string title, string text,
        (string Caption, Color Color, Action OnClick) first, (string Caption, Color Color, Action OnClick)? second)
    {
        var root = UiFactory.Node(canvas, name);
        var shade = UiFactory.Panel(root, "Shade", 0, 0, 480, 2400, Shade, 0);
        shade.FillCanvas = true;
        shade.RaycastTarget = true;
        var card = UiFactory.Panel(root, "Card", 0, 10, 400, 380, CardColor, 28);
        var pic = UiFactory.Picture(card.Object, "Picture", picture, 0, 105, 130);
        var t = UiFactory.Label(card.Object, "Title", title, 0, 15, 30, Palette.Ink, 360);
        t.Bold = true;
        var body = UiFactory.Label(card.Object, "Text", text, 0, -45, 19, Palette.InkSoft, 350);
        body.Wrap = true;
        body.Size = new Vector2(350, 70);
        if (second is { } s)
        {
            UiFactory.Button(card.Object, "Second", s.Caption, -95, -140, 170, 58, s.Color, s.OnClick, Palette.Ink);
            UiFactory.Button(card.Object, "First", first.Caption, 95, -140, 170, 58, first.Color, first.OnClick);
        }
        else UiFactory.Button(card.Object, "First", first.Caption, 0, -140, 240, 58, first.Color, first.OnClick);
        root.SetActive(false);
        return root;
    }
}

/// <summary>Keeps the top bar's candy count in step with the player's record: it is rewritten when the count is.</summary>
internal sealed class CandyReadout : Component
{
    public Label? Count;
    private GameDataStore? _store;

    protected override void OnFirstFrame()
    {
        var gdm = GameDataManager.Of(Engine);
        if (gdm is null) return;
        _store = gdm.Store;
        _store.Written += OnWritten;
        Show(gdm.getUser());
    }

    protected override void OnDestroyed()
    {
        if (_store is not null) _store.Written -= OnWritten;
    }

    private void OnWritten(DataRecord record, string field)
    {
        if (record is User user && field == nameof(User.User_close_candy)) Show(user);
    }

    private void Show(User user)
    {
        if (Count is not null) Count.Text = user.User_close_candy.ToString();
    }
}

/// <summary>Shows the name of the dragon in focus on the pet panel, when the focus moves to it.</summary>
internal sealed class PetNameReadout : Component
{
    public Label? Target;
    public MainSceneManager? Manager;

    // The panel wakes when the first dragon comes into focus; from then on each new focus is told.
    protected override void OnFirstFrame()
    {
        if (Manager is null) return;
        Manager.Focused += Show;
        if (Manager.CurrentPet is { } pet) Show(pet);
    }

    protected override void OnDestroyed()
    {
        if (Manager is not null) Manager.Focused -= Show;
    }

    private void Show(vezizivData pet)
    {
        if (Target is not null) Target.Text = pet.name ?? "";
    }
}
