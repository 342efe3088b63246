using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Animation;

/// <summary>
/// Plays a controller's states on its object: every frame it runs the current state on by the frame time,
/// raises the state's end event when a pass ends, follows the first transition whose conditions hold
/// (transitions from any state first), and poses the object and its children for the new time.
/// A disabled animator holds its pose.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject?> _children = new(StringComparer.Ordinal);
    private AnimatorController? _boundTo;
    private AnimatorState? _state;
    private float _time;
    // Bumped whenever a parameter is written. While it, the state and the transitions stand as they stood when
    // no transition could be taken and none of them waits on the state's time, none can be taken now either.
    private int _valuesVersion;
    private AnimatorState? _quietState;
    private int _quietVersion, _quietAny, _quietOwn;

    public AnimatorController? Controller;
    /// <summary>Plays every state faster or slower; 0 holds it.</summary>
    public float Speed = 1f;

    /// <summary>Raised when a state is entered, with the state's name.</summary>
    public event Action<Animator, string>? StateEntered;
    /// <summary>Raised at the end of each pass of a state, with the state's name.</summary>
    public event Action<Animator, string>? StateEnded;

    public AnimatorState? CurrentState { get { Bind(); return _state; } }
    public string CurrentStateName => CurrentState?.Name ?? "";
    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime => _time;
    /// <summary>How far the current state has run in passes: 0.5 halfway through the first, 2 after two loops.</summary>
    public float NormalizedTime => _state is null || _state.Length <= 0f ? 1f : _time / _state.Length;

    public bool IsInState(string name) => CurrentStateName == name;

    // ----- parameters -----------------------------------------------------------------------------

    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Integer);
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public int GetInteger(string name) => (int)Get(name);
    public bool GetBool(string name) => Get(name) != 0f;
    public float GetFloat(string name) => Get(name);
    /// <summary>Whether a trigger is set and waiting for a transition to use it.</summary>
    public bool IsTriggerSet(string name) => Get(name) != 0f;

    public bool HasParameter(string name) => Controller?.GetParameter(name) is not null;

    private void Set(string name, float value, AnimatorParameterType type)
    {
        Bind();
        var p = Controller?.GetParameter(name);
        if (p is null)
        {
            Log.Warning("Animator on " + (Object?.Name ?? "?") + ": no parameter '" + name + "'.");
            return;
        }
        if (p.Type != type)
        {
            Log.Warning("Animator on " + Object.Name + ": parameter '" + name + "' is a " + p.Type + ", not a " + type + ".");
            return;
        }
        _values[name] = value;
        _valuesVersion++;
    }

    private float Get(string name)
    {
        Bind();
        return _values.TryGetValue(name, out var v) ? v : 0f;
    }

    // ----- playing --------------------------------------------------------------------------------

    /// <summary>Jumps to a state at once, at the given point of its first pass.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        Bind();
        var s = Controller?.GetState(stateName);
        if (s is null)
        {
            Log.Warning("Animator on " + Object.Name + ": no state '" + stateName + "'.");
            return;
        }
        Enter(s);
        _time = normalizedTime * s.Length;
        PoseNow();
    }

    /// <summary>The child a pose function or curve works on: by name or path, "" for the object itself; null when absent.</summary>
    public SceneObject? Child(string path)
    {
        if (path.Length == 0) return Object;
        if (_children.TryGetValue(path, out var o) && (o is null || !o.IsDestroyed)) return o;
        o = Object.Find(path) ?? Object.FindDeep(path);
        _children[path] = o;
        return o;
    }

    protected internal override void OnFrame() => Advance(Time.DeltaTime);

    /// <summary>One step of the state machine by dt seconds (the frame calls it with the frame time).</summary>
    public void Advance(float dt)
    {
        Bind();
        if (_state is null) return;
        float before = NormalizedTime;
        _time += dt * Speed * _state.Speed;
        RaiseEnds(before, NormalizedTime);
        if (!IsQuiet() && FindTransition() is { } to) Enter(to);
        PoseNow();
    }

    private void Bind()
    {
        if (Controller == _boundTo) return;
        _boundTo = Controller;
        _values.Clear();
        _valuesVersion++;
        _quietState = null;
        _children.Clear();
        _state = null;
        _time = 0f;
        if (Controller is null) return;
        foreach (var p in Controller.Parameters)
            _values[p.Name] = p.Type == AnimatorParameterType.Trigger ? 0f : p.Default;
        var first = Controller.DefaultState is string d ? Controller.GetState(d) : null;
        if (first is not null) Enter(first);
    }

    private void Enter(AnimatorState s)
    {
        _state = s;
        _time = 0f;
        s.OnEnter?.Invoke(this);
        StateEntered?.Invoke(this, s.Name);
    }

    private void RaiseEnds(float before, float after)
    {
        var s = _state!;
        if (s.Length <= 0f) return;
        int passes;
        if (s.Loop) passes = Math.Min((int)MathF.Floor(after) - (int)MathF.Floor(before), 4); // a stall fires a few, not hundreds
        else passes = before < 1f && after >= 1f ? 1 : 0;
        for (int i = 0; i < passes; i++)
        {
            s.OnEnd?.Invoke(this);
            StateEnded?.Invoke(this, s.Name);
            if (_state != s) return; // the event moved us on
        }
    }

    private bool IsQuiet() =>
        _quietState is not null && _quietState == _state && _quietVersion == _valuesVersion
        && _quietAny == Controller!.AnyStateTransitions.Count && _quietOwn == _state.Transitions.Count;

    private AnimatorState? FindTransition()
    {
        var c = Controller!;
        var any = c.AnyStateTransitions;
        bool timed = false;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.To == _state!.Name) continue;
            if (Passes(t)) return Take(t);
            timed |= WaitsOnTime(t);
        }
        var own = _state!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            if (Passes(own[i])) return Take(own[i]);
            timed |= WaitsOnTime(own[i]);
        }
        // Nothing to take, and only a parameter written from now on can change that.
        _quietState = timed ? null : _state;
        _quietVersion = _valuesVersion;
        _quietAny = any.Count;
        _quietOwn = own.Count;
        return null;
    }

    private static bool WaitsOnTime(AnimatorTransition t) => t.HasExitTime || t.Conditions.Count == 0;

    private bool Passes(AnimatorTransition t)
    {
        if (t.HasExitTime || t.Conditions.Count == 0)
        {
            float exit = t.HasExitTime ? t.ExitTime : 1f;
            if (NormalizedTime < exit) return false;
        }
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var k = conds[i];
            float v = _values.TryGetValue(k.Parameter, out var x) ? x : 0f;
            bool ok = k.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > k.Threshold,
                ConditionMode.Less => v < k.Threshold,
                ConditionMode.Equals => v == k.Threshold,
                ConditionMode.NotEqual => v != k.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private AnimatorState? Take(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var p = Controller!.GetParameter(conds[i].Parameter);
            if (p is not null && p.Type == AnimatorParameterType.Trigger) { _values[p.Name] = 0f; _valuesVersion++; }
        }
        var to = Controller!.GetState(t.To);
        if (to is null) Log.Warning("Animator on " + Object.Name + ": transition to a missing state '" + t.To + "'.");
        return to;
    }

    private void PoseNow()
    {
        var s = _state;
        if (s is null) return;
        float t = s.Length <= 0f ? 0f : s.Loop ? _time % s.Length : MathF.Min(_time, s.Length);
        if (t < 0) t += s.Length;
        s.Pose?.Invoke(this, t);
        var curves = s.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var cv = curves[i];
            var o = Child(cv.Path);
            if (o is null) continue;
            var v = cv.Evaluate(t);
            switch (cv.Property)
            {
                case CurveProperty.LocalPosition: o.LocalPosition = v; break;
                case CurveProperty.LocalAngles: o.LocalRotation = MathUtil.FromEuler(v); break;
                case CurveProperty.LocalScale: o.LocalScale = v; break;
            }
        }
    }
}
