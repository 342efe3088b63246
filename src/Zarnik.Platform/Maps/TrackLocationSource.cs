using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Maps;

/// <summary>
/// Replays a recorded track in real time from the moment it is started, looping at its end. Each update
/// reports the interpolated position when it has moved since the last report.
/// </summary>
public sealed class TrackLocationSource : LocationSourceBase
{
    private readonly INowSource _now;
    private DateTime _startedUtc;

    public TrackLocationSource(Track track, string name = "track", double accuracyMetres = 5, INowSource? now = null)
    {
        Track = track ?? throw new ArgumentNullException(nameof(track));
        Name = name;
        Accuracy = accuracyMetres;
        _now = now ?? new SystemNow();
    }

    public Track Track { get; }
    public string Name { get; }
    public double Accuracy { get; }
    public override string Description => "track " + Name;

    protected override void OnStart() => _startedUtc = _now.UtcNow;

    protected override void OnStop() { }

    public override void Update()
    {
        if (Status is not (LocationStatus.Running or LocationStatus.Initializing)) return;
        var now = _now.UtcNow;
        var point = Track.PositionAt(now - _startedUtc);
        bool first = Status == LocationStatus.Initializing;
        Status = LocationStatus.Running;
        if (!first && LastLocation is { } last && last.Point.latitude == point.latitude && last.Point.longitude == point.longitude) return;
        Publish(new LocationFix(point, Accuracy, now));
    }
}
