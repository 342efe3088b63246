using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Zarnik.Platform.Physics;

/// <summary>
/// Finds what overlaps each trigger after every step and reports entered (the first step of an overlap),
/// stayed (every later step) and left (the first step without it). Jitter never resolves a trigger's
/// contacts (the broad-phase filter keeps triggers out of its contact pairs); the overlaps are recorded
/// here with Jitter's own overlap test instead, so that a kinematic or code-moved trigger notices static
/// colliders and a body asleep inside a trigger still stays. As with solid contacts, at least one of the
/// two colliders must belong to a body; two static colliders never report each other. An overlap that
/// ends because a collider was switched off or destroyed ends without a left report.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly struct Pair(Collider a, Collider b)
    {
        public readonly Collider A = a, B = b;
    }

    private readonly PhysicsWorld _world;
    private Dictionary<long, Pair> _previous = new();
    private Dictionary<long, Pair> _current = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<(PhysicsEventKind Kind, Pair Pair)> _news = new();

    public TriggerTracker(PhysicsWorld world) => _world = world;

    public int OverlapCount => _previous.Count;

    public void Update(List<Collider> triggers, DynamicTree tree)
    {
        _current.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var ts = t.Shape;
            if (ts is null || !ts.IsTrigger) continue;
            var tb = ts.RigidBody;
            _candidates.Clear();
            var box = ts.WorldBoundingBox;
            tree.Query(_candidates, box);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape s || s == ts) continue;
                var o = s.Owner;
                var ob = s.RigidBody;
                if (ob == tb || !o.Registered) continue;
                if (tb.MotionType == MotionType.Static && ob.MotionType == MotionType.Static) continue;
                if (s.IsTrigger && o.Id < t.Id) continue; // two triggers: the one with the lower id looks
                if (!_world.LayersCollide(ts.Layer, s.Layer)) continue;
                if (!NarrowPhase.Overlap(ts, s, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
                _current.TryAdd(Key(t, o), new Pair(t, o));
            }
        }

        foreach (var (key, pair) in _current)
            _news.Add((_previous.ContainsKey(key) ? PhysicsEventKind.TriggerStayed : PhysicsEventKind.TriggerEntered, pair));
        foreach (var (key, pair) in _previous)
            if (!_current.ContainsKey(key) && pair.A.Registered && pair.B.Registered)
                _news.Add((PhysicsEventKind.TriggerLeft, pair));
        (_previous, _current) = (_current, _previous);
    }

    public void Deliver()
    {
        // Handlers may switch colliders off or on; the batch is already fixed.
        for (int i = 0; i < _news.Count; i++)
        {
            var (kind, p) = _news[i];
            if (!(p.A.Registered && p.B.Registered)) continue;
            PhysicsEvents.Send(p.A, kind, p.B, null);
            PhysicsEvents.Send(p.B, kind, p.A, null);
        }
        _news.Clear();
    }

    private static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}
