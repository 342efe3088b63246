using System.Numerics;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Tweens;

/// <summary>What a tween moves.</summary>
public enum TweenKind { Position, LocalPosition, Rotation, LocalRotation, Scale, Alpha, Float, Vector }

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way round (never more than half a turn).</summary>
    Fast,
    /// <summary>Angle by angle from the current Euler angles to the target's, so it may turn past a full circle (0 to 720 spins twice).</summary>
    FastBeyond360,
}

/// <summary>
/// One running tween. The system keeps them in a pool and reuses them once they are done, so game code
/// holds a <see cref="TweenHandle"/> (which knows when its tween has moved on) rather than the tween.
/// </summary>
public sealed class Tween
{
    internal int Id;
    internal TweenKind Kind;
    internal SceneObject Owner = null!;
    internal Widget? Widget;
    internal Action<float>? FloatSetter;
    internal Action<Vector3>? VectorSetter;
    internal Vector3 StartV, EndV;
    internal Quaternion StartQ, EndQ;
    internal RotateMode Mode;
    internal float Duration, Delay, Elapsed;
    internal Ease Ease;
    internal bool Started, StartGiven, Done, Snapping, IgnoreTimeScale;
    internal Action? Completed;

    internal void Reset()
    {
        Owner = null!;
        Widget = null;
        FloatSetter = null;
        VectorSetter = null;
        Completed = null;
        StartV = EndV = Vector3.Zero;
        StartQ = EndQ = Quaternion.Identity;
        Mode = RotateMode.Fast;
        Duration = Delay = Elapsed = 0;
        Ease = Easing.Default;
        Started = StartGiven = Done = Snapping = IgnoreTimeScale = false;
    }

    /// <summary>The thing being tweened is gone: its owner object, or the widget whose alpha it drives.</summary>
    internal bool TargetGone =>
        Owner.IsDestroyed || Owner.PendingDestroy || (Widget is not null && Widget.IsDestroyed);

    /// <summary>The tweened value now, as a vector (alpha and floats in x; rotations as Euler angles).</summary>
    internal Vector3 ReadCurrent() => Kind switch
    {
        TweenKind.Position => Owner.Position,
        TweenKind.LocalPosition => Owner.LocalPosition,
        TweenKind.Rotation => Owner.EulerAngles,
        TweenKind.LocalRotation => Owner.LocalAngles,
        TweenKind.Scale => Owner.LocalScale,
        TweenKind.Alpha => new Vector3(Widget!.Alpha, 0, 0),
        _ => StartV,
    };

    internal void CaptureStart()
    {
        if (Kind is TweenKind.Rotation or TweenKind.LocalRotation)
        {
            var q = Kind == TweenKind.Rotation ? Owner.Rotation : Owner.LocalRotation;
            StartQ = q;
            StartV = MathUtil.ToEuler(q);
            return;
        }
        if (Kind is TweenKind.Float or TweenKind.Vector) return; // value tweens are given their start
        StartV = ReadCurrent();
    }

    /// <summary>Puts the value at eased progress e (0 start, 1 end; back curves go a little beyond).</summary>
    internal void Apply(float e)
    {
        switch (Kind)
        {
            case TweenKind.Position: Owner.Position = Snap(Vector3.Lerp(StartV, EndV, e)); break;
            case TweenKind.LocalPosition: Owner.LocalPosition = Snap(Vector3.Lerp(StartV, EndV, e)); break;
            case TweenKind.Scale: Owner.LocalScale = Snap(Vector3.Lerp(StartV, EndV, e)); break;
            case TweenKind.Rotation: Owner.Rotation = Turn(e); break;
            case TweenKind.LocalRotation: Owner.LocalRotation = Turn(e); break;
            case TweenKind.Alpha: Widget!.Alpha = StartV.X + (EndV.X - StartV.X) * e; break;
            case TweenKind.Float: FloatSetter!(StartV.X + (EndV.X - StartV.X) * e); break;
            case TweenKind.Vector: VectorSetter!(Vector3.Lerp(StartV, EndV, e)); break;
        }
    }

    private Quaternion Turn(float e)
    {
        if (Mode == RotateMode.FastBeyond360) return MathUtil.FromEuler(Vector3.Lerp(StartV, EndV, e));
        if (e >= 1f) return EndQ;
        return Quaternion.Slerp(StartQ, EndQ, e);
    }

    private Vector3 Snap(Vector3 v) => Snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;

    /// <summary>Advances by dt; returns true when it has just finished.</summary>
    internal bool Advance(float dt)
    {
        Elapsed += dt;
        if (Elapsed < Delay) return false;
        if (!Started)
        {
            Started = true;
            if (!StartGiven) CaptureStart();
        }
        float p = Duration <= 0f ? 1f : MathF.Min(1f, (Elapsed - Delay) / Duration);
        Apply(p >= 1f ? 1f : Easing.Evaluate(Ease, p));
        return p >= 1f;
    }

    internal void FireCompleted()
    {
        var cb = Completed;
        Completed = null; // once, whatever the callback does
        if (cb is null) return;
        try { cb(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Exception in a tween's completion on " + Owner + ": " + e);
        }
    }
}

/// <summary>
/// A game's grip on a tween: set its delay, easing, start and completion while it runs. Once the tween is
/// done (finished or cancelled) the handle goes quiet: setters do nothing and <see cref="IsActive"/> is false.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _id;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _id = tween.Id;
    }

    private Tween? Live => _tween is not null && _tween.Id == _id && !_tween.Done ? _tween : null;

    /// <summary>Still running or waiting for its delay.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Seconds to wait before it starts; the start value is taken when the wait ends.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } t) t.Delay = MathF.Max(0f, seconds);
        return this;
    }

    public TweenHandle SetEase(Ease ease)
    {
        if (Live is { } t) t.Ease = ease;
        return this;
    }

    /// <summary>Rounds positions and scales to whole units on the way.</summary>
    public TweenHandle SetSnapping(bool snap)
    {
        if (Live is { } t) t.Snapping = snap;
        return this;
    }

    /// <summary>Runs on real time, untouched by the game speed (pause menus).</summary>
    public TweenHandle SetIgnoreTimeScale(bool ignore = true)
    {
        if (Live is { } t) t.IgnoreTimeScale = ignore;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is cancelled).</summary>
    public TweenHandle OnComplete(Action callback)
    {
        if (Live is { } t) t.Completed = callback;
        return this;
    }

    /// <summary>
    /// Turns it around: it runs from the target it was given to the value the object has now, and the
    /// object jumps to that target at once.
    /// </summary>
    public TweenHandle From()
    {
        if (Live is not { } t) return this;
        if (t.Kind is TweenKind.Float or TweenKind.Vector)
        {
            (t.StartV, t.EndV) = (t.EndV, t.StartV);
        }
        else
        {
            var target = t.EndV;
            SetEnd(t, t.ReadCurrent());
            SetStart(t, target);
        }
        t.StartGiven = true;
        t.Apply(0f);
        return this;
    }

    /// <summary>Runs from the given value to the value the object has now; the object jumps to the given value at once.
    /// Rotations take Euler angles; alpha and float tweens read x.</summary>
    public TweenHandle From(Vector3 value)
    {
        if (Live is not { } t) return this;
        if (t.Kind is not (TweenKind.Float or TweenKind.Vector)) SetEnd(t, t.ReadCurrent());
        SetStart(t, value);
        t.StartGiven = true;
        t.Apply(0f);
        return this;
    }

    public TweenHandle From(float value) => From(new Vector3(value, 0, 0));

    private static void SetStart(Tween t, Vector3 v)
    {
        t.StartV = v;
        if (t.Kind is TweenKind.Rotation or TweenKind.LocalRotation) t.StartQ = MathUtil.FromEuler(v);
    }

    private static void SetEnd(Tween t, Vector3 v)
    {
        t.EndV = v;
        if (t.Kind is TweenKind.Rotation or TweenKind.LocalRotation) t.EndQ = MathUtil.FromEuler(v);
    }

    /// <summary>Stops it where it is; no completion call.</summary>
    public void Cancel()
    {
        if (Live is { } t) t.Done = true;
    }

    /// <summary>Jumps to the end and makes the completion call now.</summary>
    public void Finish()
    {
        if (Live is not { } t) return;
        if (!t.Started)
        {
            t.Started = true;
            if (!t.StartGiven) t.CaptureStart();
        }
        t.Apply(1f);
        t.Done = true;
        t.FireCompleted();
    }
}
