/*
 * Builds the interface tree for browsing caught dragons and hands the finished widgets to the
 * components that run it. Build makes the list, then BuildInfoPanel makes the detail panel, and
 * that calls BuildStand for the 3D stand and its camera. Nothing here reads a dragon's data:
 * labels start empty or with fixed text, and references are stored in fields of VezizivCollection,
 * UIVezizivInfoPanelController and ShowcaseWindow. Components are added before the buttons that
 * call them, because each button takes a method of an existing instance. Caption, Value, Switch
 * and Dialog are the shared building pieces.
 */
using System.Numerics;
using Zarnik.Art;
using Zarnik.Collection;
using Zarnik.Game;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>
/// The collection's panels on a canvas: the list of caught dragons and the dragon's own panel, which
/// waits below the screen and slides up over the list. Its model stands on a stand far below the world,
/// seen by a camera of its own through a window in the panel.
/// </summary>
public static class CollectionHud
{
    /// <summary>The panel's resting height: out of sight below any window.</summary>
    public const float RestY = -2400f;

    /// <summary>The layer only the stand's camera sees.</summary>
    public const string ShowcaseLayer = "Showcase";

    /// <summary>Where the stand is, out of the way of every scene's world.</summary>
    public static readonly Vector3 StandAt = new(0f, -300f, 0f);

    /// <summary>
    /// Made on first use and then shared, so building the panels again, in another scene for
    /// instance, reuses the same mesh.
    /// </summary>
    private static readonly Lazy<Mesh> _stand = new(() => new MeshBuilder()
        .Cylinder(new Vector3(0, -0.08f, 0), 0.95f, 0.08f, 28, Color.Hex(0xE9DCC0))
        .Cylinder(new Vector3(0, -0.11f, 0), 1.05f, 0.03f, 28, Palette.Gold)
        .ToMesh("showcase stand"));

    /// <summary>Builds both panels; <paramref name="click"/> runs before each button's work (a click sound).</summary>
    public static VezizivCollection Build(SceneObject canvas, Action? click = null)
    {
        var root = UiFactory.Node(canvas, "Collection");
        // Added before the widgets because the list's close button needs this instance for its
        // Close action.
        var collection = root.AddComponent<VezizivCollection>();
        // Wraps an action so the click runs first, and with a null click only the action runs.
        // BuildInfoPanel receives this same wrapper, so its buttons, switch and dialog answers
        // behave alike.
        Action Clicked(Action a) => () => { click?.Invoke(); a(); };

        // The list.
        var list = UiFactory.Node(root, "VezizivListPanel");
        SceneKit.Shade(list);
        var card = UiFactory.Panel(list, "Card", new PanelOptions { Y = 10, Width = 450, Height = 560, Color = Palette.Paper, Radius = 28 });
        var title = UiFactory.Label(card.Object, "Title", "My dragons", new LabelOptions { Y = 240, Size = 30, Color = Palette.Ink, Width = 360 });
        title.Bold = true;
        var close = UiFactory.IconButton(card.Object, "CloseList", Icons.Close(Color.White), new PictureOptions { X = 190, Y = 240, Size = 50, Color = Palette.InkSoft, OnClick = Clicked(collection.Close) });
        _ = close;
        var gridObj = UiFactory.Node(card.Object, "IconGrid", 0, 40);
        var grid = gridObj.AddComponent<Grid>();
        // Three cells of 136 and two gaps of 8 make 424, which fits the card's width of 450 with
        // 13 to spare on each side.
        grid.Columns = 3;
        grid.CellSize = new Vector2(136, 156);
        grid.Spacing = new Vector2(8, 10);
        var empty = UiFactory.Label(card.Object, "EmptyNote", "No dragons yet. Catch one on the map and it will wait for you here.", new LabelOptions { Y = 40, Size = 21, Color = Palette.InkSoft, Width = 360 });
        empty.Wrap = true;
        // The label options give only a width, so the height for the wrapped lines is set here.
        empty.Size = new Vector2(360, 90);
        empty.Object.SetOn(false);
        UiFactory.Label(card.Object, "Hint", "Tap a dragon to see it up close", new LabelOptions { Y = -245, Size = 17, Color = Palette.InkSoft });
        list.SetOn(false);

        collection.ListPanel = list;
        collection.IconGrid = grid;
        collection.EmptyNote = empty.Object;
        collection.InfoPanel = BuildInfoPanel(root, Clicked);
        // Looks the node up by the name BuildInfoPanel gives it, so the two strings must stay the
        // same.
        collection.InfoContent = collection.InfoPanel.Object.Find("Content");
        // The panel's contents are laid out for a panel standing at height 0; a different value
        // here would shift the header, model window and card together.
        collection.InfoShownY = 0f;
        return collection;
    }

    /// <summary>
    /// Fills the panel's fields with the widgets it makes and returns the panel component, which
    /// sits on the outer node. The clicked argument wraps each handler passed to a button.
    /// </summary>
    private static UIVezizivInfoPanelController BuildInfoPanel(SceneObject root, Func<Action, Action> clicked)
    {
        var o = UiFactory.Node(root, "VezizivInfoPanel", 0, RestY);
        var panel = o.AddComponent<UIVezizivInfoPanelController>();
        // Both components go on the outer node, before o is pointed at Content, so switching
        // Content off leaves them on an active object.
        var window = o.AddComponent<ShowcaseWindow>();
        // Everything the panel shows hangs under one node, put away while the panel rests out of sight.
        o = UiFactory.Node(o, "Content");
        o.SetOn(false);

        // The header above the model, reaching up past the top of tall windows.
        var header = UiFactory.Panel(o, "Header", new PanelOptions { Y = 750, Width = 480, Height = 900, Color = Palette.Paper, Radius = 0 });
        // Widened from 480 to 2400 to cover wide windows. With centre 750 and height 900 the
        // header runs from 300 to 1200, so at RestY its top edge is at -1200.
        header.Size = new Vector2(2400, 900);
        var name = UiFactory.Label(o, "Name", "", new LabelOptions { Y = 352, Size = 32, Color = Palette.Ink, Width = 300 });
        name.Bold = true;
        panel.vezizivName = name;
        var power = UiFactory.Label(o, "LevelAndPower", "", new LabelOptions { Y = 318, Size = 19, Color = Palette.InkSoft, Width = 300 });
        power.Bold = true;
        panel.LevelAndPower = power;
        UiFactory.IconButton(o, "ClosePanel", Icons.Close(Color.White), new PictureOptions { X = -196, Y = 352, Size = 56, Color = Palette.InkSoft, OnClick = clicked(panel.closePanel) });
        var map = UiFactory.IconButton(o, "MapButton", Icons.Map(Color.Hex(0xDDE7C7)), new PictureOptions { X = 196, Y = 352, Size = 56, Color = Palette.Primary, OnClick = clicked(panel.BackToMapScene) });
        _ = map;

        // The window the stand's camera shows through; it draws nothing itself.
        var view = UiFactory.Node(o, "ModelWindow", 0, 132).AddComponent<Widget>();
        // Centred at 132 and 340 high, the opening runs from -38 to 302 and so fills the gap
        // between the card's top at -40 and the header's bottom at 300. Moving one of the three
        // means moving the others.
        view.Size = new Vector2(480, 340);
        view.TakesTaps = false;
        view.Color = Color.Clear;
        window.Window = view;

        // The card under the model.
        var card = UiFactory.Panel(o, "Card", new PanelOptions { Y = -620, Width = 2400, Height = 1160, Color = Palette.Paper, Radius = 0 });
        card.TakesTaps = true;
        var rim = UiFactory.Panel(o, "Rim", new PanelOptions { Y = -40, Width = 2400, Height = 6, Color = Palette.Gold, Radius = 0 });
        rim.TakesTaps = false;

        // Energy.
        Caption(o, "EnergyCaption", "Energy", -200, -74, TextAlign.Left);
        var barBack = UiFactory.Panel(o, "EnergyBar", new PanelOptions { X = 10, Y = -74, Width = 220, Height = 22, Color = Color.Hex(0xE7E1D3), Radius = 11 });
        barBack.TakesTaps = false;
        var fill = UiFactory.Node(barBack.Object, "Fill").AddComponent<FilledImage>();
        // Same size and corner radius as the bar behind it, so a full fill covers the back
        // exactly.
        fill.Size = new Vector2(220, 22);
        fill.Color = Palette.Leaf;
        fill.CornerRadius = 11;
        fill.Shape = SpriteShape.RoundedRectangle;
        fill.TakesTaps = false;
        var bar = barBack.Object.AddComponent<ProgressBar>();
        bar.Fill = fill;
        panel.HPProgress = bar;
        // The current value ends at 160 and the total starts at 188, with the slash between them
        // at 175. Longer numbers therefore grow away from the slash instead of over it.
        panel.currentHP = Value(o, "CurrentHP", 160, -74, 22, TextAlign.Right, 60);
        Caption(o, "Slash", "/", 175, -74, TextAlign.Center);
        panel.totalHP = Value(o, "TotalHP", 188, -74, 22, TextAlign.Left, 60);

        // Type, weight and height.
        panel.Type = Value(o, "Type", -150, -132, 24, TextAlign.Center, 140);
        panel.Weight = Value(o, "Weight", 0, -132, 24, TextAlign.Center, 140);
        panel.Height = Value(o, "Height", 150, -132, 24, TextAlign.Center, 140);
        Caption(o, "TypeCaption", "Type", -150, -160, TextAlign.Center);
        Caption(o, "WeightCaption", "Weight", 0, -160, TextAlign.Center);
        Caption(o, "HeightCaption", "Height", 150, -160, TextAlign.Center);
        Caption(o, "CatchCaption", "Caught on", -60, -200, TextAlign.Right);
        panel.CatchDate = Value(o, "CatchDate", -40, -200, 20, TextAlign.Left, 200);

        // What a power-up costs, beside what the player has.
        Caption(o, "CostCaption", "Power-up", -200, -244, TextAlign.Left);
        UiFactory.Picture(o, "CatalystIcon", HudIcons.Crystal(), new PictureOptions { X = -70, Y = -244, Size = 30 });
        panel.catalyst = Value(o, "Catalyst", -36, -244, 22, TextAlign.Right, 40);
        Caption(o, "CatalystSlash", "/", -24, -244, TextAlign.Center);
        panel.user_catalyst = Value(o, "UserCatalyst", -12, -244, 22, TextAlign.Left, 50);
        UiFactory.Picture(o, "CandyIcon", Icons.Candy(), new PictureOptions { X = 70, Y = -244, Size = 32 });
        // The caption is kept in a panel field as well, unlike the plain captions around it, so
        // the panel can reach its text.
        var beans = Caption(o, "Beans", "Candy", 92, -244, TextAlign.Left);
        panel.beans = beans;
        panel.user_beans = Value(o, "UserBeans", 152, -244, 22, TextAlign.Left, 60);
        // Ties this readout to the candy item in addition to the panel's own reference to it.
        StockReadout.Bind(panel.user_beans, Item.Candy);

        UiFactory.Button(o, "RestoreButton", "Restore", new ButtonOptions { X = -150, Y = -306, Width = 136, Color = Palette.Accent, OnClick = clicked(panel.restoreEnergy), FontSize = 21 });
        // The button is kept in a field so the panel can reach it, and the added component handles
        // its look while disabled. Restore and Release are not kept.
        panel.powerUpButton = UiFactory.Button(o, "PowerUpButton", "Power up", new ButtonOptions { Y = -306, Width = 136, Color = Palette.Primary, OnClick = clicked(panel.PowerUp), FontSize = 21 });
        panel.powerUpButton.Object.AddComponent<DimWhenDisabled>();
        UiFactory.Button(o, "ReleaseButton", "Release", new ButtonOptions { X = 150, Y = -306, Width = 136, Color = Palette.Ember, OnClick = clicked(panel.RemoveVeziziv), FontSize = 21 });

        Caption(o, "CompanionCaption", "Companion", -40, -372, TextAlign.Right);
        panel.userTakeToggle = Switch(o, "CompanionToggle", 50, -372, clicked(panel.toggleUserTake));

        // Power-up and release each take two steps: the main button calls one handler, and the
        // dialog's Yes and No call two others.
        panel.ConfirmPowerUp = Dialog(o, "ConfirmPowerUp", "Power up this dragon?", clicked(panel.confirmPowerUp), clicked(panel.cancelPowerUp));
        panel.ConfirmFreed = Dialog(o, "ConfirmFreed", "Let this dragon go from your list?", clicked(panel.yesConfirmFreed), clicked(panel.noConfirmFreed));

        BuildStand(root, panel, window);
        return panel;
    }

    /// <summary>
    /// Sets up the model's place and its camera outside the canvas, then gives the spawn spot and
    /// model paths to the panel and the camera to the window.
    /// </summary>
    private static void BuildStand(SceneObject root, UIVezizivInfoPanelController panel, ShowcaseWindow window)
    {
        var engine = root.Engine;
        int layer = engine.Layers.LayerNumber(ShowcaseLayer);
        // A negative number would be no use as a layer or a shift count. With layer 0 the mask
        // below becomes 1, so the stand still shows, though on a layer it shares.
        if (layer < 0) layer = 0;
        // Created without a parent but in the panel's scene, so sliding the panel does not move
        // the model.
        var stand = engine.CreateObject("Showcase", null, root.Scene);
        stand.Position = StandAt;
        stand.Layer = layer;
        var disc = engine.CreateObject("Stand", stand);
        disc.Layer = layer;
        SceneKit.Renderer(disc, _stand.Value, Color.White);

        var spot = engine.CreateObject("VezizivSpawnPos", stand);
        // Models hang under this spot rather than the stand, so the turntable acts on them and
        // leaves the disc and camera still.
        spot.Layer = layer;
        spot.AddComponent<Turntable>();
        panel.VezizivSpawnPos = spot;
        panel.vezizivs = CollectionModels.Paths();

        var camObj = engine.CreateObject("ShowcaseCamera", stand);
        camObj.Layer = layer;
        camObj.LocalPosition = new Vector3(0f, 1.0f, 2.4f);
        // LookAt is given a world point, so the stand must already be in position: its height of
        // -300 plus 0.4 aims the camera at -299.6, from its own height of -299.
        camObj.LookAt(stand.Position + new Vector3(0f, 0.4f, 0f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 36f;
        cam.NearClip = 0.1f;
        cam.FarClip = 30f;
        // Higher than the default depth, so this picture is drawn after the main camera's.
        cam.Depth = 50f;
        cam.Clear = CameraClear.SolidColor;
        cam.Background = Color.Hex(0xCFE8F7);
        cam.CullingMask = 1 << layer;
        // Starts switched off and is handed to the showcase window below, since the panel begins
        // out of sight.
        cam.Enabled = false;
        window.Camera = cam;
    }

    private static Label Caption(SceneObject parent, string name, string text, float x, float y, TextAlign align)
    {
        var l = UiFactory.Label(parent, name, text, new LabelOptions { X = x, Y = y, Size = 17, Color = Palette.InkSoft, Width = 160 });
        l.Align = align;
        // Moves the pivot to the aligned edge so x means where the text starts or ends. "Energy"
        // at -200 with width 160 spans -200 to -40, while "Caught on" at -60 spans -220 to -60.
        // Centred text keeps its pivot.
        if (align == TextAlign.Left) l.Pivot = new Vector2(0f, 0.5f);
        else if (align == TextAlign.Right) l.Pivot = new Vector2(1f, 0.5f);
        return l;
    }

    private static Label Value(SceneObject parent, string name, float x, float y, float size, TextAlign align, float width)
    {
        // Starts empty for the panel to fill in. The caller picks the width because these texts
        // vary, and the pivot follows the alignment as in Caption.
        var l = UiFactory.Label(parent, name, "", new LabelOptions { X = x, Y = y, Size = size, Color = Palette.Ink, Width = width });
        l.Bold = true;
        l.Align = align;
        if (align == TextAlign.Left) l.Pivot = new Vector2(0f, 0.5f);
        else if (align == TextAlign.Right) l.Pivot = new Vector2(1f, 0.5f);
        return l;
    }

    /// <summary>An on/off switch drawn as two objects, one shown at a time.</summary>
    internal static ToggleScripte Switch(SceneObject parent, string name, float x, float y, Action onClick)
    {
        // The clear panel carries the button and the toggle, so the tap area stays while the two
        // faces swap. The faces share its 96 by 48 size.
        var sw = UiFactory.Panel(parent, name, new PanelOptions { X = x, Y = y, Width = 96, Height = 48, Color = Color.Clear, Radius = 24 });
        var button = sw.Object.AddComponent<Button>();
        button.OnClick.Add(onClick);
        var toggle = sw.Object.AddComponent<ToggleScripte>();
        toggle.ToggleOn = SceneKit.SwitchFace(sw.Object, "On", Palette.Primary, "ON", on: true, width: 96, height: 48, textSize: 15);
        toggle.ToggleOff = SceneKit.SwitchFace(sw.Object, "Off", Palette.Muted, "OFF", on: false, width: 96, height: 48, textSize: 15);
        return toggle;
    }

    /// <summary>A yes-or-no question over a shade, hidden until asked.</summary>
    internal static SceneObject Dialog(SceneObject parent, string name, string question, Action yes, Action no)
    {
        var d = UiFactory.Node(parent, name);
        SceneKit.Shade(d);
        var card = UiFactory.Panel(d, "Card", new PanelOptions { Width = 380, Height = 220, Color = Palette.Paper, Radius = 26 });
        var text = UiFactory.Label(card.Object, "Question", question, new LabelOptions { Y = 44, Color = Palette.Ink, Width = 340 });
        text.Wrap = true;
        text.Size = new Vector2(340, 70);
        text.Bold = true;
        UiFactory.Button(card.Object, "No", "No", new ButtonOptions { X = -90, Y = -56, Width = 150, Height = 58, Color = Palette.Muted, OnClick = no, TextColor = Palette.Ink });
        UiFactory.Button(card.Object, "Yes", "Yes", new ButtonOptions { X = 90, Y = -56, Width = 150, Height = 58, Color = Palette.Primary, OnClick = yes });
        // Hidden only after it is fully built. The answer buttons do nothing but run the given
        // actions, so hiding the dialog again is up to those handlers.
        d.SetOn(false);
        return d;
    }
}
