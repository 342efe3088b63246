using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Device;

/// <summary>A host that draws and can read back what it drew.</summary>
public interface IScreenReader
{
    /// <summary>The drawn screen as RGBA rows from the top, or null with the reason.</summary>
    Texture? ReadScreen(out string? error);
}

public enum PictureFormat { Png, Jpeg }

/// <summary>Turns a picture into the bytes of a picture file.</summary>
public interface IPictureEncoder
{
    /// <summary>The encoded file, or null when this format cannot be made.</summary>
    byte[]? Encode(Texture picture, PictureFormat format);
}

/// <summary>One request to read the screen; it completes when the frame it was made in has been drawn.</summary>
public sealed class ScreenGrab
{
    internal ScreenGrab(int frame) => Frame = frame;

    public int Frame { get; }
    public bool IsDone { get; private set; }
    /// <summary>The screen as drawn, every pixel opaque; null when it could not be read.</summary>
    public Texture? Picture { get; private set; }
    public string? Error { get; private set; }

    /// <summary>For a timed sequence: waits until the grab is done.</summary>
    public UntilWait Wait => Timing.Wait.Until(() => IsDone);

    internal void Complete(Texture? picture, string? error)
    {
        if (picture is not null)
        {
            var p = picture.Pixels;
            for (int i = 3; i < p.Length; i += 4) p[i] = 255;
            picture.Apply();
        }
        Picture = picture;
        Error = picture is null ? error ?? "the screen could not be read" : null;
        IsDone = true;
    }
}

/// <summary>
/// Reading the screen into a picture. The game asks during a frame; the host reads the screen after it drew
/// that frame and before it shows it, so a timed sequence that waits for the end of the frame
/// (<see cref="Wait.EndOfFrame"/>) finds the grab done. Without a window the grab completes at once, empty,
/// and the game goes on.
/// </summary>
public sealed class ScreenCapture : IFrameSystem
{
    private readonly Engine _engine;
    private readonly List<ScreenGrab> _pending = new();
    private bool _saidNoReader;

    internal ScreenCapture(Engine engine) => _engine = engine;

    public int Order => 50;

    /// <summary>Set by a host that draws into a window.</summary>
    public IScreenReader? Reader { get; set; }

    /// <summary>Set by a host that can write picture files; null in the headless host.</summary>
    public IPictureEncoder? Encoder { get; set; }

    public int PendingCount => _pending.Count;

    public ScreenGrab Request()
    {
        var grab = new ScreenGrab(_engine.Time.FrameCount);
        if (Reader is null)
        {
            if (!_saidNoReader)
            {
                _saidNoReader = true;
                Log.Info("Screen grab: there is no window to read; the picture stays empty.");
            }
            grab.Complete(null, "no window");
            return grab;
        }
        _pending.Add(grab);
        return grab;
    }

    /// <summary>Host: the frame is drawn and not yet shown; reads the screen for every waiting grab.</summary>
    public void ServePending()
    {
        if (_pending.Count == 0) return;
        string? error = null;
        Texture? picture = null;
        try
        {
            picture = Reader?.ReadScreen(out error);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.Message;
        }
        if (picture is null) Log.Warning("Screen grab failed: " + (error ?? "no window"));
        for (int i = 0; i < _pending.Count; i++)
        {
            Texture? copy = null;
            if (picture is not null)
            {
                copy = i == 0 ? picture : new Texture(picture.Width, picture.Height, picture.Name);
                if (i > 0) copy.SetPixels(picture.Width, picture.Height, picture.Pixels);
            }
            _pending[i].Complete(copy, error);
        }
        _pending.Clear();
    }

    /// <summary>Encodes with the host's encoder; null without one or when it fails.</summary>
    public byte[]? Encode(Texture picture, PictureFormat format)
    {
        if (Encoder is null) return null;
        try
        {
            return Encoder.Encode(picture, format);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("A picture could not be encoded as " + format + ": " + e.Message);
            return null;
        }
    }

    // A grab asked for after the host read the screen (at the end of a frame) is served with the next
    // drawn frame; a host that never reads the screen must not leave the game waiting beyond that.
    void IFrameSystem.BeforeFrame()
    {
        if (_pending.Count == 0) return;
        int frame = _engine.Time.FrameCount;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Frame >= frame - 1) continue;
            _pending[i].Complete(null, "the screen was not drawn");
            _pending.RemoveAt(i);
        }
    }
}
