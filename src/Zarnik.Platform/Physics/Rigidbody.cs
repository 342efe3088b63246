using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Zarnik.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Zarnik.Platform.Physics;

/// <summary>
/// A body that the physics world moves. Colliders on its object and on the objects below it move with it.
/// Velocities are in units per second, spin in radians per second about world axes. Forces added between
/// two physics steps act over the next step; impulses change the velocity at the next step.
/// </summary>
public class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private float _drag;
    private float _angularDrag = 0.05f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private RigidbodyConstraints _constraints;

    private Vector3 _force, _torque, _acceleration, _angularAcceleration, _deltaV, _deltaW;

    internal JBody? Body;
    internal bool MassDirty = true;
    internal bool DampingDirty = true;
    private float _dampingStep;
    /// <summary>The pose the world last wrote to (or read from) the object, to tell code moves from its own.</summary>
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    /// <summary>The object's placement version when the pose above was read: unchanged, the object has not moved.</summary>
    internal int SyncedWorldVersion = -1;

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(value, 1e-6f); MassDirty = true; }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not { } b) return;
            b.AffectedByGravity = value;
            // The world works out a step's gravity ahead of the step; switched off, that share must go too,
            // or a body stopped in mid-air keeps one step's fall as a drift.
            if (!value) b.Data.DeltaVelocity = JVector.Zero;
        }
    }

    /// <summary>A kinematic body is moved by code only; it pushes dynamic bodies and is not pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                MassDirty = true;
            }
        }
    }

    /// <summary>Slows the body: each second it loses about this fraction of its speed (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); DampingDirty = true; }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); DampingDirty = true; }
    }

    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body is { } b && b.MotionType != MotionType.Static) b.Velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { } b && b.MotionType != MotionType.Static) b.AngularVelocity = value;
        }
    }

    /// <summary>World axes along or about which the body may not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body is not null) Body.AllowedMotion = AllowedMotion(value); }
    }

    /// <summary>Bodies at rest fall asleep and cost nothing until something touches or pushes them.</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    public void WakeUp()
    {
        StartsAsleep = false;
        Body?.SetActivationState(true);
    }

    /// <summary>Puts the body to sleep; told before the body is built, the body is built asleep.</summary>
    public void Sleep()
    {
        if (Body is { } b) b.SetActivationState(false);
        else StartsAsleep = true;
    }

    /// <summary>Asked to sleep before its body was built: the world lays it to sleep once it has its shapes.</summary>
    internal bool StartsAsleep;

    /// <summary>The body's position as the physics world holds it.</summary>
    public Vector3 Position => Body is { } b ? b.Position : Object.Position;

    public Quaternion Rotation => Body is { } b ? b.Orientation : Object.Rotation;

    /// <summary>Puts the body somewhere else (its object moves with it at once).</summary>
    public void MovePosition(Vector3 position) => Object.Position = position;

    public void MoveRotation(Quaternion rotation) => Object.Rotation = rotation;

    // ----- forces ---------------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceKind mode = ForceKind.Force)
    {
        switch (mode)
        {
            case ForceKind.Force: _force += force; break;
            case ForceKind.Acceleration: _acceleration += force; break;
            case ForceKind.Impulse: _deltaV += force / _mass; break;
            case ForceKind.VelocityChange: _deltaV += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceKind mode = ForceKind.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceKind mode = ForceKind.Force) =>
        AddForce(Vector3.Transform(force, Object.Rotation), mode);

    /// <summary>A force pushing at a world point: it also turns the body about its position.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceKind mode = ForceKind.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>A torque about world axes (newton metres for <see cref="ForceKind.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceKind mode = ForceKind.Force)
    {
        switch (mode)
        {
            case ForceKind.Force: _torque += torque; break;
            case ForceKind.Acceleration: _angularAcceleration += torque; break;
            case ForceKind.Impulse: _deltaW += InverseInertia(torque); break;
            case ForceKind.VelocityChange: _deltaW += torque; break;
        }
    }

    public void AddTorque(float x, float y, float z, ForceKind mode = ForceKind.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceKind mode = ForceKind.Force) =>
        AddTorque(Vector3.Transform(torque, Object.Rotation), mode);

    private Vector3 InverseInertia(Vector3 torque)
    {
        if (Body is not { } b || b.MotionType != MotionType.Dynamic) return torque / _mass;
        JVector t = torque;
        return JVector.Transform(t, b.Data.InverseInertiaWorld);
    }

    /// <summary>Turns what was added since the last step into velocity for the step about to run.</summary>
    internal void ApplyPending(float dt)
    {
        var b = Body;
        if (b is null) return;
        bool linear = _force != Vector3.Zero || _acceleration != Vector3.Zero || _deltaV != Vector3.Zero;
        bool angular = _torque != Vector3.Zero || _angularAcceleration != Vector3.Zero || _deltaW != Vector3.Zero;
        if (!linear && !angular) return;
        if (b.MotionType == MotionType.Dynamic)
        {
            if (linear) b.Velocity = (Vector3)b.Velocity + (_force / _mass + _acceleration) * dt + _deltaV;
            if (angular) b.AngularVelocity = (Vector3)b.AngularVelocity + (InverseInertia(_torque) + _angularAcceleration) * dt + _deltaW;
            b.SetActivationState(true);
        }
        _force = _torque = _acceleration = _angularAcceleration = _deltaV = _deltaW = Vector3.Zero;
    }

    /// <summary>Settings that were made before the body existed go to it once it is made.</summary>
    internal void Configure(JBody b)
    {
        Body = b;
        b.Tag = this;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.AllowedMotion = AllowedMotion(_constraints);
        b.Velocity = _velocity;
        b.AngularVelocity = _angularVelocity;
        MassDirty = true;
        DampingDirty = true;
    }

    internal void Unlink()
    {
        if (Body is { } b)
        {
            _velocity = b.Velocity;
            _angularVelocity = b.AngularVelocity;
        }
        Body = null;
        SyncedWorldVersion = -1;
    }

    internal void ApplyDamping(float dt)
    {
        if ((!DampingDirty && dt == _dampingStep) || Body is not { } b) return;
        DampingDirty = false;
        _dampingStep = dt; // Jitter damps per step: a different step length needs other factors
        b.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    protected internal override void OnEnabled() => Engine.Physics.Add(this);
    protected internal override void OnDisabled() => Engine.Physics.Remove(this);
}
