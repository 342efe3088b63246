using System.Numerics;
using Zarnik.Art;
using Zarnik.Art.Dragons;
using Zarnik.Art.Walk;
using Zarnik.Game;
using Zarnik.Home;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;
using Zarnik.Walk;

namespace Zarnik.Scenes;

/// <summary>
/// "WalkScene": a meadow with groves, rocks, a pond and a stepping-stone path, where the dragon of the
/// chosen nest walks under a third-person camera, steered by the on-screen stick or the keyboard.
/// </summary>
public static class WalkScene
{
    public const string Name = SceneNames.Walk;

    /// <summary>Where the dragons start: the clearing in the middle, facing up the path towards the pond.</summary>
    public static readonly Vector3 Start = new(0f, 0f, -4f);
    public const float StartYaw = 10f;

    /// <summary>Where the enemy point stands, a few steps ahead of the dragon and to its right.</summary>
    public static readonly Vector3 EnemyPointAt = new(2.6f, 0f, 1.2f);

    public const string Hint = "Drag the stick to walk, Space to jump, Q to fly";

    public static IEnumerable<float> Prepare()
    {
        foreach (var p in WalkWorldArt.Prepare()) yield return p;
        yield return 1f;
    }

    public static void Build(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        _ = GameDataManager.Of(e); // made (and its data loaded) ahead of the dragons on a direct start
        int landLayer = e.Layers.NameToLayer("Land");
        int landMask = e.Layers.GetMask("Land");

        var light = e.Lighting;
        light.SkyTop = Color.Hex(0x5FA8EC);
        light.SkyHorizon = Color.Hex(0xD6EEFF);
        light.Ground = Color.Hex(0x6FAF57);
        light.Ambient = new Color(0.56f, 0.57f, 0.6f);
        light.Fog = true;
        light.FogColor = Color.Hex(0xD6EEFF);
        light.FogStart = 50f;
        light.FogEnd = 150f;
        light.Overlay = Color.Clear;
        SceneKit.Sun(ctx, new Vector3(50f, -40f, 0f), 1.05f);

        // The world: the field carries the ground collider the dragon's ground ray looks for.
        var field = SceneKit.Solid(ctx, "Meadow", WalkWorldArt.Field);
        field.Object.Tag = "Land";
        field.Object.Layer = landLayer;
        var ground = field.Object.AddComponent<BoxCollider>();
        ground.Size = new Vector3(WalkWorldArt.FieldRadius * 2f, 1f, WalkWorldArt.FieldRadius * 2f);
        ground.Center = new Vector3(0f, -0.5f, 0f);
        SceneKit.Solid(ctx, "Hills", WalkWorldArt.Hills);
        SceneKit.Solid(ctx, "Trees", WalkWorldArt.Trees);
        SceneKit.Solid(ctx, "Rocks", WalkWorldArt.Rocks);
        SceneKit.Solid(ctx, "Flowers", WalkWorldArt.Flowers);
        SceneKit.Solid(ctx, "Pond", WalkWorldArt.Pond);
        SceneKit.Solid(ctx, "Path", WalkWorldArt.Path);

        // A way into the arena, on the meadow beside the clearing.
        Zarnik.Fight.EnemyPointMarker.Place(ctx, null, EnemyPointAt);

        // The camera and its rig.
        var camObj = ctx.Create("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Position = Start + new Vector3(0f, 5f, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClip = 0.3f;
        cam.FarClip = 400f;
        var rig = camObj.AddComponent<ThirdPersonCamera>();
        rig.Distance = 3.4f;
        rig.Height = 1.35f;
        rig.LookOffset = new Vector3(0f, 0.55f, 0f);
        rig.GroundMask = landMask;

        // The ad manager: the one from home stays; this one serves a direct start of the scene.
        Zarnik.Ads.AdsSetup.CreateManager(ctx);

        var managerObj = ctx.Create("UIMoveController");
        var m = managerObj.AddComponent<UIMoveController>();
        m.cameraSet = rig;
        m.SoundAudio = managerObj.AddComponent<AudioSource>();
        var music = ctx.Create("Music").AddComponent<AudioSource>();
        music.Clip = SoundBank.Tune;
        music.Loop = true;
        music.Volume = 0.35f;
        music.PlayOnAwake = true;
        m.MusicAudio = music;
        m.confirmEfx = SoundBank.Click;

        // One dragon per nest, placed once the saved data is loaded (see WalkDragons).
        var dragons = ctx.Create("Dragons").AddComponent<WalkDragons>();
        dragons.Manager = m;
        dragons.StartPosition = Start;
        dragons.StartYaw = StartYaw;
        dragons.GroundMask = landMask;
        dragons.CameraObject = camObj;

        BuildHud(ctx, m);
    }

    private static void BuildHud(SceneBuildContext ctx, UIMoveController m)
    {
        var canvas = SceneKit.Canvas(ctx, "WalkUI", 10).Object;

        var top = UiFactory.Node(canvas, "TopBar");
        var place = top.AddComponent<UIPosition>();
        place.CurrentUIType = UIType.ToolkitUI;
        place.ContainerToolkit = top;
        UiFactory.Button(top, "HomeButton", "Home", -170f, -44f, 120f, 52f, Palette.Accent, m.BakcToMain, Color.White, 24);

        var holder = UiFactory.Panel(canvas, "StickArea", 0, 0, 10, 10, Color.Clear, 0);
        holder.Shape = SpriteShape.None;
        holder.RaycastTarget = false;
        holder.Anchor = Anchor.BottomLeft;
        holder.AnchorOffset = new Vector2(120f, 170f);
        OnScreenStick.Create(holder.Object, "Stick", 0, 0, 84f);

        var pill = UiFactory.Panel(canvas, "HintPill", 0, 0, 400, 34, Palette.Ink.WithAlpha(0.45f), 17);
        pill.Anchor = Anchor.Bottom;
        pill.AnchorOffset = new Vector2(0, 32);
        pill.RaycastTarget = false;
        var hint = UiFactory.Label(pill.Object, "Hint", Hint, 0, 0, 16, Color.White, 390);
        hint.Shadow = Color.Hex(0x000000, 0.5f);
    }

}
