using System.Numerics;
using Zarnik.Platform.UI;

namespace Zarnik.Platform.Input;

public enum InputDeviceKind { Keyboard, Gamepad, OnScreen }

/// <summary>One way of steering: the keyboard's arrows and WASD, a gamepad's left stick, or the on-screen stick.</summary>
public sealed class InputDevice
{
    internal InputDevice(string name, InputDeviceKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public InputDeviceKind Kind { get; }
    public bool IsOnScreen => Kind == InputDeviceKind.OnScreen;

    /// <summary>The device's two-axis direction, each axis -1 … 1 and the whole at most 1 long.</summary>
    public Vector2 Direction { get; internal set; }

    public override string ToString() => Name;
}

/// <summary>
/// The input devices and which of them the player is using. The active device is the last one that showed
/// fresh use: a direction key going down, a gamepad stick leaving its dead zone or a face button going down,
/// an on-screen stick grabbed. Switching the on-screen controls on makes the on-screen device the active one;
/// switching them off hides every stick and leaves no device active if it was.
/// </summary>
public sealed class InputDevices
{
    /// <summary>A gamepad stick must leave this dead zone to count.</summary>
    public const float GamepadDeadZone = 0.15f;

    private readonly List<OnScreenStick> _sticks = new();

    public InputDevice Keyboard { get; } = new("Keyboard", InputDeviceKind.Keyboard);
    public InputDevice Gamepad { get; } = new("Gamepad", InputDeviceKind.Gamepad);
    public InputDevice OnScreen { get; } = new("On-screen stick", InputDeviceKind.OnScreen);

    /// <summary>The device in use, or null before any was used.</summary>
    public InputDevice? Active { get; private set; }

    /// <summary>Whether on-screen sticks show and take the pointer (on until switched off).</summary>
    public bool OnScreenControlsEnabled { get; private set; } = true;

    public IReadOnlyList<OnScreenStick> Sticks => _sticks;

    /// <summary>Whether the pointer holds an on-screen stick right now.</summary>
    public bool StickHeld
    {
        get
        {
            foreach (var s in _sticks) if (s.IsHeld) return true;
            return false;
        }
    }

    public void EnableOnScreenControls(bool enabled)
    {
        OnScreenControlsEnabled = enabled;
        foreach (var s in _sticks.ToArray()) s.Refresh();
        if (enabled) { if (_sticks.Count > 0) Active = OnScreen; }
        else
        {
            OnScreen.Direction = Vector2.Zero;
            if (Active == OnScreen) Active = null;
        }
    }

    /// <summary>Makes a device the active one, as if the player had just used it.</summary>
    public void MakeActive(InputDevice? device) => Active = device;

    internal void Register(OnScreenStick stick)
    {
        if (_sticks.Contains(stick)) return;
        _sticks.Add(stick);
        if (Active is null && OnScreenControlsEnabled) Active = OnScreen;
    }

    internal void Unregister(OnScreenStick stick)
    {
        _sticks.Remove(stick);
        if (_sticks.Count == 0)
        {
            OnScreen.Direction = Vector2.Zero;
            if (Active == OnScreen) Active = null;
        }
    }

    /// <summary>After the frame's snapshot: the devices' directions and who is in use now.</summary>
    internal void Update(InputState input, InputFrame now, InputFrame before)
    {
        Keyboard.Direction = KeyDirection(now);
        var pad = now.GamepadConnected ? DeadZoned(now.GamepadLeftStick) : Vector2.Zero;
        Gamepad.Direction = pad;

        if (KeyDirectionPressed(now, before)) Active = Keyboard;
        if (now.GamepadConnected)
        {
            var was = before.GamepadConnected ? DeadZoned(before.GamepadLeftStick) : Vector2.Zero;
            bool button = false;
            for (int i = 0; i < now.GamepadButtons.Length; i++) button |= now.GamepadButtons[i] && !before.GamepadButtons[i];
            if ((pad != Vector2.Zero && was == Vector2.Zero) || button) Active = Gamepad;
        }

        var stick = Vector2.Zero;
        for (int i = 0; i < _sticks.Count; i++)
        {
            var s = _sticks[i];
            if (s.Track(input)) Active = OnScreen;
            stick += s.Direction;
        }
        OnScreen.Direction = ClampLength(stick);
    }

    internal static Vector2 KeyDirection(InputFrame f)
    {
        var k = f.KeysDown;
        var d = Vector2.Zero;
        if (k.Contains(Key.Right) || k.Contains(Key.D)) d.X += 1;
        if (k.Contains(Key.Left) || k.Contains(Key.A)) d.X -= 1;
        if (k.Contains(Key.Up) || k.Contains(Key.W)) d.Y += 1;
        if (k.Contains(Key.Down) || k.Contains(Key.S)) d.Y -= 1;
        return ClampLength(d);
    }

    private static readonly Key[] DirectionKeys = { Key.Right, Key.D, Key.Left, Key.A, Key.Up, Key.W, Key.Down, Key.S };

    private static bool KeyDirectionPressed(InputFrame now, InputFrame before)
    {
        foreach (var k in DirectionKeys)
            if (now.KeysDown.Contains(k) && !before.KeysDown.Contains(k)) return true;
        return false;
    }

    internal static Vector2 DeadZoned(Vector2 v) => v.Length() <= GamepadDeadZone ? Vector2.Zero : ClampLength(v);

    internal static Vector2 ClampLength(Vector2 v)
    {
        float l = v.Length();
        return l > 1f ? v / l : v;
    }
}
