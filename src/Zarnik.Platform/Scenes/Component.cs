using System.Collections;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Physics;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Scenes;

/// <summary>
/// Behaviour on a scene object. Public fields are filled by the scene set-up; the engine calls the
/// virtual moments below in the order of its frame (see <see cref="Engine"/>). A moment a component does
/// not override costs nothing.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object the component sits on.</summary>
    public SceneObject Object { get; private set; } = null!;

    public Engine Engine => Object.Engine;
    public Clock Time => Object.Engine.Time;
    public Input.InputState Input => Object.Engine.Input;

    public string Name => Object.Name;

    internal bool Created;
    internal bool StartQueued;
    internal bool Started;
    internal bool EnabledCalled;
    internal LifecycleFlags Overrides;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Switching a component off stops its frame calls and raises its disabled moment.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (Object is null) return;
            if (value) Engine.Lifecycle.ComponentEnabled(this);
            else Engine.Lifecycle.ComponentDisabled(this);
        }
    }

    public bool IsLive => _enabled && !IsDestroyed && Object.IsOnInTree;

    internal void Attach(SceneObject o) => Object = o;

    // ----- moments --------------------------------------------------------------------------------

    /// <summary>Once, when the object is first active with this component on it.</summary>
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    /// <summary>Once, at the start of the first frame after the component was enabled.</summary>
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnTriggerStayed(Collider other) { }
    protected internal virtual void OnTriggerLeft(Collider other) { }
    protected internal virtual void OnCollisionBegan(Collision collision) { }
    protected internal virtual void OnCollisionEnded(Collision collision) { }
    /// <summary>The pointer went down over a collider of this object.</summary>
    protected internal virtual void OnPointerPressed() { }
    /// <summary>The pointer came up after it went down over a collider of this object.</summary>
    protected internal virtual void OnPointerReleased() { }
    protected internal virtual void OnVisible() { }
    protected internal virtual void OnHidden() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    // ----- delayed and repeated calls -------------------------------------------------------------

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of game time.</summary>
    public void CallAfter(Action action, float seconds) => Engine.Scheduler.Schedule(this, action, seconds, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/>, then every <paramref name="interval"/> seconds.</summary>
    public void CallEvery(Action action, float delay, float interval) =>
        Engine.Scheduler.Schedule(this, action, delay, interval > 0.0001f ? interval : 0.0001f); // NaN too

    /// <summary>Cancels the pending calls of that delegate made by this component.</summary>
    public void CancelCall(Action action) => Engine.Scheduler.Cancel(this, action);

    /// <summary>Cancels every pending call of this component.</summary>
    public void CancelCalls() => Engine.Scheduler.CancelAll(this);

    public bool IsCallPending(Action action) => Engine.Scheduler.IsPending(this, action);
    public bool HasPendingCalls() => Engine.Scheduler.HasPending(this);

    // ----- timed sequences ------------------------------------------------------------------------

    /// <summary>Starts a timed sequence owned by this component; it runs at once up to its first wait.</summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => Engine.Sequences.Stop(sequence);

    public void StopAllSequences() => Engine.Sequences.StopAll(this);

    // ----- conveniences ---------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    public override string ToString() => (Object?.Name ?? "?") + " (" + GetType().Name + ")";
}

[Flags]
internal enum LifecycleFlags
{
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    AfterFrame = 4,
    PhysicsStep = 8,
}
