using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Input;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Native;
using Zarnik.Platform.UI;

namespace Zarnik.Desktop;

/// <summary>
/// The game in a real window: reads the mouse, keys and gamepad, runs a frame of the engine, draws the
/// world and the interface, and shows it. A play script, when given, drives the input instead of the player.
/// </summary>
internal sealed class DesktopHost : IScriptHost, IDisposable
{
    private readonly InputFrame _frame = new();
    private readonly VirtualInput _scriptInput = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FontLibrary _fonts;
    private readonly TextureCache _textures = new();
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly List<string> _screenshots = new();
    private ScriptRunner? _script;
    private int _savedWidth, _savedHeight;
    private double _resizeSettleAt = -1;
    private readonly FrameStats _stats = new();
    private readonly RaylibAudioDevice? _audio;

    private const int IconSize = 64;

    private static unsafe void SetIcon(byte[] rgba)
    {
        var image = Raylib.GenImageColor(IconSize, IconSize, Raylib_cs.Color.Blank);
        Marshal.Copy(rgba, 0, (IntPtr)image.Data, rgba.Length);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>A window opened, before the game is put in it: what its opening found, and the icon being painted.</summary>
    internal sealed record OpenedWindow(int SavedWidth, int SavedHeight, string Renderer, int Samples, Task<byte[]> Icon, List<string> Notes);

    /// <summary>
    /// Opens the window; it needs no engine, so the engine can be made on a worker meanwhile. The lines it has
    /// for the log are kept in <see cref="OpenedWindow.Notes"/>, for the host to write in their place.
    /// </summary>
    /// <param name="atMonitorScale">A size nobody chose (no --size, none remembered): opened larger on a high-density monitor.</param>
    /// <param name="display">The display asked ahead (<see cref="AskDisplay"/>); asked here when not given.</param>
    public static OpenedWindow OpenWindow(int width, int height, bool atMonitorScale = false, Task<DisplayAnswer>? display = null)
    {
        var notes = new List<string>();
        // The window's icon, the game's emblem, is painted while the window opens.
        var icon = Task.Run(() => PictureRaster.Rgba(Zarnik.Art.Pictures.Emblem(), IconSize));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The window library only ever adds configuration flags, so the first window opens without edge
        // smoothing: a software rasteriser pays for every extra sample. Only a hardware renderer gets a
        // second window, with the flag added.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var (missing, probe) = display?.GetAwaiter().GetResult() ?? AskDisplayNow();
        if (missing is not null) throw new NoDisplayException(missing);
        Raylib.InitWindow(width, height, Zarnik.ZarnikGame.Title);
        // Held open until the window's own connection stands: an X server that loses its last client resets,
        // and a window opened during the reset finds no display.
        if (probe != IntPtr.Zero) XCloseDisplay(probe);
        // Without a window there is no graphics context: nothing below may touch the driver.
        if (!Raylib.IsWindowReady()) throw new NoDisplayException("no window could be opened");
        // The size asked for counts as the remembered one, so a window that had to shrink remembers the size it got.
        var saved = (width, height);
        if (atMonitorScale)
        {
            var desktop = Raylib.GetWindowScaleDPI();
            float dpi = MonitorDpi(), scale = ScreenInfo.WindowScaleFor(MathF.Max(desktop.X, desktop.Y), dpi);
            if (scale > 1f)
            {
                (width, height) = ((int)MathF.Round(width * scale), (int)MathF.Round(height * scale));
                Raylib.SetWindowSize(width, height);
                notes.Add("Window: " + scale.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " times the size for a monitor of " +
                    dpi.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " dpi.");
            }
        }
        (width, height) = FitMonitor(width, height, notes);
        string renderer = GlInfo.Renderer();
        if (GlInfo.WantsSmoothing(renderer))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, Zarnik.ZarnikGame.Title);
            renderer = GlInfo.Renderer();
        }
        int samples = GlInfo.Samples();
        StartupClock.Mark("window");
        notes.Add("Graphics: " + renderer + (GlInfo.IsSoftware(renderer) ? " (software)" : "") + ", " + samples + " samples a pixel");
        return new OpenedWindow(saved.width, saved.height, renderer, samples, icon, notes);
    }

    /// <summary>Puts the game in a window <see cref="OpenWindow"/> opened.</summary>
    public DesktopHost(Engine engine, OpenedWindow window)
    {
        Engine = engine;
        (_savedWidth, _savedHeight) = (window.SavedWidth, window.SavedHeight);
        Samples = window.Samples;
        foreach (var note in window.Notes) Log.Info(note);
        var icon = window.Icon;
        Raylib.SetWindowMinSize(240, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game (closing ads, backing out)
        _frameRate = WindowFrameRate(engine.Time.TargetFrameRate);
        Raylib.SetTargetFPS(_frameRate);
        _fonts = new FontLibrary();
        StartupClock.Mark("fonts");
        SetIcon(icon.Result);
        engine.Services.TextMeasure = (text, size) => _fonts.Measure(text, size);
        _world = new WorldRenderer(_textures);
        _ui = new UiRenderer(_fonts, _textures);
        (_audio, var device) = RaylibAudioDevice.TryOpen();
        engine.AudioAvailable = device is not null;
        engine.Audio.Device = device;
        var capture = engine.Services.ScreenCapture;
        capture.Reader = new RaylibScreenReader();
        capture.Encoder = new RaylibPictureEncoder();
        ShareSheet.Install(engine, new RaylibClipboard());
        UpdateScreen();
        StartupClock.Mark("sound and devices");
        Log.Info("Window: " + Raylib.GetScreenWidth() + " x " + Raylib.GetScreenHeight() + ", " + (_fonts.IsTrueType ? "TrueType font" : "built-in font"));
    }

    /// <summary>Why no window can be opened (null: it can), and the connection that asked, open until the window stands.</summary>
    internal readonly record struct DisplayAnswer(string? Missing, IntPtr Connection);

    /// <summary>
    /// Asks the display on a worker, while the start reads its script and data folder: a round trip to the
    /// display server the main thread need not wait out. Its answer goes to <see cref="OpenWindow"/>, before
    /// which the window library must not be called.
    /// </summary>
    public static Task<DisplayAnswer> AskDisplay() => Task.Run(AskDisplayNow);

    private static DisplayAnswer AskDisplayNow() => new(NoDisplayReason(out IntPtr connection), connection);

    /// <summary>
    /// Why no window can be opened, found before trying: the window library ends the process when its
    /// display cannot be reached, so the display is asked first. The connection that asked is handed
    /// back open; close it once the window is open.
    /// </summary>
    private static string? NoDisplayReason(out IntPtr connection)
    {
        connection = IntPtr.Zero;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set, so there is no display to open it on";
        try
        {
            connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return "the display '" + MessageText.Shorten(display) + "' could not be opened";
            // The window library crashes outright on a display without OpenGL, so that is asked too.
            if (!XQueryExtension(connection, "GLX", out _, out _, out _))
            {
                XCloseDisplay(connection);
                connection = IntPtr.Zero;
                return "the display '" + MessageText.Shorten(display) + "' has no OpenGL (GLX)";
            }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no way to ask; the window library will tell
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name,
        out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>
    /// Shrinks a window that would not fit on its monitor (a size remembered from a larger screen) to fit,
    /// keeping its shape; returns the size the window has.
    /// </summary>
    private static (int W, int H) FitMonitor(int width, int height, List<string> notes)
    {
        int mon = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(mon), mh = Raylib.GetMonitorHeight(mon);
        if (mw <= 0 || mh <= 0) return (width, height);
        // Room for the window's frame and the desktop's panels.
        float scale = MathF.Min(1f, MathF.Min(mw * 0.95f / width, mh * 0.9f / height));
        if (scale >= 1f) return (width, height);
        int w = Math.Max(240, (int)(width * scale)), h = Math.Max(320, (int)(height * scale));
        Raylib.SetWindowSize(w, h);
        notes.Add("Window: " + width + " x " + height + " does not fit the monitor's " + mw + " x " + mh + "; opened at " + w + " x " + h + ".");
        return (w, h);
    }

    public Engine Engine { get; }

    /// <summary>Samples a pixel the window's frame buffer really has (0 when edges are not smoothed).</summary>
    public int Samples { get; }
    public VirtualInput ScriptInput => _scriptInput;
    public FrameStats Stats => _stats;
    internal WorldRenderer World => _world;
    internal UiRenderer Interface => _ui;

    /// <summary>Called once a frame when it is drawn whole, before it is shown (for reading it back).</summary>
    internal Action? BeforePresent { get; set; }

    /// <summary>Frames as fast as they come, whatever rate the scene asks for (while measuring).</summary>
    internal bool Uncapped { get; set; }

    /// <summary>Called once when the first frame of a scene of that name has been drawn.</summary>
    public Action<string>? FirstDrawnFrameOf { get; set; }
    private string? _lastDrawnScene;
    private int _frameOfScene;

    public void RequestScreenshot(string path) => _screenshots.Add(path);

    public void UseScript(ScriptRunner runner) => _script = runner;

    private PlayRecorder? _recorder;
    private Func<Vector2, Vector2>? _toReference;

    /// <summary>Records what drives each frame; a recorded run steps on game time, as a script does, so it can be played again.</summary>
    public void UseRecorder(PlayRecorder recorder)
    {
        _recorder = recorder;
        _toReference = Engine.Ui.ScreenToReference;
    }

    /// <summary>Seconds of game time a frame takes while a script plays.</summary>
    public const float ScriptFrameTime = 1f / 60f;

    /// <summary>Runs until the window closes, the game quits, the script ends or the time is up.</summary>
    public void Run(double maxSecondsFromNow = double.PositiveInfinity, int maxFrames = int.MaxValue)
    {
        int frames = 0;
        double last = _clock.Elapsed.TotalSeconds;
        double maxSeconds = last + maxSecondsFromNow;
        while (!Raylib.WindowShouldClose() && !Engine.QuitRequested)
        {
            double now = _clock.Elapsed.TotalSeconds;
            float dt = (float)(now - last);
            last = now;
            if (now > maxSeconds || frames++ >= maxFrames) break;

            ReadInput();
            if (_script is not null)
            {
                if (!_script.BeforeFrame()) break;
                _frame.CopyFrom(_scriptInput.Frame);
                _scriptInput.Frame.Scroll = 0;
            }
            HandleWindowKeys();
            UpdateScreen();
            _recorder?.Frame(_frame, _toReference!);

            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // A script plays on game time: each frame is one step of the headless host's length, so a
            // scripted run is the same frame by frame however fast the machine draws.
            Engine.Update(_script is not null || _recorder is not null ? ScriptFrameTime : dt, _frame);
            FollowScene();
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            bool firstOfScene = Engine.Scenes.ActiveName != _lastDrawnScene;
            if (firstOfScene)
            {
                StartupClock.Mark("scene build");
                // A new scene's meshes are made ready on workers meanwhile; the fonts' atlas goes to the card in that time.
                _world.MakeAhead(Engine);
                _fonts.UploadAtlas();
            }

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(20, 24, 34, 255));
            int cover = UiRenderer.OpaqueCover(Engine.Ui.DrawList, Engine.Screen.UiWidth, Engine.Screen.UiHeight);
            if (cover < 0) _world.Draw(Engine);
            else _world.Skip();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            long tw = Stopwatch.GetTimestamp();
            _ui.Draw(Engine, cover);
            long t2 = Stopwatch.GetTimestamp();
            long a3 = GC.GetAllocatedBytesForCurrentThread();
            TakeScreenshots();
            Engine.Services.ScreenCapture.ServePending();
            BeforePresent?.Invoke();
            Raylib.EndDrawing();
            Engine.EndFrame();
            _stats.Timed(t1 - t0, tw - t1, t2 - tw, Stopwatch.GetTimestamp() - t2);
            _stats.Allocated(a1 - a0, a2 - a1, a3 - a2, GC.GetAllocatedBytesForCurrentThread() - a3);
            _stats.Add(dt, Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, _world.DrawCalls, _world.Triangles);

            string scene = Engine.Scenes.ActiveName;
            _frameOfScene = firstOfScene ? 0 : _frameOfScene + 1;
            _stats.Stages(scene, _frameOfScene, Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, tw).TotalMilliseconds, Stopwatch.GetElapsedTime(tw, t2).TotalMilliseconds);
            if (firstOfScene) StartupClock.Mark("first draw");
            if (scene != _lastDrawnScene)
            {
                _lastDrawnScene = scene;
                FirstDrawnFrameOf?.Invoke(scene);
                // The first frame shown, the shader's builds it did not draw with are loaded before the next.
                _world.LoadEveryBuild();
            }
        }
        RememberWindowSize();
    }

    // Raylib's buttons in the order of the frame's: the four face buttons, the D-pad, start and back, the shoulders, the triggers.
    private static readonly Raylib_cs.GamepadButton[] PadButtons =
    {
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft,
        Raylib_cs.GamepadButton.RightFaceUp, Raylib_cs.GamepadButton.LeftFaceUp, Raylib_cs.GamepadButton.LeftFaceDown,
        Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight, Raylib_cs.GamepadButton.MiddleRight,
        Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.LeftTrigger2, Raylib_cs.GamepadButton.RightTrigger2,
    };

    /// <summary>How far a trigger (resting at -1, pulled full at 1) goes before it counts as down.</summary>
    internal const float TriggerDown = 0f;

    private int _frameRate;
    private readonly ScreenSleep _screenSleep = new();

    /// <summary>The window keeps the frame rate the running scene asks for, and the screen awake while it asks for that.</summary>
    private void FollowScene()
    {
        int rate = Uncapped ? 0 : WindowFrameRate(Engine.Time.TargetFrameRate);
        if (rate != _frameRate)
        {
            _frameRate = rate;
            Raylib.SetTargetFPS(rate);
        }
        _screenSleep.Update(Engine.Time.SleepTimeout, _clock.Elapsed.TotalSeconds);
    }

    /// <summary>The window's frame rate for a scene's wish: the wish itself, or 60 where the scene leaves it to the window.</summary>
    internal static int WindowFrameRate(int wanted) => wanted > 0 ? Math.Min(wanted, 1000) : 60;

    private void ReadInput()
    {
        int h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        _frame.PointerPosition = new Vector2(m.X, h - m.Y);
        _frame.PointerInside = Raylib.IsCursorOnScreen();
        _frame.PointerButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        _frame.PointerButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        _frame.PointerButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        _frame.Scroll = Raylib.GetMouseWheelMove();
        _frame.KeysDown.Clear();
        foreach (var (ours, theirs) in KeyMap.Pairs)
            if (Raylib.IsKeyDown(theirs)) _frame.KeysDown.Add(ours);
        _frame.WindowFocused = Raylib.IsWindowFocused();
        _frame.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (_frame.GamepadConnected)
        {
            _frame.GamepadLeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            _frame.GamepadRightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            for (int i = 0; i < PadButtons.Length; i++) _frame.GamepadButtons[i] = Raylib.IsGamepadButtonDown(0, PadButtons[i]);
            // A trigger is an axis on most pads: read past half way as well as its button.
            _frame.GamepadButtons[(int)Zarnik.Platform.Input.GamepadButton.LeftTrigger] |= Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > TriggerDown;
            _frame.GamepadButtons[(int)Zarnik.Platform.Input.GamepadButton.RightTrigger] |= Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > TriggerDown;
        }
        else
        {
            _frame.GamepadLeftStick = Vector2.Zero;
            _frame.GamepadRightStick = Vector2.Zero;
            Array.Clear(_frame.GamepadButtons);
        }
    }

    private void HandleWindowKeys()
    {
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        bool toggle = _frame.KeysDown.Contains(Key.F11) && !_f11Held;
        if (Engine.Screen.TakeFullScreenRequest() is bool wanted && wanted != full) toggle = true;
        if (toggle)
        {
            Raylib.ToggleBorderlessWindowed();
            Log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Full screen" : "Windowed");
        }
        Engine.Screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        _f11Held = _frame.KeysDown.Contains(Key.F11);
    }

    private bool _f11Held;

    private float _dpi = -1;
    private Vector2 _windowAt;

    private void UpdateScreen()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool resized = Raylib.IsWindowResized();
        // The monitor (and so its density) can only change when the window is resized or moved.
        var at = Raylib.GetWindowPosition();
        if (_dpi < 0 || resized || at != _windowAt)
        {
            _windowAt = at;
            _dpi = MonitorDpi();
        }
        Engine.Screen.Set(w, h, _dpi);
        if (resized) _resizeSettleAt = _clock.Elapsed.TotalSeconds + 1.0;
        if (_resizeSettleAt > 0 && _clock.Elapsed.TotalSeconds > _resizeSettleAt)
        {
            _resizeSettleAt = -1;
            RememberWindowSize();
        }
    }

    private static float MonitorDpi()
    {
        int mon = Raylib.GetCurrentMonitor();
        int mm = Raylib.GetMonitorPhysicalHeight(mon);
        int px = Raylib.GetMonitorHeight(mon);
        if (mm <= 0 || px <= 0) return 96f;
        float dpi = px / (mm / 25.4f);
        return dpi is > 50 and < 600 ? dpi : 96f;
    }

    /// <summary>Keeps the windowed size in the preferences for the next launch.</summary>
    private void RememberWindowSize()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w == _savedWidth && h == _savedHeight) return;
        _savedWidth = w;
        _savedHeight = h;
        Engine.Preferences.SetInt(WindowWidthKey, w);
        Engine.Preferences.SetInt(WindowHeightKey, h);
    }

    public const string WindowWidthKey = "window.width";
    public const string WindowHeightKey = "window.height";

    private void TakeScreenshots()
    {
        if (_screenshots.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        foreach (var path in _screenshots)
        {
            try
            {
                string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (folder is not null) Directory.CreateDirectory(folder);
                var image = RaylibPictures.GrabScreen();
                bool ok = Raylib.ExportImage(image, path);
                Raylib.UnloadImage(image);
                if (ok) Log.Info("Screenshot saved: " + path);
                else Log.Error("Screenshot could not be written to " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("Screenshot could not be written to " + path + ": " + e.Message);
            }
        }
        _screenshots.Clear();
    }

    public void Dispose()
    {
        _audio?.Dispose();
        _ui.Dispose();
        _world.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        Raylib.CloseWindow();
    }
}

/// <summary>No window can be opened on this machine: no display, or one that cannot be reached.</summary>
internal sealed class NoDisplayException : Exception
{
    public NoDisplayException(string reason) : base(reason) { }
}
