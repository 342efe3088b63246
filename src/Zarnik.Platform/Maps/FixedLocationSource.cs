/*
 * Reports one unchanging place through the start, update and stop cycle of its base class.
 * Starting only arms a flag; the next Update sets the status to Running and publishes a single
 * fix, and later updates do nothing until another start.
 */
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Maps;

/// <summary>Stands at one place: initializing after a start, running from the first update, which reports the place once.</summary>
public sealed class FixedLocationSource : LocationSourceBase
{
    private readonly INowSource _now;
    private bool _pending;

    public FixedLocationSource(GeoPoint point, double accuracyMetres = 5, INowSource? now = null)
    {
        Point = point ?? throw new ArgumentNullException(nameof(point));
        Accuracy = accuracyMetres;
        _now = now ?? new SystemNow();
    }

    public GeoPoint Point { get; }
    public double Accuracy { get; }
    /// <summary>
    /// Invariant culture keeps '.' as the decimal mark, so the comma only parts the two numbers.
    /// </summary>
    public override string Description => "fixed location " + Point.latitude.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + Point.longitude.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnStart() => _pending = true;

    /// <summary>
    /// A stop before the first update cancels the waiting fix.
    /// </summary>
    protected override void OnStop() => _pending = false;

    public override void Update()
    {
        if (!_pending) return;
        _pending = false;
        Status = LocationStatus.Running;
        Publish(new LocationFix(Point, Accuracy, _now.UtcNow));
    }
}
