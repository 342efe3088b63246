using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Device;

/// <summary>
/// Runtime permissions. On a desktop the game asks the player in a prompt of its own; the answer is
/// kept in the preferences ("permission:" + name = 1 granted, 2 denied). A denial never blocks the game:
/// the features that need the permission say so when they are used.
/// </summary>
public sealed class Permissions
{
    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";
    public const string Camera = "android.permission.CAMERA";

    private readonly Preferences _prefs;
    private readonly List<string> _queue = new();

    public Permissions(Preferences prefs) => _prefs = prefs;

    /// <summary>Requests waiting for the player's answer, oldest first.</summary>
    public IReadOnlyList<string> Pending => _queue;

    public event Action<string, bool>? Answered;

    public bool HasPermission(string name) => _prefs.GetInt(Key(name)) == 1;

    public bool WasDenied(string name) => _prefs.GetInt(Key(name)) == 2;

    /// <summary>Asks for a permission; the prompt shows until answered. Asking twice asks once.</summary>
    public void RequestPermission(string name)
    {
        if (HasPermission(name) || _queue.Contains(name)) return;
        _queue.Add(name);
        Log.Info("Permission requested: " + Describe(name));
    }

    public void Answer(string name, bool granted)
    {
        _queue.Remove(name);
        _prefs.SetInt(Key(name), granted ? 1 : 2);
        Log.Info("Permission " + (granted ? "granted" : "denied") + ": " + Describe(name));
        Answered?.Invoke(name, granted);
    }

    /// <summary>Answers beforehand (the --grant option): granted without a prompt.</summary>
    public void Grant(string name) => Answer(name, true);

    /// <summary>A short word for the prompt.</summary>
    public static string Describe(string name) => name switch
    {
        FineLocation => "location",
        Camera => "camera",
        _ => name,
    };

    private static string Key(string name) => "permission:" + name;
}
