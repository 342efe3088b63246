using Zarnik.Platform.Maps;

namespace Zarnik.Platform.Native;

/// <summary>
/// Passes a fix on only when at least the minimum time has gone by since the last one passed and it lies
/// at least the minimum distance from it. The first fix always passes.
/// </summary>
public sealed class LocationUpdateFilter
{
    private GeoPoint? _lastPoint;
    private DateTime _lastTimeUtc;

    public LocationUpdateFilter(TimeSpan minTime, double minDistanceMetres)
    {
        if (minTime < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(minTime), "the minimum time cannot be negative");
        if (!(minDistanceMetres >= 0)) throw new ArgumentOutOfRangeException(nameof(minDistanceMetres), "the minimum distance cannot be negative");
        MinTime = minTime;
        MinDistance = minDistanceMetres;
    }

    public TimeSpan MinTime { get; }
    public double MinDistance { get; }

    /// <summary>Whether to deliver a fix seen at <paramref name="nowUtc"/>; a delivered fix becomes the new reference.</summary>
    public bool Accept(GeoPoint point, DateTime nowUtc)
    {
        if (_lastPoint is not null)
        {
            if (nowUtc - _lastTimeUtc < MinTime) return false;
            if (GeoMath.DistanceMetres(_lastPoint, point) < MinDistance) return false;
        }
        _lastPoint = point;
        _lastTimeUtc = nowUtc;
        return true;
    }

    public void Reset() => _lastPoint = null;
}
