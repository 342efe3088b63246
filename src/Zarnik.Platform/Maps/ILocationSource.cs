namespace Zarnik.Platform.Maps;

/// <summary>The state of a location feed.</summary>
public enum LocationStatus { Stopped, Initializing, Running, Failed, Denied }

/// <summary>One position report: the point, its horizontal accuracy in metres (smaller is better) and when it was taken (UTC).</summary>
public readonly record struct LocationFix(GeoPoint Point, double HorizontalAccuracy, DateTime TimestampUtc);

/// <summary>
/// A feed of the device's position. Everything here belongs to the main thread: <see cref="Update"/> is
/// called once a frame (sources that read on another thread hand their results over in it), and
/// <see cref="LocationUpdated"/> is raised only from there.
/// </summary>
public interface ILocationSource
{
    LocationStatus Status { get; }

    /// <summary>The latest fix, or null before the first one.</summary>
    LocationFix? LastLocation { get; }

    /// <summary>Raised on the main thread for every new fix.</summary>
    event Action<LocationFix>? LocationUpdated;

    /// <summary>Raised on the main thread when <see cref="Status"/> changes.</summary>
    event Action<LocationStatus>? StatusChanged;

    /// <summary>A short description for log lines ("gpsd on localhost:2947", "track walk.gpx").</summary>
    string Description { get; }

    /// <summary>
    /// Asks for the feed. Starts are counted: the engine's service and the native bridge may both hold the
    /// feed, and it stops only when every start has been matched by a <see cref="Stop"/>.
    /// </summary>
    void Start();

    /// <summary>Gives back one start; the last one stops the feed. Extra stops do nothing.</summary>
    void Stop();

    /// <summary>Takes in what arrived since the last call; called once a frame on the main thread.</summary>
    void Update();
}

/// <summary>The status, last fix, events and counted starts every source shares.</summary>
public abstract class LocationSourceBase : ILocationSource
{
    private LocationStatus _status = LocationStatus.Stopped;
    private int _holders;

    public LocationStatus Status
    {
        get => _status;
        protected set
        {
            if (_status == value) return;
            _status = value;
            StatusChanged?.Invoke(value);
        }
    }

    public LocationFix? LastLocation { get; private set; }
    public event Action<LocationFix>? LocationUpdated;
    public event Action<LocationStatus>? StatusChanged;
    public abstract string Description { get; }

    /// <summary>How many starts hold the feed.</summary>
    public int Holders => _holders;

    public void Start()
    {
        if (_holders++ > 0) return;
        Status = LocationStatus.Initializing;
        OnStart();
    }

    public void Stop()
    {
        if (_holders == 0) return;
        if (--_holders > 0) return;
        OnStop();
        Status = LocationStatus.Stopped;
    }

    /// <summary>Marks the feed as refused by the user: every start is dropped and it stays so until started again.</summary>
    public void Deny()
    {
        if (_holders > 0) OnStop();
        _holders = 0;
        Status = LocationStatus.Denied;
    }

    public abstract void Update();

    /// <summary>The feed begins (status is already initializing).</summary>
    protected abstract void OnStart();

    /// <summary>The feed ends (status becomes stopped afterwards).</summary>
    protected abstract void OnStop();

    /// <summary>Records a fix and raises the event; main thread only.</summary>
    protected void Publish(LocationFix fix)
    {
        LastLocation = fix;
        LocationUpdated?.Invoke(fix);
    }
}
