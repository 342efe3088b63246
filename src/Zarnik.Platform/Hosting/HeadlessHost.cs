using System.Numerics;
using Zarnik.Platform.Input;

namespace Zarnik.Platform.Hosting;

/// <summary>
/// Runs the game without a window or sound, one fixed time step a frame, driven by virtual input.
/// Coordinates given to its helpers are UI reference units: 480 wide, origin at the top left.
/// </summary>
public sealed class HeadlessHost : IScriptHost
{
    public HeadlessHost(EngineServices? services = null, int width = 480, int height = 800, float dpi = 160f)
    {
        Engine = new Engine(services);
        Engine.Screen.Set(width, height, dpi);
        Engine.AudioAvailable = false;
        Engine.BackgroundWork = false;
    }

    public Engine Engine { get; }
    public VirtualInput Input { get; } = new();
    VirtualInput IScriptHost.ScriptInput => Input;

    public void RequestScreenshot(string path) =>
        Logging.Log.Info("Screenshot " + path + " skipped: running headless, there is no window.");

    /// <summary>
    /// Plays a script to its end (or to a failed expectation, or the game's quitting), at most
    /// <paramref name="maxSeconds"/> of game time; returns the runner for its status.
    /// </summary>
    public ScriptRunner RunScript(IReadOnlyList<ScriptCommand> commands, float maxSeconds = 600f)
    {
        var runner = new ScriptRunner(commands, this);
        double end = Engine.Time.RealSecondsSinceStart + maxSeconds;
        while (runner.BeforeFrame() && !Engine.QuitRequested && Engine.Time.RealSecondsSinceStart < end) RunFrame();
        return runner;
    }

    /// <summary>Seconds each frame takes.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public void RunFrame()
    {
        Engine.Frame(FrameTime, Input.Frame);
        Input.Frame.Scroll = 0;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs frames until the given real (frame) time has passed.</summary>
    public void RunSeconds(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f));
        RunFrames(frames);
    }

    /// <summary>Runs until the condition holds or the time is up; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        double end = Engine.Time.RealSecondsSinceStart + maxSeconds;
        while (!condition())
        {
            if (Engine.Time.RealSecondsSinceStart >= end) return false;
            RunFrame();
        }
        return true;
    }

    public Vector2 ToScreen(float x, float y) => Engine.Ui.ReferenceToScreen(x, y);

    /// <summary>Presses at a point for one frame and releases it the next.</summary>
    public void Tap(float x, float y)
    {
        var p = ToScreen(x, y);
        Input.Press(p);
        RunFrame();
        Input.Release(p);
        RunFrame();
    }

    /// <summary>Taps the centre of a widget's rectangle, wherever it is.</summary>
    public void TapWidget(UI.Widget w)
    {
        var r = w.CanvasRect;
        var p = Engine.Ui.CanvasToScreen(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Input.Press(p);
        RunFrame();
        Input.Release(p);
        RunFrame();
    }

    public void Press(float x, float y) { Input.Press(ToScreen(x, y)); RunFrame(); }
    public void Move(float x, float y) { Input.MoveTo(ToScreen(x, y)); RunFrame(); }
    public void Release(float x, float y) { Input.Release(ToScreen(x, y)); RunFrame(); }

    /// <summary>Presses a gamepad button for one frame and lets it go the next.</summary>
    public void PressPad(GamepadButton b)
    {
        Input.PadButton(b, true);
        RunFrame();
        Input.PadButton(b, false);
        RunFrame();
    }

    public void PressKey(Key k)
    {
        Input.KeyDown(k);
        RunFrame();
        Input.KeyUp(k);
        RunFrame();
    }
}
