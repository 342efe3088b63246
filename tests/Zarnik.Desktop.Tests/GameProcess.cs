using System.Diagnostics;

namespace Zarnik.Desktop.Tests;

/// <summary>Starts the built game as its own process, as a player (or a script) would.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Zarnik.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("cannot find the repository from " + AppContext.BaseDirectory);
    }

    /// <summary>The game's own build output, next to the tests' (same configuration).</summary>
    public static string GameDll()
    {
        string config = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name; // bin/<config>/net10.0
        string dll = Path.Combine(RepoRoot(), "src", "Zarnik.Desktop", "bin", config, "net10.0", "zarnik.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the game is not built", dll);
        return dll;
    }

    /// <summary>The local time every started game's clock begins at, unless a test gives its own: a summer noon.</summary>
    public const string PinnedClock = "2026-06-15T12:00";
    public const string PinnedSeed = "7";

    /// <summary>
    /// Starts the game. Its clock and random source are pinned (unless the test pins them itself), so what
    /// it shows does not hang on the hour, the date or the zone the tests run in.
    /// </summary>
    /// <param name="xResources">X resources the desktop holds before the game starts (such as "Xft.dpi: 192"
    /// for a desktop scaled twice); the virtual display then keeps them, never resetting.</param>
    public static Result Run(IEnumerable<string> args, bool window, int timeoutSeconds = 120, IReadOnlyDictionary<string, string?>? environment = null, bool pin = true,
        string? xResources = null)
    {
        var list = args.ToList();
        bool Given(string option) => list.Any(a => a == option || a.StartsWith(option + "=", StringComparison.Ordinal));
        // --version and --help stand alone: nothing runs, so there is nothing to pin; a recorded play pins itself.
        bool runs = pin && !Given("--version") && !Given("--help");
        if (runs && !Given("--clock")) list.AddRange(new[] { "--clock", PinnedClock });
        if (runs && !Given("--seed")) list.AddRange(new[] { "--seed", PinnedSeed });
        var r = RunOnce(list, window, timeoutSeconds, environment, xResources);
        // Two virtual displays started at the same moment can race for one display number, and xvfb-run may
        // fail to clear its own folder after a run that ended at once (its exit 5, the game's code lost); that
        // is the display's trouble, not the game's, so such a run is tried again.
        for (int i = 0; window && i < 2 && DisplayFailed(r); i++)
            r = RunOnce(list, window, timeoutSeconds, environment, xResources);
        return r;
    }

    private static bool DisplayFailed(Result r) =>
        r.ExitCode == 4 || r.ExitCode != 0 && new[] { "Xvfb failed to start", "Failed to initialize GLFW", "Failed to open display", "cannot open display", "unable to open display",
                "xvfb-run: error: problem while cleaning up temporary directory" }
            .Any(m => (r.Errors + r.Output).Contains(m, StringComparison.OrdinalIgnoreCase));

    private static Result RunOnce(List<string> args, bool window, int timeoutSeconds, IReadOnlyDictionary<string, string?>? environment, string? xResources)
    {
        ProcessStartInfo psi;
        if (window)
        {
            psi = new ProcessStartInfo(Installed("xvfb-run", "xvfb"));
            psi.ArgumentList.Add("-a");
            // Every run looks for a free display from its own number up, not all from 99: runs started
            // together on one machine then seldom meet on one display.
            psi.ArgumentList.Add("-n");
            psi.ArgumentList.Add(Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture));
            psi.ArgumentList.Add("-s");
            // A display that resets when its last client leaves would forget the resources set below.
            psi.ArgumentList.Add(xResources is null ? "-screen 0 1280x1024x24" : "-screen 0 2400x2000x24 -noreset");
            if (xResources is not null)
            {
                psi.ArgumentList.Add("sh");
                psi.ArgumentList.Add("-c");
                psi.ArgumentList.Add("printf '%s\\n' \"$0\" | \"$1\" -nocpp -merge && shift && exec \"$@\"");
                psi.ArgumentList.Add(xResources);
                psi.ArgumentList.Add(Installed("xrdb", "x11-xserver-utils"));
            }
            psi.ArgumentList.Add("dotnet");
        }
        else psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(GameDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Scratch, "xdg");
        // Null takes a variable away, as `env -u` does.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish in " + timeoutSeconds + " s\n" + stdout.Result + stderr.Result);
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// This test run's own folder in the temp folder: every data folder a test hands the game lies in it, and
    /// it goes when the test process ends, so runs leave nothing behind and two runs never share one.
    /// </summary>
    private static readonly Lazy<string> ScratchFolder = new(() =>
    {
        string root = Path.Combine(Path.GetTempPath(), "zarnik-desktop-tests-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
        return root;
    });

    private static string Scratch => ScratchFolder.Value;

    /// <summary>The full path of a program on PATH; without it, a failure that names the Debian package to install.</summary>
    public static string Installed(string program, string package)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string path = Path.Combine(dir, program);
            if (File.Exists(path)) return path;
        }
        throw new InvalidOperationException($"This test needs {program}, which is not installed: install Debian's {package} package (./test.sh does).");
    }

    public static string TempDir()
    {
        string d = Path.Combine(Scratch, Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }
}
