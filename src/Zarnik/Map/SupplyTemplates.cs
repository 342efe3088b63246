/*
 * Registers a builder under each template path, so that SupplyPoints.Place and RotateMarker.Drop
 * can create these objects by path alone. A builder has SupplyArt draw the shapes, then adds
 * colliders, tags, layers and components. In a marker the components refer to each other:
 * TouchRange holds the timer and the coin's RotateMarker, and both hold TouchRange back. Register
 * must run before the first of these paths is instantiated.
 */
using System.Numerics;
using Zarnik.Art.Map;
using Zarnik.Game;
using Zarnik.Platform.Animation;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Map;

/// <summary>
/// The map's supply points, reward boxes and the items a spin drops, as templates: each is drawn by
/// <see cref="SupplyArt"/> and then given what makes it work here: its reach, what a tap finds, the coin
/// that spins and drops items, the marker's moods and timer.
/// </summary>
public static class SupplyTemplates
{
    public const string Marker = "Props/SupplyMarker";
    public const string Box = "Props/RewardBox";
    public const string Ball = "Props/SupplyBall";
    public const string Candy = "Props/SupplyCandy";
    public const string Sparkle = "Props/PickupSparkle";

    /// <summary>How near the player must come for a marker or box to answer a tap, in metres.</summary>
    public const float Reach = 40f;
    /// <summary>The layer of a marker's spinning coin, which collides with nothing.</summary>
    public const string CoinLayer = "SupplyCoin";

    /// <summary>The marker's moods, by <see cref="TouchRange.BuildingTag"/>.</summary>
    public static readonly AnimatorController MarkerAnimation = SupplyArt.MarkerMoods(
        TouchRange.BuildingTag, TouchRange.TagIdle, TouchRange.TagInRange, TouchRange.TagTapped, TouchRange.TagClosed);

    public static void Register(Engine engine)
    {
        var r = engine.Resources;
        r.RegisterTemplate(Marker, BuildMarker);
        r.RegisterTemplate(Box, BuildBox);
        r.RegisterTemplate(Ball, o => { SupplyArt.DrawBall(o); WireItem(o, SupplyType.BALL, "supplyVezizivBall"); });
        r.RegisterTemplate(Candy, o => { SupplyArt.DrawCandy(o); WireItem(o, SupplyType.CANDY, "supplyCloseCandy"); });
        r.RegisterTemplate(Sparkle, SupplyArt.DrawSparkle);
    }

    private static void BuildMarker(SceneObject root)
    {
        var look = SupplyArt.DrawMarker(root);
        var e = root.Engine;
        int interactive = e.Layers.LayerNumber("Interactive");

        var reach = root.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        // The radius is in the root's own units; SupplyPoints.Place cancels the tile's scale, so
        // on a tile scaled by 2 the root gets 0.5 and the reach stays 40.
        reach.Radius = Reach;

        var spinner = look.Spinner;
        var rb = spinner.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0.9f;
        // Only the turn about Y stays free, the one axis RotateMarker pushes on with its (0, -h,
        // 0) torque; the coin can neither tip nor drift.
        rb.Constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var coin = look.Coin;
        coin.Tag = "Markers1";
        int coinLayer = e.Layers.LayerNumber(CoinLayer);
        // A negative number means the coin layer is not defined, and the coin then falls back to
        // the interactive layer.
        coin.Layer = coinLayer >= 0 ? coinLayer : interactive;
        var tap = coin.AddComponent<BoxCollider>();
        tap.Size = new Vector3(6.5f, 6.5f, 3f);

        var glow = look.Glow;
        glow.SetOn(false);

        var close = look.CloseButton;
        close.Tag = "supplyclose";
        close.Layer = interactive;
        var closeHit = close.AddComponent<SphereCollider>();
        closeHit.Radius = 1.3f;
        close.SetOn(false);

        var animator = root.AddComponent<Animator>();
        animator.Controller = MarkerAnimation;

        var touch = root.AddComponent<TouchRange>();
        var timer = root.AddComponent<MarkerTimer>();
        var spin = spinner.AddComponent<RotateMarker>();
        // The links are set only after all three components exist, since they point at one
        // another.
        touch.markerType = MarkerType.MARKER;
        touch.markerParticel = glow;
        touch.markerPart1 = look.CameraPoint;
        touch.markerPart2 = look.LookPoint;
        touch.markerTimer = timer;
        touch.animator = animator;
        touch.rotateMarker = spin;
        touch.closeButton = close;
        timer.touchRange = touch;
        timer.markerRenderer.Add(look.CoinRenderer);
        timer.activeTexture = look.Active;
        timer.inactiveTexture = look.Inactive;
        spin.rb = rb;
        spin.torque = 60f;
        // The order matters: RotateMarker drops entry 0 as the ball and entry 1 as the candy.
        // Swapped, each spin would give 2 or 3 candies and, one time in ten, a ball.
        spin.supply.Add(Ball);
        spin.supply.Add(Candy);
        spin.supplySpawner = look.Spawner;
        spin.supplyDownPosition = look.Down;
        spin.supplyScale = new Vector3(1.25f);
        spin.touchRange = touch;
    }

    private static void BuildBox(SceneObject root)
    {
        var chest = SupplyArt.DrawBox(root);
        var e = root.Engine;
        var reach = root.AddComponent<SphereCollider>();
        reach.IsTrigger = true;
        reach.Radius = Reach;
        // SupplyPoints.Place looks for this tag among the root and its descendants; without it the
        // box would be registered for focus as "Markers1".
        chest.Tag = "RewardBox";
        chest.Layer = e.Layers.LayerNumber("Interactive");
        var tap = chest.AddComponent<BoxCollider>();
        tap.Size = new Vector3(6f, 6f, 6f);
        // Raised so that the 6-unit cube spans from -0.4 to 5.6 in height.
        tap.Center = new Vector3(0, 2.6f, 0);
        chest.AddComponent<Hover>();
        var touch = root.AddComponent<TouchRange>();
        touch.markerType = MarkerType.Reward;
        root.AddComponent<RewardBox>();
    }

    private static void WireItem(SceneObject root, SupplyType type, string tag)
    {
        // RotateMarker.Drop hands this tag on to MapFocus when the item falls out.
        root.Tag = tag;
        root.Layer = root.Engine.Layers.LayerNumber("Supply");
        var hit = root.AddComponent<SphereCollider>();
        hit.Radius = 0.75f;
        hit.Center = new Vector3(0, 0.5f, 0);
        var item = root.AddComponent<SupplyDestroy>();
        item.supplyType = type;
        // Only the path is stored; SupplyDestroy creates the effect when the item is collected.
        item.DestroyParticle = Sparkle;
    }
}
