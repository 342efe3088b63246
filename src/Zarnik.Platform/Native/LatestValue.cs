namespace Zarnik.Platform.Native;

/// <summary>
/// The newest value written by one thread for another to take: a write replaces what was not taken yet,
/// so a slow reader always gets the latest and never a queue of stale ones. Safe from any thread.
/// </summary>
public sealed class LatestValue<T>
{
    private readonly object _gate = new();
    private T _value = default!;
    private bool _fresh;

    public void Set(T value)
    {
        lock (_gate)
        {
            _value = value;
            _fresh = true;
        }
    }

    /// <summary>Takes the value written since the last take, if any.</summary>
    public bool TryTake(out T value)
    {
        lock (_gate)
        {
            value = _value;
            if (!_fresh) return false;
            _fresh = false;
            return true;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _value = default!;
            _fresh = false;
        }
    }
}
