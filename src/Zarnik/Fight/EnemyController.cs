using Zarnik.Platform.Physics;
using Zarnik.Platform.Scenes;

namespace Zarnik.Fight;

/// <summary>
/// One enemy of the arena, on a child of the enemy's root object. It fights while the dragon is inside its
/// trigger volume and, once its health is gone, leaves the arena's list at once and its whole object a
/// second later.
/// </summary>
public class EnemyController : Component
{
    public enum EnemyState { Idle = 0, Battle = 1 }

    public const string DragonTag = "Dragon";

    public EnemyState CurrentState = EnemyState.Idle;
    public FightSceneManager? manager;
    public float MaxHealth = 100f;
    public float CurrentHealth;
    public bool Dead;
    /// <summary>Seconds of one attack cycle.</summary>
    public float attackTime = 2f;

    /// <summary>How far into the current attack cycle, in seconds.</summary>
    public float AttackClock { get; private set; }

    /// <summary>After every hit that was not ignored, with the damage taken.</summary>
    public event Action<EnemyController, float>? Damaged;

    protected override void OnCreated() => manager = Engine.FindFirst<FightSceneManager>();

    protected override void OnFirstFrame()
    {
        CurrentState = EnemyState.Idle;
        CurrentHealth = MaxHealth;
    }

    protected override void OnFrame()
    {
        if (CurrentState != EnemyState.Battle || Dead)
        {
            AttackClock = 0f;
            return;
        }
        AttackClock += Time.DeltaTime;
        if (AttackClock >= attackTime) AttackClock = 0f; // the swing ends; it does not hurt anyone yet
    }

    public void TakeDamage(float damage)
    {
        if (Dead) return;
        CurrentHealth -= damage;
        if (CurrentHealth <= 0f)
        {
            CurrentHealth = 0f;
            Dead = true;
            manager?.RemoveEnemy(this);
            CallAfter(DeadEffect, 1f);
        }
        Damaged?.Invoke(this, damage);
    }

    public void DeadEffect() => Engine.Destroy(Object.Parent ?? Object);

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Object.Tag == DragonTag) CurrentState = EnemyState.Battle;
    }

    protected override void OnTriggerStayed(Collider other)
    {
        if (other.Object.Tag == DragonTag) CurrentState = EnemyState.Battle;
    }

    protected override void OnTriggerLeft(Collider other) => CurrentState = EnemyState.Idle;
}
