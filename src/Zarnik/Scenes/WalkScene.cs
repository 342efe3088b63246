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
        var (landLayer, landMask) = SceneKit.Outdoors(ctx, Air.Meadow, new Vector3(50f, -40f, 0f), 1.05f);

        // The world: the field carries the ground collider the dragon's ground ray looks for.
        SceneKit.Ground(ctx, "Meadow", WalkWorldArt.Field, WalkWorldArt.FieldRadius * 2f, landLayer);
        SceneKit.Scenery(ctx, "Hills", WalkWorldArt.Hills);
        SceneKit.Scenery(ctx, "Trees", WalkWorldArt.Trees);
        SceneKit.Scenery(ctx, "Rocks", WalkWorldArt.Rocks);
        SceneKit.Scenery(ctx, "Flowers", WalkWorldArt.Flowers);
        SceneKit.Scenery(ctx, "Pond", WalkWorldArt.Pond);
        SceneKit.Scenery(ctx, "Path", WalkWorldArt.Path);

        // A way into the arena, on the meadow beside the clearing.
        Zarnik.Fight.EnemyPointMarker.Place(ctx, null, EnemyPointAt);

        var rig = SceneKit.FollowCamera(ctx, Start, distance: 3.4f, height: 1.35f, lookUp: 0.55f, groundMask: landMask);
        var camObj = rig.Object;
        rig.KeepClear = WalkWorldArt.KeepCameraClear; // it comes in past a tree, never into its crown

        // The ad manager: the one from home stays; this one serves a direct start of the scene.
        Zarnik.Ads.AdsSetup.CreateManager(ctx);

        var managerObj = ctx.Create("UIMoveController");
        var m = managerObj.AddComponent<UIMoveController>();
        m.cameraSet = rig;
        m.SoundAudio = managerObj.AddComponent<AudioSource>();
        m.MusicAudio = SceneKit.Music(ctx);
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
        SceneKit.WayOut(SceneKit.TopBar(canvas), "HomeButton", "Home", m.BakcToMain);
        SceneKit.Stick(canvas);
        SceneKit.HintPill(canvas, Hint);
        KeyPlay.AskBeforeLeaving(ctx, "Go home?", "Home", m.BakcToMain);
        // The arrows and the stick walk the dragon here; the D-pad still moves the focus.
        ctx.Create("Walk keys").AddComponent<Zarnik.Platform.UI.DirectionClaim>();
    }

}
