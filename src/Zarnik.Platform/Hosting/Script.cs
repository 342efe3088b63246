using System.Globalization;
using Zarnik.Platform.Input;

namespace Zarnik.Platform.Hosting;

/// <summary>One command of a play script.</summary>
public abstract record ScriptCommand(int Line);
public sealed record WaitCommand(int Line, float Seconds) : ScriptCommand(Line);
public sealed record TapCommand(int Line, float X, float Y) : ScriptCommand(Line);
public sealed record PressCommand(int Line, float X, float Y) : ScriptCommand(Line);
public sealed record MoveCommand(int Line, float X, float Y) : ScriptCommand(Line);
public sealed record ReleaseCommand(int Line, float X, float Y) : ScriptCommand(Line);
public sealed record DragCommand(int Line, float X1, float Y1, float X2, float Y2, float Seconds) : ScriptCommand(Line);
public sealed record KeyCommand(int Line, Key Key, float Seconds) : ScriptCommand(Line);
public sealed record ScrollCommand(int Line, float Amount) : ScriptCommand(Line);
public sealed record ScreenshotCommand(int Line, string Path) : ScriptCommand(Line);
public sealed record ExpectSceneCommand(int Line, string Scene) : ScriptCommand(Line);
public sealed record ExpectTextCommand(int Line, string Text) : ScriptCommand(Line);
public sealed record QuitCommand(int Line) : ScriptCommand(Line);

public sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}

/// <summary>
/// A plain-text play script: one command a line, '#' starts a comment. Coordinates are UI reference units
/// (480 wide, origin top left), times are seconds, keys are named as on the keyboard (Escape, Space, A, F11).
/// </summary>
public static class Script
{
    /// <summary>The largest script file that is read.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    public static IReadOnlyList<ScriptCommand> ParseFile(string path)
    {
        string text;
        string shown = Logging.MessageText.Shorten(path, 300);
        if (Directory.Exists(path)) throw new ScriptException("the script " + shown + " is a folder; give the script's file");
        try
        {
            text = InputFile.ReadAllText(path, MaxFileBytes);
        }
        catch (InputFileException e) when (e.InnerException is null && e.Message.StartsWith("it is larger", StringComparison.Ordinal))
        {
            throw new ScriptException("the script " + shown + " is larger than " + MaxFileBytes / (1024 * 1024) + " MB; a play script is a page of text");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException || e.InnerException is FileNotFoundException ? "there is no such file" : e.Message;
            throw new ScriptException("cannot read the script " + shown + ": " + why);
        }
        return Parse(text, path);
    }

    private static string Shown(string token) => Logging.MessageText.Shorten(token, 80);

    public static IReadOnlyList<ScriptCommand> Parse(string text, string name = "script")
    {
        var list = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string cmd = parts[0].ToLowerInvariant();
            string Where() => Logging.MessageText.Shorten(name, 300) + ", line " + n + ": ";
            float Num(int index, string what)
            {
                if (index >= parts.Length) throw new ScriptException(Where() + "'" + Shown(cmd) + "' needs " + what);
                if (!float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                    throw new ScriptException(Where() + "'" + Shown(parts[index]) + "' is not a number (" + what + ")");
                return v;
            }
            void Count(int min, int max)
            {
                if (parts.Length - 1 < min || parts.Length - 1 > max)
                    throw new ScriptException(Where() + "'" + Shown(cmd) + "' takes " + (min == max ? min.ToString(CultureInfo.InvariantCulture) : min + " to " + max) + " arguments, not " + (parts.Length - 1));
            }
            string Rest() => line[parts[0].Length..].Trim();
            switch (cmd)
            {
                case "wait":
                    Count(1, 1);
                    float s = Num(1, "seconds");
                    if (s < 0) throw new ScriptException(Where() + "a wait cannot be negative");
                    list.Add(new WaitCommand(n, s));
                    break;
                case "tap": Count(2, 2); list.Add(new TapCommand(n, Num(1, "X"), Num(2, "Y"))); break;
                case "press": Count(2, 2); list.Add(new PressCommand(n, Num(1, "X"), Num(2, "Y"))); break;
                case "move": Count(2, 2); list.Add(new MoveCommand(n, Num(1, "X"), Num(2, "Y"))); break;
                case "release": Count(2, 2); list.Add(new ReleaseCommand(n, Num(1, "X"), Num(2, "Y"))); break;
                case "drag":
                    Count(5, 5);
                    float ds = Num(5, "seconds");
                    if (ds < 0) throw new ScriptException(Where() + "a drag cannot take negative time");
                    list.Add(new DragCommand(n, Num(1, "X1"), Num(2, "Y1"), Num(3, "X2"), Num(4, "Y2"), ds));
                    break;
                case "key":
                    Count(1, 2);
                    if (!TryKey(parts[1], out var key)) throw new ScriptException(Where() + "'" + Shown(parts[1]) + "' is not a key name");
                    float ks = parts.Length > 2 ? Num(2, "seconds") : 0f;
                    if (ks < 0) throw new ScriptException(Where() + "a key cannot be held for negative time");
                    list.Add(new KeyCommand(n, key, ks));
                    break;
                case "scroll": Count(1, 1); list.Add(new ScrollCommand(n, Num(1, "amount"))); break;
                case "screenshot":
                    if (parts.Length < 2) throw new ScriptException(Where() + "'screenshot' needs a file name");
                    list.Add(new ScreenshotCommand(n, Rest()));
                    break;
                case "expect-scene": Count(1, 1); list.Add(new ExpectSceneCommand(n, parts[1])); break;
                case "expect-text":
                    if (parts.Length < 2) throw new ScriptException(Where() + "'expect-text' needs a text");
                    list.Add(new ExpectTextCommand(n, Rest()));
                    break;
                case "quit": Count(0, 0); list.Add(new QuitCommand(n)); break;
                default:
                    throw new ScriptException(Where() + "unknown command '" + Shown(parts[0]) + "'");
            }
        }
        return list;
    }

    /// <summary>Key names as scripts write them: Escape, Space, A, F11, Left, Enter, 0 … 9.</summary>
    public static bool TryKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsDigit(name[0]))
        {
            key = Key.Zero + (name[0] - '0');
            return true;
        }
        if (Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && !int.TryParse(name, out _)) return true;
        key = name.ToLowerInvariant() switch
        {
            "esc" => Key.Escape,
            "return" => Key.Enter,
            "ctrl" or "control" => Key.LeftControl,
            "shift" => Key.LeftShift,
            "alt" => Key.LeftAlt,
            _ => Key.None,
        };
        return key != Key.None;
    }
}
