/*
 * Checks the life of particle systems: when they emit, count as alive, stop, and finish together
 * with their children. Time moves only by the host's frames of 0.1 s, so a frame count divided by
 * ten is the age of a system in seconds. Burst builds the one-shot system most tests start from,
 * which stays idle until Play is called. The random source is seeded in the constructor, so a run
 * can be repeated.
 */
using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Tests.Rendering;

public class ParticleTests
{
    private readonly HeadlessHost _host = new() { FrameTime = 0.1f };

    /// <summary>
    /// xUnit makes a new instance for each test case, so each starts with a fresh host and the same
    /// seed.
    /// </summary>
    public ParticleTests() => _host.Engine.Services.Random = new SeededRandom(5);

    private ParticleSystem Burst(string name, float lifetime, Platform.Scenes.SceneObject? parent = null)
    {
        // The batch ends as the method returns, so the system wakes with PlayOnAwake already
        // false. Woken at once, it would start with its default settings.
        using var batch = _host.Engine.Lifecycle.Batch(); // fields first, then it wakes
        var o = _host.Engine.CreateObject(name, parent);
        var p = o.AddComponent<ParticleSystem>();
        p.Looping = false;
        p.Duration = 1f;
        // With no steady emission the burst at time 0 is the only source, so the count is exactly
        // 12 until they die.
        p.EmissionRate = 0;
        p.Bursts.Add(new ParticleBurst(0f, 12));
        p.StartLifetimeMin = p.StartLifetimeMax = lifetime;
        p.PlayOnAwake = false;
        return p;
    }

    [Fact]
    public void AOneShotIsAliveWhileEmittingOrWhileParticlesLiveThenDead()
    {
        var p = Burst("puff", 1.6f);
        Assert.False(p.IsAlive());
        p.Play();
        _host.RunFrame();
        Assert.Equal(12, p.ParticleCount);
        Assert.True(p.IsAlive());
        _host.RunFrames(12); // 1.3 s: emission over after 1 s, particles live to 1.6 s
        Assert.False(p.IsEmitting);
        Assert.True(p.IsAlive());
        // Now 17 frames have run, 1.7 s, past the lifetime of 1.6 s.
        _host.RunFrames(4);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive());
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void ChildSystemsPlayStopAndKeepTheParentAlive()
    {
        var parent = Burst("hit", 0.3f);
        var child = Burst("sparks", 2f, parent.Object);
        parent.Play();
        _host.RunFrame();
        Assert.Equal(12, child.ParticleCount);
        // At 1.5 s the child's particles, which live 2 s, are all that keeps the parent alive.
        _host.RunFrames(14); // the parent's own particles and emission are long done
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(parent.IsAlive());
        Assert.False(parent.IsAlive(withChildren: false));
        parent.Stop(clear: true);
        // No frame runs in between: clearing reaches the child within the call itself.
        Assert.Equal(0, child.ParticleCount);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Playing_pausing_and_stopping_with_the_children_makes_no_garbage()
    {
        // a dragon's breath starts and stops with every attack, all through a scene
        var parent = Burst("breath", 0.3f);
        var child = Burst("embers", 2f, parent.Object);
        Burst("smoke", 1f, child.Object);
        void Round()
        {
            parent.Play();
            parent.Pause();
            parent.Play();
            parent.Stop();
            parent.Stop(clear: true);
            parent.Clear();
        }
        // One round goes first, so that what is allocated only on first use is not counted. A
        // round ends stopped and cleared, ready for the next.
        Round();
        Assert.Equal(0, SteadyAllocation.Bytes(() => { for (int i = 0; i < 50; i++) Round(); }));
        parent.Play();
        _host.RunFrame();
        Assert.Equal(12, child.ParticleCount); // the children still follow
    }

    [Fact]
    public void DestroyOnFinishWaitsForTheChildrenToPlayOut()
    {
        var parent = Burst("hit", 0.3f);
        parent.StopAction = ParticleStopAction.Destroy;
        Burst("sparks", 1.5f, parent.Object);
        parent.Play();
        // After 1 s the parent's particles are gone but the child's live to 1.5 s; eight more
        // frames reach 1.8 s.
        _host.RunFrames(10);
        Assert.False(parent.Object.IsDestroyed);
        _host.RunFrames(8);
        Assert.True(parent.Object.IsDestroyed);
    }

    [Fact]
    public void LoopingEmissionKeepsASteadyCountAndGravityPullsDown()
    {
        var batch = _host.Engine.Lifecycle.Batch();
        var o = _host.Engine.CreateObject("fountain");
        var p = o.AddComponent<ParticleSystem>(); // plays on awake, loops
        p.EmissionRate = 20;
        p.StartLifetimeMin = p.StartLifetimeMax = 1f;
        p.StartSpeedMin = p.StartSpeedMax = 4f;
        p.GravityModifier = 1f;
        p.Space = ParticleSpace.World;
        p.ColorAtDeath = Color.White.WithAlpha(0);
        p.SizeAtDeath = 0.5f;
        // Must end before the frames run, since the system wakes and starts to play only then.
        batch.Dispose();
        _host.RunFrames(30);
        // 20 a second living 1 s each settle at about 20; the margin of 2 allows for births and
        // deaths falling on frame edges.
        Assert.InRange(p.ParticleCount, 18, 22);
        Assert.True(p.IsAlive());
        foreach (var v in p.Velocities) Assert.True(v.Y < 4f);
        foreach (var c in p.Colors) Assert.InRange(c.A, 0f, 1f);
        Assert.Contains(p.Sizes.ToArray(), s => s < 0.3f);
        p.Stop();
        // A plain Stop lets living particles play out, so 1.1 s outlasts the youngest.
        _host.RunFrames(11);
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void ConeParticlesStayInsideTheirAngle()
    {
        var p = Burst("cone", 5f);
        p.ConeAngle = 30;
        // Replaced before Play, so 200 directions are tried instead of 12; the extra half degree
        // below allows for rounding.
        p.Bursts[0] = new ParticleBurst(0, 200);
        p.Play();
        _host.RunFrame();
        foreach (var v in p.Velocities)
            Assert.True(Platform.Scenes.MathUtil.Angle(v, Axes.Up) <= 30.5f);
    }
}
