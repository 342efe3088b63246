using System.Collections;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Timing;

/// <summary>
/// What a timed sequence may yield: null (or <see cref="Wait.NextFrame"/>) for the next frame,
/// <see cref="Wait.Seconds"/> for game time, <see cref="Wait.RealSeconds"/> for real time,
/// <see cref="Wait.EndOfFrame"/> for the moment after the frame was drawn, <see cref="Wait.Until"/> for a
/// condition, another <see cref="Sequence"/> or a nested routine to run to its end, or a scene load to finish.
/// </summary>
public static class Wait
{
    public static readonly object? NextFrame = null;
    public static readonly EndOfFrameWait EndOfFrame = new();
    public static SecondsWait Seconds(float seconds) => new(seconds, realTime: false);
    public static SecondsWait RealSeconds(float seconds) => new(seconds, realTime: true);
    public static UntilWait Until(Func<bool> condition) => new(condition);
}

public sealed class EndOfFrameWait { internal EndOfFrameWait() { } }

public sealed class SecondsWait
{
    internal SecondsWait(float seconds, bool realTime) { Seconds = seconds; RealTime = realTime; }
    public float Seconds { get; }
    public bool RealTime { get; }
}

public sealed class UntilWait
{
    internal UntilWait(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A running timed sequence. It stops when it ends, when stopped, or with its owner.</summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    internal double WakeAt;
    internal bool WaitsForTime;
    internal bool WakeOnRealTime;
    internal bool WaitsForEndOfFrame;
    internal Func<bool>? Until;
    internal Sequence? Awaited;
    internal SceneLoad? AwaitedLoad;
    internal int ReadyFrame;

    /// <summary>Runs the sequence up to its next wait. Returns false when it has ended.</summary>
    internal bool Step(Clock clock)
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Exception in a timed sequence of " + Owner + ": " + e);
                _stack.Clear();
                return false;
            }
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    ReadyFrame = clock.FrameCount + 1;
                    return true;
                case SecondsWait w:
                    WakeOnRealTime = w.RealTime;
                    WakeAt = (w.RealTime ? clock.RealSecondsSinceStart : clock.Time) + w.Seconds;
                    WaitsForTime = true;
                    return true;
                case EndOfFrameWait:
                    WaitsForEndOfFrame = true;
                    return true;
                case UntilWait u:
                    Until = u.Condition;
                    return true;
                case Sequence s:
                    Awaited = s;
                    return true;
                case SceneLoad l:
                    AwaitedLoad = l;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    ReadyFrame = clock.FrameCount + 1; // anything else waits a frame
                    return true;
            }
        }
        return false;
    }

    internal bool IsDue(Clock clock)
    {
        if (WaitsForEndOfFrame) return false;
        if (Until is not null)
        {
            bool done;
            try { done = Until(); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Exception in a wait condition of " + Owner + ": " + e);
                done = true;
            }
            if (!done) return false;
            Until = null;
            return true;
        }
        if (Awaited is not null)
        {
            if (Awaited.IsRunning) return false;
            Awaited = null;
            return true;
        }
        if (AwaitedLoad is not null)
        {
            if (!AwaitedLoad.IsDone) return false;
            AwaitedLoad = null;
            return true;
        }
        if (WaitsForTime)
        {
            double now = WakeOnRealTime ? clock.RealSecondsSinceStart : clock.Time;
            if (now < WakeAt) return false;
            WaitsForTime = false;
            return true;
        }
        return clock.FrameCount >= ReadyFrame;
    }
}

/// <summary>Runs the timed sequences of the game in their two frame slots.</summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> _running = new();
    private readonly List<Sequence> _endOfFrame = new();
    private readonly Clock _clock;

    internal SequenceRunner(Clock clock) => _clock = clock;

    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence(owner, routine);
        if (owner.IsDestroyed || !owner.Object.IsOnInTree)
        {
            Log.Warning("A timed sequence of " + owner + " could not start because its object is inactive.");
            s.IsRunning = false;
            return s;
        }
        _running.Add(s);
        if (!s.Step(_clock)) Finish(s);
        return s;
    }

    internal void Stop(Sequence? s)
    {
        if (s is null || !s.IsRunning) return;
        Finish(s);
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner && _running[i].IsRunning) _running[i].IsRunning = false;
    }

    private static void Finish(Sequence s) => s.IsRunning = false;

    /// <summary>Frame step: resumes sequences waiting on time, a frame or a condition.</summary>
    internal void RunDue()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = _running[i];
            if (!s.IsRunning || s.WaitsForEndOfFrame) continue;
            if (!s.IsDue(_clock)) continue;
            if (!s.Step(_clock)) Finish(s);
        }
        _running.RemoveAll(static s => !s.IsRunning);
    }

    /// <summary>After the frame was drawn: resumes sequences that waited for it (screen grabs).</summary>
    internal void RunEndOfFrame()
    {
        _endOfFrame.Clear();
        foreach (var s in _running)
            if (s.IsRunning && s.WaitsForEndOfFrame) _endOfFrame.Add(s);
        foreach (var s in _endOfFrame)
        {
            s.WaitsForEndOfFrame = false;
            if (!s.Step(_clock)) Finish(s);
        }
        if (_endOfFrame.Count > 0) _running.RemoveAll(static s => !s.IsRunning);
    }
}
