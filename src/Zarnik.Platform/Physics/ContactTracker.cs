using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zarnik.Platform.Physics;

/// <summary>
/// Follows Jitter's contact pairs between solid colliders and turns their beginning and end into collision
/// news, delivered after the step. A pair that vanishes because one of its colliders was switched off or
/// destroyed ends without news; one that vanishes because a collider was rebuilt (resized, made a trigger,
/// moved to another body) reports its end.
/// </summary>
internal sealed class ContactTracker
{
    private readonly struct Touch
    {
        public Touch(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
        {
            A = a; B = b; Point = point; Normal = normal; RelativeVelocity = relativeVelocity;
        }

        public readonly Collider A, B;
        public readonly Vector3 Point;
        /// <summary>From A towards B.</summary>
        public readonly Vector3 Normal;
        /// <summary>B's velocity minus A's.</summary>
        public readonly Vector3 RelativeVelocity;
    }

    private readonly PhysicsWorld _world;
    private readonly Dictionary<ArbiterKey, Touch> _touching = new();
    private readonly List<(bool Began, Touch Touch)> _news = new();
    private readonly List<ArbiterKey> _scratch = new();

    public ContactTracker(PhysicsWorld world)
    {
        _world = world;
        OnBegin = Begin;
        OnEnd = End;
    }

    public Action<Arbiter> OnBegin { get; }
    public Action<Arbiter> OnEnd { get; }

    public int TouchingCount => _touching.Count;

    private void Begin(Arbiter arbiter)
    {
        ref ContactData cd = ref arbiter.Handle.Data;
        var key = cd.Key;
        if (_touching.ContainsKey(key)) return; // raised once for each of the two bodies
        var a = _world.ColliderOfShape(key.Key1);
        var b = _world.ColliderOfShape(key.Key2);
        if (a is null || b is null) return;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        Vector3 point, normal;
        if (FirstContact(ref cd, out var c))
        {
            JVector p1 = b1.Position + c.RelativePosition1;
            JVector p2 = b2.Position + c.RelativePosition2;
            point = ((Vector3)p1 + (Vector3)p2) * 0.5f;
            normal = c.Normal;
        }
        else
        {
            point = ((Vector3)b1.Position + (Vector3)b2.Position) * 0.5f;
            normal = Vector3.Normalize((Vector3)b2.Position - (Vector3)b1.Position);
        }
        var rel = (Vector3)b2.Velocity - (Vector3)b1.Velocity;
        var touch = new Touch(a, b, point, normal, rel);
        _touching[key] = touch;
        _news.Add((true, touch));
    }

    private static bool FirstContact(ref ContactData cd, out ContactData.Contact contact)
    {
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) { contact = cd.Contact0; return true; }
        if ((mask & ContactData.MaskContact1) != 0) { contact = cd.Contact1; return true; }
        if ((mask & ContactData.MaskContact2) != 0) { contact = cd.Contact2; return true; }
        if ((mask & ContactData.MaskContact3) != 0) { contact = cd.Contact3; return true; }
        contact = default;
        return false;
    }

    private void End(Arbiter arbiter)
    {
        if (_touching.Remove(arbiter.Handle.Data.Key, out var touch)) _news.Add((false, touch));
    }

    /// <summary>Drops the pairs of a collider whose shape is going away.</summary>
    public void Purge(Collider c)
    {
        if (_touching.Count == 0) return;
        _scratch.Clear();
        foreach (var (key, t) in _touching)
            if (t.A == c || t.B == c) _scratch.Add(key);
        foreach (var key in _scratch)
        {
            var t = _touching[key];
            _touching.Remove(key);
            if (t.A.Registered && t.B.Registered) _news.Add((false, t));
        }
    }

    /// <summary>Delivers what happened since the last delivery, in order.</summary>
    public void Deliver()
    {
        if (_news.Count == 0) return;
        // Handlers may disable colliders, which purges and adds news: take the batch first.
        var batch = _news.ToArray();
        _news.Clear();
        foreach (var (began, t) in batch)
        {
            var kind = began ? PhysicsEventKind.CollisionBegan : PhysicsEventKind.CollisionEnded;
            // A collider switched off since (or an object deactivated body first) hears nothing more.
            if (!(t.A.Registered && t.B.Registered)) continue;
            PhysicsEvents.Send(t.A, kind, t.B, new Collision(t.B, t.Point, -t.Normal, t.RelativeVelocity));
            PhysicsEvents.Send(t.B, kind, t.A, new Collision(t.A, t.Point, t.Normal, -t.RelativeVelocity));
        }
    }
}
