/*
 * Puts the plinth mesh, collider and press handler on one root object, and hangs the moving
 * crystal and its particles beneath it, so the root's scale sizes them together.
 */
using System.Numerics;
using Zarnik.Art;
using Zarnik.Art.Fight;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Fight;

/// <summary>Builds an enemy point: a stone plinth with crossed swords and a floating red crystal, pressed to enter the arena.</summary>
public static class EnemyPointMarker
{
    public const string ObjectName = "EnemyPoint";

    public static SceneObject Place(SceneBuildContext ctx, SceneObject? parent, Vector3 localPosition, float scale = 1f)
    {
        var o = ctx.Create(ObjectName, parent);
        o.LocalPosition = localPosition;
        o.LocalScale = new Vector3(scale);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = FightArt.MarkerBase;
        r.Material = new Material(Color.White, "enemy point");

        // A separate child, because MarkerGlow overwrites its object's local position and rotation
        // every frame; on the root it would undo localPosition.
        var crystal = ctx.Create("Crystal", o);
        var cr = crystal.AddComponent<MeshRenderer>();
        cr.Mesh = FightArt.MarkerCrystal;
        cr.Material = new Material(Color.White, "enemy crystal") { Emission = new Color(0.55f, 0.08f, 0.1f) };
        crystal.AddComponent<MarkerGlow>();

        var sparkle = ctx.Create("Glow", crystal);
        Effects.MarkerGlow.AddTo(sparkle);

        var box = o.AddComponent<BoxCollider>();
        // The centre is half the height, so the box spans 0 to 2.4 above the origin and takes in
        // the crystal's 1.48 to 1.72 float.
        box.Size = new Vector3(1.5f, 2.4f, 1.5f);
        box.Center = new Vector3(0f, 1.2f, 0f);
        o.AddComponent<EnemyPoint>();
        return o;
    }
}
