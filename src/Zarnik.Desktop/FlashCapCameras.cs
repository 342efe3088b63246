/*
 * Lists the machine's video devices, opens one in the format nearest a request and feeds its
 * pictures as RGBA into a CameraFrameBuffer. ListDevices fills the name table that Open looks
 * devices up in, so it has to run first; Open then picks a format with Choose and returns a
 * Capture. Capture opens the device in the background and remembers whether it should be running,
 * so Start and Stop may be called before the device is ready. Each frame goes through OnFrame to
 * CopyBitmap or DecodeCompressed, and failures there are reported through the frame buffer's Fail.
 */
using System.Buffers.Binary;
using FlashCap;
using Raylib_cs;
using Zarnik.Platform.Device;
using Zarnik.Platform.Logging;

namespace Zarnik.Desktop;

/// <summary>
/// The machine's video devices (V4L2 on Linux) as the game's cameras. A desktop camera cannot tell which
/// way it faces, and the game shows only back cameras, so every device is listed as a back camera.
/// Frames arrive on the library's capture thread, are turned into RGBA there and handed over through the
/// feed's frame buffer.
/// </summary>
internal sealed class FlashCapCameras : ICameraBackend
{
    /// <summary>
    /// Rebuilt by each ListDevices call, so Open knows only the names given out by the latest one.
    /// </summary>
    private readonly Dictionary<string, CaptureDeviceDescriptor> _byName = new();

    public IReadOnlyList<CameraDevice> ListDevices()
    {
        _byName.Clear();
        var list = new List<CameraDevice>();
        foreach (var d in new CaptureDevices().EnumerateDescriptors())
        {
            // A device that offers no formats could never be opened by Choose, so it is not
            // listed.
            if (d.Characteristics.Length == 0) continue;
            string name = d.Name;
            // Names are the keys Open searches by and must differ: two devices called "Cam" become
            // "Cam" and "Cam #2".
            for (int n = 2; _byName.ContainsKey(name); n++) name = d.Name + " #" + n;
            _byName[name] = d;
            list.Add(new CameraDevice(name, IsFrontFacing: false));
        }
        return list;
    }

    public ICameraCapture Open(CameraDevice device, CameraRequest request, CameraFrameBuffer frames)
    {
        if (!_byName.TryGetValue(device.Name, out var descriptor)) throw new CameraException("no camera named '" + device.Name + "'");
        var chosen = Choose(descriptor.Characteristics, request) ?? throw new CameraException(device.Name + " offers no picture format the game can read");
        Log.Info("Camera: " + device.Name + " at " + chosen);
        return new Capture(descriptor, chosen, frames);
    }

    /// <summary>The offered format nearest the request, among those that can be decoded.</summary>
    internal static VideoCharacteristics? Choose(IEnumerable<VideoCharacteristics> offered, CameraRequest request)
    {
        VideoCharacteristics? best = null;
        double bestScore = double.MaxValue;
        foreach (var c in offered)
        {
            if (c.PixelFormat == PixelFormats.Unknown) continue;
            double fps = (double)c.FramesPerSecond;
            // Lower is better: one point per 1000 pixels of difference in area and ten per frame
            // per second. For a request of 640x480 at 30, 1280x720 at 30 scores 614.4 and 640x480
            // at 15 scores 150, so the slower one wins. Only the area counts, not the shape.
            double score = Math.Abs(c.Width * c.Height - request.Width * request.Height) / 1000.0 + Math.Abs(fps - request.FramesPerSecond) * 10;
            if (c.PixelFormat == PixelFormats.JPEG) score += 5; // decoding costs a little more than a bitmap
            // The strict comparison keeps the earlier format on a tie.
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    private sealed class Capture : ICameraCapture
    {
        private readonly CameraFrameBuffer _frames;
        private readonly Task<CaptureDevice> _opening;
        /// <summary>
        /// Guards the three flags below, which the caller's thread and the thread pool both use.
        /// </summary>
        private readonly object _gate = new();
        /// <summary>
        /// The first is the state last asked for, the second the state last passed on to the
        /// device; Apply acts only when they differ.
        /// </summary>
        private bool _wantRunning, _running, _disposed;

        public Capture(CaptureDeviceDescriptor descriptor, VideoCharacteristics characteristics, CameraFrameBuffer frames)
        {
            // Must be set before the device is opened, since OnFrame and the continuation below
            // both use it.
            _frames = frames;
            _opening = descriptor.OpenAsync(characteristics, OnFrame);
            _opening.ContinueWith(t =>
            {
                if (t.IsFaulted) _frames.Fail("the camera could not be opened: " + t.Exception?.GetBaseException().Message);
                else Apply();
            }, TaskScheduler.Default);
        }

        public void Start()
        {
            lock (_gate) _wantRunning = true;
            Apply();
        }

        public void Stop()
        {
            lock (_gate) _wantRunning = false;
            Apply();
        }

        public void Dispose()
        {
            lock (_gate)
            {
                // A second call returns here, so the device is stopped and released once.
                if (_disposed) return;
                _disposed = true;
                _wantRunning = false;
            }
            // Runs at once if the device is already open, otherwise when opening ends, so Dispose
            // itself does not wait. An error while stopping is swallowed so that the device is
            // still disposed.
            _opening.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    try { t.Result.StopAsync().Wait(2000); } catch (Exception) { }
                    t.Result.Dispose();
                }
            }, TaskScheduler.Default);
        }

        // Brings the device to the wanted state once it is open; runs on whichever thread asks last.
        private void Apply()
        {
            // Too early, or opening failed: the wish stays in _wantRunning, and the continuation
            // in the constructor calls again once the device is open.
            if (!_opening.IsCompletedSuccessfully) return;
            var device = _opening.Result;
            // Held through the wait below, so starts and stops go to the device one at a time;
            // another caller may be held up for as long as two seconds.
            lock (_gate)
            {
                if (_disposed || _wantRunning == _running) return;
                _running = _wantRunning;
                try
                {
                    (_running ? device.StartAsync() : device.StopAsync()).Wait(2000);
                }
                catch (AggregateException e)
                {
                    _frames.Fail("the camera stopped working: " + e.GetBaseException().Message);
                }
            }
        }

        private void OnFrame(PixelBufferScope scope)
        {
            try
            {
                // The bytes belong to the library's buffer and may be read only until ReleaseNow
                // in the finally block, which also runs on the early return.
                var image = scope.Buffer.ReferImage();
                if (image.Array is null || image.Count < 4) return;
                var bytes = image.AsSpan();
                // The letters BM open a Windows bitmap; anything else is handed to the picture
                // decoder.
                if (bytes[0] == 'B' && bytes[1] == 'M') CopyBitmap(bytes, _frames);
                else DecodeCompressed(bytes, _frames);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _frames.Fail("a camera frame could not be read: " + e.Message);
            }
            finally
            {
                scope.ReleaseNow();
            }
        }
    }

    /// <summary>A Windows bitmap file (what the library gives for uncompressed frames) into the buffer as RGBA.</summary>
    internal static void CopyBitmap(ReadOnlySpan<byte> bmp, CameraFrameBuffer frames)
    {
        // 54 bytes are the 14-byte file header and the 40-byte info header, which hold the fields
        // read below.
        if (bmp.Length < 54) throw new InvalidDataException("a bitmap too short for its header");
        int offset = BinaryPrimitives.ReadInt32LittleEndian(bmp[10..]);
        int width = BinaryPrimitives.ReadInt32LittleEndian(bmp[18..]);
        int height = BinaryPrimitives.ReadInt32LittleEndian(bmp[22..]);
        int bits = BinaryPrimitives.ReadInt16LittleEndian(bmp[28..]);
        if (bits is not (24 or 32)) throw new InvalidDataException("a " + bits + "-bit bitmap");
        // A positive height means the bottom row is stored first, a negative one the top row.
        bool bottomUp = height > 0;
        height = Math.Abs(height);
        int bpp = bits / 8;
        // Bitmap rows are padded to a multiple of four bytes: 5 pixels of 24 bits take 15 bytes,
        // stored as 16.
        int stride = (width * bpp + 3) & ~3;
        // The sum is done in long so that stride times height cannot wrap, and it comes before
        // BeginFrame so that a refused bitmap starts no frame.
        if (width <= 0 || height == 0 || offset < 0 || (long)offset + (long)stride * height > bmp.Length) throw new InvalidDataException("a bitmap shorter than its size");
        var dst = frames.BeginFrame(width, height);
        for (int y = 0; y < height; y++)
        {
            // With three rows stored bottom up, output row 0 reads stored row 2.
            var row = bmp.Slice(offset + (bottomUp ? height - 1 - y : y) * stride, width * bpp);
            var outRow = dst.Slice(y * width * 4, width * 4);
            for (int x = 0, s = 0, d = 0; x < width; x++, s += bpp, d += 4)
            {
                // Bitmaps store blue, green, red, so the ends are swapped. A fourth source byte is
                // ignored and alpha is set to opaque.
                outRow[d] = row[s + 2];
                outRow[d + 1] = row[s + 1];
                outRow[d + 2] = row[s];
                outRow[d + 3] = 255;
            }
        }
        frames.CommitFrame();
    }

    private static unsafe void DecodeCompressed(ReadOnlySpan<byte> data, CameraFrameBuffer frames)
    {
        // Raylib picks its decoder by file extension, passed as a C string, hence the closing
        // zero. Data without the PNG signature is tried as JPEG.
        ReadOnlySpan<byte> type = data[0] == 0x89 && data[1] == (byte)'P' ? ".png\0"u8 : ".jpg\0"u8;
        Image img;
        fixed (byte* t = type)
        fixed (byte* p = data)
            img = Raylib.LoadImageFromMemory((sbyte*)t, p, data.Length);
        // Raylib gives an empty image instead of an exception when it cannot decode the data.
        if (img.Width <= 0 || img.Height <= 0) throw new InvalidDataException("a frame that is not a picture");
        try
        {
            // The image lies in unmanaged memory, so the pixels are copied out before the finally
            // block frees it; if copying throws, the frame is not committed.
            RaylibPictures.CopyInto(img, frames.BeginFrame(img.Width, img.Height));
            frames.CommitFrame();
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
