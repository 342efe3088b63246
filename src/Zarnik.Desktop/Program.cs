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
    public const int ExitFolderInUse = 5;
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
        string dataPath = options.DataDir ?? DataFolder.DefaultPath(identity.DataFolderName);
        // One copy of the game per data folder: a second one stops here, before it writes anything there.
        using var folderLock = DataFolderLock.Take(dataPath);
        if (folderLock.HeldElsewhere)
        {
            Console.Error.WriteLine("zarnik: " + folderLock.BusyMessage);
            return ExitFolderInUse;
        }
        var data = DataFolder.Open(dataPath);
        if (data.IsWritable) Log.OpenFile(data.Path, identity.LogFileName);
        if (options.ClockStart is DateTime start)
            Log.Info("Clock: starting at " + start.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " local time.");
        var prefs = new Preferences(data.IsWritable ? data.PathOf("prefs.json") : null, clock);
        var services = new EngineServices
        {
            DataFolder = data,
            Preferences = prefs,
            // Headless starts no other program: links (the store, a shared picture) are only logged.
            UrlOpener = options.Headless ? new RecordingUrlOpener() : new DesktopUrlOpener(),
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

        // Headless, the game runs in the same host as the tests; a window's host is made once the engine is set up.
        var headless = options.Headless ? new HeadlessHost(services) : null;
        var engine = running = headless?.Engine ?? new Engine(services);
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
            return headless is not null ? RunHeadless(headless, options, script) : RunWindow(engine, options, script);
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

    private static int RunHeadless(HeadlessHost host, DesktopOptions options, IReadOnlyList<ScriptCommand>? script)
    {
        Zarnik.ZarnikGame.Start(host.Engine, options.Scene);
        if (script is null)
        {
            Log.Info("Running headless until the game quits (Ctrl+C to stop).");
            while (!host.Engine.QuitRequested) host.RunFrame();
            return ExitOk;
        }
        return Finish(host.RunScript(script, maxSeconds: float.PositiveInfinity));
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
        if (options.MeasureSeconds is float seconds) return FrameMeasure.Run(engine, host, options.Scene ?? Zarnik.SceneNames.Main, seconds);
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
