namespace Zarnik.Platform.Device;

/// <summary>
/// One picture standing in for a camera (the --camera option): a back camera that shows the same frame
/// for as long as it plays. The picture comes already decoded, RGBA rows from the top.
/// </summary>
public sealed class StillPictureCamera : ICameraBackend
{
    private readonly byte[] _rgba;

    public StillPictureCamera(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a size");
        if (rgba.Length != width * height * 4) throw new ArgumentException("RGBA needs four bytes a pixel", nameof(rgba));
        Device = new CameraDevice(name, IsFrontFacing: false);
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public CameraDevice Device { get; }
    public int Width { get; }
    public int Height { get; }

    public IReadOnlyList<CameraDevice> ListDevices() => new[] { Device };

    public ICameraCapture Open(CameraDevice device, CameraRequest request, CameraFrameBuffer frames)
    {
        if (device.Name != Device.Name) throw new CameraException("no camera named '" + device.Name + "'");
        return new Capture(this, frames);
    }

    private sealed class Capture : ICameraCapture
    {
        private readonly StillPictureCamera _camera;
        private readonly CameraFrameBuffer _frames;
        private bool _disposed;

        public Capture(StillPictureCamera camera, CameraFrameBuffer frames)
        {
            _camera = camera;
            _frames = frames;
        }

        // The picture never changes: one frame each time the camera starts is all it has to show.
        public void Start()
        {
            if (_disposed) throw new ObjectDisposedException(nameof(StillPictureCamera));
            _frames.Publish(_camera.Width, _camera.Height, _camera._rgba);
        }

        public void Stop() { }

        public void Dispose() => _disposed = true;
    }
}
