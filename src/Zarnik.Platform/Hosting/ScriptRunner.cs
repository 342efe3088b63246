/*
 * Plays a list of script commands as an iterator that the host moves on by one step before each
 * frame. BeforeFrame resumes Run, which sets the host's virtual input and goes on until a yield
 * hands over a frame; commands that do not yield take effect together with those after them, in
 * the same step. The play completes when the list ends or a quit is reached, and fails at the
 * first expectation that does not hold. From then on BeforeFrame returns false, and Status,
 * FailureMessage and QuitAsked tell how it ended.
 */
using System.Collections;
using System.Numerics;
using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Hosting;

public enum ScriptStatus { Running, Completed, Failed }

/// <summary>What a script needs of the host that runs it.</summary>
public interface IScriptHost
{
    Engine Engine { get; }
    VirtualInput ScriptInput { get; }
    /// <summary>Saves the next drawn frame to a file; a host without a window logs that it skipped it.</summary>
    void RequestScreenshot(string path);
}

/// <summary>
/// Plays a script against a host, one step before each frame. Waits count the host's frame time, so a
/// script plays the same in the headless host and in the window.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IEnumerator _steps;
    private readonly IScriptHost _host;

    /// <summary>
    /// Nothing is played here: the iterator runs no code until the first BeforeFrame. The list is
    /// kept, not copied, and is walked during play, so it must not change meanwhile.
    /// </summary>
    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, IScriptHost host)
    {
        Commands = commands;
        _host = host;
        _steps = Run().GetEnumerator();
    }

    public IReadOnlyList<ScriptCommand> Commands { get; }
    public ScriptStatus Status { get; private set; } = ScriptStatus.Running;
    /// <summary>
    /// Null unless Status is Failed.
    /// </summary>
    public string? FailureMessage { get; private set; }
    /// <summary>
    /// Tells a quit command from a script that merely ran out; both end as Completed.
    /// </summary>
    public bool QuitAsked { get; private set; }

    /// <summary>Call before each frame. Returns false once the script has ended.</summary>
    public bool BeforeFrame()
    {
        if (Status != ScriptStatus.Running) return false;
        if (!_steps.MoveNext())
        {
            // A failed expectation also ends the iterator, but has set Failed by then, and that
            // must not be overwritten.
            if (Status == ScriptStatus.Running) Status = ScriptStatus.Completed;
            return false;
        }
        return true;
    }

    private VirtualInput In => _host.ScriptInput;
    private Engine E => _host.Engine;
    /// <summary>
    /// Converted when the command is played, not when it is parsed, so it follows the screen as it
    /// is at that moment.
    /// </summary>
    private Vector2 At(float x, float y) => E.Ui.ReferenceToScreen(x, y);

    private IEnumerable Frames(float seconds)
    {
        // The small tolerance below keeps rounding in the summed frame times from adding a frame.
        // If each frame adds 0.25 s, a wait of 1 s takes four frames, even if the sum stands at
        // 0.9999999.
        double end = E.Time.RealSecondsSinceStart + seconds;
        // At least one frame, then until the time has passed.
        do yield return null;
        while (E.Time.RealSecondsSinceStart + 1e-6 < end);
    }

    /// <summary>
    /// Input set before a yield is what the coming frame sees. After the yield, the same method
    /// goes on with the next command at the next BeforeFrame.
    /// </summary>
    private IEnumerable Run()
    {
        foreach (var cmd in Commands)
        {
            switch (cmd)
            {
                case WaitCommand w:
                    foreach (var f in Frames(w.Seconds)) yield return f;
                    break;
                case TapCommand t:
                    // Press and release need a frame each; set in one step, the press would be
                    // overwritten before any frame saw it. A tap so takes two frames.
                    In.Press(At(t.X, t.Y));
                    yield return null;
                    In.Release(At(t.X, t.Y));
                    yield return null;
                    break;
                case PressCommand p:
                    // The button stays down after this command, until a later one lets it go.
                    In.Press(At(p.X, p.Y));
                    yield return null;
                    break;
                case MoveCommand m:
                    In.MoveTo(At(m.X, m.Y));
                    yield return null;
                    break;
                case ReleaseCommand r:
                    In.Release(At(r.X, r.Y));
                    yield return null;
                    break;
                case DragCommand d:
                {
                    In.Press(At(d.X1, d.Y1));
                    yield return null;
                    // Taken after the frame of the press, so that frame does not count towards the
                    // drag's time.
                    double start = E.Time.RealSecondsSinceStart;
                    while (true)
                    {
                        // Zero seconds goes straight to the end point and avoids dividing by zero;
                        // such a drag takes three frames: press, end point, release.
                        float t = d.Seconds <= 0 ? 1f : (float)Math.Clamp((E.Time.RealSecondsSinceStart - start) / d.Seconds, 0, 1);
                        // Moves in a straight line by the share of time passed: from X 100 to 300
                        // in 2 s, after 0.5 s t is 0.25 and X is 150.
                        In.Press(At(d.X1 + (d.X2 - d.X1) * t, d.Y1 + (d.Y2 - d.Y1) * t));
                        yield return null;
                        // Tested after the yield, so that the end point has a frame of its own
                        // with the button still down.
                        if (t >= 1f) break;
                    }
                    In.Release(At(d.X2, d.Y2));
                    yield return null;
                    break;
                }
                case KeyCommand k:
                    In.KeyDown(k.Key);
                    foreach (var f in Frames(k.Seconds)) yield return f;
                    In.KeyUp(k.Key);
                    yield return null;
                    break;
                case ScrollCommand s:
                    In.SetScroll(s.Amount);
                    yield return null;
                    // Runs at the start of the next step, so the scroll lasts one frame and
                    // clearing it costs none.
                    In.SetScroll(0);
                    break;
                case ScreenshotCommand shot:
                    _host.RequestScreenshot(shot.Path);
                    // The request is for the next drawn frame, so that frame must pass before a
                    // later command changes the picture.
                    yield return null;
                    break;
                case ExpectSceneCommand es:
                    // The name must match exactly, case included. An expectation that holds takes
                    // no frame.
                    if (E.Scenes.ActiveName != es.Scene)
                    {
                        Fail(cmd, "expected the scene '" + MessageText.Shorten(es.Scene) + "' but the scene is '" + E.Scenes.ActiveName + "'");
                        yield break;
                    }
                    Log.Info("script: scene is " + MessageText.Shorten(es.Scene));
                    break;
                case ExpectTextCommand et:
                {
                    var texts = E.Ui.VisibleTexts().ToList();
                    // Part of one visible text is enough, but case counts, and words spread over
                    // two texts do not match.
                    if (!texts.Any(x => x.Contains(et.Text, StringComparison.Ordinal)))
                    {
                        Fail(cmd, "expected a visible text containing '" + MessageText.Shorten(et.Text) + "' but the visible texts are: " +
                            (texts.Count == 0 ? "(none)" : string.Join(" | ", texts.Select(x => x.Replace("\n", " ")))));
                        yield break;
                    }
                    Log.Info("script: text shown: " + MessageText.Shorten(et.Text));
                    break;
                }
                case QuitCommand:
                    QuitAsked = true;
                    // Commands after a quit are not played; BeforeFrame then marks the script
                    // Completed.
                    yield break;
                case FramesCommand fr:
                    for (int i = 0; i < fr.Count; i++) yield return null;
                    break;
                case PointerCommand pc:
                    // Sets the frame's fields without yielding, so key, wheel and pad lines that
                    // follow join the same frame until a "frames" line lets it pass.
                    In.Frame.PointerPosition = At(pc.X, pc.Y);
                    In.Frame.PointerButtons[0] = pc.Left;
                    In.Frame.PointerButtons[1] = pc.Right;
                    In.Frame.PointerButtons[2] = pc.Middle;
                    In.Frame.PointerInside = pc.Inside;
                    break;
                case KeyDownCommand kd: In.KeyDown(kd.Key); break;
                case KeyUpCommand ku: In.KeyUp(ku.Key); break;
                case WheelCommand wh: In.SetScroll(wh.Amount); break; // the host clears it after one frame
                case WindowFocusCommand wf: In.Frame.WindowFocused = wf.Focused; break;
                case PadCommand pad:
                    In.Frame.GamepadConnected = pad.Connected;
                    In.Frame.GamepadLeftStick = pad.Left;
                    In.Frame.GamepadRightStick = pad.Right;
                    // Copied into the frame's own array, so later changes to the frame do not
                    // alter the command.
                    Array.Copy(pad.Buttons, In.Frame.GamepadButtons, In.Frame.GamepadButtons.Length);
                    break;
                // The switch has no default, so a new command record does nothing until it gets a
                // case here.
                case SeedCommand or ClockCommand or ScreenCommand:
                    break; // read by the host before the game starts
            }
        }
    }

    private void Fail(ScriptCommand cmd, string message)
    {
        // Only records the failure; the caller must leave the iterator with yield break, or the
        // next commands would still be played.
        Status = ScriptStatus.Failed;
        FailureMessage = "script line " + cmd.Line + ": " + message;
        Log.Error(FailureMessage);
    }
}
