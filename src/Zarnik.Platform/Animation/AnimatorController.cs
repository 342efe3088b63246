namespace Zarnik.Platform.Animation;

public enum AnimatorParameterType { Trigger, Bool, Integer, Float }

/// <summary>A parameter the states' transitions test, with its starting value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0f);

/// <summary>How a condition compares its parameter with its threshold.</summary>
public enum ConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A way out of a state. It is taken when all its conditions hold and, with an exit time, once the state
/// has run that far (in lengths of the state: 1 is the end of the first pass). Triggers it tests are used up.
/// </summary>
public sealed class AnimatorTransition
{
    public AnimatorTransition(string to) => To = to;

    public string To { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>Leaves once the state has run to <paramref name="normalizedTime"/> (1: its end).</summary>
    public AnimatorTransition AfterTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}

/// <summary>
/// One state: a length in seconds, looping or not, and the pose it gives the animator's object and its
/// children over time, as a pose function, keyframed curves for named children, or both.
/// </summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length = 1f, bool loop = true)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds of one pass.</summary>
    public float Length { get; set; }
    public bool Loop { get; set; }
    /// <summary>Multiplies the animator's speed in this state.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Poses the object at a time in seconds within the pass (0 … Length).</summary>
    public Action<Animator, float>? Pose { get; set; }
    public List<ChildCurve> Curves { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();
    /// <summary>Called at the end of each pass (every loop, or once for a state that does not loop).</summary>
    public Action<Animator>? OnEnd { get; set; }
    public Action<Animator>? OnEnter { get; set; }

    public AnimatorTransition AddTransition(string to)
    {
        var t = new AnimatorTransition(to);
        Transitions.Add(t);
        return t;
    }

    public AnimatorState AddCurve(ChildCurve curve)
    {
        Curves.Add(curve);
        return this;
    }
}

/// <summary>
/// The states, parameters and transitions of a kind of animated thing. One controller is shared by every
/// animator that uses it; the values of the parameters live in each animator.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameter> _parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _stateList = new();

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }
    /// <summary>The state an animator starts in; the first one added unless set.</summary>
    public string? DefaultState { get; set; }
    public IReadOnlyList<AnimatorState> States => _stateList;
    public IReadOnlyCollection<AnimatorParameter> Parameters => _parameters.Values;
    /// <summary>Transitions tested from whatever state is playing, before that state's own.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, float length = 1f, bool loop = true, Action<Animator, float>? pose = null)
    {
        var s = new AnimatorState(name, length, loop) { Pose = pose };
        _states[name] = s;
        _stateList.Add(s);
        DefaultState ??= name;
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(to);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        _parameters[name] = new AnimatorParameter(name, type, defaultValue);
        return this;
    }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);
    public AnimatorController AddInteger(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Integer, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);
    public AnimatorParameter? GetParameter(string name) => _parameters.GetValueOrDefault(name);
}
