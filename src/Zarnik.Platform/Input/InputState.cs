using System.Numerics;
using Zarnik.Platform.Device;

namespace Zarnik.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. On a desktop the mouse's left button is touch 0.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// The input of the current frame: the pointer and its buttons, touches, keys, named axes and buttons,
/// and the input devices. The snapshot is taken once at the start of the frame, so every component sees
/// the same input.
///
/// Named axes: "Horizontal" and "Vertical" (arrows and WASD, a gamepad's left stick, the on-screen sticks;
/// summed and held to -1 … 1), "Mouse X" and "Mouse Y" (pointer movement this frame, see
/// <see cref="PointerAxisScale"/>), "Mouse ScrollWheel" (0.1 a notch, see <see cref="ScrollAxisScale"/>).
/// Axes are not smoothed: keys give -1, 0 or 1 at once. Named buttons: "Fire1" (Ctrl or the left mouse
/// button), "Fire2" (Alt or the right button), "Fire3" (Shift or the middle button), "Jump" (space), each
/// also on a gamepad face button; "Horizontal" and "Vertical" also read as buttons, held while their axis
/// is off zero.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame _current = new();
    private readonly InputFrame _previous = new();
    private readonly List<Touch> _touches = new(2);
    private readonly Dictionary<string, Func<InputState, float>> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Key[]> _buttons = new(StringComparer.Ordinal);
    private readonly DesktopGestures _gestures = new();
    private Vector2 _previousStick;
    private bool _first = true;

    /// <summary>
    /// "Mouse X" and "Mouse Y" are the pointer's movement this frame in pixels of a 480-pixel-wide window,
    /// times this: one unit for every ten pixels. A window of another width is scaled to that, so a drag
    /// across the same share of the screen reads the same. At 60 frames a second a slow drag (about half
    /// the width in a second) reads about 0.4 a frame, a brisk one (the width in a quarter of a second)
    /// about 3, so thresholds such as "above 0.5 turns" and "above 1 spins" part a deliberate flick from
    /// a drift of the hand.
    /// </summary>
    public const float PointerAxisScale = 0.1f;

    /// <summary>The width in pixels at which <see cref="PointerAxisScale"/> applies unchanged.</summary>
    public const float PointerAxisReferenceWidth = 480f;

    /// <summary>"Mouse ScrollWheel" per notch of the wheel (a host reports one notch as 1).</summary>
    public const float ScrollAxisScale = 0.1f;

    public InputState()
    {
        _axes["Horizontal"] = static s => s.StickAxis(s._current, 0, true);
        _axes["Vertical"] = static s => s.StickAxis(s._current, 1, true);
        _axes["Mouse X"] = static s => s.PointerDelta.X * s.PointerUnits;
        _axes["Mouse Y"] = static s => s.PointerDelta.Y * s.PointerUnits;
        _axes["Mouse ScrollWheel"] = static s => s._current.Scroll * ScrollAxisScale;
        _buttons["Fire1"] = new[] { Key.LeftControl, Key.RightControl };
        _buttons["Fire2"] = new[] { Key.LeftAlt, Key.RightAlt };
        _buttons["Fire3"] = new[] { Key.LeftShift, Key.RightShift };
        _buttons["Jump"] = new[] { Key.Space };
    }

    /// <summary>The window, for the gesture centre and the pointer axes; the engine sets it.</summary>
    internal ScreenInfo? Screen { get; set; }

    /// <summary>The keyboard, the gamepad and the on-screen sticks, and which of them is in use.</summary>
    public InputDevices Devices { get; } = new();

    private Vector2 WindowCentre => Screen is { } s ? new Vector2(s.Width * 0.5f, s.Height * 0.5f) : new Vector2(240, 400);

    private float PointerUnits => PointerAxisScale * PointerAxisReferenceWidth / (Screen?.Width ?? PointerAxisReferenceWidth);

    private float StickAxis(InputFrame f, int axis, bool withOnScreen)
    {
        var keys = InputDevices.KeyDirection(f);
        float v = axis == 0 ? Math.Sign(keys.X) : Math.Sign(keys.Y);
        var pad = f.GamepadConnected ? InputDevices.DeadZoned(f.GamepadLeftStick) : Vector2.Zero;
        v += axis == 0 ? pad.X : pad.Y;
        if (withOnScreen) v += axis == 0 ? Devices.OnScreen.Direction.X : Devices.OnScreen.Direction.Y;
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>Replaces a named axis with a source of one's own.</summary>
    public void DefineAxis(string name, Func<InputState, float> source) => _axes[name] = source;

    // ----- snapshot -------------------------------------------------------------------------------

    internal void Snapshot(InputFrame frame)
    {
        _previous.CopyFrom(_first ? frame : _current);
        _current.CopyFrom(frame);
        _first = false;
        _touches.Clear();
        _gestures.Build(_current, _previous, WindowCentre, _touches);
        _previousStick = Devices.OnScreen.Direction;
        Devices.Update(this, _current, _previous);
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

    /// <summary>Adds a finger of one's own for the rest of this frame (a host with real touches, a test).</summary>
    public void AddSyntheticTouch(Touch touch) => _touches.Add(touch);

    // ----- keys, axes, buttons --------------------------------------------------------------------

    public bool GetKey(Key k) => _current.KeysDown.Contains(k);
    public bool GetKeyDown(Key k) => _current.KeysDown.Contains(k) && !_previous.KeysDown.Contains(k);
    public bool GetKeyUp(Key k) => !_current.KeysDown.Contains(k) && _previous.KeysDown.Contains(k);

    /// <summary>Keys by name ("q", "left shift", "1", "space"; see <see cref="KeyNames"/>).</summary>
    public bool GetKey(string name) => GetKey(KeyNames.Parse(name));
    public bool GetKeyDown(string name) => GetKeyDown(KeyNames.Parse(name));
    public bool GetKeyUp(string name) => GetKeyUp(KeyNames.Parse(name));

    public bool AnyKey => _current.KeysDown.Count > 0 || _current.PointerButtons[0];
    public bool AnyKeyDown => _current.KeysDown.Any(k => !_previous.KeysDown.Contains(k)) || PointerDown;

    /// <summary>A named axis; 0 for an unknown name.</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var f) ? f(this) : 0f;

    /// <summary>The same axis: axes here are never smoothed.</summary>
    public float GetAxisRaw(string name) => GetAxis(name);

    public bool GetButton(string name) => Button(name, _current, true);
    public bool GetButtonDown(string name) => Button(name, _current, true) && !Button(name, _previous, false);
    public bool GetButtonUp(string name) => !Button(name, _current, true) && Button(name, _previous, false);

    private bool Button(string name, InputFrame f, bool now)
    {
        if (name is "Horizontal" or "Vertical")
        {
            int axis = name == "Horizontal" ? 0 : 1;
            float v = StickAxis(f, axis, withOnScreen: false);
            var stick = now ? Devices.OnScreen.Direction : _previousStick;
            v += axis == 0 ? stick.X : stick.Y;
            return v != 0f;
        }
        if (!_buttons.TryGetValue(name, out var keys)) return false;
        foreach (var k in keys) if (f.KeysDown.Contains(k)) return true;
        int mouse = name switch { "Fire1" => 0, "Fire2" => 1, "Fire3" => 2, _ => -1 };
        if (mouse >= 0 && f.PointerButtons[mouse]) return true;
        int pad = name switch { "Fire1" => 2, "Fire2" => 1, "Fire3" => 3, "Jump" => 0, _ => -1 };
        return pad >= 0 && f.GamepadButtons[pad];
    }

    // ----- gamepad buttons and actions ---------------------------------------------------------------

    public bool GetPadButton(GamepadButton b) => _current.GamepadConnected && _current.GamepadButtons[(int)b];
    public bool GetPadButtonDown(GamepadButton b) => GetPadButton(b) && !(_previous.GamepadConnected && _previous.GamepadButtons[(int)b]);
    public bool GetPadButtonUp(GamepadButton b) => !GetPadButton(b) && _previous.GamepadConnected && _previous.GamepadButtons[(int)b];

    /// <summary>Which keys and pad buttons say each action; the options change them.</summary>
    public InputBindings Bindings { get; } = new();

    private bool Action(InputAction a, InputFrame f)
    {
        var keys = Bindings.KeysOf(a);
        for (int i = 0; i < keys.Count; i++) if (f.KeysDown.Contains(keys[i])) return true;
        if (!f.GamepadConnected) return false;
        var pad = Bindings.PadButtonsOf(a);
        for (int i = 0; i < pad.Count; i++) if (f.GamepadButtons[(int)pad[i]]) return true;
        return false;
    }

    public bool GetAction(InputAction a) => Action(a, _current);
    public bool GetActionDown(InputAction a) => Action(a, _current) && !Action(a, _previous);
    public bool GetActionUp(InputAction a) => !Action(a, _current) && Action(a, _previous);

    /// <summary>Whether a key of the action (not a pad button) went down this frame.</summary>
    public bool GetActionKeyDown(InputAction a)
    {
        var keys = Bindings.KeysOf(a);
        for (int i = 0; i < keys.Count; i++) if (GetKeyDown(keys[i])) return true;
        return false;
    }

    /// <summary>
    /// A key that went down this frame (for binding one to an action), leaving out Shift, Ctrl, Alt and F11
    /// when asked, and the keys bound to the four directions; without allocating.
    /// </summary>
    public bool TryGetKeyPressed(out Key key, bool skipModifiers = false, bool skipDirections = false)
    {
        foreach (var k in _current.KeysDown)
        {
            if (_previous.KeysDown.Contains(k)) continue;
            if (skipModifiers && k is Key.F11 or Key.LeftAlt or Key.RightAlt or Key.LeftControl or Key.RightControl or Key.LeftShift or Key.RightShift) continue;
            if (skipDirections && Bindings.ActionOf(k) is InputAction.Up or InputAction.Down or InputAction.Left or InputAction.Right) continue;
            key = k;
            return true;
        }
        key = Key.None;
        return false;
    }

    /// <summary>Whether the window lost the desktop's focus this frame.</summary>
    public bool WindowFocusLost => !_current.WindowFocused && _previous.WindowFocused;
    public bool WindowFocused => _current.WindowFocused;

    public Vector2 GamepadLeftStick => _current.GamepadLeftStick;
    public Vector2 GamepadRightStick => _current.GamepadRightStick;
    public bool GamepadConnected => _current.GamepadConnected;
}
