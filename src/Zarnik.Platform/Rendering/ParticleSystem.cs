using System.Numerics;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Rendering;

public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> across the object's up axis, spreading up to <see cref="ParticleSystem.ConeAngle"/> from it.</summary>
    Cone,
    /// <summary>From anywhere inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, straight outwards.</summary>
    Sphere,
}

/// <summary>Where particles live once emitted: with the object (they follow it) or left behind in the world.</summary>
public enum ParticleSpace { Local, World }

/// <summary>What the system does to its object once it has played out.</summary>
public enum ParticleStopAction { None, Destroy, Disable }

/// <summary>So many particles at once, at a time into each pass.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// A CPU particle effect: emission over time and in bursts, each particle with its own lifetime, speed,
/// size and colour, pulled by gravity and tinted and sized over its life. Child systems below it play,
/// stop and clear with it. Particles are kept in arrays; a renderer draws the live ones as billboards
/// from <see cref="Positions"/>, <see cref="Sizes"/> and <see cref="Colors"/> (in the space of
/// <see cref="ParticleToWorld"/>).
/// </summary>
public sealed class ParticleSystem : Component
{
    public float Duration = 5f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    public float StartDelay;
    public float StartLifetimeMin = 2f, StartLifetimeMax = 2f;
    public float StartSpeedMin = 3f, StartSpeedMax = 3f;
    public float StartSizeMin = 0.3f, StartSizeMax = 0.3f;
    /// <summary>Each particle takes a colour between these two.</summary>
    public Color StartColor = Color.White, StartColor2 = Color.White;
    /// <summary>Times the world's downward pull (9.81 per second squared); 0 floats.</summary>
    public float GravityModifier;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;
    public readonly List<ParticleBurst> Bursts = new();
    /// <summary>Multiplied into the start colour from birth to death (a fade: white to clear white).</summary>
    public Color ColorAtBirth = Color.White, ColorAtDeath = Color.White;
    /// <summary>Size at death as a share of the start size.</summary>
    public float SizeAtDeath = 1f;
    public ParticleShape Shape = ParticleShape.Cone;
    public float ConeAngle = 25f;
    public float ShapeRadius = 0.5f;
    public ParticleSpace Space = ParticleSpace.Local;
    public int MaxParticles = 1000;
    public ParticleStopAction StopAction = ParticleStopAction.None;
    /// <summary>How the renderer draws them; null for its plain round billboard.</summary>
    public Material? Material;

    private Vector3[] _pos = Array.Empty<Vector3>();
    private Vector3[] _vel = Array.Empty<Vector3>();
    private float[] _age = Array.Empty<float>();
    private float[] _life = Array.Empty<float>();
    private float[] _size0 = Array.Empty<float>();
    private float[] _size = Array.Empty<float>();
    private Color[] _color0 = Array.Empty<Color>();
    private Color[] _color = Array.Empty<Color>();
    private bool[] _burstFired = Array.Empty<bool>();
    private int _count;
    private bool _playing;   // played and not yet finished (emitting or particles left)
    private bool _emitting;
    private bool _paused;
    private float _time;      // since Play, delay included
    private float _cycleTime; // within the current pass
    private float _emitCarry;

    public int ParticleCount => _count;
    public ReadOnlySpan<Vector3> Positions => new(_pos, 0, _count);
    public ReadOnlySpan<float> Sizes => new(_size, 0, _count);
    public ReadOnlySpan<Color> Colors => new(_color, 0, _count);
    public ReadOnlySpan<Vector3> Velocities => new(_vel, 0, _count);

    /// <summary>From the particles' space to the world: the object's matrix for local particles, identity for world ones.</summary>
    public Matrix4x4 ParticleToWorld => Space == ParticleSpace.Local ? Object.WorldMatrix : Matrix4x4.Identity;

    /// <summary>Emitting or with particles still alive (this system alone).</summary>
    public bool IsPlaying => _playing && !_paused;
    public bool IsEmitting => _emitting;
    public bool IsPaused => _paused;

    /// <summary>Emitting or with live particles, here or (by default) in any child system.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0) return true;
        return withChildren && ChildAlive(Object);
    }

    private bool ChildAlive(SceneObject o)
    {
        var kids = o.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var comps = kids[i].Components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is ParticleSystem p && !p.IsDestroyed && (p._emitting || p._count > 0)) return true;
            if (ChildAlive(kids[i])) return true;
        }
        return false;
    }

    // ----- control --------------------------------------------------------------------------------

    /// <summary>Starts a new pass (or resumes a paused one), with the child systems by default.</summary>
    public void Play(bool withChildren = true)
    {
        _finishPending = false;
        if (_paused) _paused = false;
        else if (!_emitting)
        {
            _playing = true;
            _emitting = true;
            _time = 0f;
            _cycleTime = 0f;
            _emitCarry = 0f;
            if (_burstFired.Length != Bursts.Count) _burstFired = new bool[Bursts.Count];
            Array.Clear(_burstFired);
            MakeRoomForSteadyState();
        }
        if (withChildren) ForChildren(static p => p.Play(false));
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        _paused = false;
        if (clear) _count = 0;
        if (withChildren) ForChildren(clear ? static p => p.Stop(false, true) : static p => p.Stop(false, false));
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren) ForChildren(static p => p.Clear(false));
    }

    /// <summary>Holds emission and particles where they are until the next <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        if (_playing) _paused = true;
        if (withChildren) ForChildren(static p => p.Pause(false));
    }

    /// <summary>Emits particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
        if (count > 0) _playing = true;
    }

    /// <summary>The systems under this one, gathered again for each call into a list kept for it (a breath starts and stops all through a scene).</summary>
    private List<ParticleSystem>? _family;

    private void ForChildren(Action<ParticleSystem> act)
    {
        // taken while in use: a call from inside one of the children's would gather into a list of its own
        var family = _family ?? new List<ParticleSystem>();
        _family = null;
        try
        {
            Object.GetComponentsInChildren(family, includeInactive: true);
            foreach (var p in family)
                if (p != this) act(p);
        }
        finally
        {
            family.Clear();
            _family = family;
        }
    }

    // ----- moments --------------------------------------------------------------------------------

    protected internal override void OnEnabled()
    {
        // the room its particles need is made as it joins the scene, not in the frame it first plays
        MakeRoomForSteadyState();
        if (PlayOnAwake) Play(withChildren: false);
    }

    protected internal override void OnDisabled()
    {
        _emitting = false;
        _playing = false;
        _paused = false;
        _finishPending = false;
        _count = 0;
    }

    protected internal override void OnFrame() => Simulate(Time.DeltaTime);

    /// <summary>Runs the effect on by dt seconds (the frame does this with the frame time).</summary>
    public void Simulate(float dt)
    {
        if (_paused || dt <= 0f) return;
        if (_emitting) RunEmission(dt);
        MoveParticles(dt);
        if (_playing && !_emitting && _count == 0)
        {
            _playing = false;
            _finishPending = StopAction != ParticleStopAction.None;
        }
        // The stop action waits for the child systems to play out too.
        if (_finishPending && !ChildAlive(Object))
        {
            _finishPending = false;
            if (StopAction == ParticleStopAction.Destroy) Engine.Destroy(Object);
            else if (StopAction == ParticleStopAction.Disable) Object.SetOn(false);
        }
    }

    private bool _finishPending;

    private void RunEmission(float dt)
    {
        float before = _time;
        _time += dt;
        if (_time < StartDelay) return;
        float inWindow = before < StartDelay ? _time - StartDelay : dt;
        if (_burstFired.Length != Bursts.Count) Array.Resize(ref _burstFired, Bursts.Count); // bursts added while playing
        float duration = MathF.Max(Duration, 0.0001f);
        while (inWindow > 0f)
        {
            float room = duration - _cycleTime;
            float step = MathF.Min(inWindow, room);
            _cycleTime += step;
            inWindow -= step;
            _emitCarry += EmissionRate * step;
            int n = (int)_emitCarry;
            _emitCarry -= n;
            for (int i = 0; i < n; i++) EmitOne();
            for (int b = 0; b < Bursts.Count; b++)
            {
                if (_burstFired[b] || _cycleTime < Bursts[b].Time) continue;
                _burstFired[b] = true;
                for (int i = 0; i < Bursts[b].Count; i++) EmitOne();
            }
            if (_cycleTime >= duration)
            {
                if (!Looping) { _emitting = false; return; }
                _cycleTime = 0f;
                Array.Clear(_burstFired);
            }
        }
    }

    private void MoveParticles(float dt)
    {
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        if (Space == ParticleSpace.Local && GravityModifier != 0f) g = Object.InverseTransformDirection(g);
        int i = 0;
        while (i < _count)
        {
            float age = _age[i] + dt;
            if (age >= _life[i])
            {
                _count--;
                if (i < _count) Move(_count, i);
                continue;
            }
            _age[i] = age;
            _vel[i] += g * dt;
            _pos[i] += _vel[i] * dt;
            float f = age / _life[i];
            _size[i] = _size0[i] * (1f + (SizeAtDeath - 1f) * f);
            _color[i] = _color0[i] * Color.Lerp(ColorAtBirth, ColorAtDeath, f);
            i++;
        }
    }

    private void Move(int from, int to)
    {
        _pos[to] = _pos[from];
        _vel[to] = _vel[from];
        _age[to] = _age[from];
        _life[to] = _life[from];
        _size0[to] = _size0[from];
        _size[to] = _size[from];
        _color0[to] = _color0[from];
        _color[to] = _color[from];
    }

    private void EmitOne()
    {
        if (_count >= MaxParticles) return;
        if (_count >= _pos.Length) Grow();
        var rnd = Engine.Services.Random;
        Vector3 p, d;
        if (Shape == ParticleShape.Sphere)
        {
            d = RandomDirection(rnd);
            p = d * ShapeRadius * MathF.Cbrt(rnd.Range(0f, 1f));
        }
        else
        {
            float a = rnd.Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(rnd.Range(0f, 1f));
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            p = radial * (r * ShapeRadius);
            // Particles from the rim lean out by the full angle, those from the middle go straight up.
            float tilt = ConeAngle * MathUtil.Deg2Rad * (ShapeRadius > 0f ? r : rnd.Range(0f, 1f));
            d = Axes.Up * MathF.Cos(tilt) + radial * MathF.Sin(tilt);
        }
        float speed = rnd.Range(StartSpeedMin, StartSpeedMax);
        if (Space == ParticleSpace.World)
        {
            p = Object.TransformPoint(p);
            d = Object.TransformDirection(d);
        }
        int i = _count++;
        _pos[i] = p;
        _vel[i] = d * speed;
        _age[i] = 0f;
        _life[i] = MathF.Max(0.001f, rnd.Range(StartLifetimeMin, StartLifetimeMax));
        _size0[i] = _size[i] = rnd.Range(StartSizeMin, StartSizeMax);
        _color0[i] = Color.Lerp(StartColor, StartColor2, rnd.Range(0f, 1f));
        _color[i] = _color0[i] * ColorAtBirth;
    }

    private static Vector3 RandomDirection(IRandomSource rnd)
    {
        float z = rnd.Range(-1f, 1f);
        float a = rnd.Range(0f, MathF.PI * 2f);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), z, s * MathF.Sin(a));
    }

    /// <summary>
    /// Room for as many particles as can live at once (the rate times the longest life, and every burst), made
    /// at the start, so that a running effect does not grow its arrays frame after frame.
    /// </summary>
    private void MakeRoomForSteadyState()
    {
        float live = MathF.Max(0f, EmissionRate) * MathF.Max(StartLifetimeMin, StartLifetimeMax);
        foreach (var b in Bursts) live += Math.Max(0, b.Count);
        int want = Math.Min(MaxParticles, (int)MathF.Min(live + 2f, int.MaxValue / 2f));
        if (want > _pos.Length) Resize(want);
    }

    private void Grow() => Resize(Math.Min(MaxParticles, Math.Max(32, _pos.Length * 2)));

    private void Resize(int n)
    {
        Array.Resize(ref _pos, n);
        Array.Resize(ref _vel, n);
        Array.Resize(ref _age, n);
        Array.Resize(ref _life, n);
        Array.Resize(ref _size0, n);
        Array.Resize(ref _size, n);
        Array.Resize(ref _color0, n);
        Array.Resize(ref _color, n);
    }
}
