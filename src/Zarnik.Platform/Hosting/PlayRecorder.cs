using System.Globalization;
using System.Numerics;
using Zarnik.Platform.Input;

namespace Zarnik.Platform.Hosting;

/// <summary>
/// Writes what the player does, frame by frame, as a play script: the seed, clock and screen it started with,
/// then each change of the pointer, keys, wheel and pad as it happens, with the frames between them counted.
/// Played back with --script on a game started from the same save, it is the same run.
/// </summary>
public sealed class PlayRecorder : IDisposable
{
    private readonly TextWriter _to;
    private readonly InputFrame _last = new();
    private int _frames;   // frames the last written state has held, not yet written
    private long _recorded;
    private bool _finished;

    public PlayRecorder(TextWriter to) => _to = to;

    /// <summary>Frames recorded so far.</summary>
    public long Frames => _recorded;

    /// <summary>The opening lines: a comment and how the run started.</summary>
    public void Start(string comment, int seed, DateTime clock, int width, int height, float dpi)
    {
        foreach (var line in comment.Split('\n')) _to.WriteLine("# " + line.TrimEnd('\r'));
        _to.WriteLine("seed " + seed.ToString(CultureInfo.InvariantCulture));
        _to.WriteLine("clock " + clock.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
        _to.WriteLine("screen " + width.ToString(CultureInfo.InvariantCulture) + " " + height.ToString(CultureInfo.InvariantCulture) + " " + Num(dpi));
    }

    /// <summary>
    /// The input of one frame, as the game is about to see it. <paramref name="toReference"/> turns a pointer
    /// position on the screen into the script's units (480 wide, from the top left).
    /// </summary>
    public void Frame(InputFrame now, Func<Vector2, Vector2> toReference)
    {
        if (_finished) return;
        bool pointer = now.PointerPosition != _last.PointerPosition || now.PointerInside != _last.PointerInside ||
                       !now.PointerButtons.AsSpan().SequenceEqual(_last.PointerButtons);
        bool keys = !now.KeysDown.SetEquals(_last.KeysDown);
        bool pad = now.GamepadConnected != _last.GamepadConnected || now.GamepadLeftStick != _last.GamepadLeftStick ||
                   now.GamepadRightStick != _last.GamepadRightStick || !now.GamepadButtons.AsSpan().SequenceEqual(_last.GamepadButtons);
        bool focus = now.WindowFocused != _last.WindowFocused;
        if (pointer || keys || pad || focus || now.Scroll != 0)
        {
            WriteFrames();
            if (pointer)
            {
                var at = toReference(now.PointerPosition);
                string held = (now.PointerButtons[0] ? "L" : "") + (now.PointerButtons[1] ? "R" : "") + (now.PointerButtons[2] ? "M" : "");
                _to.WriteLine("pointer " + Num(at.X) + " " + Num(at.Y) + " " + (held.Length > 0 ? held : "-") + (now.PointerInside ? "" : " out"));
            }
            if (keys)
            {
                foreach (var k in _last.KeysDown.Where(k => !now.KeysDown.Contains(k)).OrderBy(k => k)) _to.WriteLine("key-up " + k);
                foreach (var k in now.KeysDown.Where(k => !_last.KeysDown.Contains(k)).OrderBy(k => k)) _to.WriteLine("key-down " + k);
            }
            if (now.Scroll != 0) _to.WriteLine("wheel " + Num(now.Scroll));
            if (focus) _to.WriteLine(now.WindowFocused ? "focus on" : "focus off");
            if (pad)
                _to.WriteLine(!now.GamepadConnected ? "pad off" : "pad " + Num(now.GamepadLeftStick.X) + " " + Num(now.GamepadLeftStick.Y) + " " +
                    Num(now.GamepadRightStick.X) + " " + Num(now.GamepadRightStick.Y) + " " + PadButtons(now.GamepadButtons));
            _last.CopyFrom(now);
            _last.Scroll = 0; // the wheel turns for one frame only
        }
        _frames++;
        _recorded++;
        // Whole seconds reach the file as they are played, so a run that ends badly still leaves its recording.
        if (_recorded % 60 == 0) _to.Flush();
    }

    // The four face buttons alone while the rest are up, as older scripts wrote them; ten while the shoulders
    // and the triggers are up; all fourteen otherwise.
    private static string PadButtons(bool[] b)
    {
        int n = InputFrame.GamepadFaceButtons;
        for (int i = n; i < b.Length; i++) if (b[i]) n = i < InputFrame.GamepadClassicButtons ? Math.Max(n, InputFrame.GamepadClassicButtons) : b.Length;
        return string.Concat(b.Take(n).Select(x => x ? '1' : '0'));
    }

    private void WriteFrames()
    {
        if (_frames > 0) _to.WriteLine("frames " + _frames.ToString(CultureInfo.InvariantCulture));
        _frames = 0;
    }

    private static string Num(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Writes the last frames and the end of the play.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        WriteFrames();
        _to.WriteLine("quit");
        _to.Flush();
    }

    public void Dispose()
    {
        Finish();
        _to.Dispose();
    }
}
