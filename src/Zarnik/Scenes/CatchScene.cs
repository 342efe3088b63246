using System.Numerics;
using Zarnik.Art;
using Zarnik.Art.Dragons;
using Zarnik.Art.Walk;
using Zarnik.Catch;
using Zarnik.Game;
using Zarnik.Platform.Audio;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Scenes;

/// <summary>
/// "VizedirOzado", the catch: the wild dragon stands a few steps ahead over the camera picture (or the
/// meadow, without a camera), and the ball waits at the bottom of the view to be flicked at it.
/// </summary>
/// <remarks>
/// Layer 0 holds what the scene camera shows: the camera sheet in front of it and the meadow behind.
/// The dragon, the ball's look, the beam and the burst sit on the creature layer, which a second camera
/// draws over the first, so they stand over the camera picture in every mode. The ball's own collider
/// stays on layer 0, where the scene camera's press ray finds it whatever layers it draws.
/// </remarks>
public static class CatchScene
{
    public const string Name = SceneNames.Catch;

    public const string CreatureFolder = "Veziziv/";
    public const string BurstTemplate = "Props/CatchBurst";

    public static readonly Vector3 EyePosition = new(0f, 1.55f, 0f);
    /// <summary>The camera looks down the meadow (towards -Z), tipped a touch down.</summary>
    public static readonly Vector3 EyeAngles = new(2f, 180f, 0f);
    public static readonly Vector3 BallRestPosition = new(0f, 1.12f, -1.6f);
    public static readonly Vector3 CreaturePosition = new(0f, 0f, -5.5f);
    public const float CreatureScale = 2.2f;
    /// <summary>Light enough that a flick of about half the window's height carries it to the dragon.</summary>
    public const float BallMass = 0.5f;
    public const float SheetDistance = 0.5f;

    /// <summary>Species id → the template of that species as a wild dragon.</summary>
    public static string CreaturePath(int id) => CreatureFolder + "Veziziv" + (id + 1);

    public static IEnumerable<float> Prepare()
    {
        foreach (var p in WalkWorldArt.Prepare()) yield return p * 0.8f;
        _ = CatchArt.Ball; _ = CatchArt.Beam; _ = CatchArt.Ring;
        yield return 1f;
    }

    public static void Build(SceneBuildContext ctx)
    {
        var e = ctx.Engine;
        var manager = GameDataManager.Of(e)!; // made (and its data loaded) ahead of the creature on a direct start
        _ = manager;
        RegisterTemplates(e);
        int creatureLayer = e.Layers.LayerNumber(CatchRange.CreatureLayer);

        SceneKit.Air(ctx, Air.Catch);
        SceneKit.Sun(ctx, new Vector3(50f, -30f, 0f), 1.05f);

        // The meadow: the plain 3D background, and the ground a ball lands on.
        var field = SceneKit.Solid(ctx, "Meadow", WalkWorldArt.Field);
        field.Object.Tag = DropVezizivBall.LandTag;
        var ground = field.Object.AddComponent<BoxCollider>();
        ground.Size = new Vector3(WalkWorldArt.FieldRadius * 2f, 1f, WalkWorldArt.FieldRadius * 2f);
        ground.Center = new Vector3(0f, -0.5f, 0f);
        SceneKit.Solid(ctx, "Hills", WalkWorldArt.Hills);
        SceneKit.Solid(ctx, "Trees", WalkWorldArt.Trees);
        SceneKit.Solid(ctx, "Rocks", WalkWorldArt.Rocks);
        SceneKit.Solid(ctx, "Flowers", WalkWorldArt.Flowers);
        SceneKit.Solid(ctx, "Pond", WalkWorldArt.Pond);

        // The player's eyes, the camera sheet just in front of them, and the camera that draws the catch over it.
        var camObj = ctx.Create("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Position = EyePosition;
        camObj.EulerAngles = EyeAngles;
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClip = 0.3f;
        cam.FarClip = 300f;

        var sheet = SceneKit.Renderer(ctx.Create("CameraPicture", camObj), CatchArt.Sheet, Color.White);
        sheet.Material = new Material(Color.White, "camera picture") { Unlit = true, IgnoreFog = true, DoubleSided = true };
        sheet.Object.LocalPosition = new Vector3(0f, 0f, SheetDistance);
        var fit = sheet.Object.AddComponent<CameraSheetFit>();
        fit.View = cam;
        fit.Distance = SheetDistance;

        var overObj = ctx.Create("VezizivCamera", camObj);
        var over = overObj.AddComponent<Camera>();
        over.FieldOfView = cam.FieldOfView;
        over.NearClip = cam.NearClip;
        over.FarClip = cam.FarClip;
        over.Depth = 1f;
        over.Clear = CameraClear.DepthOnly;
        over.CullingMask = creatureLayer >= 0 ? 1 << creatureLayer : 0;

        var ar = ctx.Create("ARCamera").AddComponent<ARCameraController>();
        ar.camTexture = sheet;
        ar.MainCa = cam;

        // The dragon's place, a few steps ahead, facing the player.
        var holder = ctx.Create(DropVezizivBall.DespawnerName);
        holder.Position = CreaturePosition;
        var range = holder.AddComponent<CatchRange>();
        range.VezizivPrefabs = Enumerable.Range(0, DragonSpecies.All.Length).Select(CreaturePath).ToArray();
        range.minX = -2f; range.maxX = 2f; range.minZ = -8f; range.maxZ = -5f;

        // The ball at its rest place, the ring that marks it ready, and the beam it draws the dragon in with.
        var rest = ctx.Create("BallRest");
        rest.Position = BallRestPosition;
        var ringR = SceneKit.Renderer(ctx.Create("BallRange", rest), CatchArt.Ring, Color.White);
        ringR.Material = new Material(Color.White, "ball ring") { Unlit = true, Transparent = true, Emission = CatchArt.Glow * 0.5f };
        ringR.Tint = new Color(1f, 1f, 1f, 0.75f);
        ringR.Object.LocalPosition = new Vector3(0f, -CatchArt.BallRadius - 0.02f, 0f);
        SetLayer(ringR.Object, creatureLayer);

        var ballObj = ctx.Create("VezizivBall", rest);
        ballObj.Tag = DropVezizivBall.BallTag;
        var body = ballObj.AddComponent<Rigidbody>();
        body.Mass = BallMass;
        body.UseGravity = false;
        var sphere = ballObj.AddComponent<SphereCollider>();
        sphere.Radius = CatchArt.BallRadius;
        var model = SceneKit.Solid(ctx, "BallModel", CatchArt.Ball, ballObj);
        SetLayer(model.Object, creatureLayer);
        var beam = SceneKit.Renderer(ctx.Create("LightBeam", ballObj), CatchArt.Beam, Color.White);
        beam.Material = new Material(Color.White, "light beam") { Unlit = true, Transparent = true, DoubleSided = true, Emission = CatchArt.Glow * 0.6f };
        beam.Tint = new Color(1f, 1f, 1f, 0.45f);
        beam.Object.LocalScale = new Vector3(1.5f, 1.5f, 1.4f);
        SetLayer(beam.Object, creatureLayer);
        beam.Object.SetOn(false);

        var ball = ballObj.AddComponent<DropVezizivBall>();
        ball.catchRange = range;
        ball.catchParticle = BurstTemplate;
        ball.LightBeam = beam.Object;
        ball.BallRange = ringR.Object;
        range.VezizivBall = ball;

        // The ad manager: the one from home stays; this one serves a direct start of the scene.
        Zarnik.Ads.AdsSetup.CreateManager(ctx);

        var hudObj = ctx.Create("UICatchController");
        hudObj.Tag = DropVezizivBall.HudTag;
        var hud = hudObj.AddComponent<UICatchController>();
        hud.arcontroller = ar;
        hud.SoundAudio = hudObj.AddComponent<AudioSource>();
        hud.MusicAudio = SceneKit.Music(ctx, fromStart: false); // the interface starts it by the music setting
        hud.DropBallEFX = SoundBank.ItemCollect;
        hud.ConfrimButtonEFX = SoundBank.Click;
        hud.CancleButtonEfX = SoundBank.Thud;
        hud.CameraEFX = SoundBank.Shutter;
        hud.WinEFX = SoundBank.Success;
        hud.FailedEFX = SoundBank.Fail;

        var canvas = SceneKit.Canvas(ctx, "CatchUI");
        CatchHud.Build(canvas.Object, hud, range, ball);
    }

    private static void SetLayer(SceneObject o, int layer)
    {
        if (layer < 0) return;
        foreach (var d in o.SelfAndDescendants()) d.Layer = layer;
    }

    /// <summary>The wild dragons of the five species and the burst of one breaking free, registered once.</summary>
    public static void RegisterTemplates(Engine engine)
    {
        var res = engine.Resources;
        foreach (var sp in DragonSpecies.All)
        {
            string path = CreaturePath(sp.Id);
            if (res.HasTemplate(path)) continue;
            var species = sp;
            res.RegisterTemplate(path, root => BuildCreature(root, species));
        }
        if (!res.HasTemplate(BurstTemplate)) res.RegisterTemplate(BurstTemplate, BuildBurst);
    }

    private static void BuildCreature(SceneObject root, DragonSpecies species)
    {
        var controller = DragonBuilder.Build(root, species, DragonForm.Young);
        controller.IdleLoopsToSleep = int.MaxValue; // a wild dragon keeps an eye on the player
        root.LocalScale = new Vector3(CreatureScale);
        // The touch shapes of a pet at home have no part in a catch: one body shape takes the ball.
        foreach (var c in root.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = true;
        var shape = root.Engine.CreateObject("CatchBody", root);
        shape.Tag = CatchRange.CreatureTag;
        var box = shape.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.42f, 0.05f);
        box.Size = new Vector3(0.85f, 0.84f, 1.05f);
    }

    private static void BuildBurst(SceneObject root)
    {
        int layer = root.Engine.Layers.LayerNumber(CatchRange.CreatureLayer);
        if (layer >= 0) root.Layer = layer;
        var ps = root.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 1.2f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 45));
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.25f;
        ps.StartLifetimeMin = 0.6f; ps.StartLifetimeMax = 1.1f;
        ps.StartSpeedMin = 1f; ps.StartSpeedMax = 2.4f;
        ps.StartSizeMin = 0.05f; ps.StartSizeMax = 0.14f;
        ps.StartColor = CatchArt.Glow; ps.StartColor2 = Palette.Gold;
        ps.ColorAtBirth = Color.White;
        ps.ColorAtDeath = new Color(1f, 1f, 1f, 0f);
        ps.SizeAtDeath = 0.3f;
        ps.GravityModifier = 0.4f;
        ps.Space = ParticleSpace.World;
    }
}
