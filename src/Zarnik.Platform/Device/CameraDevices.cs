using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Device;

/// <summary>A camera the machine has: its name and whether it faces the player.</summary>
public sealed record CameraDevice(string Name, bool IsFrontFacing);

/// <summary>What a feed asks of the camera; the back end picks the nearest it can give.</summary>
public readonly record struct CameraRequest(int Width = 640, int Height = 480, int FramesPerSecond = 30);

/// <summary>Where the cameras come from: real devices on a desktop, a still picture, or a test's fake.</summary>
public interface ICameraBackend
{
    IReadOnlyList<CameraDevice> ListDevices();

    /// <summary>
    /// Opens a device for capture. Frames go to <paramref name="frames"/> from whatever thread the back end
    /// uses, and so do failures after this returns. Throws <see cref="CameraException"/> when it cannot open.
    /// </summary>
    ICameraCapture Open(CameraDevice device, CameraRequest request, CameraFrameBuffer frames);
}

/// <summary>An opened camera. Start and Stop may be called again and again; Dispose closes it.</summary>
public interface ICameraCapture : IDisposable
{
    void Start();
    void Stop();
}

public sealed class CameraException : Exception
{
    public CameraException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>A machine without cameras.</summary>
public sealed class NoCameraBackend : ICameraBackend
{
    public IReadOnlyList<CameraDevice> ListDevices() => Array.Empty<CameraDevice>();
    public ICameraCapture Open(CameraDevice device, CameraRequest request, CameraFrameBuffer frames) =>
        throw new CameraException("no camera");
}

/// <summary>
/// The cameras of the machine and the feeds made from them. Each frame, before the components' every-frame
/// calls, every running feed takes the newest frame its camera delivered.
/// </summary>
public sealed class CameraDevices : IFrameSystem
{
    public const string NoCameraMessage = "no camera";

    private readonly Engine _engine;
    private readonly List<CameraFeed> _feeds = new();
    private ICameraBackend _backend;
    private IReadOnlyList<CameraDevice>? _devices;
    private bool _saidNoCamera;

    internal CameraDevices(Engine engine, ICameraBackend backend)
    {
        _engine = engine;
        _backend = backend;
    }

    /// <summary>Puts a back end behind the cameras (the host does this at start); the list is read afresh.</summary>
    public CameraDevices Use(ICameraBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        _backend = backend;
        _devices = null;
        return this;
    }

    public int Order => -10;

    internal Engine Engine => _engine;
    internal ICameraBackend Backend => _backend;

    /// <summary>The devices, listed once and kept until <see cref="Refresh"/>.</summary>
    public IReadOnlyList<CameraDevice> Devices
    {
        get
        {
            if (_devices is null) Refresh();
            return _devices!;
        }
    }

    /// <summary>Asks the back end for its devices again.</summary>
    public IReadOnlyList<CameraDevice> Refresh()
    {
        IReadOnlyList<CameraDevice> found;
        try
        {
            found = _backend.ListDevices();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("Cameras could not be listed: " + e.Message);
            found = Array.Empty<CameraDevice>();
        }
        _devices = found;
        if (found.Count == 0) SayNoCamera();
        return found;
    }

    public CameraDevice? Find(string name)
    {
        foreach (var d in Devices) if (d.Name == name) return d;
        return null;
    }

    /// <summary>A feed from the named device; nothing runs until it is played.</summary>
    public CameraFeed CreateFeed(string deviceName, CameraRequest request = default) =>
        new(this, deviceName, request == default ? new CameraRequest(640, 480, 30) : request);

    /// <summary>Said once a run, however often the game looks for a camera.</summary>
    internal void SayNoCamera()
    {
        if (_saidNoCamera) return;
        _saidNoCamera = true;
        Log.Info("Camera: no camera found; the camera picture stays empty.");
    }

    internal void Track(CameraFeed feed)
    {
        if (!_feeds.Contains(feed)) _feeds.Add(feed);
    }

    internal void Untrack(CameraFeed feed) => _feeds.Remove(feed);

    /// <summary>Feeds that are running or waiting to run.</summary>
    public int ActiveFeeds => _feeds.Count;

    void IFrameSystem.BeforeFrame()
    {
        for (int i = _feeds.Count - 1; i >= 0; i--)
            if (i < _feeds.Count) _feeds[i].Update();
    }
}
