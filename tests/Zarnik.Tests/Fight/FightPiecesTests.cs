using System.Numerics;
using Zarnik.Fight;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;

namespace Zarnik.Tests.Fight;

/// <summary>A bare engine with an arena manager and enemies placed by hand, one physics step a frame.</summary>
public sealed class ArenaBits : IDisposable
{
    private readonly GameFixture _game = new();

    public ArenaBits()
    {
        Host.FrameTime = Engine.Time.FixedDeltaTime;
        Engine.Scenes.Register("Bits", _ => { });
        Engine.Scenes.LoadScene("Bits");
        Host.RunFrame();
        Manager = Engine.CreateObject("FightSceneManager").AddComponent<FightSceneManager>();
    }

    public HeadlessHost Host => _game.Host;
    public Engine Engine => _game.Engine;
    public FightSceneManager Manager { get; }

    /// <summary>An enemy the way the arena builds one: a root, and the controller on a child with a trigger round it.</summary>
    public EnemyController Enemy(Vector3 at, float health = 100f, float trigger = 0f)
    {
        var root = Engine.CreateObject("Foe");
        root.Position = at;
        var o = Engine.CreateObject("Enemy", root);
        if (trigger > 0f)
        {
            var c = o.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            c.Radius = trigger;
            o.AddComponent<Rigidbody>().IsKinematic = true;
        }
        var e = o.AddComponent<EnemyController>();
        e.MaxHealth = health;
        Manager.Enemies.Add(e);
        return e;
    }

    /// <summary>A body-less collider with a tag, like the parts of a dragon.</summary>
    public SceneObject Thing(string tag, Vector3 at)
    {
        var o = Engine.CreateObject(tag + " thing");
        o.Tag = tag;
        o.Position = at;
        o.AddComponent<SphereCollider>().Radius = 0.3f;
        return o;
    }

    public void Dispose() => _game.Dispose();
}

public class FightPiecesTests
{
    // Enemies on the x axis at these distances from the origin; a '*' marks a dead one.
    [Theory]
    [InlineData("0", 0)]
    [InlineData("3 0 1", 1)]        // distance 0 beats every farther enemy
    [InlineData("2 -2 5", 0)]       // a tie: the earlier one
    [InlineData("5 -2 2", 1)]
    [InlineData("*1 4 3", 2)]       // the dead are skipped, even the nearest
    [InlineData("*0 *1", -1)]       // nobody left
    [InlineData("", -1)]
    public void TheTargetIsTheNearestLiveEnemyAndTheFirstOnATie(string layout, int expected)
    {
        using var a = new ArenaBits();
        var enemies = new List<EnemyController>();
        foreach (var entry in layout.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool dead = entry.StartsWith('*');
            var e = a.Enemy(new Vector3(float.Parse(entry.TrimStart('*'), System.Globalization.CultureInfo.InvariantCulture), 0f, 0f));
            enemies.Add(e);
            if (dead) e.Dead = true;
        }
        a.Host.RunFrame();
        var target = a.Manager.GetTargetEnemy(Vector3.Zero);
        if (expected < 0) Assert.Null(target);
        else Assert.Same(enemies[expected], target);
    }

    [Fact]
    public void SixtyThenFortyKillsOnTheSecondHitAndTheThirdIsIgnored()
    {
        using var a = new ArenaBits();
        var near = a.Enemy(new Vector3(1f, 0f, 0f));
        var far = a.Enemy(new Vector3(5f, 0f, 0f));
        a.Host.RunFrame();
        Assert.Equal(100f, near.CurrentHealth);

        near.TakeDamage(60f);
        Assert.Equal(40f, near.CurrentHealth);
        Assert.False(near.Dead);
        near.TakeDamage(40f);
        Assert.True(near.Dead);
        Assert.Equal(0f, near.CurrentHealth);
        near.TakeDamage(40f);
        near.TakeDamage(-500f);
        Assert.Equal(0f, near.CurrentHealth);
        Assert.Equal(new[] { far }, a.Manager.Enemies);

        // Still there for a second, but no longer a target; then the whole enemy goes.
        var root = near.Object.Parent!;
        a.Host.RunSeconds(0.9f);
        Assert.False(root.IsDestroyed);
        Assert.Same(far, a.Manager.GetTargetEnemy(new Vector3(1f, 0f, 0f)));
        a.Host.RunSeconds(0.2f);
        Assert.True(root.IsDestroyed);
        Assert.True(near.Object.IsDestroyed);
    }

    [Fact]
    public void NegativeDamageHealsPastTheMaximum()
    {
        using var a = new ArenaBits();
        var e = a.Enemy(Vector3.Zero);
        a.Host.RunFrame();
        e.TakeDamage(-30f);
        Assert.Equal(130f, e.CurrentHealth);
    }

    [Fact]
    public void OnlyTheDragonStartsABattleButAnythingLeavingEndsIt()
    {
        using var a = new ArenaBits();
        var e = a.Enemy(Vector3.Zero, trigger: 2f);
        var rock = a.Thing("None", new Vector3(1f, 0f, 0f));
        a.Host.RunFrames(3);
        Assert.Equal(EnemyController.EnemyState.Idle, e.CurrentState);

        var dragon = a.Thing("Dragon", new Vector3(-10f, 0f, 0f));
        a.Host.RunFrame();
        dragon.Position = new Vector3(-1f, 0f, 0f);
        a.Host.RunFrame();
        Assert.Equal(EnemyController.EnemyState.Battle, e.CurrentState);

        // The rock rolls away while the dragon stays: idle for that step, battle again on the next.
        rock.Position = new Vector3(10f, 0f, 0f);
        a.Host.RunFrame();
        Assert.Equal(EnemyController.EnemyState.Idle, e.CurrentState);
        a.Host.RunFrame();
        Assert.Equal(EnemyController.EnemyState.Battle, e.CurrentState);

        dragon.Position = new Vector3(-10f, 0f, 0f);
        a.Host.RunFrame();
        Assert.Equal(EnemyController.EnemyState.Idle, e.CurrentState);
    }

    [Fact]
    public void TheAttackCycleRunsOnlyInBattleAndStartsOver()
    {
        using var a = new ArenaBits();
        var e = a.Enemy(Vector3.Zero);
        e.attackTime = 1f;
        a.Host.RunSeconds(0.5f);
        Assert.Equal(0f, e.AttackClock);
        e.CurrentState = EnemyController.EnemyState.Battle;
        a.Host.RunSeconds(0.6f);
        Assert.InRange(e.AttackClock, 0.5f, 0.65f);
        a.Host.RunSeconds(0.6f);
        Assert.InRange(e.AttackClock, 0.1f, 0.3f);
    }

    [Fact]
    public void AThreeSecondEffectIsRemovedAtTheFourSecondCheck()
    {
        using var a = new ArenaBits();
        var o = a.Engine.CreateObject("Puff");
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 2.5f;
        p.EmissionRate = 20f;
        p.StartLifetimeMin = p.StartLifetimeMax = 0.5f;
        var child = a.Engine.CreateObject("Smoke", o).AddComponent<ParticleSystem>();
        child.Looping = false;
        child.Duration = 1f;
        o.AddComponent<ParticleDestroy>().particle = p;

        a.Host.RunSeconds(2.05f);
        Assert.True(p.IsAlive());
        Assert.False(o.IsDestroyed);        // the check at 2 s found it playing
        a.Host.RunSeconds(1.85f);
        Assert.False(p.IsAlive());
        Assert.False(o.IsDestroyed);        // played out at 3 s, but the next check is at 4 s
        a.Host.RunSeconds(0.15f);
        Assert.True(o.IsDestroyed);
    }
}
