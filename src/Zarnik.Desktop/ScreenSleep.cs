using System.Diagnostics;
using Zarnik.Platform.Logging;

namespace Zarnik.Desktop;

/// <summary>
/// Keeps the desktop from blanking while the game asks for a screen that never sleeps (a sleep timeout of
/// -1, as the map asks): through the desktop's standard screen saver interface, org.freedesktop.ScreenSaver
/// on the session's D-Bus, told every <see cref="PokeSeconds"/> that the user is active, by a call of the
/// small dbus-send tool. Where there is no session bus or no such tool, nothing is done (said once in the log).
/// </summary>
internal sealed class ScreenSleep
{
    /// <summary>Seconds between two words to the screen saver; well under the shortest blanking time a desktop offers.</summary>
    public const double PokeSeconds = 30;

    public const string Tool = "dbus-send";

    /// <summary>The arguments of one call: the session bus, the screen saver's name, its object and the method.</summary>
    public static readonly string[] Arguments =
    {
        "--session", "--type=method_call", "--dest=org.freedesktop.ScreenSaver", "/org/freedesktop/ScreenSaver",
        "org.freedesktop.ScreenSaver.SimulateUserActivity",
    };

    private readonly Func<string?> _bus;
    private readonly Func<string?> _findTool;
    private readonly Action<string, string[]> _run;
    private double _nextPoke = double.NegativeInfinity;
    private bool _toldNone;
    private string? _tool;
    private bool _looked;

    /// <param name="bus">The session bus address, or null without one (the environment's DBUS_SESSION_BUS_ADDRESS).</param>
    /// <param name="findTool">The path of the tool, or null where it is not installed.</param>
    /// <param name="run">Starts the tool with its arguments, without waiting for it.</param>
    public ScreenSleep(Func<string?>? bus = null, Func<string?>? findTool = null, Action<string, string[]>? run = null)
    {
        _bus = bus ?? (() => Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));
        _findTool = findTool ?? (() => FindOnPath(Tool));
        _run = run ?? Start;
    }

    /// <summary>How many words were sent to the screen saver.</summary>
    public int Pokes { get; private set; }

    /// <summary>Called once a frame with the game's sleep setting and the seconds since start.</summary>
    public void Update(int sleepTimeout, double now)
    {
        if (sleepTimeout != -1)
        {
            _nextPoke = double.NegativeInfinity; // the next time the screen must stay on, at once
            return;
        }
        if (now < _nextPoke) return;
        _nextPoke = now + PokeSeconds;
        if (!_looked)
        {
            _looked = true;
            _tool = string.IsNullOrEmpty(_bus()) ? null : _findTool();
        }
        if (_tool is null)
        {
            if (!_toldNone) Log.Info("Screen saver: no session bus or no " + Tool + "; the screen's sleep is left to the desktop.");
            _toldNone = true;
            return;
        }
        Pokes++;
        try
        {
            _run(_tool, Arguments);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Info("Screen saver: " + Tool + " could not be started (" + e.Message + "); the screen's sleep is left to the desktop.");
            _tool = null;
            _toldNone = true;
        }
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    private static void Start(string tool, string[] arguments)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p is null) return;
        p.EnableRaisingEvents = true;
        p.Exited += (_, _) => p.Dispose();
        // its output is not wanted; read it off so a full pipe never holds it up
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
    }
}
