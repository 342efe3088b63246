using System.Numerics;

namespace Zarnik.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. On a desktop the mouse's left button is touch 0.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// The input of the current frame: the pointer and its buttons, touches, keys, named axes and buttons.
/// The snapshot is taken once at the start of the frame, so every component sees the same input.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _current = new();
    private readonly InputFrame _previous = new();
    private readonly List<Touch> _touches = new(2);
    private readonly Dictionary<string, Func<InputState, float>> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Key[]> _buttons = new(StringComparer.Ordinal);
    private bool _first = true;

    /// <summary>
    /// Pointer movement in pixels is multiplied by this to give the "Mouse X" and "Mouse Y" axes: one
    /// unit for every ten pixels, so a brisk flick of a few centimetres reads as a few units a frame.
    /// </summary>
    public const float PointerAxisScale = 0.1f;

    public InputState()
    {
        _axes["Horizontal"] = s => Axis(s, Key.Right, Key.D, Key.Left, Key.A, s._current.GamepadLeftStick.X);
        _axes["Vertical"] = s => Axis(s, Key.Up, Key.W, Key.Down, Key.S, s._current.GamepadLeftStick.Y);
        _axes["Mouse X"] = s => s.PointerDelta.X * PointerAxisScale;
        _axes["Mouse Y"] = s => s.PointerDelta.Y * PointerAxisScale;
        _axes["Mouse ScrollWheel"] = s => s._current.Scroll * 0.1f;
        _buttons["Fire1"] = new[] { Key.LeftControl, Key.RightControl };
        _buttons["Fire2"] = new[] { Key.LeftAlt, Key.RightAlt };
        _buttons["Fire3"] = new[] { Key.LeftShift, Key.RightShift };
        _buttons["Jump"] = new[] { Key.Space };
    }

    private static float Axis(InputState s, Key pos1, Key pos2, Key neg1, Key neg2, float stick)
    {
        float v = 0;
        if (s._current.KeysDown.Contains(pos1) || s._current.KeysDown.Contains(pos2)) v += 1;
        if (s._current.KeysDown.Contains(neg1) || s._current.KeysDown.Contains(neg2)) v -= 1;
        if (MathF.Abs(stick) > 0.15f) v += stick;
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>Extra sources for a named axis (the on-screen stick adds itself here).</summary>
    public void DefineAxis(string name, Func<InputState, float> source) => _axes[name] = source;

    // ----- snapshot -------------------------------------------------------------------------------

    internal void Snapshot(InputFrame frame)
    {
        _previous.CopyFrom(_first ? frame : _current);
        _current.CopyFrom(frame);
        _first = false;
        _touches.Clear();
        bool down = _current.PointerButtons[0], wasDown = _previous.PointerButtons[0];
        if (down || wasDown)
        {
            var delta = _current.PointerPosition - _previous.PointerPosition;
            var phase = down && !wasDown ? TouchPhase.Began
                : !down ? TouchPhase.Ended
                : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(0, _current.PointerPosition, phase == TouchPhase.Began ? Vector2.Zero : delta, phase));
        }
    }

    // ----- pointer --------------------------------------------------------------------------------

    public Vector2 PointerPosition => _current.PointerPosition;
    public Vector2 PointerDelta => _current.PointerPosition - _previous.PointerPosition;
    public bool PointerInside => _current.PointerInside;

    public bool GetPointerButton(PointerButton b) => _current.PointerButtons[(int)b];
    public bool GetPointerButtonDown(PointerButton b) => _current.PointerButtons[(int)b] && !_previous.PointerButtons[(int)b];
    public bool GetPointerButtonUp(PointerButton b) => !_current.PointerButtons[(int)b] && _previous.PointerButtons[(int)b];

    public bool PointerDown => GetPointerButtonDown(PointerButton.Left);
    public bool PointerUp => GetPointerButtonUp(PointerButton.Left);
    public bool PointerHeld => GetPointerButton(PointerButton.Left);

    public float Scroll => _current.Scroll;

    // ----- touches --------------------------------------------------------------------------------

    public int TouchCount => _touches.Count;
    public IReadOnlyList<Touch> Touches => _touches;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Adds the second finger of a gesture (the desktop host makes pinches and turns from keys and buttons).</summary>
    public void AddSyntheticTouch(Touch touch) => _touches.Add(touch);

    // ----- keys, axes, buttons --------------------------------------------------------------------

    public bool GetKey(Key k) => _current.KeysDown.Contains(k);
    public bool GetKeyDown(Key k) => _current.KeysDown.Contains(k) && !_previous.KeysDown.Contains(k);
    public bool GetKeyUp(Key k) => !_current.KeysDown.Contains(k) && _previous.KeysDown.Contains(k);

    public bool AnyKey => _current.KeysDown.Count > 0 || _current.PointerButtons[0];

    /// <summary>A named axis; 0 for an unknown name.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var f) ? f(this) : 0f;

    /// <summary>The same axis without smoothing (keys give -1, 0 or 1).</summary>
    public float GetAxisRaw(string name) => GetAxis(name);

    public bool GetButton(string name) => Button(name, _current);
    public bool GetButtonDown(string name) => Button(name, _current) && !Button(name, _previous);
    public bool GetButtonUp(string name) => !Button(name, _current) && Button(name, _previous);

    private bool Button(string name, InputFrame f)
    {
        if (!_buttons.TryGetValue(name, out var keys)) return false;
        foreach (var k in keys) if (f.KeysDown.Contains(k)) return true;
        int pad = name switch { "Fire1" => 2, "Fire2" => 1, "Fire3" => 3, "Jump" => 0, _ => -1 };
        if (pad >= 0 && f.GamepadButtons[pad]) return true;
        return false;
    }

    public Vector2 GamepadLeftStick => _current.GamepadLeftStick;
    public Vector2 GamepadRightStick => _current.GamepadRightStick;
    public bool GamepadConnected => _current.GamepadConnected;
}
