using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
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
    /// <summary>Ended by SIGINT or SIGTERM, as a shell counts it (128 + the signal's number).</summary>
    public const int ExitInterrupted = 130;
    public const int ExitTerminated = 143;
    public const int ExitFolderInUse = 5;
    private const int MaxWindowSide = 4096;

    /// <summary>The version the project file gives, as --version prints it.</summary>
    public static string Version { get; } =
        typeof(Program).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0";

    private static Preferences? _preferences;

    public static int Main(string[] args)
    {
        if (args is [BareWindow.Option]) return BareWindow.Run();
        StartupClock.Mark("runtime");
        // First uses the main thread meets before its window opens cost milliseconds each, the first time in a
        // process: the culture machinery (it loads the system's Unicode library; numbers, dates and the console
        // need it), the JSON reader (the preferences hold the window's size), the system's name (the log's first
        // line) and the console the log also writes to. A worker meets them at once, beside the main thread's
        // work, which reads the everyday command line without culture so as not to wait for it.
        _ = Task.Run(static () =>
        {
            _ = CultureInfo.CurrentCulture.NumberFormat;
            using (System.Text.Json.JsonDocument.Parse("{\n  \"window.width\": 480,\n  \"name\": \"text\"\n}"u8.ToArray())) { }
            _ = RuntimeInformation.OSDescription;
            _ = Console.Out;
        });
        // Whatever ends the game unplanned leaves its story in the log first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            // Preferences written in the background are put on disk first: the save on the way out is not reached.
            _preferences?.Save();
            LogCrash(e.ExceptionObject);
        };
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
        if (options.Version)
        {
            Console.Write(DesktopOptions.VersionText());
            return ExitOk;
        }
        if (GameOptions.Validate(options, out var stillCamera) is string problem)
        {
            Console.Error.WriteLine("zarnik: " + problem);
            return ExitBadInput;
        }

        // Whether a window can be opened is asked meanwhile.
        var display = options.Headless ? null : DesktopHost.AskDisplay();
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

        // A recorded play says how its run began; what the command line gives still wins.
        var screen = script?.OfType<ScreenCommand>().FirstOrDefault();
        if (script is not null)
        {
            if (options.Seed is null && script.OfType<SeedCommand>().FirstOrDefault() is { } seedLine) options.Seed = seedLine.Seed;
            if (options.ClockStart is null && script.OfType<ClockCommand>().FirstOrDefault() is { } clockLine) options.ClockStart = clockLine.Start;
            if (options.Width is null && screen is not null && !options.Headless) (options.Width, options.Height) = (screen.Width, screen.Height);
        }
        // A recording fixes its seed and clock, so that playing it again is the same run.
        TextWriter? recording = null;
        if (options.RecordPath is string recordPath)
        {
            if (options.ScriptPath is string sp && Path.GetFullPath(sp) == Path.GetFullPath(recordPath))
            {
                Console.Error.WriteLine("zarnik: --record would write over the script it plays; give another file");
                return ExitBadInput;
            }
            options.Seed ??= Random.Shared.Next(1, int.MaxValue);
            var now = DateTime.Now;
            options.ClockStart ??= now.AddTicks(-(now.Ticks % TimeSpan.TicksPerSecond)); // to the whole second, as a script's clock line reads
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
        // The recording is only started by a copy that may run: a refused one leaves no empty file behind.
        if (options.RecordPath is string recordTo)
        {
            try
            {
                recording = new StreamWriter(new FileStream(recordTo, FileMode.Create, FileAccess.Write, FileShare.Read));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine("zarnik: --record cannot write '" + DesktopCommandLine.Shown(recordTo) + "': " + DesktopCommandLine.Shown(e.Message));
                return ExitBadInput;
            }
        }
        var data = DataFolder.Open(dataPath);
        if (data.IsWritable) Log.OpenFile(data.Path, identity.LogFileName);
        Log.Info("Zarnik " + Version + " on .NET " + Environment.Version.ToString(3) + ", " + System.Runtime.InteropServices.RuntimeInformation.OSDescription + ".");
        if (options.ClockStart is DateTime start)
            Log.Info("Clock: starting at " + start.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " local time.");
        // A change of preference is written by a worker; the save on the way out below still writes at once.
        var prefs = new Preferences(data.IsWritable ? data.PathOf("prefs.json") : null, clock) { WritesInBackground = true };
        _preferences = prefs;
        // The engine and the game's set-up need no window: with a window to open, they are made on a worker meanwhile.
        HeadlessHost? headless = null;
        Engine? SetUp()
        {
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
                services.AdSimulation.Seed(seed);
            }
            GameOptions.Apply(options, services);
            services.Tiles.Use(options.Tiles, data.Path);

            // Headless, the game runs in the same host as the tests; a window's host is made once the engine is set up.
            headless = options.Headless
                ? screen is null ? new HeadlessHost(services) : new HeadlessHost(services, screen.Width, screen.Height, screen.Dpi)
                : null;
            var made = running = headless?.Engine ?? new Engine(services);
            GameOptions.Install(made, stillCamera);
            foreach (var g in options.Grants)
                made.Permissions.Grant(g == "camera" ? Permissions.Camera : Permissions.FineLocation);
            Zarnik.ZarnikGame.Configure(made);
            if (options.Scene is not null && !made.Scenes.IsRegistered(options.Scene))
            {
                Console.Error.WriteLine("zarnik: unknown scene '" + DesktopCommandLine.Shown(options.Scene) + "'; scenes: " + string.Join(", ", made.Scenes.RegisteredNames));
                return null;
            }
            // The first scene's heavy making (the home island's meshes) runs on a worker while the window opens.
            if (!options.Headless && options.MeasureSeconds is null) made.Scenes.PrepareEarly(options.Scene ?? Zarnik.SceneNames.Main);
            // The physics world too: the home's camera casts a ray in its first frame; and the saved game.
            if (!options.Headless)
            {
                made.Physics.MakeReady();
                Zarnik.Game.GameSession.Of(made).ReadStoreAhead(made);
            }
            return made;
        }
        var setUp = options.Headless ? Task.FromResult(SetUp()) : Task.Run(SetUp);
        StartupClock.Mark("setup");
        // Ctrl+C and a polite kill end the game as its own quit does: the frame loop stops, then the
        // preferences are saved and the log closed below, and the exit code tells which signal it was.
        PosixSignal? stoppedBy = null;
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            if (stoppedBy is not null) return;
            stoppedBy = context.Signal;
            Log.Info("Stopping: " + (context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM") + " received.");
            running?.Quit();
        }
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        DesktopHost.OpenedWindow? window = null;
        try
        {
            if (!options.Headless)
            {
                var (w, h, atMonitorScale) = WindowSize(options, prefs);
                try
                {
                    window = DesktopHost.OpenWindow(w, h, atMonitorScale, display);
                }
                catch (NoDisplayException) when (setUp.GetAwaiter().GetResult() is null)
                {
                    return ExitBadInput; // a bad option is told before a missing display
                }
            }
            var engine = setUp.GetAwaiter().GetResult();
            if (window is not null) StartupClock.Mark("engine wait");
            if (engine is null)
            {
                if (window is not null) Raylib.CloseWindow();
                return ExitBadInput;
            }
            if (stoppedBy is not null) engine.Quit(); // stopped while the engine was being made
            int code = headless is not null ? RunHeadless(headless, options, script) : RunWindow(engine, window!, options, script, recording, args);
            return stoppedBy switch
            {
                PosixSignal.SIGINT => ExitInterrupted,
                PosixSignal.SIGTERM => ExitTerminated,
                _ => code,
            };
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

    /// <summary>The window's size: the one asked for, else the one remembered, else the game's own; and whether it may grow for a dense monitor.</summary>
    private static (int W, int H, bool AtMonitorScale) WindowSize(DesktopOptions options, Preferences prefs)
    {
        int w = options.Width ?? prefs.GetInt(DesktopHost.WindowWidthKey, 480);
        int h = options.Height ?? prefs.GetInt(DesktopHost.WindowHeightKey, 800);
        if (w < 240 || h < 320) (w, h) = (480, 800);
        // A remembered size is only a wish: the window opens no larger than any screen, and the host
        // then fits it to the monitor it is on.
        (w, h) = (Math.Min(w, MaxWindowSide), Math.Min(h, MaxWindowSide));
        bool chosen = options.Width is not null || prefs.HasKey(DesktopHost.WindowWidthKey);
        return (w, h, !chosen);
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
        // The infinite limit means no time limit cuts the script short.
        return Finish(host.RunScript(script, maxSeconds: float.PositiveInfinity));
    }

    private static int RunWindow(Engine engine, DesktopHost.OpenedWindow window, DesktopOptions options, IReadOnlyList<ScriptCommand>? script, TextWriter? recording, string[] args)
    {
        using var host = new DesktopHost(engine, window);
        // The process's start time is asked for once the frame is drawn, not on the way to it.
        host.FirstDrawnFrameOf = scene =>
        {
            if (scene != Zarnik.SceneNames.Main) return;
            Log.Info("First frame of " + scene + " drawn " + StartupClock.SinceProcessStart().ToString("F0", CultureInfo.InvariantCulture) + " ms after the process started.");
            if (StartupClock.Report() is string line) Log.Info(line);
        };
        if (options.MeasureSeconds is float seconds) return FrameMeasure.Run(engine, host, options.Scene ?? Zarnik.SceneNames.Main, seconds);
        using var recorder = recording is null ? null : StartRecording(recording, engine, host, options, args);
        Zarnik.ZarnikGame.Start(engine, options.Scene);
        StartupClock.Mark("scene start");
        ScriptRunner? runner = null;
        if (script is not null)
        {
            runner = new ScriptRunner(script, host);
            host.UseScript(runner);
        }
        host.Run();
        Log.Info(host.Stats.Summary());
        Log.Info(host.Stats.LongFrames());
        if (recorder is not null)
        {
            recorder.Finish();
            Log.Info("Recorded " + recorder.Frames + " frames (" + (recorder.Frames / 60.0).ToString("F1", CultureInfo.InvariantCulture) + " s of play) to " + DesktopCommandLine.Shown(options.RecordPath!, 300) + ".");
        }
        return runner is null ? ExitOk : Finish(runner);
    }

    private static PlayRecorder StartRecording(TextWriter to, Engine engine, DesktopHost host, DesktopOptions options, string[] args)
    {
        var recorder = new PlayRecorder(to);
        // The other options of the run, for whoever plays it again (the seed and clock follow as lines of their own).
        var others = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string name = a.Split('=')[0];
            if (name is "--record" or "--seed" or "--clock" or "--script" or "--size")
            {
                if (!a.Contains('=')) i++;
                continue;
            }
            others.Add(a.Any(char.IsWhiteSpace) ? "\"" + a + "\"" : a);
        }
        string comment = "Zarnik " + Version + ": a play recorded at " + options.ClockStart!.Value.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + ".\n" +
            "Play it again from the same save with: zarnik --script THIS-FILE " + DesktopCommandLine.Shown(string.Join(" ", others), 2000);
        var s = engine.Screen;
        recorder.Start(comment, options.Seed!.Value, options.ClockStart.Value, s.Width, s.Height, s.Dpi);
        host.UseRecorder(recorder);
        return recorder;
    }

    internal static void LogCrash(object exception)
    {
        Log.Error("The game stopped on an error it did not expect: " + exception);
        Log.CloseFile();
    }

    private static int Finish(ScriptRunner runner)
    {
        // Only the Failed status gives exit code 3, with the reason on standard error; any other
        // status ends in ExitOk.
        if (runner.Status == ScriptStatus.Failed)
        {
            Console.Error.WriteLine("zarnik: " + runner.FailureMessage);
            return ExitExpectationFailed;
        }
        Log.Info("Script finished.");
        return ExitOk;
    }
}
