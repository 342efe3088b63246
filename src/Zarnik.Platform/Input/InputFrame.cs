using System.Numerics;

namespace Zarnik.Platform.Input;

/// <summary>
/// What a host read from its devices for one frame. Pointer positions are window pixels with the origin
/// at the bottom left and y up, the way the game's screen-space maths is written.
/// </summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerInside = true;
    public readonly bool[] PointerButtons = new bool[3];
    public float Scroll;
    public readonly HashSet<Key> KeysDown = new();
    /// <summary>A gamepad's left stick, each axis -1 … 1 (zero without a gamepad).</summary>
    public Vector2 GamepadLeftStick;
    public Vector2 GamepadRightStick;
    /// <summary>Gamepad buttons, indexed by <see cref="GamepadButton"/>: the four face buttons, the D-pad, start and back, the shoulders and the triggers.</summary>
    public readonly bool[] GamepadButtons = new bool[GamepadButtonCount];

    /// <summary>How many gamepad buttons a frame holds.</summary>
    public const int GamepadButtonCount = 14;

    /// <summary>How many come before the shoulders and the triggers (as older play scripts wrote them all).</summary>
    public const int GamepadClassicButtons = 10;

    /// <summary>How many of them are face buttons (the first ones).</summary>
    public const int GamepadFaceButtons = 4;
    public bool GamepadConnected;
    /// <summary>Whether the window has the desktop's focus; losing it pauses the game.</summary>
    public bool WindowFocused = true;

    public void CopyFrom(InputFrame other)
    {
        PointerPosition = other.PointerPosition;
        PointerInside = other.PointerInside;
        Array.Copy(other.PointerButtons, PointerButtons, PointerButtons.Length);
        Scroll = other.Scroll;
        KeysDown.Clear();
        foreach (var k in other.KeysDown) KeysDown.Add(k); // no enumerator boxing: a held key costs nothing a frame
        GamepadLeftStick = other.GamepadLeftStick;
        GamepadRightStick = other.GamepadRightStick;
        Array.Copy(other.GamepadButtons, GamepadButtons, GamepadButtons.Length);
        GamepadConnected = other.GamepadConnected;
        WindowFocused = other.WindowFocused;
    }
}

/// <summary>The gamepad's buttons as <see cref="InputFrame.GamepadButtons"/> holds them.</summary>
public enum GamepadButton
{
    South = 0, East = 1, West = 2, North = 3,
    DpadUp = 4, DpadDown = 5, DpadLeft = 6, DpadRight = 7,
    Start = 8, Back = 9,
    /// <summary>The shoulder buttons (LB, RB) and the triggers (LT, RT), a trigger down once pulled past half way.</summary>
    LeftShoulder = 10, RightShoulder = 11, LeftTrigger = 12, RightTrigger = 13,
}
