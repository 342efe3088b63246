using Zarnik.Platform.Logging;
using Zarnik.Platform.Rendering;

namespace Zarnik.Platform.Device;

public enum CameraFeedState
{
    /// <summary>Made, never played.</summary>
    NotStarted,
    /// <summary>Waiting for the camera permission or for the first frame.</summary>
    Starting,
    Playing,
    /// <summary>Capture halted; the last frame stays in the picture.</summary>
    Paused,
    /// <summary>Closed; playing opens the camera again.</summary>
    Stopped,
    /// <summary>The machine has no camera of that name.</summary>
    NoCamera,
    /// <summary>The player refused the camera permission.</summary>
    PermissionDenied,
    /// <summary>The camera could not be opened or broke down; see the message.</summary>
    Failed,
}

/// <summary>
/// The live picture of one camera. Playing asks for the camera permission first; the newest frame lands in
/// <see cref="Texture"/> once a frame, on the main thread. A feed that cannot run says why in
/// <see cref="State"/> and <see cref="Message"/> and does nothing else: the game goes on without a picture.
/// </summary>
public sealed class CameraFeed
{
    private readonly CameraDevices _owner;
    private readonly CameraFrameBuffer _frames = new();
    private ICameraCapture? _capture;

    internal CameraFeed(CameraDevices owner, string deviceName, CameraRequest request)
    {
        _owner = owner;
        DeviceName = deviceName;
        Request = request;
        Texture = new Texture(16, 16, "camera: " + deviceName);
    }

    public string DeviceName { get; }
    public CameraRequest Request { get; }
    public CameraFeedState State { get; private set; } = CameraFeedState.NotStarted;
    /// <summary>Why the feed is not running (no camera, denied, the back end's error); null otherwise.</summary>
    public string? Message { get; private set; }

    /// <summary>The newest frame, RGBA rows from the top; a 16 × 16 black picture until the first frame.</summary>
    public Texture Texture { get; }
    public int Width => Texture.Width;
    public int Height => Texture.Height;
    /// <summary>Whether a new frame arrived in this frame of the game.</summary>
    public bool DidUpdateThisFrame { get; private set; }
    public bool HasFrame { get; private set; }
    public long FramesShown { get; private set; }
    public bool IsPlaying => State == CameraFeedState.Playing;

    /// <summary>Degrees the picture must be turned clockwise to stand upright; desktop cameras stand upright.</summary>
    public int VideoRotationAngle => 0;
    public bool VideoVerticallyMirrored => false;

    /// <summary>The buffer the capture thread writes into (tests and back ends).</summary>
    public CameraFrameBuffer Frames => _frames;

    public void Play()
    {
        switch (State)
        {
            case CameraFeedState.Playing:
            case CameraFeedState.Starting:
                return;
            case CameraFeedState.Paused when _capture is not null:
                if (TryCapture(c => c.Start())) State = HasFrame ? CameraFeedState.Playing : CameraFeedState.Starting;
                return;
        }
        Message = null;
        var permissions = _owner.Engine.Permissions;
        if (!permissions.HasPermission(Permissions.Camera))
        {
            if (permissions.WasDenied(Permissions.Camera))
            {
                Deny();
                return;
            }
            permissions.RequestPermission(Permissions.Camera);
            State = CameraFeedState.Starting;
            _owner.Track(this);
            return;
        }
        Open();
    }

    public void Pause()
    {
        if (State is not (CameraFeedState.Playing or CameraFeedState.Starting)) return;
        if (_capture is null)
        {
            // still waiting for the permission: the answer no longer opens the camera
            _owner.Untrack(this);
            State = CameraFeedState.NotStarted;
            return;
        }
        if (TryCapture(c => c.Stop())) State = CameraFeedState.Paused;
        _frames.Discard();
    }

    public void Stop()
    {
        Close();
        _owner.Untrack(this);
        DidUpdateThisFrame = false;
        if (State is CameraFeedState.Playing or CameraFeedState.Starting or CameraFeedState.Paused) State = CameraFeedState.Stopped;
    }

    internal void Update()
    {
        DidUpdateThisFrame = false;
        if (State == CameraFeedState.Starting && _capture is null)
        {
            var permissions = _owner.Engine.Permissions;
            if (permissions.HasPermission(Permissions.Camera)) Open();
            else if (permissions.WasDenied(Permissions.Camera)) Deny();
            return;
        }
        if (_capture is null) return;
        if (_frames.TakeFailure() is string failure)
        {
            Fail(failure);
            return;
        }
        if (State is not (CameraFeedState.Playing or CameraFeedState.Starting)) return;
        if (!_frames.TryTake(Texture)) return;
        DidUpdateThisFrame = true;
        HasFrame = true;
        FramesShown++;
        State = CameraFeedState.Playing;
    }

    private void Open()
    {
        var device = _owner.Find(DeviceName);
        if (device is null)
        {
            _owner.Untrack(this);
            State = CameraFeedState.NoCamera;
            Message = _owner.Devices.Count == 0 ? CameraDevices.NoCameraMessage : CameraDevices.NoCameraMessage + " named '" + DeviceName + "'";
            if (_owner.Devices.Count == 0) _owner.SayNoCamera();
            else Log.Warning("Camera: " + Message + "; the camera picture stays empty.");
            return;
        }
        try
        {
            _capture = _owner.Backend.Open(device, Request, _frames);
            _capture.Start();
        }
        catch (Exception e) when (e is CameraException or IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            Fail(e.Message);
            return;
        }
        State = CameraFeedState.Starting;
        _owner.Track(this);
        Log.Info("Camera: playing " + DeviceName);
    }

    private bool TryCapture(Action<ICameraCapture> action)
    {
        try
        {
            action(_capture!);
            return true;
        }
        catch (Exception e) when (e is CameraException or IOException or UnauthorizedAccessException or InvalidOperationException or NotSupportedException)
        {
            Fail(e.Message);
            return false;
        }
    }

    private void Deny()
    {
        _owner.Untrack(this);
        State = CameraFeedState.PermissionDenied;
        Message = "camera permission denied";
        Log.Info("Camera: the camera permission was denied; the camera picture stays empty.");
    }

    private void Fail(string message)
    {
        Close();
        _owner.Untrack(this);
        State = CameraFeedState.Failed;
        Message = message;
        Log.Warning("Camera: " + DeviceName + " failed: " + message);
    }

    private void Close()
    {
        var c = _capture;
        _capture = null;
        if (c is null) return;
        try { c.Dispose(); }
        catch (Exception e) when (e is CameraException or IOException or InvalidOperationException or ObjectDisposedException) { }
    }
}
