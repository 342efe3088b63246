using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Timing;

namespace Zarnik.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitBadInput = 2;
    public const int ExitExpectationFailed = 3;
    public const int ExitNoDisplay = 4;
    private const int MaxWindowSide = 4096;

    public static int Main(string[] args)
    {
        StartupClock.Mark("runtime");
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            foreach (var line in e.Message.Split('\n')) Console.Error.WriteLine("zarnik: " + line);
            Console.Error.WriteLine();
            Console.Error.Write(DesktopOptions.HelpText());
            return ExitBadInput;
        }
        if (options.Help)
        {
            Console.Write(DesktopOptions.HelpText());
            return ExitOk;
        }
        if (GameOptions.Validate(options) is string problem)
        {
            Console.Error.WriteLine("zarnik: " + problem);
            return ExitBadInput;
        }

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.ScriptPath is not null)
        {
            try
            {
                script = Script.ParseFile(options.ScriptPath);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine("zarnik: " + e.Message);
                return ExitBadInput;
            }
        }

        // The fonts are found and drawn while the game sets up and the window opens.
        if (!options.Headless) FontLibrary.PrepareInBackground();
        var identity = Zarnik.ZarnikGame.Identity;
        // A pinned clock runs on with the game's own time, so a scripted run reads the same times every time.
        Engine? running = null;
        INowSource clock = new SystemNow();
        if (options.ClockStart is DateTime clockStart)
            clock = new StartedAtNow(clockStart, () => running?.Time.RealSecondsSinceStart ?? 0);
        var data = DataFolder.Open(options.DataDir ?? DataFolder.DefaultPath(identity.DataFolderName));
        if (data.IsWritable) Log.OpenFile(data.Path, identity.LogFileName);
        if (options.ClockStart is DateTime start)
            Log.Info("Clock: starting at " + start.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " local time.");
        var prefs = new Preferences(data.IsWritable ? data.PathOf("prefs.json") : null, clock);
        var services = new EngineServices
        {
            DataFolder = data,
            Preferences = prefs,
            UrlOpener = new DesktopUrlOpener(),
            Identity = identity,
            Clock = clock,
        };
        if (options.Seed is int seed)
        {
            // The game's draws and the simulated ad networks' fills and delays, each its own stream of one seed.
            services.Random = new SeededRandom(seed);
            Zarnik.Platform.Ads.AdSimulation.Seed(seed);
        }
        GameOptions.Apply(options, services);
        Zarnik.Platform.Maps.Tiles.TileSources.Use(options.Tiles, data.Path);

        var engine = running = new Engine(services);
        GameOptions.Install(engine);
        foreach (var g in options.Grants)
            engine.Permissions.Grant(g == "camera" ? Permissions.Camera : Permissions.FineLocation);
        Zarnik.ZarnikGame.Configure(engine);
        if (options.Scene is not null && !engine.Scenes.IsRegistered(options.Scene))
        {
            Console.Error.WriteLine("zarnik: unknown scene '" + DesktopCommandLine.Shown(options.Scene) + "'; scenes: " + string.Join(", ", engine.Scenes.RegisteredNames));
            return ExitBadInput;
        }

        StartupClock.Mark("setup");
        try
        {
            return options.Headless ? RunHeadless(engine, options, script) : RunWindow(engine, options, script);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine("zarnik: cannot open the game's window: " + e.Message + ".");
            Console.Error.WriteLine("zarnik: to play without a window, run with --headless; to get a window on a machine without a screen, run under a virtual display: xvfb-run -a zarnik ...");
            return ExitNoDisplay;
        }
        finally
        {
            prefs.Save();
            Log.CloseFile();
        }
    }

    private static int RunHeadless(Engine engine, DesktopOptions options, IReadOnlyList<ScriptCommand>? script)
    {
        // The engine made by Main is used as it is; the headless host only drives it.
        var host = new HeadlessRunner(engine);
        Zarnik.ZarnikGame.Start(engine, options.Scene);
        if (script is null)
        {
            Log.Info("Running headless until the game quits (Ctrl+C to stop).");
            while (!engine.QuitRequested) host.Step();
            return ExitOk;
        }
        var runner = new ScriptRunner(script, host);
        while (runner.BeforeFrame() && !engine.QuitRequested) host.Step();
        return Finish(runner);
    }

    private static int RunWindow(Engine engine, DesktopOptions options, IReadOnlyList<ScriptCommand>? script)
    {
        int w = options.Width ?? engine.Preferences.GetInt(DesktopHost.WindowWidthKey, 480);
        int h = options.Height ?? engine.Preferences.GetInt(DesktopHost.WindowHeightKey, 800);
        if (w < 240 || h < 320) (w, h) = (480, 800);
        // A remembered size is only a wish: the window opens no larger than any screen, and the host
        // then fits it to the monitor it is on.
        (w, h) = (Math.Min(w, MaxWindowSide), Math.Min(h, MaxWindowSide));
        using var host = new DesktopHost(engine, w, h);
        var started = Process.GetCurrentProcess().StartTime;
        host.FirstDrawnFrameOf = scene =>
        {
            if (scene != Zarnik.SceneNames.Main) return;
            Log.Info("First frame of " + scene + " drawn " + ((DateTime.Now - started).TotalMilliseconds).ToString("F0", CultureInfo.InvariantCulture) + " ms after the process started.");
            if (StartupClock.Report() is string line) Log.Info(line);
        };
        if (options.MeasureSeconds is float seconds) return Measure(engine, host, options, seconds);
        Zarnik.ZarnikGame.Start(engine, options.Scene);
        StartupClock.Mark("scene start");
        if (script is null)
        {
            host.Run();
            return ExitOk;
        }
        var runner = new ScriptRunner(script, host);
        host.UseScript(runner);
        host.Run();
        return Finish(runner);
    }

    /// <summary>Frames per second of an empty window, then of the chosen scene, in the same run, without a frame cap.</summary>
    private static int Measure(Engine engine, DesktopHost host, DesktopOptions options, float seconds)
    {
        Raylib.SetTargetFPS(0);
        host.Stats.LogEverySeconds = 2;
        engine.Scenes.Register("(empty)", _ => { });
        engine.Scenes.LoadScene("(empty)");
        var (emptyFrames, emptySeconds) = Timed(host, seconds);
        Zarnik.ZarnikGame.Start(engine, options.Scene ?? Zarnik.SceneNames.Main);
        Timed(host, 1.5f); // let the scene load and settle
        var (frames, secs) = Timed(host, seconds);
        string line = string.Format(CultureInfo.InvariantCulture,
            "Measured: empty window {0:F1} fps; scene '{1}' {2:F1} fps ({3:F0}% of empty)",
            emptyFrames / emptySeconds, engine.Scenes.ActiveName, frames / secs, 100.0 * (frames / secs) / (emptyFrames / emptySeconds));
        Log.Info(line);
        return ExitOk;
    }

    private static (int Frames, double Seconds) Timed(DesktopHost host, float seconds)
    {
        int f0 = host.Stats.TotalFrames;
        var sw = Stopwatch.StartNew();
        host.Run(maxSecondsFromNow: seconds);
        return (host.Stats.TotalFrames - f0, sw.Elapsed.TotalSeconds);
    }

    private static int Finish(ScriptRunner runner)
    {
        if (runner.Status == ScriptStatus.Failed)
        {
            Console.Error.WriteLine("zarnik: " + runner.FailureMessage);
            return ExitExpectationFailed;
        }
        Log.Info("Script finished.");
        return ExitOk;
    }
}

/// <summary>Drives an engine without a window at a steady 60 frames per second of game time.</summary>
internal sealed class HeadlessRunner : IScriptHost
{
    private readonly VirtualInput _input = new();

    public HeadlessRunner(Engine engine)
    {
        Engine = engine;
        engine.Screen.Set(480, 800, 160);
    }

    public Engine Engine { get; }
    public VirtualInput ScriptInput => _input;

    public void RequestScreenshot(string path) => Log.Info("Screenshot " + path + " skipped: running headless, there is no window.");

    public void Step()
    {
        Engine.Frame(1f / 60f, _input.Frame);
        _input.Frame.Scroll = 0;
    }
}
