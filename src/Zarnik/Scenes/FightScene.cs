/*
 * Builds the arena fight in one pass: ground, ring and torches first, then the camera, the fight
 * manager, the dragon, the foes and the interface. Each step hands what it made to the next: the
 * dragon gets the manager, the camera and the ground mask, the foes go into the manager's list,
 * and the interface comes last because it needs both manager and dragon. The class holds only
 * constants and the table of foes; the fight itself is played by the components it attaches and
 * wires together.
 */
using System.Numerics;
using Zarnik.Art.Fight;
using Zarnik.Art;
using Zarnik.Fight;
using Zarnik.Game;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Scenes;

/// <summary>
/// "FightScene": a sandy arena ringed by boulders and torches, where the chosen nest's dragon meets two
/// grumpy rock golems and two thorny slimes. Bite and breathe at them until none is left, then head back
/// to the village.
/// </summary>
public static class FightScene
{
    public const string Name = SceneNames.Fight;

    /// <summary>Where the dragon comes in: the gate at the south, facing the foes.</summary>
    public static readonly Vector3 Start = new(0f, 0f, -7f);
    /// <summary>
    /// Yaw 0 looks along +Z. The start is at Z -7 and the nearest foe in depth stands at Z -1, so
    /// the dragon faces them all as it comes in.
    /// </summary>
    public const float StartYaw = 0f;

    /// <summary>
    /// Text for the player only; it binds no keys, so it has to be kept in step with the controls
    /// by hand.
    /// </summary>
    public const string Hint = "Stick or WASD to move · Ctrl breathes · Alt bites";

    /// <summary>The foes: kind, place, health and how wide their trigger volume reaches.</summary>
    public static readonly (string Kind, Vector3 At, float Health)[] Foes =
    {
        ("Golem", new Vector3(-2.6f, 0f, 0f), 100f),
        ("Slime", new Vector3(2.3f, 0f, -1f), 60f),
        ("Golem", new Vector3(3f, 0f, 5.5f), 120f),
        ("Slime", new Vector3(-3f, 0f, 5f), 60f),
    };

    public const float EnemyCentre = 0.8f;
    /// <summary>
    /// Shared by golems and slimes. The sphere's centre is 0.8 above the ground, so at ground level
    /// it reaches about 2.68 (the root of 2.8² - 0.8²). The nearest foe is about 6.4 from the start
    /// point, which therefore lies outside all four spheres.
    /// </summary>
    public const float TriggerRadius = 2.8f;

    public static void Build(SceneBuildContext ctx)
    {
        // The mask goes to both the camera and the dragon below, so the two agree on what counts
        // as ground.
        var (landLayer, landMask) = SceneKit.Outdoors(ctx, Air.Arena, new Vector3(40f, -60f, 0f), 1.1f);

        // One material instance serves the rock ring and the torches, so a change to it shows on
        // all of them.
        var mat = new Material(Color.White, "arena") { BakedLight = true };
        SceneKit.Ground(ctx, "Arena Floor", FightArt.Floor, 120f, landLayer);
        SceneKit.Place(ctx, null, "Rock Ring", FightArt.RockRing, mat, Vector3.Zero);
        foreach (var at in FightArt.TorchSpots()) Torch(ctx, mat, at);

        // The camera is made before the dragon, from the start point alone, because the dragon
        // needs both the rig and its object.
        var rig = SceneKit.FollowCamera(ctx, Start, distance: 4.2f, height: 1.9f, lookUp: 0.6f, groundMask: landMask, far: 300f);
        var camObj = rig.Object;

        var manager = ctx.Create("FightSceneManager").AddComponent<FightSceneManager>();
        var dragonObj = ctx.Create("Dragon");
        var dragonSetup = dragonObj.AddComponent<FightDragon>();
        // These fields are filled after AddComponent has returned, so FightDragon cannot rely on
        // them while it is being added.
        dragonSetup.Manager = manager;
        dragonSetup.StartPosition = Start;
        dragonSetup.StartYaw = StartYaw;
        dragonSetup.GroundMask = landMask;
        dragonSetup.CameraObject = camObj;
        dragonSetup.CameraRig = rig;

        // The index runs through both kinds. It picks the golem's mesh, the number in the name and
        // the phase, so reordering the table changes those too.
        for (int i = 0; i < Foes.Length; i++)
            manager.Enemies.Add(Enemy(ctx, i, Foes[i].Kind, Foes[i].At, Foes[i].Health));

        BuildHud(ctx, manager, dragonSetup);
    }

    /// <summary>
    /// The root only marks the place. Body, trigger and health bar are separate children of it, so
    /// turning or scaling the body leaves the other two as they are.
    /// </summary>
    private static EnemyController Enemy(SceneBuildContext ctx, int index, string kind, Vector3 at, float health)
    {
        var root = ctx.Create(kind + " " + (index + 1));
        root.Position = at;
        var toStart = Start - at;
        var body = ctx.Create("Body", root);
        // Turns the body towards the dragon's start. For the first golem toStart is (2.6, 0, -7),
        // and Atan2(2.6, -7) gives about 160 degrees, nearly straight back along -Z.
        body.Rotation = MathUtil.FromEuler(0f, MathF.Atan2(toStart.X, toStart.Z) * 180f / MathF.PI, 0f);
        var r = body.AddComponent<MeshRenderer>();
        // Any kind other than "Golem" falls to the slime's mesh, attack time and bar height, but
        // the scale below asks for "Slime" by name. A new kind needs its own case in each place.
        r.Mesh = kind == "Golem" ? FightArt.Golem(index) : FightArt.Slime;
        r.Material = new Material(Color.White, kind);
        if (kind == "Slime") body.LocalScale = new Vector3(1.15f);

        var enemyObj = ctx.Create("Enemy", root);
        enemyObj.LocalPosition = new Vector3(0f, EnemyCentre, 0f);
        var trigger = enemyObj.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = TriggerRadius;
        var rb = enemyObj.AddComponent<Rigidbody>();
        // A kinematic body without gravity is not moved by forces, so physics neither drops the
        // foe nor pushes it away.
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var enemy = enemyObj.AddComponent<EnemyController>();
        enemy.MaxHealth = health;
        enemy.attackTime = kind == "Golem" ? 2f : 1.4f;

        // The health bar: a dark back and a red fill that shrinks from the right.
        float top = kind == "Golem" ? 2.15f : 1.65f;
        var bar = ctx.Create("Health Bar", root);
        bar.LocalPosition = new Vector3(0f, top, 0f);
        var unlit = new Material(Color.White, "bar") { Unlit = true };
        var back = ctx.Create("Back", bar);
        // The offsets suit a bar mesh that begins at its own origin and is one unit long: the back
        // runs from -0.55 to 0.55 and the fill from -0.5 to 0.5, a rim of 0.05 at each end. The
        // small Z offsets keep the two from lying in one plane.
        back.LocalPosition = new Vector3(-0.55f, 0f, 0.02f);
        back.LocalScale = new Vector3(1.1f, 1f, 1f);
        var br = back.AddComponent<MeshRenderer>();
        br.Mesh = FightArt.Bar(Color.Hex(0x2A1E1E), 0.2f, 0.02f);
        br.Material = unlit;
        // The holder carries the offset, so the fill can be scaled about its own left end without
        // being moved.
        var fillHolder = ctx.Create("Fill Holder", bar);
        fillHolder.LocalPosition = new Vector3(-0.5f, 0f, -0.01f);
        var fill = ctx.Create("Fill", fillHolder);
        var fr = fill.AddComponent<MeshRenderer>();
        fr.Mesh = FightArt.Bar(kind == "Golem" ? Color.Hex(0xE8413A) : Color.Hex(0xF08A2A), 0.12f, 0.02f);
        fr.Material = unlit;

        var look = enemyObj.AddComponent<EnemyLook>();
        look.Enemy = enemy;
        look.Body = body;
        look.BodyRenderer = r;
        look.Bar = bar;
        look.BarFill = fill;
        // Gives the four foes the phases 0, 1.7, 3.4 and 5.1, so that no two share one.
        look.Phase = index * 1.7f;
        return enemy;
    }

    private static void Torch(SceneBuildContext ctx, Material mat, Vector3 at)
    {
        var t = SceneKit.Place(ctx, null, "Torch", FightArt.Torch, mat, at);
        var flame = ctx.Create("Flame", t);
        flame.LocalPosition = new Vector3(0f, FightArt.TorchFlameHeight, 0f);
        Effects.TorchFlame.AddTo(flame);
        var glow = flame.AddComponent<Light>();
        glow.Intensity = 0.6f;
    }

    private static void BuildHud(SceneBuildContext ctx, FightSceneManager manager, FightDragon dragon)
    {
        var canvas = SceneKit.Canvas(ctx, "FightUI", 10).Object;
        var ui = canvas.AddComponent<FightUIManager>();
        // Back asks first, while the Map button and the win panel's button call BackToMap straight
        // away.
        KeyPlay.AskBeforeLeaving(ctx, "Back to the map?", "Map", ui.BackToMap);
        // The arrows and the stick move the dragon in a fight; the D-pad still moves the focus.
        ctx.Create("Fight keys").AddComponent<Zarnik.Platform.UI.DirectionClaim>();

        var top = SceneKit.TopBar(canvas);
        SceneKit.WayOut(top, "MapButton", "Map", ui.BackToMap);
        SceneKit.Title(top, "Arena");

        // The manager of the interface gets the whole pill, and FightHud gets only the label
        // inside it.
        var statePill = UiFactory.Panel(top, "DragonStateShow", new PanelOptions { X = 160f, Y = -44f, Width = 140f, Height = 40f, Color = Palette.Ink.WithAlpha(0.55f), Radius = 20, TakesPointer = false });
        var state = UiFactory.Label(statePill.Object, "State", "Idle", new LabelOptions { Size = 18, Color = Color.Hex(0xFFE9A8), Width = 132, Bold = true });
        ui.DragonStateShow = statePill.Object;
        var foes = UiFactory.Label(top, "Foes", "", new LabelOptions { Y = -84f, Size = 18, Color = Color.White, Width = 240, Shadow = Color.Hex(0x000000, 0.5f) });

        SceneKit.Stick(canvas);

        // An unseen anchor point that takes no taps. Both attack buttons are placed from it, so
        // moving its offset moves the pair together.
        var attacks = UiFactory.Panel(canvas, "AttackArea", new PanelOptions { Width = 10, Height = 10, Color = Color.Clear, Radius = 0 });
        attacks.Shape = SpriteShape.None;
        attacks.TakesTaps = false;
        attacks.Anchor = Anchor.BottomRight;
        attacks.AnchorOffset = new Vector2(-110f, 170f);
        var breath = UiFactory.Button(attacks.Object, "BreathButton", "Breath", new ButtonOptions { Width = 120f, Height = 120f, Color = Color.Hex(0xE8573A), TextColor = Color.White, FontSize = 22 });
        breath.Widget!.GetComponent<Sprite>()!.Shape = SpriteShape.Circle;
        // The centres of the buttons are about 125 apart and their radii are 60 and 44, which
        // leaves some 21 units between the circles.
        var bite = UiFactory.Button(attacks.Object, "BiteButton", "Bite", new ButtonOptions { X = -60f, Y = 110f, Width = 88f, Height = 88f, Color = Color.Hex(0x3A8FE8), TextColor = Color.White, FontSize = 20 });
        bite.Widget!.GetComponent<Sprite>()!.Shape = SpriteShape.Circle;
        // The buttons have no OnClick; the dragon is given the buttons themselves and has to read
        // them.
        dragon.BreathButton = breath;
        dragon.BiteButton = bite;

        SceneKit.HintPill(canvas, Hint, width: 420f, size: 15f);

        var win = UiFactory.Panel(canvas, "WinPanel", new PanelOptions { Y = 60, Width = 400, Height = 170, Color = Palette.Paper.WithAlpha(0.95f), Radius = 24 });
        var winTitle = UiFactory.Label(win.Object, "WinTitle", FightHud.WinText, new LabelOptions { Y = 40, Size = 26, Color = Palette.Ink, Width = 380, Bold = true });
        UiFactory.Label(win.Object, "WinBody", "Every foe has fled the arena.", new LabelOptions { Size = 18, Color = Palette.InkSoft, Width = 380 });
        UiFactory.Button(win.Object, "WinMapButton", "Back to the village", new ButtonOptions { Y = -50, Width = 260, Height = 52, Color = Palette.Accent, OnClick = ui.BackToMap, TextColor = Color.White, FontSize = 22 });
        // Starts hidden; FightHud receives the panel below.
        win.Object.SetOn(false);

        var hud = canvas.AddComponent<FightHud>();
        hud.Manager = manager;
        hud.Dragon = dragon;
        hud.StateLabel = state;
        hud.FoesLabel = foes;
        hud.WinPanel = win.Object;
    }
}
