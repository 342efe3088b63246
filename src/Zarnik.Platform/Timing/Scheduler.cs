using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Timing;

/// <summary>
/// Delayed and repeated calls owned by components, on game time. Calls wait in a heap ordered by due
/// time, so a frame with thousands waiting costs one look at the top. Cancelling marks the call; the heap
/// drops it when it comes up. A repeated call reuses its entry; a steady frame allocates nothing.
/// </summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public Action Action = null!;
        public double Due;
        public float Interval; // < 0: once
        public bool Cancelled;
        public long Order;
    }

    private readonly PriorityQueue<Entry, (double Due, long Order)> _heap = new();
    private readonly Dictionary<Component, List<Entry>> _byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Entry> _free = new();
    private readonly Clock _clock;
    private long _order;

    internal Scheduler(Clock clock) => _clock = clock;

    public int PendingCount { get; private set; }

    internal void Schedule(Component owner, Action action, float delay, float interval)
    {
        if (owner.IsDestroyed) return;
        // A delay that is not a number would sit at the top of the heap, never due, holding up every call
        // behind it: it counts as none.
        if (!(delay > 0)) delay = 0;
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Action = action;
        e.Due = _clock.Time + delay;
        e.Interval = interval;
        e.Cancelled = false;
        e.Order = _order++;
        _heap.Enqueue(e, (e.Due, e.Order));
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = new List<Entry>(2);
        list.Add(e);
        PendingCount++;
    }

    internal void Cancel(Component owner, Action action)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Action.Equals(action))
            {
                list[i].Cancelled = true;
                list.RemoveAt(i);
                PendingCount--;
            }
        }
    }

    internal void CancelAll(Component owner)
    {
        if (!_byOwner.Remove(owner, out var list)) return;
        foreach (var e in list) e.Cancelled = true;
        PendingCount -= list.Count;
    }

    internal bool IsPending(Component owner, Action action)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return false;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Action.Equals(action)) return true;
        return false;
    }

    internal bool HasPending(Component owner) => _byOwner.TryGetValue(owner, out var list) && list.Count > 0;

    /// <summary>Frame step: runs every call that is due, in due order. A repeated call runs at most once a frame.</summary>
    internal void RunDue()
    {
        double now = _clock.Time;
        long frameMark = _order;
        while (_heap.TryPeek(out var e, out var key) && key.Due <= now)
        {
            if (!e.Cancelled && e.Order >= frameMark) break; // rescheduled during this pass: next frame
            _heap.Dequeue();
            if (e.Cancelled) { Recycle(e); continue; }
            var owner = e.Owner;
            if (e.Interval < 0)
            {
                Forget(e);
                e.Cancelled = true; // the entry is done; recycled below after the call
                Fire(owner, e.Action);
                Recycle(e);
            }
            else
            {
                e.Due += e.Interval;
                if (e.Due <= now) e.Due = now + e.Interval; // do not replay a backlog after a stall
                e.Order = _order++;
                _heap.Enqueue(e, (e.Due, e.Order));
                Fire(owner, e.Action);
            }
        }
    }

    private static void Fire(Component owner, Action action)
    {
        if (owner.IsDestroyed) return;
        try
        {
            action();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("Exception in a delayed call of " + owner + ": " + ex);
        }
    }

    private void Forget(Entry e)
    {
        if (_byOwner.TryGetValue(e.Owner, out var list))
        {
            if (list.Remove(e)) PendingCount--;
            if (list.Count == 0) _byOwner.Remove(e.Owner);
        }
    }

    private void Recycle(Entry e)
    {
        e.Owner = null!;
        e.Action = null!;
        _free.Push(e);
    }
}
