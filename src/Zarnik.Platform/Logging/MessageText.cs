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

    /// <summary>
    /// Text from a file as a log line may carry it: control characters, line and paragraph separators and
    /// halves of surrogate pairs that stand alone become escapes (\n, \u001b, \ud800), and a backslash is
    /// doubled, so the text can neither end the line nor be read as another line; anything past
    /// <paramref name="max"/> characters is cut with its length told.
    /// </summary>
    public static string Escaped(string? value, int max = 200)
    {
        if (value is null) return "";
        var sb = new StringBuilder(Math.Min(value.Length, max) + 16);
        int i = 0;
        for (; i < value.Length && sb.Length < max; i++)
        {
            char c = value[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
            if (pair)
            {
                sb.Append(c).Append(value[++i]);
                continue;
            }
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        if (i < value.Length) sb.Append("… (").Append(value.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return sb.ToString();
    }
}
