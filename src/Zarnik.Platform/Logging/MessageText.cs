using System.Globalization;
using System.Text;

namespace Zarnik.Platform.Logging;

/// <summary>Text from outside (an argument, a script line, a file's contents) as it may be echoed in a message.</summary>
public static class MessageText
{
    /// <summary>
    /// Control characters shown as '?', and anything longer than <paramref name="max"/> cut with its length
    /// told, so a runaway value neither floods the terminal nor steers it.
    /// </summary>
    public static string Shorten(string? value, int max = 120)
    {
        if (value is null) return "";
        var sb = new StringBuilder(Math.Min(value.Length, max) + 32);
        for (int i = 0; i < value.Length && sb.Length < max; i++)
            sb.Append(char.IsControl(value[i]) ? '?' : value[i]);
        if (sb.Length > 0 && char.IsHighSurrogate(sb[^1]) && value.Length > sb.Length) sb.Length--; // no half of a pair at the cut
        if (value.Length > sb.Length) sb.Append("… (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }
}
