using System.Numerics;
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

        var crystal = ctx.Create("Crystal", o);
        var cr = crystal.AddComponent<MeshRenderer>();
        cr.Mesh = FightArt.MarkerCrystal;
        cr.Material = new Material(Color.White, "enemy crystal") { Emission = new Color(0.55f, 0.08f, 0.1f) };
        crystal.AddComponent<MarkerGlow>();

        var sparkle = ctx.Create("Glow", crystal);
        var p = sparkle.AddComponent<ParticleSystem>();
        p.Looping = true;
        p.EmissionRate = 8f;
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.35f;
        p.StartLifetimeMin = 0.8f;
        p.StartLifetimeMax = 1.2f;
        p.StartSpeedMin = 0.2f;
        p.StartSpeedMax = 0.5f;
        p.StartSizeMin = 0.08f;
        p.StartSizeMax = 0.14f;
        p.StartColor = Color.Hex(0xFF6B6B);
        p.StartColor2 = Color.Hex(0xFFD0A0);
        p.ColorAtDeath = new Color(1f, 0.4f, 0.4f, 0f);
        p.Space = ParticleSpace.World;
        p.MaxParticles = 20;

        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.5f, 2.4f, 1.5f);
        box.Center = new Vector3(0f, 1.2f, 0f);
        o.AddComponent<EnemyPoint>();
        return o;
    }
}
