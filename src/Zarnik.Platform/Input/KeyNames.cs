namespace Zarnik.Platform.Input;

/// <summary>
/// Keys by the names scripts write for them: the <see cref="Key"/> names in any case ("LeftShift",
/// "space"), with spaces allowed ("left shift"), digits ("1"), and a few common other spellings
/// ("return", "esc", "left ctrl", "up arrow").
/// </summary>
public static class KeyNames
{
    private static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["0"] = Key.Zero, ["1"] = Key.One, ["2"] = Key.Two, ["3"] = Key.Three, ["4"] = Key.Four,
        ["5"] = Key.Five, ["6"] = Key.Six, ["7"] = Key.Seven, ["8"] = Key.Eight, ["9"] = Key.Nine,
        ["return"] = Key.Enter, ["esc"] = Key.Escape,
        ["leftctrl"] = Key.LeftControl, ["rightctrl"] = Key.RightControl,
        ["uparrow"] = Key.Up, ["downarrow"] = Key.Down, ["leftarrow"] = Key.Left, ["rightarrow"] = Key.Right,
        ["-"] = Key.Minus, ["="] = Key.Equal, [","] = Key.Comma, ["."] = Key.Period, [" "] = Key.Space,
    };

    public static bool TryParse(string? name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(name)) return false;
        if (Aliases.TryGetValue(name, out key)) return true;
        var compact = name.Replace(" ", "").Replace("_", "");
        if (Aliases.TryGetValue(compact, out key)) return true;
        if (compact.Length > 0 && !char.IsDigit(compact[0]) && Enum.TryParse(compact, ignoreCase: true, out key) && key != Key.None) return true;
        key = Key.None;
        return false;
    }

    /// <summary>The key of that name; an unknown name is a mistake in the caller.</summary>
    public static Key Parse(string name) =>
        TryParse(name, out var k) ? k : throw new ArgumentException("no key is named \"" + name + "\"", nameof(name));
}
