/*
 * Builds the catch scene's widgets once, in code, and stores the ones the controller needs later
 * in its fields. Taps run the other way: the buttons call the controller's methods, except Save
 * and Share, which go straight to its camera controller. The hunting bar sits under one node,
 * while the notices, cards and photo panel hang directly on the canvas, so switching the bar off
 * leaves them alone. The controller's camera field must be filled before the build, because it is
 * read here and kept.
 */
using System.Numerics;
using Zarnik.Art;
using Zarnik.Catch;
using Zarnik.Game;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>The catch scene's interface: the hunting bar, the result cards, the out-of-balls card and the photo preview.</summary>
internal static class CatchHud
{
    private static readonly Color Glass = new(0.08f, 0.1f, 0.16f, 0.55f);
    private static readonly Color PhotoShade = new(0.04f, 0.05f, 0.08f, 0.82f);

    public static void Build(SceneObject canvas, UICatchController hud, CatchRange range, DropVezizivBall ball)
    {
        // The hunting bar: map and home at the top, the dragon's name between them; the ball count, the
        // camera-picture switch and the photo button at the bottom.
        var panel = UiFactory.Node(canvas, "catchPanel");
        // The parent of the whole hunting bar, so the controller can show or hide the bar with one
        // switch.
        hud.catchPanel = panel;

        var map = UiFactory.IconButton(panel, "MapButton", Icons.Map(Color.Hex(0xDDE7C7)), new PictureOptions { Size = 64, Color = Palette.Primary, OnClick = hud.backToMapScene });
        // Offsets are measured from the anchored corner with y pointing up, so a top anchor needs
        // a negative y to move inwards and a bottom anchor a positive one.
        map.Widget!.Anchor = Anchor.TopLeft;
        map.Widget.AnchorOffset = new Vector2(48, -48);
        var home = UiFactory.IconButton(panel, "HomeButton", House(Color.White), new PictureOptions { Size = 64, Color = Palette.InkSoft.WithAlpha(0.9f), OnClick = hud.backToMainScene });
        home.Widget!.Anchor = Anchor.TopRight;
        home.Widget.AnchorOffset = new Vector2(-48, -48);

        var namePill = UiFactory.Panel(panel, "TargetPill", new PanelOptions { Width = 250, Height = 54, Color = Glass, Radius = 27 });
        namePill.Anchor = Anchor.Top;
        namePill.AnchorOffset = new Vector2(0, -48);
        // The pill is only for reading, so it must not catch a touch meant for what lies behind
        // it.
        namePill.TakesTaps = false;
        var name = UiFactory.Label(namePill.Object, "TargetName", "", new LabelOptions { Y = 8, Size = 22, Color = Color.White, Width = 240 });
        name.Bold = true;
        var cp = UiFactory.Label(namePill.Object, "TargetCP", "", new LabelOptions { Y = -14, Size = 15, Color = Color.Hex(0xFFE7A8), Width = 240 });
        // Both labels start empty or unfilled and are handed to the readout together with the
        // range; its third label, Caught, can only be set further down, once the catch card
        // exists.
        var readout = namePill.Object.AddComponent<CatchTargetReadout>();
        readout.Range = range;
        readout.Title = name;
        readout.Power = cp;

        var count = UiFactory.Panel(panel, "BallCountPill", new PanelOptions { Width = 128, Height = 54, Color = Glass, Radius = 27 });
        count.Anchor = Anchor.BottomLeft;
        count.AnchorOffset = new Vector2(80, 52);
        count.TakesTaps = false;
        UiFactory.Picture(count.Object, "BallIcon", CatchArt.OrbIcon(), new PictureOptions { X = -36, Size = 42 });
        var countLabel = UiFactory.Label(count.Object, "BoneCount", "x0", new LabelOptions { X = 20, Size = 26, Color = Color.White, Width = 80 });
        countLabel.Bold = true;
        hud.BoneCount = countLabel;
        // The same label is held by the controller and bound to the ball stock, with "x" as its
        // prefix; "x0" is only the text it is created with.
        StockReadout.Bind(countLabel, Item.Balls, "x");

        var photo = UiFactory.IconButton(panel, "PhotoButton", Lens(Color.White), new PictureOptions { Size = 64, Color = Palette.Accent, OnClick = hud.tackPhoto });
        photo.Widget!.Anchor = Anchor.BottomRight;
        photo.Widget.AnchorOffset = new Vector2(-48, 52);

        // The panel itself is clear: it supplies the tap area and carries the button, while the
        // two faces built on it give the switch its look. Both faces have the panel's 150 by 44
        // size, so they cover each other exactly.
        var sw = UiFactory.Panel(panel, "ARToggle", new PanelOptions { Width = 150, Height = 44, Color = Color.Clear, Radius = 22 });
        sw.Anchor = Anchor.BottomRight;
        // The switch stands 72 above the photo button's offset (124 against 52), more than that
        // button's height of 64, so the two do not overlap.
        sw.AnchorOffset = new Vector2(-83, 124);
        sw.Object.AddComponent<Button>().OnClick.Add(hud.ChangeARToggle);
        var toggle = sw.Object.AddComponent<ToggleScripte>();
        toggle.ToggleOn = SceneKit.SwitchFace(sw.Object, "CameraOn", Palette.Primary, CameraSwitchCaption.CameraText, on: true, width: 150, height: 44, textSize: 16);
        toggle.ToggleOff = SceneKit.SwitchFace(sw.Object, "CameraOff", Palette.Muted, CameraSwitchCaption.MeadowText, on: false, width: 150, height: 44, textSize: 16);
        var caption = sw.Object.AddComponent<CameraSwitchCaption>();
        // Takes the camera controller as it is now; a later change of the hud's field does not
        // reach the caption.
        caption.Camera = hud.arcontroller;
        caption.OnFace = toggle.ToggleOn;
        hud.ARToggle = toggle;

        var hint = UiFactory.Label(panel, "Hint", "Flick the orb!", new LabelOptions { Size = 20, Color = Color.White, Width = 200 });
        hint.Anchor = Anchor.Bottom;
        hint.AnchorOffset = new Vector2(0, 52);
        hint.Outline = Palette.Ink.WithAlpha(0.7f);
        var hintGone = hint.Object.AddComponent<CatchHintFade>();
        hintGone.Ball = ball;

        // How a catch ended.
        hud.Panel_Catch = Card(canvas, "Panel_Catch", Icons.Star(Palette.Gold), "Caught!",
            "It is on its way home. Find it in its nest and feed it candy.", hud);
        // Looks the label up by its path inside the message card. If the card's inner names
        // change, this quietly yields null and the readout has no card text to write to.
        readout.Caught = hud.Panel_Catch.Find("Card/Text")?.GetComponent<Label>();
        // The "1 candy" is fixed text, not read from the reward, so it has to be changed by hand
        // along with the amount.
        hud.Panel_Catch_Again = Card(canvas, "Panel_Catch_Again", Icons.Candy(), "Caught again!",
            "You have a dragon of this kind already. It leaves you 1 candy.", hud);

        // Unlike the cards, the notices have no buttons, so a player cannot dismiss them; whoever
        // shows one through the hud's field must also hide it.
        hud.Panel_Catch_Escape = Notice(canvas, "Panel_Catch_Escape", "It broke free!", 300, 70, Palette.Ember.WithAlpha(0.92f));
        hud.Panel_Missed = Notice(canvas, "Panel_Missed", "Missed!", 220, 64, Palette.InkSoft.WithAlpha(0.88f));

        // Out of balls: the last ball lies where it fell, and the card says where more come from.
        hud.nomoreVezizivBall = Card(canvas, "nomoreVezizivBall", CatchArt.OrbIcon(), "Out of balls",
            "Spin the supply points on the map to get more balls.", hud);

        BuildPhotoPanel(canvas, hud);
    }

    private static void BuildPhotoPanel(SceneObject canvas, UICatchController hud)
    {
        var root = UiFactory.Node(canvas, "photopanel");
        // the card shade, darker: the photo stands out from the scene behind it
        SceneKit.Shade(root).Color = PhotoShade;
        var frame = UiFactory.Panel(root, "Frame", new PanelOptions { Y = 50, Width = 300, Height = 500, Color = Palette.Paper, Radius = 14 });
        frame.TakesTaps = false;
        var view = UiFactory.Node(frame.Object, "PhotoShow").AddComponent<TextureView>();
        // 16 less than the frame each way, which leaves a paper border of 8 on each side of the
        // photo.
        view.Size = new Vector2(284, 484);
        view.PreserveAspect = true;
        view.CornerRadius = 8;
        view.TakesTaps = false;
        hud.PhotoShow = view;

        // Captured once for both Save and Share. Without a camera controller Share does nothing,
        // and Save reports that there is no photo, since a null controller also gives null bytes.
        var ar = hud.arcontroller;
        // Declared before the Save button because its handler captures the variable, and filled
        // after the buttons are made; a tap can only come later, when the toast exists.
        Toast? toast = null;
        UiFactory.Button(root, "SaveButton", "Save", new ButtonOptions
        {
            X = -150, Y = -260, Width = 130, Height = 60, Color = Palette.Primary,
            OnClick = () =>
            {
                // Saving comes first, because the message is chosen from the state it leaves: no
                // bytes means there was no photo, a path means a file to name, and bytes without a
                // path show no message.
                ar?.SaveScreenShot();
                if (ar?.PhotoBytes is null) toast?.Show("There is no photo to save.");
                else if (ar.LastSavedPath is not null) toast?.Show("Saved " + Path.GetFileName(ar.LastSavedPath));
            },
        });
        UiFactory.Button(root, "ShareButton", "Share", new ButtonOptions { Y = -260, Width = 130, Height = 60, Color = Color.Hex(0x3A78C2), OnClick = () => ar?.ShareTexture() });
        UiFactory.Button(root, "CloseButton", "Close", new ButtonOptions { X = 150, Y = -260, Width = 130, Height = 60, Color = Palette.Muted, OnClick = hud.closePhoto, TextColor = Palette.Ink });
        toast = Toast.Create(root, -200);
        // Hidden only after its children are built; the controller opens it through the field set
        // next.
        root.SetOn(false);
        hud.photopanel = root;
    }

    /// <summary>A pill of a few words over the dragon, hidden until told; it takes no touches.</summary>
    private static SceneObject Notice(SceneObject canvas, string name, string text, float width, float height, Color color)
    {
        // A radius of half the height makes the ends full half circles: 35 for the height of 70.
        var pill = UiFactory.Panel(canvas, name, new PanelOptions { Y = 120, Width = width, Height = height, Color = color, Radius = height / 2f });
        pill.TakesTaps = false;
        // The text gets 10 less than the pill on either side, so words stay clear of the rounded
        // ends.
        UiFactory.Label(pill.Object, "Text", text, new LabelOptions { Size = 28, Color = Color.White, Width = width - 20f }).Bold = true;
        pill.Object.SetOn(false);
        return pill.Object;
    }

    /// <summary>A result card, with the ways on: home and the map.</summary>
    private static SceneObject Card(SceneObject canvas, string name, VectorPicture picture, string title, string text, UICatchController hud) =>
        SceneKit.MessageCard(canvas, name, picture, title, text,
            new CardButton("HomeButton", "Home", Palette.Accent, hud.backToMainScene),
            new CardButton("MapButton", "Map", Palette.Primary, hud.backToMapScene)).Root;

    /// <summary>A little house: the way home.</summary>
    private static VectorPicture House(Color c)
    {
        // Coordinates run from 0 to 1 with y upwards, and later shapes cover earlier ones. The
        // walls reach 0.54, a little over the eaves at 0.52, so no gap shows under the roof, and
        // the door comes last to lie on the walls.
        var p = new VectorPicture("house");
        p.Polygon(c, new Vector2(0.5f, 0.84f), new Vector2(0.86f, 0.52f), new Vector2(0.14f, 0.52f));
        p.Rect(0.24f, 0.18f, 0.76f, 0.54f, c);
        p.Rect(0.43f, 0.18f, 0.57f, 0.38f, Palette.InkSoft);
        return p;
    }

    /// <summary>A camera: the photo button.</summary>
    private static VectorPicture Lens(Color c)
    {
        var p = new VectorPicture("camera");
        p.Rect(0.16f, 0.26f, 0.84f, 0.7f, c, 0.08f);
        p.Rect(0.38f, 0.7f, 0.62f, 0.78f, c, 0.03f);
        // The smaller circle on top leaves a ring 0.06 wide in the accent colour. The photo button
        // has that colour too, so the ring looks cut out of the camera.
        p.Circle(0.5f, 0.48f, 0.16f, Palette.Accent);
        p.Circle(0.5f, 0.48f, 0.1f, c);
        return p;
    }
}
