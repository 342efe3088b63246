using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.Device;

/// <summary>
/// Hands camera frames from the capture thread to the main thread. Only the newest frame counts: a frame
/// the game has not taken yet is overwritten by the next one. Three buffers circulate (one being filled,
/// one ready, one last taken), so after the first frames of a size nothing is allocated; the lock is held
/// only to swap two references.
/// </summary>
public sealed class CameraFrameBuffer
{
    private sealed class Slot
    {
        public byte[] Pixels = Array.Empty<byte>();
        public int Width, Height;
    }

    private readonly object _gate = new();
    private Slot _filling = new();   // the capture thread's
    private Slot _ready = new();     // under the lock
    private Slot _taken = new();     // the main thread's
    private bool _fresh;
    private string? _failure;
    private long _published;

    /// <summary>Frames handed over so far.</summary>
    public long Published => Interlocked.Read(ref _published);

    /// <summary>
    /// Capture thread: the bytes to fill with the next frame, RGBA rows from the top, width × height × 4.
    /// Call <see cref="CommitFrame"/> when they are filled.
    /// </summary>
    public Span<byte> BeginFrame(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a frame needs a size");
        var slot = _filling;
        int length = width * height * 4;
        if (slot.Pixels.Length != length) slot.Pixels = new byte[length];
        slot.Width = width;
        slot.Height = height;
        return slot.Pixels;
    }

    /// <summary>Capture thread: the frame begun last is the newest one.</summary>
    public void CommitFrame()
    {
        lock (_gate)
        {
            (_filling, _ready) = (_ready, _filling);
            _fresh = true;
        }
        Interlocked.Increment(ref _published);
    }

    /// <summary>Capture thread (or a still picture): a whole frame at once.</summary>
    public void Publish(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("RGBA needs four bytes a pixel", nameof(rgba));
        rgba.CopyTo(BeginFrame(width, height));
        CommitFrame();
    }

    /// <summary>Any thread: the capture broke down; the feed shows the message.</summary>
    public void Fail(string message)
    {
        lock (_gate) _failure ??= message;
    }

    /// <summary>Main thread: the failure reported since the last call, if any.</summary>
    public string? TakeFailure()
    {
        lock (_gate)
        {
            var f = _failure;
            _failure = null;
            return f;
        }
    }

    /// <summary>Main thread: copies the newest frame into the picture when one arrived since the last call.</summary>
    public bool TryTake(Texture into)
    {
        lock (_gate)
        {
            if (!_fresh) return false;
            (_ready, _taken) = (_taken, _ready);
            _fresh = false;
        }
        into.SetPixels(_taken.Width, _taken.Height, _taken.Pixels);
        return true;
    }

    /// <summary>Main thread: forgets a frame that is waiting (a paused feed does not show a late frame later).</summary>
    public void Discard()
    {
        lock (_gate) _fresh = false;
    }
}
