using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zarnik.Platform.Physics;

/// <summary>
/// The physics of the running game, done by Jitter2 behind our own components: bodies, colliders, layers
/// that may or may not collide, ray casts, triggers and collisions.
///
/// Each step first brings Jitter up to date with the scene (new, changed, switched-off and code-moved
/// colliders and bodies), turns the forces added since the last step into velocity, steps Jitter, writes
/// the bodies' poses back to their objects, and then reports triggers and collisions to the components.
/// Ray casts bring Jitter up to date first as well, so they see objects where code has just put them.
/// </summary>
public class PhysicsWorld : IDisposable
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
    public const int AllLayers = -1;

    protected readonly Engine Engine;
    private World? _world;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggerList = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly ContactTracker _contacts;
    private readonly TriggerTracker _triggers;
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly List<IDynamicTreeProxy> _rayCandidates = new();
    private int _castMask;
    private bool _castTriggers;
    private bool _stepping;

    public PhysicsWorld(Engine engine)
    {
        Engine = engine;
        _contacts = new ContactTracker(this);
        _triggers = new TriggerTracker(this);
        _rayFilter = RayAccepts;
    }

    ~PhysicsWorld() => Dispose(false);

    public Vector3 Gravity = new(0, -9.81f, 0);

    /// <summary>Which layers collide with which: bit j of entry i. Triggers follow it too.</summary>
    public readonly uint[] LayerCollisionMasks = Enumerable.Repeat(uint.MaxValue, 32).ToArray();

    /// <summary>Whether ray casts that do not say otherwise hit triggers.</summary>
    public bool QueriesHitTriggers = true;

    /// <summary>Bodies that have come to rest fall asleep and cost nothing until woken (on by default).</summary>
    public bool AllowSleeping
    {
        get => _allowSleeping;
        set { _allowSleeping = value; if (_world is not null) _world.AllowDeactivation = value; }
    }

    private bool _allowSleeping = true;

    /// <summary>Steps taken since the world was made.</summary>
    public long StepCount { get; private set; }

    /// <summary>Solid pairs in contact and trigger overlaps after the last step (for readouts and tests).</summary>
    public int ContactCount => _contacts.TouchingCount;
    public int TriggerOverlapCount => _triggers.OverlapCount;

    /// <summary>Lets two layers pass through each other (or collide again), both ways.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) throw new ArgumentOutOfRangeException(nameof(layer1), "layers run from 0 to 31");
        if (ignore)
        {
            LayerCollisionMasks[layer1] &= ~(1u << layer2);
            LayerCollisionMasks[layer2] &= ~(1u << layer1);
        }
        else
        {
            LayerCollisionMasks[layer1] |= 1u << layer2;
            LayerCollisionMasks[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => !LayersCollide(layer1, layer2);

    internal bool LayersCollide(int a, int b) =>
        (LayerCollisionMasks[a] & (1u << b)) != 0 && (LayerCollisionMasks[b] & (1u << a)) != 0;

    private World JWorld
    {
        get
        {
            _inUse = true;
            return _world ??= CreateWorld();
        }
    }

    // Whether the world has been asked for by a step, a sync or a query since it was last dropped: one made
    // ahead by MakeReady holds nothing yet, and an empty scene steps nothing, as before it was made.
    private bool _inUse;

    /// <summary>
    /// Makes the physics world now: a few milliseconds, the first time in a run, that would otherwise fall on
    /// the first frame that casts a ray or steps a body. A host calls it while its window opens.
    /// </summary>
    public void MakeReady() => _world ??= CreateWorld();

    private World CreateWorld()
    {
        var w = new World
        {
            BroadPhaseFilter = new SolidPairFilter(this),
            NarrowPhaseFilter = null, // no triangle meshes here: nothing for the default edge filter to do
            Gravity = Gravity,
            AllowDeactivation = _allowSleeping,
        };
        return w;
    }

    internal Collider? ColliderOfShape(ulong shapeId) => _byShape.GetValueOrDefault(shapeId);

    // ----- registration (from the components' enabled and disabled moments) -------------------------

    internal void Add(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        DropShape(c);
    }

    internal void Add(Rigidbody rb)
    {
        if (_bodies.Contains(rb)) return;
        _bodies.Add(rb);
        // Colliders that were static until now move onto the body at the next sync.
    }

    internal void Remove(Rigidbody rb)
    {
        if (!_bodies.Remove(rb)) return;
        if (rb.Body is not { } b) return;
        foreach (var c in _colliders)
            if (c.HostBody == rb) DropShape(c);
        rb.Unlink();
        if (_world is not null && !_world.IsDisposed) _world.Remove(b);
    }

    /// <summary>Called when a component is destroyed, so the world can drop what it kept for it.</summary>
    public virtual void Forget(Component c)
    {
        if (c is Collider col) Remove(col);
        else if (c is Rigidbody rb) Remove(rb);
    }

    // ----- keeping Jitter in step with the scene -------------------------------------------------------

    /// <summary>
    /// Brings Jitter up to date with the scene: bodies and colliders made, rebuilt or moved where code changed
    /// them. The step and the ray casts call it; call it yourself before reading Jitter directly.
    /// </summary>
    public void SyncTransforms()
    {
        if (_colliders.Count == 0 && _bodies.Count == 0) return;
        var world = JWorld;
        for (int i = 0; i < _bodies.Count; i++) SyncBody(world, _bodies[i]);
        _triggerList.Clear();
        int structure = Engine.Lifecycle.StructureVersion;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Unchanged(c, structure))
            {
                SyncCollider(world, c);
                var o = c.Object;
                c.SyncedWorldVersion = o.WorldVersion;
                c.SyncedLayer = o.Layer;
                c.SyncedStructure = structure;
            }
            if (c.Shape is { IsTrigger: true }) _triggerList.Add(c);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is not { } b) continue;
            if (rb.MassDirty)
            {
                rb.MassDirty = false;
                if (b.MotionType == MotionType.Dynamic) b.SetMassInertia(rb.Mass);
            }
            if (rb.StartsAsleep)
            {
                rb.StartsAsleep = false;
                b.SetActivationState(false);
            }
        }
        KeepRoomToSleep(world);
    }

    // Jitter puts the islands that came to rest in a step to sleep through a list it grows as it goes. Bodies
    // made together (a street tile's supply markers) come to rest together about a second later, and the list
    // then grew in that later, settled frame: a few KB of garbage far from where the bodies were made. Its
    // room is made here instead, in the sync that makes the bodies, for every body's island.
    private static readonly System.Reflection.FieldInfo? SleepListField =
        typeof(World).GetField("inactivateIslands", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);

    private Stack<(Island, bool)>? _sleepList;
    private World? _sleepListOf;
    private int _sleepRoom;

    /// <summary>Whether this build of Jitter lets the room for islands falling asleep be made ahead (see <see cref="KeepRoomToSleep"/>).</summary>
    internal static bool CanMakeRoomToSleep => SleepListField?.FieldType == typeof(Stack<(Island, bool)>);

    private void KeepRoomToSleep(World world)
    {
        int bodies = world.RigidBodies.Count;
        // an island may be both woken and put to sleep in one step: room for two entries a body
        if (_sleepListOf == world && 2 * bodies <= _sleepRoom) return;
        if (_sleepListOf != world)
        {
            _sleepListOf = world;
            _sleepList = CanMakeRoomToSleep ? SleepListField!.GetValue(world) as Stack<(Island, bool)> : null;
            _sleepRoom = 0;
        }
        if (_sleepList is null) return;
        // twice that, so that bodies made a few at a time do not grow it a little each time
        _sleepRoom = _sleepList.EnsureCapacity(Math.Max(64, 4 * bodies));
    }

    /// <summary>
    /// Whether a body or collider switched on since the last sync is still to be built in Jitter: the next step
    /// (or ray cast) builds it, and that is work of the moment it came, not of every frame.
    /// </summary>
    public bool HasUnbuilt
    {
        get
        {
            for (int i = 0; i < _bodies.Count; i++)
                if (_bodies[i].Body is null) return true;
            for (int i = 0; i < _colliders.Count; i++)
                if (_colliders[i] is { Shape: null, Refused: false }) return true;
            return false;
        }
    }

    /// <summary>
    /// Whether a collider stands as it stood at its last sync, built (or refused) for the same shape, on the same
    /// body, with its object's placement and layer unchanged and no component come or gone: a sync would do nothing.
    /// </summary>
    private static bool Unchanged(Collider c, int structure)
    {
        if (c.Shape is null && !c.Refused) return false;
        if (c.SyncedStructure != structure || c.BuiltVersion != c.ShapeVersion) return false;
        if (c.HostBody is { } rb && rb.Body != c.Host) return false;
        var o = c.Object;
        return c.SyncedWorldVersion == o.WorldVersion && c.SyncedLayer == o.Layer;
    }

    private void SyncBody(World world, Rigidbody rb)
    {
        var o = rb.Object;
        // Not moved since its pose was last read: nothing to bring over.
        if (rb.Body is not null && rb.SyncedWorldVersion == o.WorldVersion) return;
        var p = o.Position;
        var q = o.Rotation;
        if (rb.Body is not { } b)
        {
            b = world.CreateRigidBody();
            b.Position = p;
            b.Orientation = q;
            rb.Configure(b);
            b.BeginCollide += _contacts.OnBegin;
            b.EndCollide += _contacts.OnEnd;
        }
        else if (p != rb.SyncedPosition || q != rb.SyncedRotation)
        {
            // Moved by code since the last step: the body jumps there.
            if (p != rb.SyncedPosition) b.Position = p;
            if (q != rb.SyncedRotation) b.Orientation = q;
            b.SetActivationState(true);
        }
        rb.SyncedPosition = p;
        rb.SyncedRotation = q;
        rb.SyncedWorldVersion = o.WorldVersion;
    }

    private void SyncCollider(World world, Collider c)
    {
        var o = c.Object;
        var rb = c.AttachedBody;
        if (rb is not null && rb.Body is null) rb = null; // enabled but not in the world yet: static meanwhile
        var scale = o.WorldScale;
        Vector3 offset;
        Quaternion turn;
        if (rb is null)
        {
            offset = c.Center * scale;
            turn = c.PrimitiveTurn;
        }
        else
        {
            // The pose inside the body's frame, from the local transforms between the two objects, so that it
            // stays exact however the body moves.
            var p = c.Center;
            var r = c.PrimitiveTurn;
            for (var x = o; x != rb.Object && x is not null; x = x.Parent)
            {
                p = Vector3.Transform(p * x.LocalScale, x.LocalRotation) + x.LocalPosition;
                r = x.LocalRotation * r;
            }
            offset = p * rb.Object.WorldScale;
            turn = r;
        }

        bool changed = c.HostBody != rb || c.BuiltVersion != c.ShapeVersion
            || c.BuiltScale != scale || c.BuiltOffset != offset || c.BuiltTurn != turn;
        // A collider that only grew, shrank or moved inside its body (an animated limb, a breathing dragon)
        // keeps its shape and its contacts: the shape is given its new measures and place where it is.
        if (changed && !c.Refused && c.Shape is { } kept && c.HostBody == rb && c.BuiltVersion == c.ShapeVersion
            && IsSound(c, scale, offset, o.Position) && (c.BuiltScale == scale || c.Resize(kept.OriginalShape, scale)))
        {
            if (c.BuiltOffset != offset) kept.Translation = offset;
            if (c.BuiltTurn != turn) kept.Transformation = JMatrix.CreateFromQuaternion(turn);
            c.BuiltScale = scale;
            c.BuiltOffset = offset;
            c.BuiltTurn = turn;
            if (rb is not null)
            {
                rb.MassDirty = true;
                c.Host!.SetActivationState(true);
            }
            else
            {
                // Placing a static body again is what refreshes its shapes in the broad phase.
                c.Host!.Position = o.Position;
                c.SyncedPosition = o.Position;
                if (o.Rotation != c.SyncedRotation) { c.Host.Orientation = o.Rotation; c.SyncedRotation = o.Rotation; }
            }
            changed = false;
        }
        if (rb is null && c.Refused && o.Position != c.SyncedPosition) changed = true;
        if (c.Refused && !changed) return;
        if (c.Shape is null || changed)
        {
            DropShape(c);
            if (!Holds(c, scale, offset, o.Position))
            {
                // Left out until its size, place or body changes; the rest of the world goes on.
                c.Refused = true;
                c.HostBody = rb;
                c.SyncedPosition = o.Position;
                c.BuiltVersion = c.ShapeVersion;
                c.BuiltScale = scale;
                c.BuiltOffset = offset;
                c.BuiltTurn = turn;
                return;
            }
            c.Refused = false;
            JBody host;
            if (rb is null)
            {
                host = world.CreateRigidBody();
                host.MotionType = MotionType.Static;
                host.Position = o.Position;
                host.Orientation = o.Rotation;
                c.SyncedPosition = o.Position;
                c.SyncedRotation = o.Rotation;
            }
            else
            {
                host = rb.Body!;
                rb.MassDirty = true;
            }
            JVector t = offset;
            var m = JMatrix.CreateFromQuaternion(turn);
            var shape = new ColliderShape(c, c.CreatePrimitive(scale), t, m);
            shape.Layer = o.Layer;
            shape.IsTrigger = c.IsTrigger;
            host.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            c.Host = host;
            c.HostBody = rb;
            c.BuiltVersion = c.ShapeVersion;
            c.BuiltScale = scale;
            c.BuiltOffset = offset;
            c.BuiltTurn = turn;
            _byShape[shape.ShapeId] = c;
            return;
        }

        c.Shape!.Layer = o.Layer;
        if (rb is null)
        {
            var p = o.Position;
            var q = o.Rotation;
            if (p != c.SyncedPosition) { c.Host!.Position = p; c.SyncedPosition = p; }
            if (q != c.SyncedRotation) { c.Host!.Orientation = q; c.SyncedRotation = q; }
        }
    }

    /// <summary>
    /// After a step that failed: says so once for each kind of fault, then drops Jitter's world and everything
    /// built in it, so that the next step builds it again from the scene as it stands (a body that caused
    /// the fault is built again, or refused). Contacts and overlaps start afresh.
    /// </summary>
    public void RecoverFromFault(Exception fault)
    {
        SayFault("step:" + fault.GetType().FullName, "The physics step failed; the physics world is built again. " + fault.GetType().Name + ": " + fault.Message);
        _stepping = false;
        RebuildAfterFault();
    }

    private void RebuildAfterFault()
    {
        var w = _world;
        _world = null;
        _inUse = false;
        foreach (var c in _colliders)
        {
            _contacts.Purge(c);
            c.Shape = null;
            c.Host = null;
            c.HostBody = null;
            c.Refused = false;
            c.BuiltVersion = -1;
        }
        _byShape.Clear();
        foreach (var rb in _bodies) rb.Unlink();
        try
        {
            w?.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            SayFault("dispose", "The faulted physics world could not be let go cleanly: " + e.Message);
        }
    }

    /// <summary>The largest collider, and the farthest from the origin, the world takes, in metres.</summary>
    public const float LargestExtent = 100_000f;

    private readonly HashSet<string> _faultsSaid = new(StringComparer.Ordinal);

    /// <summary>Whether a collider at that size and place is one the world can hold; says once when it is not.</summary>
    private bool Holds(Collider c, Vector3 scale, Vector3 offset, Vector3 position)
    {
        bool sound = IsSound(c, scale, offset, position);
        float extent = c.ExtentAt(scale);
        if (!sound)
            SayFault("collider:" + c.Id, "The collider of '" + c.Object.Name + "' is " + extent.ToString("G3", System.Globalization.CultureInfo.InvariantCulture)
                + " m across at " + position + ", more than the physics holds; it takes no part until it changes.");
        return sound;
    }

    private static bool IsSound(Collider c, Vector3 scale, Vector3 offset, Vector3 position)
    {
        float extent = c.ExtentAt(scale);
        return float.IsFinite(extent) && extent <= LargestExtent
            && Finite(offset) && offset.Length() <= LargestExtent
            && Finite(position) && position.Length() <= LargestExtent;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void SayFault(string what, string line)
    {
        if (_faultsSaid.Add(what)) Log.Error(line);
    }

    /// <summary>Takes a collider's shape out of Jitter (it is rebuilt at the next sync if still wanted).</summary>
    private void DropShape(Collider c)
    {
        if (c.Shape is not { } shape) return;
        _contacts.Purge(c);
        _byShape.Remove(shape.ShapeId);
        var host = c.Host!;
        if (_world is not null && !_world.IsDisposed)
        {
            if (c.HostBody is null) _world.Remove(host);
            else if (c.HostBody.Body == host)
            {
                host.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                c.HostBody.MassDirty = true;
            }
        }
        c.Shape = null;
        c.Host = null;
        c.HostBody = null;
        c.Refused = false;
    }

    // ----- the step --------------------------------------------------------------------------------

    /// <summary>One physics step: moves bodies, then reports triggers and collisions.</summary>
    public virtual void Step(float dt)
    {
        if (!_inUse && _colliders.Count == 0 && _bodies.Count == 0) return;
        if (_stepping) throw new InvalidOperationException("the physics world cannot step inside its own callbacks");
        _stepping = true;
        try
        {
            var world = JWorld;
            world.Gravity = Gravity;
            SyncTransforms();
            for (int i = 0; i < _bodies.Count; i++)
            {
                var rb = _bodies[i];
                rb.ApplyDamping(dt);
                rb.ApplyPending(dt);
            }
            world.Step(dt, multiThread: false);
            StepCount++;
            WriteBack();
            _triggers.Update(_triggerList, world.DynamicTree);
        }
        finally
        {
            _stepping = false;
        }
        _triggers.Deliver();
        _contacts.Deliver();
    }

    private void WriteBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body is not { } b || !b.IsActive) continue;
            Vector3 p = b.Position;
            Quaternion q = b.Orientation;
            if (p == rb.SyncedPosition && q == rb.SyncedRotation) continue;
            var o = rb.Object;
            o.Position = p;
            o.Rotation = q;
            // Read back what the object now says, so the next sync sees no difference unless code moves it.
            rb.SyncedPosition = o.Position;
            rb.SyncedRotation = o.Rotation;
            rb.SyncedWorldVersion = o.WorldVersion;
        }
    }

    // ----- ray casts -------------------------------------------------------------------------------

    /// <summary>The nearest collider that the ray meets within the distance on the layers of the mask.</summary>
    public virtual bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = true)
    {
        hit = default;
        if (ray.Direction.LengthSquared() < 1e-12f || _colliders.Count == 0 || !(maxDistance > 0)) return false;
        SyncTransforms();
        JVector origin = ray.Origin;
        JVector dir = Vector3.Normalize(ray.Direction);
        _castMask = layerMask;
        _castTriggers = hitTriggers;
        var tree = JWorld.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin, dir, _rayFilter, null, out var proxy, out JVector n, out float lambda)
            : tree.RayCast(origin, dir, maxDistance, _rayFilter, null, out proxy, out n, out lambda);
        if (!found || proxy is not ColliderShape s) return false;
        hit = new RaycastHit(s.Owner, ray.Origin + (Vector3)dir * lambda, n, lambda);
        return true;
    }

    /// <summary>A ray without end against the default layers.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit) =>
        Raycast(ray, float.PositiveInfinity, DefaultRaycastLayers, out hit, QueriesHitTriggers);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, maxDistance, layerMask, out hit, QueriesHitTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), maxDistance, layerMask, out hit, QueriesHitTriggers);

    /// <summary>Whether anything on the mask lies on the segment from one point to another.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = DefaultRaycastLayers)
    {
        var d = to - from;
        hit = default;
        float len = d.Length();
        return len > 0 && Raycast(new Ray(from, d), len, layerMask, out hit, QueriesHitTriggers);
    }

    /// <summary>Every collider the ray meets within the distance on the mask, nearest first.</summary>
    public virtual RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool? hitTriggers = null)
    {
        if (ray.Direction.LengthSquared() < 1e-12f || _colliders.Count == 0) return Array.Empty<RaycastHit>();
        SyncTransforms();
        _castMask = layerMask;
        _castTriggers = hitTriggers ?? QueriesHitTriggers;
        JVector origin = ray.Origin;
        JVector dir = Vector3.Normalize(ray.Direction);
        _rayCandidates.Clear();
        JWorld.DynamicTree.Query(_rayCandidates, origin, dir);
        var hits = new List<RaycastHit>();
        foreach (var proxy in _rayCandidates)
        {
            if (proxy is not ColliderShape s || !RayAccepts(s)) continue;
            if (!s.RayCast(origin, dir, out JVector n, out float lambda) || lambda > maxDistance) continue;
            hits.Add(new RaycastHit(s.Owner, ray.Origin + (Vector3)dir * lambda, n, lambda));
        }
        hits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (_castMask & (1 << s.Layer)) != 0 && (_castTriggers || !s.IsTrigger) && s.Owner.Registered;

    // ----- disposal --------------------------------------------------------------------------------

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        var w = _world;
        _world = null;
        _inUse = false;
        if (w is null || w.IsDisposed) return;
        try
        {
            w.Dispose(); // Jitter keeps its bodies and contacts in unmanaged memory
        }
        catch (Exception) when (!disposing)
        {
            // a finaliser has nobody to tell
        }
    }

    /// <summary>Keeps triggers, and pairs of layers that do not collide, out of Jitter's contact pairs.</summary>
    private sealed class SolidPairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
            if (a.IsTrigger || b.IsTrigger) return false;
            return owner.LayersCollide(a.Layer, b.Layer);
        }
    }
}
