using Zarnik.Platform.Maps;

namespace Zarnik.Tests.Map;

/// <summary>A location feed a test drives by hand: its status, a last fix to be polled, fixes to be pushed.</summary>
public sealed class ManualLocationSource : ILocationSource
{
    private LocationStatus _startAs;
    private LocationStatus _status = LocationStatus.Stopped;

    public ManualLocationSource(LocationStatus startAs = LocationStatus.Running) => _startAs = startAs;

    public LocationStatus Status
    {
        get => _status;
        private set
        {
            if (_status == value) return;
            _status = value;
            StatusChanged?.Invoke(value);
        }
    }

    public LocationFix? LastLocation { get; private set; }
    public event Action<LocationFix>? LocationUpdated;
    public event Action<LocationStatus>? StatusChanged;
    public string Description => "a test's hand";
    public int Holders { get; private set; }

    public void Start()
    {
        if (Holders++ == 0) Status = _startAs;
    }

    public void Stop()
    {
        if (Holders == 0) return;
        if (--Holders == 0) Status = LocationStatus.Stopped;
    }

    public void Update() { }

    public void SetStatus(LocationStatus status)
    {
        _startAs = status;
        if (Holders > 0) Status = status;
    }

    /// <summary>A fix as the feed reports it: recorded as the last one and handed to the listeners.</summary>
    public void Push(GeoPoint point, double accuracy = 5)
    {
        SetLast(point, accuracy);
        LocationUpdated?.Invoke(LastLocation!.Value);
    }

    /// <summary>A fix that only a poll will see.</summary>
    public void SetLast(GeoPoint point, double accuracy = 5) => LastLocation = new LocationFix(point, accuracy, DateTime.UtcNow);
}
