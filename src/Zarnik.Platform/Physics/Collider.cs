using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Physics;

/// <summary>
/// A shape on an object that bodies bump into, rays hit and triggers notice. Without a body on the object
/// or above it the collider is static; moving its object by code moves it. Size, centre, trigger flag and
/// enabled flag may all change while the game runs; the physics world picks the change up at its next step
/// or query.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private Vector3 _center;

    internal readonly int Id = Interlocked.Increment(ref _nextId);

    /// <summary>Bumped whenever something that shapes the collider changes.</summary>
    internal int ShapeVersion;

    // What the physics world last built for this collider.
    internal bool Registered;
    internal ColliderShape? Shape;
    internal Jitter2.Dynamics.RigidBody? Host;
    internal Rigidbody? HostBody;
    internal int BuiltVersion = -1;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltOffset;
    internal Quaternion BuiltTurn = Quaternion.Identity;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    // What the last sync saw: while the object's placement, its layer and the components round it read the
    // same, the collider needs no new look.
    internal int SyncedWorldVersion = -1;
    internal int SyncedStructure = -1;
    internal int SyncedLayer = -1;
    /// <summary>The last build was refused (a size the physics cannot hold); tried again once anything changes.</summary>
    internal bool Refused;

    /// <summary>A trigger records what overlaps it and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>The offset of the shape's centre from the object, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    protected void ShapeChanged() => ShapeVersion++;

    /// <summary>The body that moves this collider: on this object or a parent. None: a static collider.</summary>
    public Rigidbody? AttachedBody
    {
        get
        {
            if (Object is null) return null;
            for (var o = Object; o is not null; o = o.Parent)
            {
                var comps = o.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Rigidbody rb && !rb.IsDestroyed && rb.IsLive) return rb;
            }
            return null;
        }
    }

    /// <summary>The shape's world-space bounding box.</summary>
    public Bounds WorldBounds => LocalBounds.Transform(Object.WorldMatrix);

    /// <summary>The shape's box in the object's local space.</summary>
    protected abstract Bounds LocalBounds { get; }

    /// <summary>A ray against this one shape, in world space. A switched-off collider is never hit.</summary>
    public virtual bool Raycast(Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (!IsLive || ray.Direction.LengthSquared() < 1e-12f) return false;
        Engine.Physics.SyncTransforms();
        if (Shape is null) return false;
        JVector origin = ray.Origin;
        JVector dir = Vector3.Normalize(ray.Direction);
        if (!Shape.RayCast(origin, dir, out JVector n, out float lambda) || lambda > maxDistance) return false;
        distance = lambda;
        normal = n;
        return true;
    }

    /// <summary>The Jitter shape for the collider at the given world scale, centred on the shape's own centre.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Gives a primitive made by <see cref="CreatePrimitive"/> the measures of a new scale, in place; false when it cannot.</summary>
    internal abstract bool Resize(RigidBodyShape primitive, Vector3 scale);

    /// <summary>The largest extent of the primitive at the given world scale, in metres.</summary>
    internal abstract float ExtentAt(Vector3 scale);

    /// <summary>A turn of the primitive inside the collider's frame (capsules lying along X or Z).</summary>
    internal virtual Quaternion PrimitiveTurn => Quaternion.Identity;

    protected internal override void OnEnabled() => Engine.Physics.Add(this);
    protected internal override void OnDisabled() => Engine.Physics.Remove(this);

    internal static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>Jitter refuses zero-sized shapes; a flattened collider keeps a sliver.</summary>
    internal static float AtLeast(float v) => MathF.Max(v, 1e-4f);
}

/// <summary>A box: <see cref="Size"/> is its full extent along the object's local axes.</summary>
public class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    protected override Bounds LocalBounds => Bounds.FromCenter(Center, Size);

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var s = Extent(scale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override bool Resize(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not BoxShape box) return false;
        box.Size = Extent(scale);
        return true;
    }

    private Vector3 Extent(Vector3 scale)
    {
        var s = Abs(_size * scale);
        return new Vector3(AtLeast(s.X), AtLeast(s.Y), AtLeast(s.Z));
    }

    internal override float ExtentAt(Vector3 scale)
    {
        var s = Abs(_size * scale);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}

/// <summary>A ball of <see cref="Radius"/> around the centre; the object's largest scale axis scales it.</summary>
public class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    protected override Bounds LocalBounds => Bounds.FromCenter(Center, new Vector3(_radius * 2));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override bool Resize(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not SphereShape ball) return false;
        ball.Radius = ScaledRadius(scale);
        return true;
    }

    private float ScaledRadius(Vector3 scale)
    {
        var s = Abs(scale);
        return AtLeast(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    internal override float ExtentAt(Vector3 scale)
    {
        var s = Abs(scale);
        return 2 * MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}

/// <summary>
/// A capsule: a cylinder with round ends, <see cref="Height"/> from tip to tip, lying along the local axis
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).
/// </summary>
public class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    public float Height
    {
        get => _height;
        set { if (_height != value) { _height = value; ShapeChanged(); } }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), "a capsule lies along axis 0 (X), 1 (Y) or 2 (Z)");
            if (_direction != value) { _direction = value; ShapeChanged(); }
        }
    }

    protected override Bounds LocalBounds
    {
        get
        {
            float r = _radius, h = MathF.Max(_height, 2 * r);
            var size = _direction switch { 0 => new Vector3(h, 2 * r, 2 * r), 2 => new Vector3(2 * r, 2 * r, h), _ => new Vector3(2 * r, h, 2 * r) };
            return Bounds.FromCenter(Center, size);
        }
    }

    internal override Quaternion PrimitiveTurn => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), // Jitter's capsule stands along Y
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var (r, length) = Measures(scale);
        return new CapsuleShape(r, length);
    }

    internal override bool Resize(RigidBodyShape primitive, Vector3 scale)
    {
        if (primitive is not CapsuleShape capsule) return false;
        (capsule.Radius, capsule.Length) = Measures(scale);
        return true;
    }

    private (float Radius, float Length) Measures(Vector3 scale)
    {
        var s = Abs(scale);
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = AtLeast(_radius * across);
        return (r, MathF.Max(0f, _height * along - 2 * r));
    }

    internal override float ExtentAt(Vector3 scale)
    {
        var s = Abs(scale);
        float largest = MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return MathF.Max(MathF.Abs(_height), 2 * MathF.Abs(_radius)) * largest;
    }
}
