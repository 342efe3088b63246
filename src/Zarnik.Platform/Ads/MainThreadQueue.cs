using System.Collections.Concurrent;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Ads;

/// <summary>
/// Actions posted from any thread to run on the game's main thread, in a frame after the one in which they
/// were posted, in the order they were posted. The ad networks hand their callbacks over through it.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<(int Frame, Action Action)> _queue = new();
    private readonly Engine _engine;

    internal MainThreadQueue(Engine engine) => _engine = engine;

    public int Count => _queue.Count;

    /// <summary>Queues an action; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue((_engine.Time.FrameCount, action));
    }

    /// <summary>Runs what was posted before this frame. Actions posted while it runs wait for the next frame.</summary>
    internal void Drain()
    {
        int frame = _engine.Time.FrameCount;
        while (_queue.TryPeek(out var item) && item.Frame < frame)
        {
            if (!_queue.TryDequeue(out item)) break;
            try
            {
                item.Action();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Exception in an action handed to the main thread: " + e);
            }
        }
    }
}
