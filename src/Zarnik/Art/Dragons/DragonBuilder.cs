using System.Numerics;
using Zarnik.Platform.Animation;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Art.Dragons;

/// <summary>
/// Puts a dragon together on an object: the part hierarchy with its meshes (Body; Neck, Head, Jaw and the
/// eyes; the hands, legs, tail segments and wings), the breath at the mouth, the animator and the
/// character controller. The parts the player can touch — "Head", "L Hand", "R Hand" and "Tail1" — sit
/// on the "Interactive" layer.
/// </summary>
public static class DragonBuilder
{
    public const string InteractiveLayer = "Interactive";
    public const string DragonTag = "Dragon";

    private static readonly Material Skin = new(Color.White, "dragon");
    private static readonly Material Glow = new(Color.White, "dragon glow") { Emission = new Color(0.3f, 0.16f, 0.04f) };
    private static readonly Material ShadowMaterial = new(new Color(0.1f, 0.12f, 0.1f, 0.28f), "dragon shadow") { Transparent = true, Unlit = true };
    /// <summary>The colour of a dragon's shadow on the ground, how see-through it is in its alpha.</summary>
    internal static Color ShadowColor => ShadowMaterial.Color;

    /// <summary>The names of the parts that take a touch; each carries a collider on the interactive layer.</summary>
    public static readonly string[] TouchParts = { DragonPartNames.Head, DragonPartNames.LeftHand, DragonPartNames.RightHand, DragonPartNames.Tail1 };

    public static DragonController Build(SceneObject root, DragonSpecies species, DragonForm form)
    {
        var l = DragonLayout.Of(form);
        var m = DragonMeshes.Get(species, form);
        var engine = root.Engine;
        int touchLayer = engine.Layers.LayerNumber(InteractiveLayer);
        root.Tag = DragonTag;

        var body = Part(root, "Body", l.Body, m.Body);
        var neck = Part(body, "Neck", l.Neck, m.Neck);
        var head = Part(neck, "Head", l.Head, m.Head);
        if (m.HeadGlow is not null) Part(head, "Crest", Vector3.Zero, m.HeadGlow, Glow);
        Part(head, "Jaw", l.Jaw, m.Jaw);
        var eyeTurn = form == DragonForm.Young ? 14f : 22f;
        Part(head, "R Eye", l.Eye, m.Eye).LocalAngles = new Vector3(-4f, eyeTurn, 0);
        Part(head, "L Eye", l.Eye with { X = -l.Eye.X }, m.Eye).LocalAngles = new Vector3(-4f, -eyeTurn, 0);
        Breath(head, l.Mouth, species);

        Part(body, "R Hand", l.Hand, m.RightHand);
        Part(body, "L Hand", l.Hand with { X = -l.Hand.X }, m.LeftHand);
        Part(body, "R Leg", l.Leg, m.RightLeg);
        Part(body, "L Leg", l.Leg with { X = -l.Leg.X }, m.LeftLeg);

        var parent = body;
        var at = l.Tail;
        for (int i = 0; i < m.Tail.Length; i++)
        {
            var seg = Part(parent, "Tail" + (i + 1), at, m.Tail[i]);
            seg.LocalAngles = new Vector3(i == 0 ? l.TailLift + (form == DragonForm.Young ? 20f : 8f) : l.TailLift, 0, 0);
            if (i == m.Tail.Length - 1 && m.TailGlow is not null) Part(seg, "Tail Flame", Vector3.Zero, m.TailGlow, Glow);
            parent = seg;
            at = new Vector3(0, 0, -l.TailLengths[i]);
        }

        var rw = Part(body, "R Wing", l.Wing, m.RightWing);
        var lw = Part(body, "L Wing", l.Wing with { X = -l.Wing.X }, m.LeftWing);
        // Wings rest tipped down at the back, so that folded they lie along the back instead of standing up like ears.
        rw.LocalAngles = lw.LocalAngles = new Vector3(l.WingDroop, 0, 0);
        var wrist = new Vector3(l.WingSpan * (species.Element == DragonElement.Soil ? 0.85f : 1f), 0.07f * l.WingSpan / 0.2f, -0.02f);
        Part(rw, "R Wing Tip", wrist, m.RightWingTip);
        Part(lw, "L Wing Tip", wrist with { X = -wrist.X }, m.LeftWingTip);

        foreach (var name in TouchParts)
        {
            var o = root.FindDeep(name);
            if (o is null) continue;
            o.Tag = DragonTag;
            if (touchLayer >= 0) o.Layer = touchLayer;
        }
        TouchColliders(root, l, form);

        var shadow = Part(root, "Shadow", new Vector3(0, 0.01f, 0), m.Shadow, ShadowMaterial);

        var animator = root.AddComponent<Animator>();
        animator.Controller = DragonAnimations.Controller;
        var controller = root.AddComponent<DragonController>();
        controller.Shadow = shadow;
        return controller;
    }

    /// <summary>
    /// Shapes a little larger than the parts, so a finger that lands on the head, a hand or the root of the
    /// tail finds it. They have no body: they move with the posed parts.
    /// </summary>
    private static void TouchColliders(SceneObject root, DragonLayout l, DragonForm form)
    {
        bool young = form == DragonForm.Young;
        var head = root.FindDeep(DragonPartNames.Head)!.AddComponent<CapsuleCollider>();
        head.Direction = 2;
        head.Radius = young ? 0.23f : 0.15f;
        head.Height = young ? 0.56f : 0.52f;
        head.Center = young ? new Vector3(0, 0.09f, 0.06f) : new Vector3(0, 0.04f, 0.12f);
        foreach (var (name, side) in new[] { (DragonPartNames.LeftHand, -1f), (DragonPartNames.RightHand, 1f) })
        {
            var hand = root.FindDeep(name)!.AddComponent<CapsuleCollider>();
            hand.Direction = 1;
            hand.Radius = young ? 0.075f : 0.075f;
            hand.Height = young ? 0.26f : 0.42f;
            hand.Center = young ? new Vector3(side * 0.012f, -0.08f, 0.035f) : new Vector3(side * 0.012f, -0.16f, 0.025f);
        }
        var tail = root.FindDeep(DragonPartNames.Tail1)!.AddComponent<CapsuleCollider>();
        tail.Direction = 2;
        tail.Radius = l.TailRadii[0] * 1.1f;
        tail.Height = l.TailLengths[0] + 2f * tail.Radius;
        tail.Center = new Vector3(0, 0, -l.TailLengths[0] * 0.5f);
    }

    private static SceneObject Part(SceneObject parent, string name, Vector3 at, Mesh mesh, Material? material = null)
    {
        var o = parent.Engine.CreateObject(name, parent);
        o.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? Skin;
        return o;
    }

    /// <summary>What the dragon breathes, by element: sparkles, leaves, bubbles, flame or dust.</summary>
    private static void Breath(SceneObject head, Vector3 mouth, DragonSpecies sp)
    {
        var o = head.Engine.CreateObject(DragonPartNames.Breath, head);
        o.LocalPosition = mouth;
        o.LocalAngles = new Vector3(90, 0, 0); // particles leave along the object's up: point it out of the mouth
        var (color, color2) = sp.Element switch
        {
            DragonElement.Gold => (Color.Hex(0xFFF3A0), Color.Hex(0xFFC93C)),
            DragonElement.Wood => (Color.Hex(0x9BE36F), Color.Hex(0x3FA34D)),
            DragonElement.Water => (Color.Hex(0xD8F8FF), Color.Hex(0x5CC8F0)),
            DragonElement.Fire => (Color.Hex(0xFFE14A), Color.Hex(0xFF5A1F)),
            _ => (Color.Hex(0xD9C29A), Color.Hex(0x9A7B57)),
        };
        float gravity = sp.Element switch { DragonElement.Water => -0.05f, DragonElement.Soil => 0.2f, _ => 0f };
        (Effects.Breath with { Color = color, Color2 = color2, Gravity = gravity }).AddTo(o);
    }
}
