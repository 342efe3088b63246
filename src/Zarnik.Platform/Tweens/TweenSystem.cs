using System.Numerics;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Tweens;

/// <summary>
/// Runs the game's tweens in their slot of the frame, after the timed sequences. Every tween belongs to a
/// scene object and dies with it. Tweens live in a pool and a list walked by index, so a steady frame of
/// running tweens allocates nothing. A tween made during this pass (by a completion call) first moves on
/// the next frame.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly Engine _engine;
    private readonly List<Tween> _active = new(64);
    private readonly Stack<Tween> _pool = new();
    private int _nextId;

    internal TweenSystem(Engine engine) => _engine = engine;

    public int Order => 10;

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (!_active[i].Done) n++;
            return n;
        }
    }

    // ----- making tweens --------------------------------------------------------------------------

    /// <summary>Moves an object's world position.</summary>
    public TweenHandle Move(SceneObject o, Vector3 to, float duration) => Vec(TweenKind.Position, o, to, duration);

    public TweenHandle MoveLocal(SceneObject o, Vector3 to, float duration) => Vec(TweenKind.LocalPosition, o, to, duration);

    public TweenHandle Scale(SceneObject o, Vector3 to, float duration) => Vec(TweenKind.Scale, o, to, duration);

    /// <summary>Turns an object's world rotation to the given Euler angles.</summary>
    public TweenHandle Rotate(SceneObject o, Vector3 eulerTo, float duration, RotateMode mode = RotateMode.Fast) =>
        Turn(TweenKind.Rotation, o, eulerTo, duration, mode);

    public TweenHandle RotateLocal(SceneObject o, Vector3 eulerTo, float duration, RotateMode mode = RotateMode.Fast) =>
        Turn(TweenKind.LocalRotation, o, eulerTo, duration, mode);

    /// <summary>Fades a widget (its alpha multiplies down to its children).</summary>
    public TweenHandle Alpha(Widget w, float to, float duration)
    {
        var t = Take(TweenKind.Alpha, w.Object, duration);
        t.Widget = w;
        t.EndV = new Vector3(to, 0, 0);
        return new TweenHandle(t);
    }

    /// <summary>Hands a float running from one value to another to the setter every frame.</summary>
    public TweenHandle Value(SceneObject owner, float from, float to, float duration, Action<float> setter)
    {
        var t = Take(TweenKind.Float, owner, duration);
        t.FloatSetter = setter;
        t.StartV = new Vector3(from, 0, 0);
        t.EndV = new Vector3(to, 0, 0);
        return new TweenHandle(t);
    }

    public TweenHandle Value(SceneObject owner, Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
    {
        var t = Take(TweenKind.Vector, owner, duration);
        t.VectorSetter = setter;
        t.StartV = from;
        t.EndV = to;
        return new TweenHandle(t);
    }

    private TweenHandle Vec(TweenKind kind, SceneObject o, Vector3 to, float duration)
    {
        var t = Take(kind, o, duration);
        t.EndV = to;
        return new TweenHandle(t);
    }

    private TweenHandle Turn(TweenKind kind, SceneObject o, Vector3 eulerTo, float duration, RotateMode mode)
    {
        var t = Take(kind, o, duration);
        t.EndV = eulerTo;
        t.EndQ = MathUtil.FromEuler(eulerTo);
        t.Mode = mode;
        return new TweenHandle(t);
    }

    private Tween Take(TweenKind kind, SceneObject owner, float duration)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Reset();
        t.Id = ++_nextId;
        t.Kind = kind;
        t.Owner = owner;
        t.Duration = MathF.Max(0f, duration);
        if (owner.IsDestroyed) t.Done = true; // made on a dead object: does nothing
        _active.Add(t);
        return t;
    }

    // ----- stopping -------------------------------------------------------------------------------

    /// <summary>Cancels every tween of an object (no completion calls); returns how many.</summary>
    public int Cancel(SceneObject owner)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.Done && t.Owner == owner) { t.Done = true; n++; }
        }
        return n;
    }

    /// <summary>Whether the object has a tween running or waiting.</summary>
    public bool IsTweening(SceneObject owner)
    {
        for (int i = 0; i < _active.Count; i++)
            if (!_active[i].Done && _active[i].Owner == owner) return true;
        return false;
    }

    // ----- the frame ------------------------------------------------------------------------------

    public void AfterSequences() => Step(_engine.Time.DeltaTime, _engine.Time.UnscaledDeltaTime);

    internal void Step(float dt, float unscaledDt)
    {
        int n = _active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = _active[i];
            if (t.Done) continue;
            if (t.TargetGone) { t.Done = true; continue; }
            if (t.Advance(t.IgnoreTimeScale ? unscaledDt : dt))
            {
                t.Done = true;
                t.FireCompleted();
            }
        }
        // Drop the finished ones, keeping the order (a later tween of the same value wins).
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Done)
            {
                t.Reset();
                t.Done = true;
                _pool.Push(t);
            }
            else _active[w++] = t;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }
}
