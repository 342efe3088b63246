using System.Numerics;
using Zarnik.Art.Dragons;
using Zarnik.Art;
using Zarnik.Art.Fight;
using Zarnik.Game;
using Zarnik.Home;
using Zarnik.Platform.Characters;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Fight;

/// <summary>
/// Brings the chosen nest's dragon into the arena, in the form and size of its saved level, and turns its
/// attacks into damage: each bite and each tick of the breath hurts the live enemy nearest to where it
/// lands, when that enemy is within reach, and throws a puff of sparks there.
/// </summary>
public sealed class FightDragon : Component
{
    public FightSceneManager? Manager;
    public Vector3 StartPosition;
    public float StartYaw;
    public int GroundMask;
    public SceneObject? CameraObject;
    public ThirdPersonCamera? CameraRig;
    public Button? BreathButton;
    public Button? BiteButton;

    public float BiteDamage = 25f;
    public float BreathDamage = 6f;
    /// <summary>How far from an enemy's centre an attack still lands, in world units, before the dragon's own size is added.</summary>
    public float Reach = 1.3f;

    public SceneObject? Dragon { get; private set; }
    public DragonController? Controller { get; private set; }

    /// <summary>After every attack that hurt an enemy.</summary>
    public event Action<EnemyController, DragonAttack>? Hit;

    protected override void OnCreated()
    {
        var common = CommonData.Of(Engine);
        if (common.CurrentNest < 0 || common.CurrentNest > 4) common.CurrentNest = 0;
        int nest = common.CurrentNest;
        var d = NestDragon.PlaceToRoam(Engine, nest, StartPosition, StartYaw, GroundMask, CameraObject, FightArt.Area(), Object);
        if (d is null) return; // logged by the resources
        d.Tag = EnemyController.DragonTag;
        var input = d.AddComponent<FightInput>();
        input.BreathButton = BreathButton;
        BiteButton?.OnClick.Add(input.Bite);
        Dragon = d;
        Controller = d.GetComponent<DragonController>();
        if (Controller is not null) Controller.AttackLanded += OnAttackLanded;
        CameraRig?.SetAnchor(d);
        if (Manager is not null)
            foreach (var enemy in Manager.Enemies)
                if (enemy.GetComponent<EnemyLook>() is { } look) look.Dragon = d;
    }

    protected override void OnDestroyed()
    {
        if (Controller is not null) Controller.AttackLanded -= OnAttackLanded;
    }

    /// <summary>How far an attack of this dragon reaches from an enemy's centre.</summary>
    public float ReachOf(DragonController dragon) => Reach + 0.35f * dragon.Object.LocalScale.Y;

    /// <summary>Whether the enemy is ahead of the dragon rather than beside or behind it.</summary>
    private static bool InFront(DragonController dragon, EnemyController enemy)
    {
        var to = enemy.Object.Position - dragon.Object.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 0.25f) return true;
        var forward = dragon.Object.Forward;
        forward.Y = 0f;
        return Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(forward)) > 0.3f;
    }

    private void OnAttackLanded(DragonController dragon, DragonAttack attack)
    {
        if (Manager is null) return;
        var at = dragon.AttackPoint;
        var enemy = Manager.GetTargetEnemy(at);
        if (enemy is null) return;
        float reach = ReachOf(dragon) + (attack == DragonAttack.Breath ? 0.4f * dragon.Object.LocalScale.Y : 0f);
        if (Vector3.Distance(at, enemy.Object.Position) > reach || !InFront(dragon, enemy)) return;
        enemy.TakeDamage(attack == DragonAttack.Bite ? BiteDamage : BreathDamage);
        enemy.GetComponent<EnemyLook>()?.Flash();
        Sparks(Vector3.Lerp(at, enemy.Object.Position, 0.6f), attack == DragonAttack.Bite ? 18 : 6);
        Hit?.Invoke(enemy, attack);
    }

    /// <summary>A short burst of sparks that cleans itself up once played out.</summary>
    public SceneObject Sparks(Vector3 at, int count)
    {
        var o = Engine.CreateObject("Hit Sparks");
        o.Position = at;
        var p = Effects.HitSparks(count).AddTo(o);
        o.AddComponent<ParticleDestroy>().particle = p;
        return o;
    }
}
