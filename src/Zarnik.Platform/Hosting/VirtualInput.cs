using System.Numerics;
using Zarnik.Platform.Input;

namespace Zarnik.Platform.Hosting;

/// <summary>Input set by code: tests, scripts and the headless host press, move and release here.</summary>
public sealed class VirtualInput
{
    public InputFrame Frame { get; } = new();

    public void MoveTo(Vector2 screen) => Frame.PointerPosition = screen;

    public void Press(Vector2 screen, PointerButton button = PointerButton.Left)
    {
        Frame.PointerPosition = screen;
        Frame.PointerButtons[(int)button] = true;
    }

    /// <summary>
    /// InputState finds edges by comparing snapshots, so a press and release between two snapshots
    /// go unseen.
    /// </summary>
    public void Release(Vector2 screen, PointerButton button = PointerButton.Left)
    {
        Frame.PointerPosition = screen;
        Frame.PointerButtons[(int)button] = false;
    }

    public void KeyDown(Key k) => Frame.KeysDown.Add(k);
    public void KeyUp(Key k) => Frame.KeysDown.Remove(k);
    public void SetScroll(float amount) => Frame.Scroll = amount;
    /// <summary>
    /// InputState reads the stick only while Frame.GamepadConnected is true, and this leaves that
    /// flag alone.
    /// </summary>
    public void SetStick(Vector2 stick) => Frame.GamepadLeftStick = stick;

    /// <summary>Holds or lets go of a gamepad button; holding one connects the pad.</summary>
    public void PadButton(GamepadButton b, bool down)
    {
        if (down) Frame.GamepadConnected = true;
        Frame.GamepadButtons[(int)b] = down;
    }

    public void ReleaseAll()
    {
        Array.Clear(Frame.PointerButtons);
        Frame.KeysDown.Clear();
        Frame.Scroll = 0;
        Frame.GamepadLeftStick = Vector2.Zero;
        Array.Clear(Frame.GamepadButtons);
    }
}
