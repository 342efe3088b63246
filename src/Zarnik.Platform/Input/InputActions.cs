using System.Globalization;
using System.Text;

namespace Zarnik.Platform.Input;

/// <summary>What the player asks for, whatever key or gamepad button says it.</summary>
public enum InputAction { Up, Down, Left, Right, Confirm, Back, Pause, Throw, PageBack, PageOn }

/// <summary>
/// Which keys and gamepad buttons say each <see cref="InputAction"/>. Every action has its keys (the player
/// may change them) and its fixed gamepad buttons. A key belongs to one action at most: binding it to one
/// takes it from any other.
/// </summary>
public sealed class InputBindings
{
    private readonly Dictionary<InputAction, List<Key>> _keys = new();
    private static readonly Dictionary<InputAction, GamepadButton[]> Pad = new()
    {
        [InputAction.Up] = new[] { GamepadButton.DpadUp },
        [InputAction.Down] = new[] { GamepadButton.DpadDown },
        [InputAction.Left] = new[] { GamepadButton.DpadLeft },
        [InputAction.Right] = new[] { GamepadButton.DpadRight },
        [InputAction.Confirm] = new[] { GamepadButton.South },
        [InputAction.Back] = new[] { GamepadButton.East, GamepadButton.Back },
        [InputAction.Pause] = new[] { GamepadButton.Start },
        [InputAction.Throw] = new[] { GamepadButton.West, GamepadButton.RightTrigger },
        [InputAction.PageBack] = new[] { GamepadButton.LeftShoulder },
        [InputAction.PageOn] = new[] { GamepadButton.RightShoulder },
    };

    public static readonly InputAction[] All = Enum.GetValues<InputAction>();

    public InputBindings() => Reset();

    /// <summary>Raised when a binding changes (to save it, to show it).</summary>
    public event Action? Changed;

    /// <summary>The keys as they come: arrows and WASD, Enter and Space, Escape and Backspace, P, T, Q and E.</summary>
    public void Reset()
    {
        _keys[InputAction.Up] = new() { Key.Up, Key.W };
        _keys[InputAction.Down] = new() { Key.Down, Key.S };
        _keys[InputAction.Left] = new() { Key.Left, Key.A };
        _keys[InputAction.Right] = new() { Key.Right, Key.D };
        _keys[InputAction.Confirm] = new() { Key.Enter, Key.Space };
        _keys[InputAction.Back] = new() { Key.Escape, Key.Backspace };
        _keys[InputAction.Pause] = new() { Key.P };
        _keys[InputAction.Throw] = new() { Key.T };
        _keys[InputAction.PageBack] = new() { Key.Q };
        _keys[InputAction.PageOn] = new() { Key.E };
        Changed?.Invoke();
    }

    public IReadOnlyList<Key> KeysOf(InputAction a) => _keys[a];
    public IReadOnlyList<GamepadButton> PadButtonsOf(InputAction a) => Pad[a];

    /// <summary>The action a key says, if any.</summary>
    public InputAction? ActionOf(Key k)
    {
        foreach (var (a, keys) in _keys) if (keys.Contains(k)) return a;
        return null;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the action's first key, in place of the one it had; the key leaves any
    /// other action it said. Escape always keeps a way back: it cannot be taken from Back.
    /// </summary>
    public bool Bind(InputAction a, Key key)
    {
        if (key == Key.None || (key == Key.Escape && a != InputAction.Back)) return false;
        foreach (var (other, keys) in _keys) if (other != a) keys.Remove(key);
        var list = _keys[a];
        list.Remove(key);
        if (list.Count > 0 && !(a == InputAction.Back && list[0] == Key.Escape)) list[0] = key;
        else list.Insert(a == InputAction.Back && list.Count > 0 ? 1 : 0, key);
        Changed?.Invoke();
        return true;
    }

    /// <summary>The bindings as one line: "Up=Up,W;Down=Down,S;…".</summary>
    public string Save()
    {
        var sb = new StringBuilder();
        foreach (var a in All)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(a).Append('=').Append(string.Join(",", _keys[a]));
        }
        return sb.ToString();
    }

    /// <summary>Takes bindings saved by <see cref="Save"/>; an action missing or unreadable keeps its keys.</summary>
    public void Load(string? saved)
    {
        if (string.IsNullOrWhiteSpace(saved)) return;
        foreach (var part in saved.Split(';'))
        {
            var kv = part.Split('=', 2);
            if (kv.Length != 2 || !Enum.TryParse<InputAction>(kv[0], ignoreCase: false, out var a) || !Enum.IsDefined(a)) continue;
            var keys = new List<Key>();
            foreach (var name in kv[1].Split(',', StringSplitOptions.RemoveEmptyEntries))
                if (Enum.TryParse<Key>(name, ignoreCase: false, out var k) && Enum.IsDefined(k) && k != Key.None && !keys.Contains(k)) keys.Add(k);
            if (keys.Count == 0) continue;
            foreach (var (other, list) in _keys) if (other != a) list.RemoveAll(keys.Contains);
            _keys[a] = keys;
        }
        if (!_keys[InputAction.Back].Contains(Key.Escape))
        {
            foreach (var list in _keys.Values) list.Remove(Key.Escape);
            _keys[InputAction.Back].Insert(0, Key.Escape);
        }
        Changed?.Invoke();
    }

    /// <summary>A key as the options show it.</summary>
    public static string KeyLabel(Key k) => k switch
    {
        >= Key.Zero and <= Key.Nine => ((int)(k - Key.Zero)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift", Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl", Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt", Key.RightAlt => "Right Alt",
        _ => k.ToString(),
    };
}
