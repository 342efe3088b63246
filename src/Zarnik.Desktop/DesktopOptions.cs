using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Xml;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Timing;

namespace Zarnik.Desktop;

/// <summary>The command line of the game, as read.</summary>
public sealed class DesktopOptions
{
    public string? ScriptPath;
    /// <summary>--record: where the play is written as a script.</summary>
    public string? RecordPath;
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
    /// <summary>The street tiles of --tiles: an MBTiles file or a folder of tiles.</summary>
    public string? Tiles;
    /// <summary>The GPS daemon of --gpsd, when it is not on localhost:2947.</summary>
    public (string Host, int Port)? Gpsd;
    public int? Width, Height;
    /// <summary>Measure frames per second for a while and print them (for the notes), then quit.</summary>
    public float? MeasureSeconds;
    public bool Help;
    /// <summary>--version: print the game's version and stop.</summary>
    public bool Version;

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> naming every bad one.</summary>
    public static DesktopOptions Parse(string[] args) => QuickOptions.TryRead(args) ?? new DesktopCommandLine().Read(args);

    /// <summary>The generated help: usage and every option with what it takes.</summary>
    public static string HelpText() => new DesktopCommandLine().HelpText();

    /// <summary>What --version prints: the version the project file gives.</summary>
    public static string VersionText() => new DesktopCommandLine().Invoked("--version");
}

/// <summary>
/// The options of the game on one command. To add one: declare it below with its description and, when
/// it takes a value that can be wrong, a parser that says why; add it in the constructor; copy its value
/// in <see cref="Read"/>.
/// </summary>
internal sealed class DesktopCommandLine
{
    private readonly Command _root = new("zarnik", "Zarnik: catch, keep and grow dragons.") { new HelpOption() };
    private readonly VersionOption _version = new();

    private readonly Option<string?> _script = new("--script") { HelpName = "FILE", Description = "play a script of timed input (see README)" };
    private readonly Option<string?> _record = new("--record") { HelpName = "FILE", Description = "write what you do, with the seed and clock, as a play script that --script replays" };
    private readonly Option<bool> _headless = new("--headless") { Description = "run without a window (screenshots are skipped with a log line)" };
    private readonly Option<string?> _scene = new("--scene") { HelpName = "NAME", Description = "start in that scene instead of the splash" };
    private readonly Option<int?> _seed = new("--seed")
    {
        HelpName = "N",
        Description = "fix the random source: the game's draws and the simulated ad networks'",
        CustomParser = r => ParseOr(r, OptionValues.Seed,
            v => "--seed needs a whole number, not '" + Shown(v) + "'"),
    };
    private readonly Option<DateTime?> _clock = new("--clock")
    {
        HelpName = "TIME",
        Description = "start the game's clock at this local time, YYYY-MM-DDTHH:MM[:SS], and let it run on with the game",
        CustomParser = r => ParseOr(r, OptionValues.Clock,
            v => "--clock takes a local time YYYY-MM-DDTHH:MM[:SS], such as 2026-06-15T12:00, not '" + Shown(v) + "'"),
    };
    private readonly Option<List<string>?> _grant = new("--grant")
    {
        HelpName = "LIST",
        Description = "answer the permission prompts beforehand: location,camera",
        CustomParser = r =>
        {
            var list = OptionValues.Grants(Single(r), out string? wrong);
            if (list is null) r.AddError("--grant takes location and camera, not '" + Shown(wrong!) + "'");
            return list;
        },
    };
    private readonly Option<string?> _dataDir = new("--data-dir") { HelpName = "DIR", Description = "keep saves, preferences and zarnik.log in DIR" };
    private readonly Option<string?> _ads = new("--ads")
    {
        HelpName = "MODE",
        Description = "simulated ad networks: normal, fast, none or flaky",
        CustomParser = r => ParseOr(r, OptionValues.Ads,
            v => "--ads takes normal, fast, none or flaky, not '" + Shown(v) + "'"),
    };
    private readonly Option<GeoPoint?> _location = new("--location")
    {
        HelpName = "LAT,LON",
        Description = "stand at a fixed place on the map",
        CustomParser = r =>
        {
            try
            {
                return GeoPoint.ParseLatLon(Single(r));
            }
            catch (FormatException e)
            {
                r.AddError("--location takes LAT,LON in degrees, such as 47.3769,8.5417: " + Shown(e.Message));
                return null;
            }
        },
    };
    private readonly Option<string?> _track = new("--track") { HelpName = "FILE", Description = "replay a GPX or NMEA track as the GPS" };
    private readonly Option<string?> _tiles = new("--tiles")
    {
        HelpName = "PATH",
        Description = "draw the map from street tiles: an MBTiles file or a folder of {z}-{x}-{y}.mvt (default: tiles.mbtiles in the data folder, else the offline world)",
    };
    private readonly Option<(string Host, int Port)?> _gpsd = new("--gpsd")
    {
        HelpName = "HOST:PORT",
        Description = "read the GPS from the gpsd daemon there (default: localhost:2947 when it answers)",
        CustomParser = r =>
        {
            string v = Single(r);
            if (ParseHostPort(v) is { } hp) return hp;
            r.AddError("--gpsd takes HOST:PORT, such as localhost:2947 or [::1]:2947, with a port from 1 to 65535, not '" + Shown(v) + "'");
            return null;
        },
    };
    private readonly Option<string?> _camera = new("--camera") { HelpName = "FILE", Description = "show a still picture (PNG or JPEG) as the device camera" };
    private readonly Option<(int W, int H)?> _size = new("--size")
    {
        HelpName = "WxH",
        Description = "window size in pixels (default 480x800, portrait)",
        CustomParser = r =>
        {
            string v = Single(r);
            if (OptionValues.Size(v) is { } size) return size;
            r.AddError("--size takes WIDTHxHEIGHT in pixels, 200 to 8000 each, such as 480x800, not '" + Shown(v) + "'");
            return null;
        },
    };
    private readonly Option<float?> _measureFps = new("--measure-fps")
    {
        HelpName = "S",
        Description = "frames per second of an empty window and of the scene, S seconds each (more than 0, at most 600)",
        // NaN and infinity compare false both ways, so the range is asked the way that refuses them.
        CustomParser = r => ParseOr<float?>(r, v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0 && s <= 600 ? s : null,
            v => "--measure-fps takes seconds, more than 0 and at most 600, not '" + Shown(v) + "'"),
    };

    public DesktopCommandLine()
    {
        foreach (var o in new Option[] { _version, _script, _record, _headless, _scene, _seed, _clock, _grant, _dataDir, _ads, _location, _track, _gpsd, _tiles, _camera, _size, _measureFps })
            _root.Options.Add(o);
        _root.Validators.Add(r =>
        {
            if (r.GetResult(_record) is not null && (r.GetResult(_headless) is not null || r.GetResult(_measureFps) is not null))
                r.AddError("--record needs the game's window (it records what the player does), not --headless or --measure-fps");
            if (r.GetResult(_location) is not null && r.GetResult(_track) is not null)
                r.AddError("--location and --track cannot be used together");
            if (r.GetResult(_gpsd) is not null && (r.GetResult(_location) is not null || r.GetResult(_track) is not null))
                r.AddError("--gpsd cannot be used with --location or --track");
        });
    }

    /// <summary>"host:port", "[v6 address]:port"; the port 1 … 65535. Null when it is not that.</summary>
    internal static (string Host, int Port)? ParseHostPort(string text)
    {
        // The last colon separates the port because a v6 address has colons of its own:
        // "[::1]:2947" splits into "[::1]" and "2947".
        int colon = text.LastIndexOf(':');
        // Refuses text with no colon, with nothing before it (":2947") or with nothing after it
        // ("localhost:").
        if (colon <= 0 || colon == text.Length - 1) return null;
        string host = text[..colon].Trim();
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        else if (host.Contains(':')) return null; // a bare v6 address needs its brackets
        // Checked after the brackets are removed, so "[]:2947" is refused as an empty host.
        if (host.Length == 0 || host.Length > 253 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) return null;
        // Digits alone are allowed, so "+2947" and "-1" fail in the parse, while 0 and 65536 parse
        // but fall outside the range.
        if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535) return null;
        return (host, port);
    }

    /// <summary>Files named by a token beginning with @ are not read in place of it: a path is a path.</summary>
    private static readonly ParserConfiguration Config = new() { ResponseFileTokenReplacer = null };

    public DesktopOptions Read(string[] args)
    {
        var result = _root.Parse(args, Config);
        var problems = Problems(result);
        // An option's value is never the next option's name: "--script --headless" forgot the file.
        foreach (var option in _root.Options)
            if (result.GetResult(option) is { Tokens.Count: > 0 } given && given.Tokens.Any(t => IsOptionName(t.Value)))
                problems.Insert(0, "option " + option.Name + " needs a value");
        problems = problems.Distinct().ToList();
        var o = new DesktopOptions();
        // Asked for the options, the player gets them: the values beside --help are not read, so a bad one cannot stop it.
        if (problems.Count == 0 && result.Action is HelpAction) return new DesktopOptions { Help = true };
        if (problems.Count == 0)
        {
            o.Version = result.GetResult(_version) is not null;
            o.ScriptPath = result.GetValue(_script);
            o.RecordPath = result.GetValue(_record);
            o.Headless = result.GetValue(_headless);
            o.Scene = result.GetValue(_scene);
            o.Seed = result.GetValue(_seed);
            o.ClockStart = result.GetValue(_clock);
            o.Grants = result.GetValue(_grant) ?? new List<string>();
            o.DataDir = result.GetValue(_dataDir);
            o.Ads = result.GetValue(_ads);
            o.LocationPoint = result.GetValue(_location);
            if (o.LocationPoint is not null) o.Location = Single(result.GetResult(_location)!.Tokens);
            o.CameraFile = result.GetValue(_camera);
            o.Tiles = result.GetValue(_tiles);
            o.Gpsd = result.GetValue(_gpsd);
            if (result.GetValue(_size) is (int w, int h)) (o.Width, o.Height) = (w, h);
            o.MeasureSeconds = result.GetValue(_measureFps);
            o.Track = result.GetValue(_track);
            if (o.Track is string track && !o.Version)
            {
                try
                {
                    o.TrackData = Zarnik.Platform.Maps.Track.Load(track);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or XmlException)
                {
                    problems.Add("--track cannot use '" + Shown(track) + "': " + Shown(e.Message));
                }
            }
        }
        if (problems.Count > 0) throw new ArgumentException(string.Join("\n", problems));
        return o;
    }

    /// <summary>The parse errors in our words: unknown options and missing values named as such, every token shortened.</summary>
    private static List<string> Problems(ParseResult result)
    {
        var problems = new List<string>();
        // A leading dash decides the wording: "--foo" is called an unknown option, "foo" an
        // unexpected argument.
        foreach (var t in result.UnmatchedTokens)
            problems.Add(t.StartsWith('-') ? "unknown option '" + Shown(t) + "'" : "unexpected argument '" + Shown(t) + "' (options start with --)");
        foreach (var e in result.Errors)
        {
            // The order of the cases matters. An option with no token that requires one is worded
            // as a missing value, one with several tokens as repeated, and only the remaining
            // errors keep their own message, cut to 300 characters. Errors about unmatched tokens
            // are left out because the loop above has already named those.
            if (e.SymbolResult is OptionResult or && or.Tokens.Count == 0 && or.Option.Arity.MinimumNumberOfValues > 0)
                problems.Add("option " + or.Option.Name + " needs a value");
            else if (e.SymbolResult is OptionResult or2 && or2.Tokens.Count > 1)
                problems.Add("option " + or2.Option.Name + " was given more than once");
            else if (!IsUnmatchedTokenError(e, result))
                problems.Add(Shown(e.Message, 300));
        }
        return problems.Distinct().ToList();
    }

    /// <summary>
    /// Such an error is recognised by its message quoting an unmatched token, and only when it
    /// belongs to the command or to no symbol. For a token longer than 200 characters the first 200
    /// are searched for.
    /// </summary>
    private static bool IsUnmatchedTokenError(ParseError e, ParseResult result) =>
        e.SymbolResult is null or CommandResult && result.UnmatchedTokens.Any(t => e.Message.Contains(t.Length > 200 ? t[..200] : t, StringComparison.Ordinal));

    /// <summary>
    /// Only the exact name of a declared option counts, so a value such as "--foo" is not caught
    /// here, nor is a short alias with a single dash.
    /// </summary>
    private bool IsOptionName(string token) => token.StartsWith("--", StringComparison.Ordinal) &&
        _root.Options.Any(o => o.Name == token || o.Aliases.Contains(token));

    public string HelpText() => Invoked("--help");

    /// <summary>What the command line's own action for one option (help, version) writes.</summary>
    public string Invoked(string option)
    {
        var writer = new StringWriter();
        var parsed = _root.Parse(new[] { option }, Config);
        if (parsed.Action is HelpAction action) action.MaxWidth = 100;
        parsed.Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        return writer.ToString().TrimEnd() + Environment.NewLine;
    }

    private static string Single(ArgumentResult r) => Single(r.Tokens);

    /// <summary>
    /// The last token wins when there are several, and an option without tokens gives empty text,
    /// so the parsers never receive null.
    /// </summary>
    private static string Single(IReadOnlyList<Token> tokens) => tokens.Count > 0 ? tokens[^1].Value : "";

    /// <summary>Reads one value, or adds the error in words and gives the type's default.</summary>
    private static T? ParseOr<T>(ArgumentResult r, Func<string, T?> parse, Func<string, string> error)
    {
        string v = Single(r);
        // Null is the sign of failure, so the parse function must return it for bad text only.
        // Value types are therefore passed as nullable, as in ParseOr<int?>; with a plain int a
        // failure could not be told from 0.
        var value = parse(v);
        if (value is null) r.AddError(error(v));
        return value;
    }

    /// <summary>A value as it may be echoed in a message: shortened, control characters masked.</summary>
    public static string Shown(string value, int max = 120) => Zarnik.Platform.Logging.MessageText.Shorten(value, max);
}
