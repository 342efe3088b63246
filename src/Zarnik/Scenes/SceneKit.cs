using System.Numerics;
using Zarnik.Art;
using Zarnik.Game;
using Zarnik.Map;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>
/// The pieces scenes are built from, so each scene says only what is its own: the main camera (fixed, or
/// following a character), the sun and the air, solid meshes, the UI canvas with its top bar, the
/// on-screen stick and the hint pill.
/// </summary>
public static class SceneKit
{
    // ----- camera, sun and air --------------------------------------------------------------------

    /// <summary>The scene's main camera, at a place and looking at a point (or along its parent's turn).</summary>
    public static Camera MainCamera(SceneBuildContext ctx, Vector3 position, Vector3? lookAt = null, float fov = 50f, float far = 500f, SceneObject? parent = null)
    {
        var o = ctx.Create("Main Camera", parent);
        o.Tag = "MainCamera";
        o.LocalPosition = position;
        if (lookAt is Vector3 at) o.LookAt(at);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.NearClip = 0.3f;
        cam.FarClip = far;
        return cam;
    }

    /// <summary>
    /// A main camera that follows a character from behind, starting behind <paramref name="start"/>;
    /// the rig is given its character when that is placed.
    /// </summary>
    public static ThirdPersonCamera FollowCamera(SceneBuildContext ctx, Vector3 start, float distance, float height, float lookUp, int groundMask, float far = 400f)
    {
        var cam = MainCamera(ctx, start + new Vector3(0f, 5f, -10f), fov: 55f, far: far);
        var rig = cam.Object.AddComponent<ThirdPersonCamera>();
        rig.Distance = distance;
        rig.Height = height;
        rig.LookOffset = new Vector3(0f, lookUp, 0f);
        rig.GroundMask = groundMask;
        return rig;
    }

    public static Light Sun(SceneBuildContext ctx, Vector3 euler, float intensity = 1f)
    {
        var o = ctx.Create("Sun");
        o.EulerAngles = euler;
        var light = o.AddComponent<Light>();
        light.Intensity = intensity;
        return light;
    }

    /// <summary>Gives the scene its sky, fog and ambient light.</summary>
    public static void Air(SceneBuildContext ctx, Air air) => air.ApplyTo(ctx.Engine.Lighting);

    /// <summary>
    /// The start of an outdoor scene with a nest's dragon in it: the saved data loaded first (a scene
    /// started directly has not loaded it yet), then the air and the sun. Gives the ground's layer and mask.
    /// </summary>
    public static (int Layer, int Mask) Outdoors(SceneBuildContext ctx, Air air, Vector3 sun, float sunIntensity)
    {
        _ = GameDataManager.Of(ctx.Engine);
        Air(ctx, air);
        Sun(ctx, sun, sunIntensity);
        return Land(ctx);
    }

    /// <summary>The "Land" layer the scene's ground lies on, and the mask of it that ground rays look through.</summary>
    public static (int Layer, int Mask) Land(SceneBuildContext ctx) =>
        (ctx.Engine.Layers.LayerNumber("Land"), ctx.Engine.Layers.GetMask("Land"));

    /// <summary>The scene's music: the game's tune, looping softly, from the start unless the scene starts it itself.</summary>
    public static AudioSource Music(SceneBuildContext ctx, float volume = 0.35f, bool fromStart = true)
    {
        var music = ctx.Create("Music").AddComponent<AudioSource>();
        music.Clip = SoundBank.Tune;
        music.Loop = true;
        music.IsMusic = true;
        music.Volume = volume;
        music.PlayOnAwake = fromStart;
        return music;
    }

    // ----- solid things ---------------------------------------------------------------------------

    /// <summary>A new object of the scene that draws a mesh in its own colours.</summary>
    public static MeshRenderer Solid(SceneBuildContext ctx, string name, Mesh mesh, SceneObject? parent = null)
    {
        var r = Renderer(ctx.Create(name, parent), mesh, Color.White);
        r.Material!.Name = name;
        return r;
    }

    /// <summary>Scenery that never moves, under the scene's fixed sun: a <see cref="Solid"/> whose light is baked into its corners.</summary>
    public static MeshRenderer Scenery(SceneBuildContext ctx, string name, Mesh mesh, SceneObject? parent = null)
    {
        var r = Solid(ctx, name, mesh, parent);
        r.Material!.BakedLight = true;
        return r;
    }

    /// <summary>
    /// The ground of a scene: a mesh in its own colours with a flat box under its top face, <paramref name="size"/>
    /// across, that rays and bodies stand on; tagged "Land", on the layer given (or the default one).
    /// </summary>
    public static SceneObject Ground(SceneBuildContext ctx, string name, Mesh mesh, float size, int layer = -1, float depth = 1f)
    {
        var r = Scenery(ctx, name, mesh);
        var o = r.Object;
        o.Tag = "Land";
        if (layer >= 0) o.Layer = layer;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, depth, size);
        box.Center = new Vector3(0f, -depth * 0.5f, 0f);
        return o;
    }

    /// <summary>A mesh set down on the ground of its parent (or the world), turned about the vertical, in a material shared with its neighbours.</summary>
    public static SceneObject Place(SceneBuildContext ctx, SceneObject? parent, string name, Mesh mesh, Material material, Vector3 at, float yaw = 0f, float scale = 1f)
    {
        var o = ctx.Create(name, parent);
        o.LocalPosition = at;
        if (yaw != 0f) o.LocalAngles = new Vector3(0f, yaw, 0f);
        if (scale != 1f) o.LocalScale = new Vector3(scale);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    public static MeshRenderer Renderer(SceneObject o, Mesh mesh, Color tint)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Color.White, mesh.Name);
        r.Tint = tint;
        return r;
    }

    // ----- the interface --------------------------------------------------------------------------

    public static UiCanvas Canvas(SceneBuildContext ctx, string name = "UI", int sortOrder = 0)
    {
        var o = ctx.Create(name);
        o.Layer = 5;
        var c = o.AddComponent<UiCanvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A full-window backdrop for 2D scenes: a gradient from top to bottom.</summary>
    public static Sprite Backdrop(SceneObject canvas, Color top, Color bottom)
    {
        var s = UiFactory.Panel(canvas, "Backdrop", new PanelOptions { Width = 480, Height = 2400, Color = top, Radius = 0, FillCanvas = true, TakesPointer = false });
        s.GradientBottom = bottom;
        s.Depth = -100;
        return s;
    }

    /// <summary>The height of the top bar's row, below the top edge of the safe area.</summary>
    public const float TopRowY = -44f;

    /// <summary>The top bar: a container placed at the top edge of the safe area; its children hang below it.</summary>
    public static SceneObject TopBar(SceneObject canvas)
    {
        var top = UiFactory.Node(canvas, "TopBar");
        var place = top.AddComponent<UIPosition>();
        place.CurrentUIType = UIType.ToolkitUI;
        place.ContainerToolkit = top;
        return top;
    }

    /// <summary>
    /// The way out at the top bar's left end ("Home", "Map"): in the window's top left corner whatever its
    /// shape, where the map and the catch keep theirs, not at the left of a centred portrait strip.
    /// </summary>
    public static Button WayOut(SceneObject topBar, string name, string caption, Action onClick)
    {
        var b = UiFactory.Button(topBar, name, caption, new ButtonOptions
        {
            X = -170f, Y = TopRowY, Width = WayOutWidth, Height = 52f, Color = Palette.Accent, OnClick = onClick, TextColor = Color.White,
        });
        b.Object.AddComponent<LeftEdgePin>().FromLeft = WayOutEdgeGap + WayOutWidth / 2f;
        return b;
    }

    public const float WayOutWidth = 120f;
    /// <summary>Room between the window's left edge and the way out.</summary>
    public const float WayOutEdgeGap = 10f;

    /// <summary>The scene's name in the top bar, white on whatever is behind it.</summary>
    public static Label Title(SceneObject topBar, string text, float x = 0f, float width = 200f) =>
        UiFactory.Label(topBar, "Title", text, new LabelOptions
        {
            X = x, Y = TopRowY, Size = 28, Color = Color.White, Width = width, Bold = true, Shadow = Color.Hex(0x000000, 0.5f),
        });

    /// <summary>The on-screen stick, low on the left where a thumb rests.</summary>
    public static OnScreenStick Stick(SceneObject canvas)
    {
        var holder = UiFactory.Panel(canvas, "StickArea", new PanelOptions
        {
            X = 120f, Y = 170f, Anchor = Anchor.BottomLeft, Width = 10, Height = 10, Color = Color.Clear, Radius = 0, Shape = SpriteShape.None, TakesPointer = false,
        });
        return OnScreenStick.Create(holder.Object, "Stick", 0, 0, 84f);
    }

    /// <summary>A line of help at the bottom edge, white on a dark pill so it reads over any ground.</summary>
    public static Label HintPill(SceneObject canvas, string text, float width = 400f, float size = 16f)
    {
        var pill = UiFactory.Panel(canvas, "HintPill", new PanelOptions
        {
            Y = 32, Anchor = Anchor.Bottom, Width = width, Height = 34, Color = Palette.Ink.WithAlpha(0.55f), Radius = 17, TakesPointer = false,
        });
        return UiFactory.Label(pill.Object, "Hint", text, new LabelOptions
        {
            Size = size, Color = Color.White, Width = width - 10f, Shadow = Color.Hex(0x000000, 0.5f),
        });
    }

    // ----- message cards -----------------------------------------------------------------------------

    /// <summary>The one colour of the shade laid over the window behind every card.</summary>
    public static readonly Color ShadeColor = new(0.06f, 0.08f, 0.14f, 0.45f);

    /// <summary>A shade over the whole window that takes the taps meant for what lies under it.</summary>
    public static Sprite Shade(SceneObject parent)
    {
        var shade = UiFactory.Panel(parent, "Shade", new PanelOptions { Width = 480, Height = 2400, Color = ShadeColor, Radius = 0, FillCanvas = true });
        shade.TakesTaps = true;
        return shade;
    }

    /// <summary>The sizes every message card shares.</summary>
    public const float CardWidth = 400f, CardHeight = 380f, CardPicture = 120f, CardTitleSize = 30f, CardTextSize = 19f, CardButtonY = -140f;

    /// <summary>
    /// A message card, hidden until shown: a shade, a paper card in the middle with a picture, a title and a
    /// wrapped text, and one or two buttons along its foot (two side by side, in the order given). While
    /// it is up it counts as an open panel. Gives the root and the card, so a caller may add more to it.
    /// </summary>
    public static (SceneObject Root, Sprite Card) MessageCard(SceneObject canvas, string name, VectorPicture picture, string title, string text,
        params CardButton[] buttons)
    {
        var root = UiFactory.Node(canvas, name);
        Shade(root);
        var card = UiFactory.Panel(root, "Card", new PanelOptions { Y = 10, Width = CardWidth, Height = CardHeight, Color = Palette.Paper, Radius = 28 });
        card.Depth = 60;
        UiFactory.Picture(card.Object, "Picture", picture, new PictureOptions { Y = 105, Size = CardPicture });
        UiFactory.Label(card.Object, "Title", title, new LabelOptions { Y = 15, Size = CardTitleSize, Color = Palette.Ink, Width = 360, Bold = true });
        UiFactory.Label(card.Object, "Text", text, new LabelOptions { Y = -45, Size = CardTextSize, Color = Palette.InkSoft, Width = 350, Wrap = 70 });
        if (buttons.Length == 1) CardFoot(card.Object, buttons[0], 0f, 240f);
        else if (buttons.Length == 2)
        {
            CardFoot(card.Object, buttons[0], -95f, 170f);
            CardFoot(card.Object, buttons[1], 95f, 170f);
        }
        else if (buttons.Length > 2) throw new ArgumentException("a message card has at most two buttons", nameof(buttons));
        root.AddComponent<ModalPanel>();
        root.SetOn(false);
        return (root, card);
    }

    /// <summary>A button at the foot of a message card, where <see cref="MessageCard"/> puts its own.</summary>
    public static Button CardFoot(SceneObject card, CardButton b, float x, float width = 170f) =>
        UiFactory.Button(card, b.Name, b.Caption, new ButtonOptions
        {
            X = x, Y = CardButtonY, Width = width, Height = 58, Color = b.Color, OnClick = b.OnClick, TextColor = b.TextColor,
        });

    /// <summary>
    /// One face of an on/off switch: a rounded track in its colour, the white knob at the end it stands for
    /// and its word in the free part of the track. A switch shows one of its two faces at a time.
    /// </summary>
    public static SceneObject SwitchFace(SceneObject parent, string name, Color color, string text, bool on, float width, float height, float textSize)
    {
        float radius = height / 2f, knobRadius = radius - 4f;
        float knobX = (on ? 1f : -1f) * (width / 2f - radius);
        var track = UiFactory.Panel(parent, name, new PanelOptions { Width = width, Height = height, Color = color, Radius = radius });
        track.TakesTaps = false;
        var knob = UiFactory.Panel(track.Object, "Knob", new PanelOptions { X = knobX, Width = knobRadius * 2f, Height = knobRadius * 2f, Radius = knobRadius });
        knob.Shape = SpriteShape.Circle;
        knob.TakesTaps = false;
        // the middle of the part of the track the knob leaves free
        float side = on ? 1f : -1f;
        float free = side * (-width / 2f + knobX * side - knobRadius) / 2f;
        var label = UiFactory.Label(track.Object, "Text", text, new LabelOptions { X = free, Size = textSize, Color = Color.White, Width = width - height });
        label.Bold = true;
        return track.Object;
    }
}

/// <summary>A button of a message card: its name in the scene, its word, its colour, what it does and, on a light colour, a dark word.</summary>
public readonly record struct CardButton(string Name, string Caption, Color Color, Action? OnClick, Color? TextColor = null);
