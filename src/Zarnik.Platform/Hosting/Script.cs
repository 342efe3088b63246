/*
 * Turns the text of a play script into an ordered list of command records, each carrying the
 * 1-based line it came from. ParseFile checks and reads the file, then hands its text to Parse,
 * which strips comments, splits each line into words and picks a case by the first word. The first
 * bad line throws a ScriptException, so a caller gets a whole list or none. The records only hold
 * data; ScriptRunner gives them their effect, except for seed, clock and screen, which it passes
 * over because they must be applied before play starts.
 */
using System.Globalization;
using System.Numerics;
using Zarnik.Platform.Input;
using Zarnik.Platform.Timing;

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
// The exact commands a recorded play is written in: each sets what is held from this frame on and takes no
// frame of its own; `frames` then lets that many frames pass.
public sealed record FramesCommand(int Line, int Count) : ScriptCommand(Line);
/// <summary>
/// Carries the whole pointer state, not a change to it: a button not named as held is let go when
/// the command is played.
/// </summary>
public sealed record PointerCommand(int Line, float X, float Y, bool Left, bool Right, bool Middle, bool Inside) : ScriptCommand(Line);
public sealed record KeyDownCommand(int Line, Key Key) : ScriptCommand(Line);
public sealed record KeyUpCommand(int Line, Key Key) : ScriptCommand(Line);
public sealed record WheelCommand(int Line, float Amount) : ScriptCommand(Line);
public sealed record WindowFocusCommand(int Line, bool Focused) : ScriptCommand(Line);
/// <summary>
/// The runner copies Buttons into the input frame's own array, so it must be at least as long as
/// that one; Parse makes it GamepadButtonCount long. Record equality compares the array by
/// reference, so two equal pad lines do not give equal records.
/// </summary>
public sealed record PadCommand(int Line, bool Connected, Vector2 Left, Vector2 Right, bool[] Buttons) : ScriptCommand(Line);
// How a recorded play started, read before the game does: its random seed, its clock and its screen.
public sealed record SeedCommand(int Line, int Seed) : ScriptCommand(Line);
public sealed record ClockCommand(int Line, DateTime Start) : ScriptCommand(Line);
public sealed record ScreenCommand(int Line, int Width, int Height, float Dpi) : ScriptCommand(Line);

/// <summary>
/// Carries a finished message for the person who wrote the script. Errors found by Parse already
/// begin with the script's name and the line.
/// </summary>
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

    /// <summary>
    /// Failures to read listed in the second catch come out as ScriptException, so a caller can
    /// treat an unreadable script like a badly written one; other exception types pass through.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> ParseFile(string path)
    {
        string text;
        // Shortened for messages only; the file is opened by its full path.
        string shown = Logging.MessageText.Shorten(path, 300);
        // Tested before the read, so that a folder gets its own message rather than whatever error
        // the read would give.
        if (Directory.Exists(path)) throw new ScriptException("the script " + shown + " is a folder; give the script's file");
        try
        {
            text = InputFile.ReadAllText(path, MaxFileBytes);
        }
        catch (InputFileException e) when (e.InnerException is null && e.Message.StartsWith("it is larger", StringComparison.Ordinal))
        {
            // Reached only if the exception has no inner one and its message begins with "it is
            // larger", so this branch depends on that wording. The limit is shown in whole
            // megabytes: 16L * 1024 * 1024 gives 16.
            throw new ScriptException("the script " + shown + " is larger than " + MaxFileBytes / (1024 * 1024) + " MB; a play script is a page of text");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A missing file may be the exception itself or sit inside a wrapping one; both forms
            // get the same short reason.
            string why = e is FileNotFoundException or DirectoryNotFoundException || e.InnerException is FileNotFoundException ? "there is no such file" : e.Message;
            throw new ScriptException("cannot read the script " + shown + ": " + why);
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Words quoted from a script go through here, so that a very long one does not swamp the error
    /// message.
    /// </summary>
    private static string Shown(string token) => Logging.MessageText.Shorten(token, 80);

    // A script's words and whole numbers are read without the culture machinery (whose first use costs a start
    // milliseconds before its window opens); anything else goes the culture-aware way, to the same result.
    private static string Lower(string word)
    {
        // The word's length comes from the script, so only up to 64 characters go on the stack;
        // longer words use the heap.
        Span<char> lower = word.Length <= 64 ? stackalloc char[word.Length] : new char[word.Length];
        // Ascii.ToLower gives up at the first character outside ASCII, and then the whole word is
        // lowered again the invariant way.
        return System.Text.Ascii.ToLower(word, lower, out int written) == System.Buffers.OperationStatus.Done ? new string(lower[..written]) : word.ToLowerInvariant();
    }

    /// <summary>
    /// Whole numbers take the short way, others such as "1.5" or "2e3" the second. A float holds
    /// whole numbers exactly only up to 16777216, so 16777217 comes out as 16777216.
    /// </summary>
    private static bool TryNumber(string text, out float value)
    {
        if (Data.PlainDigits.TryInt(text, out int whole))
        {
            value = whole;
            return true;
        }
        // The invariant culture makes the point the decimal mark on every machine, and "1,5" is
        // refused. IsFinite turns away NaN, infinity and numbers too big for a float, so the range
        // checks in Parse need not think of them.
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
    }

    /// <summary>
    /// The name is used only in error messages. Empty text, or text of nothing but comments, gives
    /// an empty list.
    /// </summary>
    public static IReadOnlyList<ScriptCommand> Parse(string text, string name = "script")
    {
        var list = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            string line = lines[i];
            // The cut is made before the line is split, so a '#' cannot be part of an argument:
            // "expect-text Level #2" looks for "Level".
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            // A null separator splits at any white space, tabs included. The line is trimmed and
            // not empty here, so parts[0] exists.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // Only the command word ignores case. Arguments keep theirs, so "on", "off", "out" and
            // L, R, M must be written exactly so.
            string cmd = Lower(parts[0]);
            string Where() => Logging.MessageText.Shorten(name, 300) + ", line " + n + ": ";
            // The index counts in parts, where 0 is the command itself, so the first argument is
            // 1.
            float Num(int index, string what)
            {
                if (index >= parts.Length) throw new ScriptException(Where() + "'" + Shown(cmd) + "' needs " + what);
                if (!TryNumber(parts[index], out float v))
                    throw new ScriptException(Where() + "'" + Shown(parts[index]) + "' is not a number (" + what + ")");
                return v;
            }
            // Counts the arguments without the command word. Cases that call it first may then
            // index parts up to the minimum without a further check.
            void Count(int min, int max)
            {
                if (parts.Length - 1 < min || parts.Length - 1 > max)
                    throw new ScriptException(Where() + "'" + Shown(cmd) + "' takes " + (min == max ? min.ToString(CultureInfo.InvariantCulture) : min + " to " + max) + " arguments, not " + (parts.Length - 1));
            }
            // Taken from the line rather than joined from parts, so that runs of spaces inside a
            // text or file name are kept.
            string Rest() => line[parts[0].Length..].Trim();
            switch (cmd)
            {
                case "wait":
                    Count(1, 1);
                    float s = Num(1, "seconds");
                    // Zero is allowed, and the runner still lets one frame pass for it.
                    if (s < 0) throw new ScriptException(Where() + "a wait cannot be negative");
                    list.Add(new WaitCommand(n, s));
                    break;
                case "tap": Count(2, 2); list.Add(new TapCommand(n, Num(1, "X"), Num(2, "Y"))); break;
                case "press": Count(2, 2); list.Add(new PressCommand(n, Num(1, "X"), Num(2, "Y"))); break;
                case "move": Count(2, 2); list.Add(new MoveCommand(n, Num(1, "X"), Num(2, "Y"))); break;
                case "release": Count(2, 2); list.Add(new ReleaseCommand(n, Num(1, "X"), Num(2, "Y"))); break;
                case "drag":
                    Count(5, 5);
                    // Read before the coordinates, so a bad duration is reported first. The name
                    // differs from the s of "wait" because the sections of a switch share one
                    // scope.
                    float ds = Num(5, "seconds");
                    if (ds < 0) throw new ScriptException(Where() + "a drag cannot take negative time");
                    list.Add(new DragCommand(n, Num(1, "X1"), Num(2, "Y1"), Num(3, "X2"), Num(4, "Y2"), ds));
                    break;
                case "key":
                    Count(1, 2);
                    if (!TryKey(parts[1], out var key)) throw new ScriptException(Where() + "'" + Shown(parts[1]) + "' is not a key name");
                    // Without a duration the key is held for 0 seconds, which the runner plays as
                    // one frame.
                    float ks = parts.Length > 2 ? Num(2, "seconds") : 0f;
                    if (ks < 0) throw new ScriptException(Where() + "a key cannot be held for negative time");
                    list.Add(new KeyCommand(n, key, ks));
                    break;
                case "scroll": Count(1, 1); list.Add(new ScrollCommand(n, Num(1, "amount"))); break;
                case "screenshot":
                    if (parts.Length < 2) throw new ScriptException(Where() + "'screenshot' needs a file name");
                    // The rest of the line is the path, so a file name may contain spaces.
                    list.Add(new ScreenshotCommand(n, Rest()));
                    break;
                case "expect-scene": Count(1, 1); list.Add(new ExpectSceneCommand(n, parts[1])); break;
                case "expect-text":
                    if (parts.Length < 2) throw new ScriptException(Where() + "'expect-text' needs a text");
                    list.Add(new ExpectTextCommand(n, Rest()));
                    break;
                case "quit": Count(0, 0); list.Add(new QuitCommand(n)); break;
                case "frames":
                    Count(1, 1);
                    float fc = Num(1, "frames");
                    // The Floor test refuses fractions such as 1.5, and the upper bound keeps the
                    // cast to int within range.
                    if (fc < 1 || fc != MathF.Floor(fc) || fc > 100_000_000) throw new ScriptException(Where() + "'frames' takes a whole number of frames from 1 up");
                    list.Add(new FramesCommand(n, (int)fc));
                    break;
                case "pointer":
                {
                    // pointer X Y [HELD [out]]: HELD is the buttons down (L, R, M) or - for none; out: off the window.
                    Count(2, 4);
                    string held = parts.Length > 3 ? parts[3] : "-";
                    // Order and repeats do not matter, since only Contains is asked below: "RL"
                    // equals "LR", and "LL" equals "L".
                    if (held != "-" && (held.Length > 3 || held.Any(c => c is not ('L' or 'R' or 'M'))))
                        throw new ScriptException(Where() + "'pointer' takes the buttons held as L, R and M (or - for none), not '" + Shown(held) + "'");
                    if (parts.Length > 4 && parts[4] != "out") throw new ScriptException(Where() + "'pointer' ends with 'out' or nothing, not '" + Shown(parts[4]) + "'");
                    // Five parts are only reached with "out" at the end, so "pointer 240 400 -
                    // out" gives Inside false. The "-" cannot be dropped there, because "out"
                    // would be read as the buttons held.
                    list.Add(new PointerCommand(n, Num(1, "X"), Num(2, "Y"), held.Contains('L'), held.Contains('R'), held.Contains('M'), parts.Length < 5));
                    break;
                }
                case "key-down":
                case "key-up":
                    Count(1, 1);
                    if (!TryKey(parts[1], out var heldKey)) throw new ScriptException(Where() + "'" + Shown(parts[1]) + "' is not a key name");
                    list.Add(cmd == "key-down" ? new KeyDownCommand(n, heldKey) : new KeyUpCommand(n, heldKey));
                    break;
                case "wheel": Count(1, 1); list.Add(new WheelCommand(n, Num(1, "amount"))); break;
                case "focus":
                    Count(1, 1);
                    if (parts[1] is not ("on" or "off")) throw new ScriptException(Where() + "'focus' is followed by on or off");
                    list.Add(new WindowFocusCommand(n, parts[1] == "on"));
                    break;
                case "pad":
                {
                    // Handled before the count, as this form has one argument instead of five. It
                    // puts sticks and buttons at rest, so nothing stays held on a pad that is
                    // gone.
                    if (parts.Length == 2 && parts[1] == "off") { list.Add(new PadCommand(n, false, Vector2.Zero, Vector2.Zero, new bool[InputFrame.GamepadButtonCount])); break; }
                    Count(5, 5);
                    string buttons = parts[5];
                    if (buttons.Length is not (InputFrame.GamepadFaceButtons or InputFrame.GamepadClassicButtons or InputFrame.GamepadButtonCount) || buttons.Any(c => c is not ('0' or '1')))
                        throw new ScriptException(Where() + "'pad' ends with its four face buttons as 0 or 1, such as 1000, or ten (face, D-pad up down left right, start, back), such as 0000100000, or all fourteen (then LB, RB, LT, RT), such as 00000000000100");
                    // Stick values beyond the range are clamped, not refused: 1.5 becomes 1. The
                    // shorter button forms are filled up with '0', so "1000" holds the first
                    // button and leaves all the later ones up.
                    list.Add(new PadCommand(n, true, new Vector2(Math.Clamp(Num(1, "left stick X"), -1, 1), Math.Clamp(Num(2, "left stick Y"), -1, 1)),
                        new Vector2(Math.Clamp(Num(3, "right stick X"), -1, 1), Math.Clamp(Num(4, "right stick Y"), -1, 1)), buttons.PadRight(InputFrame.GamepadButtonCount, '0').Select(c => c == '1').ToArray()));
                    break;
                }
                case "seed":
                    Count(1, 1);
                    // Read as an int and not through Num, because a float would round large seeds
                    // and start a different play. A number outside the int range fails both
                    // attempts and is reported.
                    if (!Data.PlainDigits.TryInt(parts[1], out int seed) && !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed))
                        throw new ScriptException(Where() + "'seed' takes a whole number");
                    list.Add(new SeedCommand(n, seed));
                    break;
                case "clock":
                    Count(1, 1);
                    // The line was split at white space, so date and time must be one word, joined
                    // by the T.
                    if (!StartedAtNow.TryParseStart(parts[1], out var start))
                        throw new ScriptException(Where() + "'clock' takes a local time YYYY-MM-DDTHH:MM[:SS]");
                    list.Add(new ClockCommand(n, start));
                    break;
                case "screen":
                {
                    Count(3, 3);
                    float w = Num(1, "width"), h = Num(2, "height"), dpi = Num(3, "dots an inch");
                    // Width and height must be whole numbers from 1 to 16384, which makes the
                    // casts below exact; the dots an inch may have a fraction, above 0 and up to
                    // 2000.
                    if (w < 1 || h < 1 || w > 16384 || h > 16384 || w != MathF.Floor(w) || h != MathF.Floor(h) || dpi <= 0 || dpi > 2000)
                        throw new ScriptException(Where() + "'screen' takes a width and height in pixels and the dots an inch");
                    list.Add(new ScreenCommand(n, (int)w, (int)h, dpi));
                    break;
                }
                default:
                    throw new ScriptException(Where() + "unknown command '" + Shown(parts[0]) + "'");
            }
        }
        return list;
    }

    /// <summary>Key names as scripts write them: Escape, Space, A, F11, Left, Enter, 0 … 9.</summary>
    public static bool TryKey(string name, out Key key)
    {
        // Must come before Enum.TryParse, which would take "7" as the enum's numeric value 7
        // instead of the key 7. The sum relies on the digit keys following Key.Zero in order.
        if (name.Length == 1 && char.IsDigit(name[0]))
        {
            key = Key.Zero + (name[0] - '0');
            return true;
        }
        // Enum.TryParse also accepts numbers, so the int test refuses names such as "65". "None"
        // is refused too, as Key.None stands for no key.
        if (Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && !int.TryParse(name, out _)) return true;
        // Short names that do not tell left from right mean the left key.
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
