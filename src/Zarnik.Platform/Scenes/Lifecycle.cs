using System.Collections.Concurrent;
using System.Reflection;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Scenes;

/// <summary>
/// Keeps track of the components of the running game and calls their moments in frame order. Lists are
/// walked by index up to the count at the start of a pass, so components added during a pass wait for
/// the next one, and a destroyed or disabled component is skipped where it stands; the lists are
/// compacted at the end of the frame. A steady frame allocates nothing here.
/// </summary>
public sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, LifecycleFlags> OverrideCache = new();

    private readonly Engine _engine;
    private readonly List<Component> _firstFrame = new();
    private readonly List<Component> _frame = new();
    private readonly List<Component> _afterFrame = new();
    private readonly List<Component> _physics = new();
    private readonly List<Component> _pendingCreate = new();
    private readonly List<Component> _all = new();
    private readonly Dictionary<Type, TypedList> _registries = new();
    private TypedList[] _registryList = Array.Empty<TypedList>();
    private int _batchDepth;
    private bool _needsCompaction;

    internal Lifecycle(Engine engine) => _engine = engine;

    /// <summary>Every live component. Per-frame code reads a <see cref="Registry{T}"/> instead.</summary>
    public IReadOnlyList<Component> All
    {
        get { FullListReads++; return _all; }
    }

    /// <summary>How often <see cref="All"/> was handed out: a walk over every component each frame shows as a count that grows with the frames.</summary>
    public int FullListReads { get; private set; }

    /// <summary>
    /// Grows whenever the set of live, enabled and active components or the shape of the object tree
    /// changes, so that what is built from them (the interface's draw list) knows when to build anew.
    /// </summary>
    public int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    /// <summary>
    /// The live components of type T (a class or an interface), in the order they were added, kept up to
    /// date as components come and go: the renderer, the interface, visibility and cameras read these
    /// instead of walking every component. A destroyed component stays until the end of its frame; check
    /// <see cref="Component.IsLive"/>. The first call for a type fills its list once.
    /// </summary>
    public IReadOnlyList<T> Registry<T>() where T : class
    {
        if (_registries.TryGetValue(typeof(T), out var found)) return ((TypedList<T>)found).Items;
        var list = new TypedList<T>();
        for (int i = 0; i < _all.Count; i++) list.TryAdd(_all[i]);
        _registries.Add(typeof(T), list);
        _registryList = _registries.Values.ToArray();
        return list.Items;
    }

    /// <summary>
    /// The components of <see cref="Registry{T}"/> that are live (enabled, on an object that is on in the tree,
    /// not destroyed), gathered anew only when <see cref="StructureVersion"/> moved since they were last
    /// gathered: on a settled scene most renderers may be off (pooled things, the forms not shown), and the
    /// renderer and visibility would otherwise walk all of them every frame. A component destroyed or switched
    /// off since still shows until the list is next asked for after it: check <see cref="Component.IsLive"/>.
    /// </summary>
    public IReadOnlyList<T> LiveRegistry<T>() where T : class
    {
        if (!_live.TryGetValue(typeof(T), out var found)) _live.Add(typeof(T), found = new LiveList<T>(Registry<T>()));
        var live = (LiveList<T>)found;
        if (live.Version != StructureVersion)
        {
            live.Version = StructureVersion;
            live.Items.Clear();
            var all = live.All;
            // room for every one of the type: switching pooled things on then never makes garbage, only new ones do
            if (live.Items.Capacity < all.Count) live.Items.Capacity = Math.Max(all.Count, live.Items.Capacity * 2);
            for (int i = 0; i < all.Count; i++)
                if (((Component)(object)all[i]).IsLive) live.Items.Add(all[i]);
        }
        return live.Items;
    }

    private readonly Dictionary<Type, object> _live = new();

    private sealed class LiveList<T>(IReadOnlyList<T> all) where T : class
    {
        public readonly IReadOnlyList<T> All = all;
        public readonly List<T> Items = new();
        public int Version = -1;
    }

    private abstract class TypedList
    {
        public abstract void TryAdd(Component c);
        public abstract void RemoveDestroyed();
    }

    private sealed class TypedList<T> : TypedList where T : class
    {
        public readonly List<T> Items = new();
        public override void TryAdd(Component c) { if (c is T t) Items.Add(t); }
        public override void RemoveDestroyed() => Items.RemoveAll(static x => ((Component)(object)x).IsDestroyed);
    }

    public int FrameCallCount => _frame.Count;

    /// <summary>
    /// While a batch is open (a scene or a template being built), creation and enable moments wait, so that
    /// the builder can fill every component's fields first. They run in creation order when the batch ends.
    /// </summary>
    public BatchScope Batch() { _batchDepth++; return new BatchScope(this); }

    public readonly struct BatchScope : IDisposable
    {
        private readonly Lifecycle _owner;
        internal BatchScope(Lifecycle owner) => _owner = owner;
        public void Dispose() => _owner.EndBatch();
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0) return;
        if (_pendingCreate.Count == 0) return;
        // The waiting components are taken out before any of them wakes: a creation moment may build a
        // template (a batch of its own, which must wake only its own components) or add components that
        // run at once (the batch is closed).
        var batch = _pendingCreate.ToArray();
        _pendingCreate.Clear();
        foreach (var c in batch)
            if (!c.IsDestroyed && c.Object.IsOnInTree) Wake(c);
    }

    internal void ComponentAdded(Component c)
    {
        c.Overrides = OverrideCache.GetOrAdd(c.GetType(), FindOverrides);
        _all.Add(c);
        var registries = _registryList;
        for (int i = 0; i < registries.Length; i++) registries[i].TryAdd(c);
        StructureVersion++;
        if (!c.Object.IsOnInTree) return;
        if (_batchDepth > 0) _pendingCreate.Add(c);
        else Wake(c);
    }

    private void Wake(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            Call(c, static x => x.OnCreated(), "created");
            if (c.IsDestroyed || !c.Object.IsOnInTree) return;
        }
        if (c.Enabled) EnableNow(c);
    }

    private void EnableNow(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        StructureVersion++;
        if (!c.StartQueued)
        {
            c.StartQueued = true;
            _firstFrame.Add(c);
            if ((c.Overrides & LifecycleFlags.Frame) != 0) _frame.Add(c);
            if ((c.Overrides & LifecycleFlags.AfterFrame) != 0) _afterFrame.Add(c);
            if ((c.Overrides & LifecycleFlags.PhysicsStep) != 0) _physics.Add(c);
        }
        Call(c, static x => x.OnEnabled(), "enabled");
    }

    private void DisableNow(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        StructureVersion++;
        Call(c, static x => x.OnDisabled(), "disabled");
    }

    internal void ObjectActivated(Component c)
    {
        StructureVersion++;
        if (c.IsDestroyed) return;
        if (_batchDepth > 0 && !c.Created) { if (!_pendingCreate.Contains(c)) _pendingCreate.Add(c); return; }
        Wake(c);
    }

    internal void ObjectDeactivated(Component c)
    {
        StructureVersion++;
        if (c.IsDestroyed || !c.Created) return;
        if (c.Enabled) DisableNow(c);
        _engine.Sequences.StopAll(c);
    }

    internal void ComponentEnabled(Component c)
    {
        if (!c.Object.IsOnInTree) return;
        if (!c.Created) { if (_batchDepth > 0) { if (!_pendingCreate.Contains(c)) _pendingCreate.Add(c); } else Wake(c); return; }
        EnableNow(c);
    }

    internal void ComponentDisabled(Component c)
    {
        if (!c.Created) return;
        DisableNow(c);
    }

    /// <summary>Destroys a component at once: disabled moment (if it was enabled), destroyed moment.</summary>
    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Created && c.EnabledCalled) DisableNow(c);
        c.IsDestroyed = true;
        StructureVersion++;
        if (c.Created) Call(c, static x => x.OnDestroyed(), "destroyed");
        _engine.Scheduler.CancelAll(c);
        _engine.Sequences.StopAll(c);
        _engine.OnComponentDestroyed(c);
        _needsCompaction = true;
    }

    // ----- frame passes ---------------------------------------------------------------------------

    internal void RunFirstFrames()
    {
        // Components enabled during a first-frame call start in this same pass, after the others.
        for (int i = 0; i < _firstFrame.Count; i++)
        {
            var c = _firstFrame[i];
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsLive) continue; // waits until it is enabled again
            c.Started = true;
            if ((c.Overrides & LifecycleFlags.FirstFrame) != 0) Call(c, static x => x.OnFirstFrame(), "first frame");
        }
        _firstFrame.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    /// <summary>Whether a live component made or switched on lately still waits for its first frame.</summary>
    public bool HasFirstFramesWaiting
    {
        get
        {
            for (int i = 0; i < _firstFrame.Count; i++)
                if (_firstFrame[i] is { Started: false, IsDestroyed: false, IsLive: true }) return true;
            return false;
        }
    }

    internal void RunFrame() => RunPass(_frame, static x => x.OnFrame(), "frame");
    internal void RunAfterFrame() => RunPass(_afterFrame, static x => x.OnAfterFrame(), "after frame");
    internal void RunPhysicsStep() => RunPass(_physics, static x => x.OnPhysicsStep(), "physics step");

    private void RunPass(List<Component> list, Action<Component> call, string moment)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsLive) continue;
            Call(c, call, moment);
        }
    }

    internal void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        _frame.RemoveAll(static c => c.IsDestroyed);
        _afterFrame.RemoveAll(static c => c.IsDestroyed);
        _physics.RemoveAll(static c => c.IsDestroyed);
        _firstFrame.RemoveAll(static c => c.IsDestroyed);
        _all.RemoveAll(static c => c.IsDestroyed);
        foreach (var r in _registryList) r.RemoveDestroyed();
    }

    /// <summary>
    /// Calls one moment. A fault in one component is logged with its object and moment and does not stop
    /// the frame, the way a game keeps running past a broken prop.
    /// </summary>
    internal static void Call(Component c, Action<Component> call, string moment)
    {
        try
        {
            call(c);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Exception in " + c + " at " + moment + ": " + e);
        }
    }

    private static LifecycleFlags FindOverrides(Type t)
    {
        var flags = LifecycleFlags.None;
        if (Overrides(t, nameof(Component.OnFirstFrame))) flags |= LifecycleFlags.FirstFrame;
        if (Overrides(t, nameof(Component.OnFrame))) flags |= LifecycleFlags.Frame;
        if (Overrides(t, nameof(Component.OnAfterFrame))) flags |= LifecycleFlags.AfterFrame;
        if (Overrides(t, nameof(Component.OnPhysicsStep))) flags |= LifecycleFlags.PhysicsStep;
        return flags;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
