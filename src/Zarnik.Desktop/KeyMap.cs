/*
 * Pairs each game key with the window library key of the same name, once, when the type is first
 * used.
 */
using Raylib_cs;
using Zarnik.Platform.Input;

namespace Zarnik.Desktop;

/// <summary>The game's keys and the window library's.</summary>
internal static class KeyMap
{
    public static readonly (Key Ours, KeyboardKey Theirs)[] Pairs = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (Key k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            // Names match case-sensitively; a key without a namesake gets no pair.
            if (Enum.TryParse<KeyboardKey>(k.ToString(), out var rk)) list.Add((k, rk));
        }
        return list.ToArray();
    }
}
