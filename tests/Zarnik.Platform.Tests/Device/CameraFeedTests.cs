/*
 * Checks camera feeds and screen grabs on a headless host, with fakes in place of the devices. A
 * feed test gives the engine's camera service a backend, settles the camera permission, plays a
 * feed, publishes into the buffer that the feed passed to Open, and runs host frames, because a
 * published picture reaches the feed's texture only when a frame runs. Two tests use
 * CameraFrameBuffer without an engine, for hand-over between threads and for allocation. The grab
 * tests put a reader on the screen capture service and check at which point of a frame a request
 * is done.
 */
using System.Collections;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Rendering;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Tests.Device;

public sealed class CameraFeedTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so permissions, feeds and cameras set on this
    /// host don't carry over to the next one.
    /// </summary>
    private readonly HeadlessHost _host;

    public CameraFeedTests()
    {
        Log.ToConsole = false;
        Log.OpenView();
        _host = new HeadlessHost();
    }

    private Engine Engine => _host.Engine;

    /// <summary>
    /// Byte i is seed + 7 * i, wrapped at 256, so Picture(2, 2, 10) begins 10, 17, 24, 31.
    /// Neighbouring bytes differ, so a shifted or swapped channel shows in a comparison, and
    /// another seed gives another picture.
    /// </summary>
    private static byte[] Picture(int w, int h, byte seed)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(seed + i * 7);
        return rgba;
    }

    /// <summary>A camera whose frames the test sends, standing for a capture thread.</summary>
    private sealed class ManualCamera : ICameraBackend
    {
        public string? OpenError;
        /// <summary>
        /// Stays null until an Open succeeds, which lets a test prove that the camera was not
        /// touched yet. Tests publish through it only after that.
        /// </summary>
        public CameraFrameBuffer? Frames;
        public int Starts, Stops, Disposes;
        public IReadOnlyList<CameraDevice> ListDevices() => new[] { new CameraDevice("front", true), new CameraDevice("back", false) };
        /// <summary>
        /// The error is thrown before Frames is set and before a Capture exists, so a failed open
        /// leaves no trace in the counters.
        /// </summary>
        public ICameraCapture Open(CameraDevice device, CameraRequest request, CameraFrameBuffer frames)
        {
            if (OpenError is not null) throw new CameraException(OpenError);
            Frames = frames;
            return new Capture(this);
        }
        /// <summary>
        /// Counts on the owning camera, not on itself, so the totals add up over captures and can
        /// still be read after one is disposed.
        /// </summary>
        private sealed class Capture(ManualCamera c) : ICameraCapture
        {
            public void Start() => c.Starts++;
            public void Stop() => c.Stops++;
            public void Dispose() => c.Disposes++;
        }
    }

    /// <summary>
    /// The still camera delivers its picture once: the first frame copies it and raises the update
    /// flag, the second finds nothing new and drops the flag while the feed stays Playing.
    /// </summary>
    [Fact]
    public void A_still_picture_plays_into_the_texture_and_flags_only_the_frame_it_arrived_in()
    {
        var rgba = Picture(6, 4, 3);
        var devices = Engine.Services.Cameras.Use(new StillPictureCamera("still", 6, 4, rgba));
        Engine.Permissions.Grant(Permissions.Camera);
        var device = Assert.Single(devices.Devices);
        Assert.False(device.IsFrontFacing);

        var feed = devices.CreateFeed(device.Name);
        Assert.Equal(CameraFeedState.NotStarted, feed.State);
        feed.Play();
        Assert.Equal(CameraFeedState.Starting, feed.State);
        _host.RunFrame();
        Assert.Equal(CameraFeedState.Playing, feed.State);
        Assert.True(feed.DidUpdateThisFrame);
        Assert.Equal((6, 4), (feed.Width, feed.Height));
        Assert.Equal(rgba, feed.Texture.Pixels);
        _host.RunFrame();
        Assert.False(feed.DidUpdateThisFrame);
        Assert.Equal(CameraFeedState.Playing, feed.State);

        feed.Stop();
        Assert.Equal(CameraFeedState.Stopped, feed.State);
        Assert.Equal(0, devices.ActiveFeeds);
    }

    [Theory]
    [InlineData(true, CameraFeedState.Playing)]
    [InlineData(false, CameraFeedState.PermissionDenied)]
    public void Playing_asks_for_the_camera_permission_and_follows_the_answer(bool granted, CameraFeedState expected)
    {
        var camera = new ManualCamera();
        var feed = Engine.Services.Cameras.Use(camera).CreateFeed("back");
        feed.Play();
        Assert.Equal(new[] { Permissions.Camera }, Engine.Permissions.Pending);
        _host.RunFrames(3);
        Assert.Equal(CameraFeedState.Starting, feed.State);
        Assert.Null(camera.Frames); // nothing opened before the answer

        Engine.Permissions.Answer(Permissions.Camera, granted);
        // The camera has to be open by the end of this frame, since the next line publishes
        // through Frames. The frame after that carries the picture into the feed and makes it
        // Playing.
        _host.RunFrame();
        if (granted) camera.Frames!.Publish(2, 2, Picture(2, 2, 1));
        _host.RunFrame();
        Assert.Equal(expected, feed.State);
        Assert.Equal(granted ? null : "camera permission denied", feed.Message);
        Assert.Equal(granted ? 1 : 0, camera.Starts);
    }

    /// <summary>
    /// No host frame runs here, so Play itself has to settle the state from the stored answer.
    /// </summary>
    [Fact]
    public void A_permission_refused_before_denies_at_once_without_asking_again()
    {
        Engine.Permissions.Answer(Permissions.Camera, false);
        var feed = Engine.Services.Cameras.Use(new ManualCamera()).CreateFeed("back");
        feed.Play();
        Assert.Equal(CameraFeedState.PermissionDenied, feed.State);
        Assert.Empty(Engine.Permissions.Pending);
    }

    /// <summary>
    /// The permission is granted first so that the missing camera is the only reason left to fail.
    /// Two feeds, two frames and a refresh must still add up to one log line.
    /// </summary>
    [Fact]
    public void Without_cameras_the_list_is_empty_and_feeds_say_no_camera_in_one_log_line()
    {
        Engine.Permissions.Grant(Permissions.Camera);
        var devices = Engine.Services.Cameras;
        Assert.Empty(devices.Devices);
        var a = devices.CreateFeed("back");
        var b = devices.CreateFeed("other");
        a.Play();
        b.Play();
        _host.RunFrames(2);
        devices.Refresh();

        Assert.All(new[] { a, b }, f =>
        {
            Assert.Equal(CameraFeedState.NoCamera, f.State);
            Assert.Equal("no camera", f.Message);
            Assert.False(f.DidUpdateThisFrame);
        });
        Assert.Equal(1, Log.Count("no camera"));
        Assert.Equal(0, devices.ActiveFeeds);
    }

    [Fact]
    public void A_camera_that_cannot_open_or_breaks_later_fails_with_its_message()
    {
        Engine.Permissions.Grant(Permissions.Camera);
        var camera = new ManualCamera { OpenError = "device busy" };
        var devices = Engine.Services.Cameras.Use(camera);
        var feed = devices.CreateFeed("back");
        feed.Play();
        // With the permission already granted, Play opens the camera within the call, so the
        // failure shows before any frame runs.
        Assert.Equal((CameraFeedState.Failed, "device busy"), (feed.State, feed.Message));

        camera.OpenError = null;
        feed.Play(); // a failed feed may try again
        camera.Frames!.Publish(2, 2, Picture(2, 2, 0));
        _host.RunFrame();
        Assert.Equal(CameraFeedState.Playing, feed.State);
        camera.Frames.Fail("unplugged");
        _host.RunFrame();
        Assert.Equal((CameraFeedState.Failed, "unplugged"), (feed.State, feed.Message));
        // Two attempts but one dispose: the first threw before there was a capture to release, the
        // second was released when the camera broke.
        Assert.Equal(1, camera.Disposes);
    }

    [Fact]
    public void A_paused_feed_keeps_its_last_frame_and_ignores_late_ones_until_played_again()
    {
        Engine.Permissions.Grant(Permissions.Camera);
        var camera = new ManualCamera();
        var feed = Engine.Services.Cameras.Use(camera).CreateFeed("back");
        feed.Play();
        var first = Picture(2, 2, 10);
        camera.Frames!.Publish(2, 2, first);
        _host.RunFrame();

        feed.Pause();
        Assert.Equal((CameraFeedState.Paused, 1), (feed.State, camera.Stops));
        // This picture starts at byte 99 and the kept one at 10, so the comparison below fails if
        // the late frame gets into the texture.
        camera.Frames.Publish(2, 2, Picture(2, 2, 99)); // arrived while stopping
        _host.RunFrames(2);
        Assert.Equal(first, feed.Texture.Pixels);
        Assert.False(feed.DidUpdateThisFrame);

        feed.Play();
        Assert.Equal((CameraFeedState.Playing, 2), (feed.State, camera.Starts));
        // A different size, 12 bytes instead of 16, shows that the feed's texture follows the size
        // of the arriving frame.
        var later = Picture(3, 1, 50);
        camera.Frames.Publish(3, 1, later);
        _host.RunFrame();
        Assert.True(feed.DidUpdateThisFrame);
        Assert.Equal(later, feed.Texture.Pixels);
        Assert.Equal((3, 1), (feed.Width, feed.Height));
    }

    /// <summary>
    /// Each frame carries its number in its first four bytes and the low byte of that number in the
    /// rest. Frame 300 is 44, 1, 0, 0 and then 44 throughout, so bytes mixed in from a neighbouring
    /// frame are noticed. Frames may be skipped, but their numbers must rise.
    /// </summary>
    [Fact]
    public void Frames_from_another_thread_arrive_whole_newest_last_and_in_order()
    {
        const int W = 64, H = 48, Count = 3000;
        var frames = new CameraFrameBuffer();
        var texture = new Texture(1, 1);
        int taken = 0;
        var producer = new Thread(() =>
        {
            for (int i = 1; i <= Count; i++)
            {
                // On a busy machine the taker may not run at all while the whole run is published;
                // now and then wait (briefly) for it, so frames really cross between the threads.
                if (i % 500 == 0)
                {
                    int seen = Volatile.Read(ref taken);
                    // The time limit matters when the taker had already caught up before the count
                    // was read: the count can't move until this thread publishes again, and
                    // without a limit both would wait for ever.
                    var wait = System.Diagnostics.Stopwatch.StartNew();
                    while (Volatile.Read(ref taken) == seen && wait.ElapsedMilliseconds < 2000) Thread.Sleep(1);
                }
                var span = frames.BeginFrame(W, H);
                // Fill comes first because it covers the whole span; the number then overwrites
                // the first four bytes.
                span.Fill((byte)i);
                BitConverter.TryWriteBytes(span, i);
                frames.CommitFrame();
            }
        });
        producer.Start();
        int last = 0;
        // Goes on after the producer has ended until its last frame is taken, as that frame may
        // still be waiting in the buffer.
        while (producer.IsAlive || last < Count)
        {
            if (!frames.TryTake(texture)) { Thread.Yield(); continue; }
            // Counted after a successful take; the producer's waits watch this number from the
            // other thread, hence the interlocked write and volatile reads.
            Interlocked.Increment(ref taken);
            int index = BitConverter.ToInt32(texture.Pixels, 0);
            Assert.True(index > last, "frame " + index + " came after " + last);
            byte fill = (byte)index;
            for (int p = 4; p < texture.Pixels.Length; p++)
                if (texture.Pixels[p] != fill) Assert.Fail("frame " + index + " was torn at byte " + p);
            last = index;
        }
        producer.Join();
        // The last frame must arrive even if earlier ones were dropped. Published counts all 3000,
        // while taken only has to exceed one.
        Assert.Equal(Count, last);
        Assert.True(taken > 1);
        Assert.Equal(Count, frames.Published);
    }

    [Fact]
    public void Handing_frames_over_allocates_nothing_once_the_buffers_exist()
    {
        var frames = new CameraFrameBuffer();
        var texture = new Texture(32, 32);
        var rgba = Picture(32, 32, 0);
        // Warm-up rounds, so that buffers made on first use are not counted below.
        for (int i = 0; i < 3; i++) { frames.Publish(32, 32, rgba); frames.TryTake(texture); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            frames.Publish(32, 32, rgba);
            Assert.True(frames.TryTake(texture));
        }
        // The counter covers the current thread only, which is why publishing and taking both
        // happen here. It is read before Assert.Equal runs, so the assertion's own allocations
        // stay out.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Settings are kept although there is no sensor: the interval reads back as set, and enabling
    /// twice logs one line.
    /// </summary>
    [Fact]
    public void The_gyroscope_is_not_available_and_says_so_once()
    {
        var gyro = Engine.Services.Gyroscope;
        gyro.Enabled = true;
        gyro.UpdateInterval = 0.1f;
        gyro.Enabled = true;
        Assert.False(gyro.IsSupported);
        Assert.Same(gyro, Engine.Services.Gyroscope);
        Assert.Equal(0.1f, gyro.UpdateInterval);
        Assert.Equal(1, Log.Count("Gyroscope: not available"));
    }
}

public sealed class ScreenGrabTests
{
    /// <summary>
    /// Capture must be set before TakePhoto. Seen records whether the grab was done when asked for
    /// and again once the sequence resumes at the end of the frame.
    /// </summary>
    private sealed class Grabber : Component
    {
        public ScreenCapture Capture = null!;
        public readonly List<string> Seen = new();
        public ScreenGrab? Grab;
        public void TakePhoto() => StartSequence(Run());
        private IEnumerator Run()
        {
            Grab = Capture.Request();
            Seen.Add("asked done=" + Grab.IsDone);
            yield return Wait.EndOfFrame;
            Seen.Add("end of frame done=" + Grab.IsDone);
        }
    }

    private sealed class FakeScreen(int w, int h) : IScreenReader
    {
        public int Reads;
        public Texture? ReadScreen(out string? error)
        {
            error = null;
            Reads++;
            var t = new Texture(w, h);
            // Alpha 0.2 would be stored as about 51, so reading 255 in the grabbed picture proves
            // that the grab was made opaque.
            t.SetPixel(0, 0, new Color(1, 0, 0, 0.2f));
            return t;
        }
    }

    [Fact]
    public void A_grab_asked_during_a_frame_is_done_by_the_end_of_that_frame_and_opaque()
    {
        Log.ToConsole = false;
        var host = new HeadlessHost();
        var engine = host.Engine;
        var capture = engine.Services.ScreenCapture;
        var screen = new FakeScreen(4, 3);
        capture.Reader = screen;
        var grabber = engine.CreateObject("Grabber").AddComponent<Grabber>();
        grabber.Capture = capture;
        host.RunFrame();

        var input = new Zarnik.Platform.Input.InputFrame();
        // The frame is stepped by hand instead of with RunFrame, because the request must be made
        // after Update and served before EndFrame resumes the waiting sequence.
        engine.Update(1 / 60f, input);
        grabber.TakePhoto();
        capture.ServePending();   // what the window host does after drawing
        engine.EndFrame();

        Assert.Equal(new[] { "asked done=False", "end of frame done=True" }, grabber.Seen);
        var picture = grabber.Grab!.Picture!;
        Assert.Equal((4, 3), (picture.Width, picture.Height));
        Assert.Equal(255, picture.Pixels[3]);
        Assert.Equal(255, picture.Pixels[0]);
        Assert.Equal(1, screen.Reads);
    }

    /// <summary>
    /// With no reader set, a request is done on return, with an error and no picture. With a reader
    /// that nobody serves, it survives the first frame and is given up in the second.
    /// </summary>
    [Fact]
    public void Without_a_window_grabs_end_at_once_empty_and_unserved_ones_do_not_hang()
    {
        Log.ToConsole = false;
        Log.OpenView();
        var host = new HeadlessHost();
        var capture = host.Engine.Services.ScreenCapture;
        var a = capture.Request();
        var b = capture.Request();
        Assert.True(a.IsDone && b.IsDone);
        Assert.Null(a.Picture);
        Assert.NotNull(a.Error);
        Assert.Equal(1, Log.Count("no window to read"));

        capture.Reader = new FakeScreen(2, 2); // a host that reads but never serves
        var c = capture.Request();
        host.RunFrame();
        Assert.False(c.IsDone); // may still be served with the next drawn frame
        host.RunFrame();
        Assert.True(c.IsDone);
        Assert.Null(c.Picture);
    }
}
