using System.Globalization;
using System.Xml;
using Zarnik.Platform.Maps;

namespace Zarnik.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class DesktopOptions
{
    public string? ScriptPath;
    public bool Headless;
    public string? Scene;
    public int? Seed;
    /// <summary>The local time the game's clock starts from (--clock), else the machine's clock.</summary>
    public DateTime? ClockStart;
    public List<string> Grants = new();
    public string? DataDir;
    public string? Ads;
    public string? Location;
    public string? Track;
    /// <summary>The place of --location, checked.</summary>
    public GeoPoint? LocationPoint;
    /// <summary>The walk of --track, read.</summary>
    public Track? TrackData;
    public string? CameraFile;
    public int? Width, Height;
    /// <summary>Measure frames per second for a while and print them (for the notes), then quit.</summary>
    public float? MeasureSeconds;
    public bool Help;

    public const string Usage =
        "usage: zarnik [options]\n" +
        "  --script FILE        play a script of timed input (see README)\n" +
        "  --headless           run without a window (screenshots are skipped)\n" +
        "  --scene NAME         start in that scene instead of the splash\n" +
        "  --seed N             fix the random source\n" +
        "  --clock TIME         start the game's clock at this local time, YYYY-MM-DDTHH:MM[:SS]\n" +
        "  --grant LIST         answer permission prompts beforehand: location,camera\n" +
        "  --data-dir DIR       keep saves and preferences in DIR\n" +
        "  --ads MODE           simulated ad networks: normal, fast, none or flaky\n" +
        "  --location LAT,LON   stand at a fixed place on the map\n" +
        "  --track FILE         replay a GPX or NMEA track as the GPS\n" +
        "  --camera FILE        show a still picture as the device camera\n" +
        "  --size WxH           window size in pixels\n" +
        "  --measure-fps S      measure frames per second for S seconds, print them and quit\n" +
        "  --help               this text";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a message for a bad one.</summary>
    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException("option " + a + " needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--script": o.ScriptPath = Value(); break;
                case "--headless": o.Headless = true; break;
                case "--scene": o.Scene = Value(); break;
                case "--seed":
                {
                    string v = Value();
                    if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) throw new ArgumentException("--seed needs a whole number, not '" + v + "'");
                    o.Seed = seed;
                    break;
                }
                case "--clock":
                {
                    string v = Value();
                    if (!Zarnik.Platform.Timing.StartedAtNow.TryParseStart(v, out var start)) throw new ArgumentException("--clock takes a local time YYYY-MM-DDTHH:MM[:SS], such as 2026-06-15T12:00, not '" + v + "'");
                    o.ClockStart = start;
                    break;
                }
                case "--grant":
                    foreach (var g in Value().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (g is not ("location" or "camera")) throw new ArgumentException("--grant takes location and camera, not '" + g + "'");
                        o.Grants.Add(g);
                    }
                    break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--ads":
                {
                    string v = Value();
                    if (v is not ("normal" or "fast" or "none" or "flaky")) throw new ArgumentException("--ads takes normal, fast, none or flaky, not '" + v + "'");
                    o.Ads = v;
                    break;
                }
                case "--location":
                {
                    string v = Value();
                    try
                    {
                        o.LocationPoint = GeoPoint.ParseLatLon(v);
                    }
                    catch (FormatException e)
                    {
                        throw new ArgumentException("--location takes LAT,LON in degrees, such as 47.3769,8.5417: " + e.Message);
                    }
                    o.Location = v;
                    break;
                }
                case "--track":
                {
                    string v = Value();
                    try
                    {
                        o.TrackData = Zarnik.Platform.Maps.Track.Load(v);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or XmlException)
                    {
                        throw new ArgumentException("--track cannot use '" + v + "': " + e.Message);
                    }
                    o.Track = v;
                    break;
                }
                case "--camera": o.CameraFile = Value(); break;
                case "--size":
                {
                    string v = Value();
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 200 || h < 200 || w > 8000 || h > 8000)
                        throw new ArgumentException("--size takes WIDTHxHEIGHT in pixels, such as 480x800, not '" + v + "'");
                    o.Width = w;
                    o.Height = h;
                    break;
                }
                case "--measure-fps":
                {
                    string v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || s <= 0 || s > 600) throw new ArgumentException("--measure-fps takes seconds, not '" + v + "'");
                    o.MeasureSeconds = s;
                    break;
                }
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException("unknown option '" + a + "'");
            }
        }
        if (o.Location is not null && o.Track is not null) throw new ArgumentException("--location and --track cannot be used together");
        return o;
    }
}
