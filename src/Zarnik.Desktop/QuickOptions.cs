using System.Globalization;
using Zarnik.Platform.Data;
using Zarnik.Platform.Timing;

namespace Zarnik.Desktop;

/// <summary>
/// The everyday command lines read without the full parser, whose first use costs a start several
/// milliseconds before the window can open: only the options below, each once, each value its own word,
/// none of them wrong. Anything else (another option, a value that looks like an option, a bad value,
/// help, version) is left to the full parser, which reads it and says what is wrong the usual way.
/// </summary>
internal static class QuickOptions
{
    /// <summary>What the full parser would give for these arguments, or null when they are not for this reader.</summary>
    public static DesktopOptions? TryRead(string[] args)
    {
        var o = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (!seen.Add(name)) return null;
            if (name == "--headless")
            {
                o.Headless = true;
                continue;
            }
            if (i + 1 >= args.Length) return null;
            string value = args[++i];
            if (value.Length == 0 || value[0] == '-') return null;
            switch (name)
            {
                case "--scene": o.Scene = value; break;
                case "--script": o.ScriptPath = value; break;
                case "--data-dir": o.DataDir = value; break;
                case "--tiles": o.Tiles = value; break;
                case "--camera": o.CameraFile = value; break;
                case "--seed":
                    if (OptionValues.Seed(value) is not int seed) return null;
                    o.Seed = seed;
                    break;
                case "--clock":
                    if (OptionValues.Clock(value) is not DateTime clock) return null;
                    o.ClockStart = clock;
                    break;
                case "--size":
                    if (OptionValues.Size(value) is not (int w, int h)) return null;
                    (o.Width, o.Height) = (w, h);
                    break;
                case "--ads":
                    if (OptionValues.Ads(value) is not string ads) return null;
                    o.Ads = ads;
                    break;
                case "--grant":
                    if (OptionValues.Grants(value, out _) is not List<string> grants) return null;
                    o.Grants = grants;
                    break;
                default: return null;
            }
        }
        return o;
    }
}

/// <summary>How the values of the options are read, by either reader; null for a value that is wrong.</summary>
internal static class OptionValues
{
    public static int? Seed(string v) =>
        PlainDigits.TryInt(v, out int s) || int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out s) ? s : null;

    public static DateTime? Clock(string v) => StartedAtNow.TryParseStart(v, out var t) ? t : null;

    public static string? Ads(string v) => v is "normal" or "fast" or "none" or "flaky" ? v : null;

    public static (int W, int H)? Size(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is >= 200 and <= 8000 && h is >= 200 and <= 8000)
            return (w, h);
        return null;
    }

    /// <summary>The permissions named, each once in the order given; null, with the first wrong one, when one is not a permission.</summary>
    public static List<string>? Grants(string v, out string? wrong)
    {
        wrong = null;
        var list = new List<string>();
        foreach (var g in v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (g is not ("location" or "camera"))
            {
                wrong = g;
                return null;
            }
            if (!list.Contains(g)) list.Add(g);
        }
        return list;
    }
}
