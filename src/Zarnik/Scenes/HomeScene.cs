using System.Numerics;
using Zarnik.Art;
using Zarnik.Art.Dragons;
using Zarnik.Art.Home;
using Zarnik.Game;
using Zarnik.Home;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Scenes;

/// <summary>
/// "MainScene": the home island with its five nests, the overview camera rig and the follow camera, the
/// sky of the hour, and the interface of the home scene manager.
/// </summary>
public static class HomeScene
{
    public const string Name = SceneNames.Main;

    /// <summary>The overview rig looks north-east over the island.</summary>
    public const float RigYaw = 45f;

    /// <summary>Where the nests stand, species 0 … 4 (gold, wood, water, fire, soil).</summary>
    public static readonly Vector3[] NestPositions =
    {
        new(-1f, 0, 9f),
        new(-9f, 0, 3f),
        new(8f, 0, -2f),
        new(-5f, 0, -7f),
        new(3f, 0, 2f),
    };

    public static IEnumerable<float> Prepare()
    {
        foreach (var p in HomeWorldArt.Prepare()) yield return p;
        foreach (var p in NestArt.Prepare()) yield return p;
        // The scene's tune and its buttons' click are synthesised here too, not while the scene is built.
        _ = SoundBank.Tune;
        _ = SoundBank.Click;
        yield return 1f;
    }

    public static void Build(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        int interactive = e.Layers.LayerNumber("Interactive");

        // The world.
        SceneKit.Scenery(ctx, "Sea", HomeWorldArt.Sea).Material!.IgnoreFog = false;
        SceneKit.Ground(ctx, "Island", HomeWorldArt.Island, HomeWorldArt.IslandRadius * 2, depth: 0.2f);
        SceneKit.Scenery(ctx, "Trees", HomeWorldArt.Trees);
        SceneKit.Scenery(ctx, "Rocks", HomeWorldArt.Rocks);
        SceneKit.Scenery(ctx, "Flowers", HomeWorldArt.Flowers);
        SceneKit.Scenery(ctx, "Path", HomeWorldArt.Path);
        var clouds = SceneKit.Solid(ctx, "Clouds", HomeWorldArt.Clouds);
        clouds.Material!.Unlit = true;
        clouds.Tint = new Color(1, 1, 1, 0.9f);
        clouds.Object.AddComponent<Drift>();

        // The sun and the sky of the hour.
        SceneKit.Air(ctx, Air.Island);
        SceneKit.Sun(ctx, new Vector3(55, -35, 0));

        // The camera rig: the overview anchor, its look-at point and the camera's place as its children.
        var rig = ctx.Create("CameraRig");
        rig.Position = new Vector3(-6, 0, -6);
        rig.EulerAngles = new Vector3(0, RigYaw, 0);
        rig.LocalScale = new Vector3(22, 22, 22);
        var rigLook = ctx.Create("LookAt", rig);
        var rigPos = ctx.Create("CameraPosition", rig);
        var move = rig.AddComponent<CameraMoveController>();
        move.MinX = -22; move.MaxX = 10; move.MinZ = -22; move.MaxZ = 10;

        var cam = SceneKit.MainCamera(ctx, new Vector3(-14, 14, -14), far: 400f);
        var follow = cam.Object.AddComponent<CameraScript>();
        follow.control = move;
        follow.cameraObject = cam;
        follow.cameraTarget = rig;
        follow.cameraLookAt = rigLook;
        follow.cameraPosition = rigPos;
        follow.follow.lerp = true;
        follow.follow.lookAtOffset = new Vector3(0, 0.05f, 0.35f);
        follow.follow.positionOffset = new Vector3(0, 0.85f, -1.0f);
        follow.follow.cameraTarget = rig;
        follow.follow.cameraLookAt = rigLook;
        follow.follow.cameraPosition = rigPos;
        follow.follow.target = rig;

        var sky = ctx.Create("Sky").AddComponent<SkyManager>();
        _ = sky;

        // The ad manager: the one the loading scene made stays; this one keeps a direct start of the scene in ads.
        Zarnik.Ads.AdsSetup.CreateManager(ctx);

        // The manager and its interface.
        var managerObj = ctx.Create("MainSceneManager");
        var m = managerObj.AddComponent<MainSceneManager>();
        m.control = follow;
        m.FollowTrans = rig;
        var sfx = managerObj.AddComponent<AudioSource>();
        var music = SceneKit.Music(ctx);
        m.SoundAudio = sfx;
        m.MusicAudio = music;
        m.ClickButton = SoundBank.Click;

        // The nests, asleep until the manager finds their dragons.
        m.nests = new DragonNest[5];
        for (int i = 0; i < 5; i++) m.nests[i] = BuildNest(ctx, i, interactive);

        var canvas = SceneKit.Canvas(ctx, "HomeUI");
        HomeHud.Build(canvas.Object, m);
        // The page keys (Q and E, the pad's shoulders) go round the nests' dragons, while no card of the home
        // is open over them: the turner stands outside the interface, so any card over the view stops it.
        m.Object.AddComponent<Zarnik.Platform.UI.PageTurner>().OnTurn = m.StepVisit;
        KeyPlay.AskBeforeLeaving(ctx, "Quit Zarnik?", "Quit", ctx.Engine.Quit);
    }

    private static DragonNest BuildNest(SceneBuildContext ctx, int i, int interactive)
    {
        var el = NestArt.Elements[i];
        var o = ctx.Create("Nest" + (i + 1));
        o.Position = NestPositions[i];
        o.EulerAngles = new Vector3(0, RigYaw, 0); // its dragon turns half round from this, to face the overview
        o.Tag = "Nest";
        o.Layer = interactive;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(6.2f, 3f, 6.2f);
        box.Center = new Vector3(0, 1.5f, 0);
        box.IsTrigger = true;

        // The bowl stands in the world whether or not the nest holds a dragon; its decorations and effects belong to the nest.
        var bowl = SceneKit.Scenery(ctx, "NestBowl" + (i + 1), NestArt.Bowl(i));
        bowl.Object.Position = NestPositions[i];

        var nest = o.AddComponent<DragonNest>();
        // The keys and the pad reach a nest with its dragon at home, and pressing it visits.
        var focus = o.AddComponent<Zarnik.Platform.UI.FocusTarget>();
        focus.Offset = new Vector3(0, 1.5f, 0);
        focus.Size = 110f;
        focus.When = () => nest.CanVisit;
        focus.OnPress = nest.Visit;
        nest.CurrentID = i;
        nest.DragonKey = "Dragon" + (i + 1);
        nest.currentType = (NestType)i;
        nest.Dragons = new[] { NestDragon.TemplatePath(i, DragonForm.Young), NestDragon.TemplatePath(i, DragonForm.Grown) };
        var spots = new[] { new Vector3(-3.6f, 0, 1.2f), new Vector3(3.4f, 0, 1.8f), new Vector3(0.8f, 0, 3.8f) };
        for (int k = 0; k < 3; k++)
        {
            var d = SceneKit.Scenery(ctx, "Decoration" + k, NestArt.Decoration(i, k), o);
            d.Object.LocalPosition = spots[k];
            d.Object.LocalAngles = new Vector3(0, k * 70 + i * 23, 0);
            d.Object.SetOn(false);
            nest.ObjectsSet[k] = d.Object;
        }
        nest.Particles[0] = Sparkles(ctx, o, "Sparkles", el.Glow, new Vector3(0, 0.6f, 0), 2.4f, 8, 0.25f);
        nest.Particles[1] = Sparkles(ctx, o, "Aura", el.Main, new Vector3(0, 0.2f, 0), 3.2f, 14, 0.45f);

        // The camera's framing of this nest, looking in from the overview's direction.
        var target = ctx.Create("CameraTarget", o);
        target.LocalPosition = new Vector3(0, 1.5f, 0);
        target.Rotation = MathUtil.FromEuler(0, RigYaw, 0);
        target.LocalScale = new Vector3(9, 9, 9);
        nest.cameraTarget = target;
        nest.cameraLookAt = ctx.Create("LookAt", target);
        nest.cameraPosition = ctx.Create("CameraPosition", target);
        o.SetOn(false);
        return nest;
    }

    private static SceneObject Sparkles(SceneBuildContext ctx, SceneObject parent, string name, Color color, Vector3 at, float radius, float rate, float size)
    {
        var o = ctx.Create(name, parent);
        o.LocalPosition = at;
        Effects.NestSparkles(color, radius, rate, size).AddTo(o);
        o.SetOn(false);
        return o;
    }
}
