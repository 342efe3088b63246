using Zarnik.Platform.Maps;
using Zarnik.Platform.Timing;

namespace Zarnik.Platform.Native;

/// <summary>
/// The phone bridge's GPS updates on the desktop: location updates from a feed, no more often than a
/// minimum time and only after a minimum distance moved, delivered to a callback on the main thread
/// (in the frame the feed takes them in). While tracking the bridge holds the feed started. When the
/// feed fails or is denied the callback gets null once, as the phone bridge reports a missing location.
/// </summary>
public sealed class NativeLocationBridge : IDisposable
{
    private readonly ILocationSource _source;
    private readonly INowSource _now;
    private LocationUpdateFilter? _filter;
    private Action<LocationFix?>? _callback;
    private bool _holding;

    public NativeLocationBridge(ILocationSource source, INowSource? now = null)
    {
        _source = source;
        _now = now ?? new SystemNow();
    }

    public bool IsTracking => _callback is not null;

    /// <summary>Asks for updates at most every <paramref name="minTimeInMillis"/> ms and after at least <paramref name="minDistanceInMetres"/> m moved.</summary>
    public void StartTrackingLocation(long minTimeInMillis, float minDistanceInMetres, Action<LocationFix?> onLocationChanged)
    {
        ArgumentNullException.ThrowIfNull(onLocationChanged);
        var filter = new LocationUpdateFilter(TimeSpan.FromMilliseconds(minTimeInMillis), minDistanceInMetres);
        if (IsTracking) StopTrackingLocation();
        _filter = filter;
        _callback = onLocationChanged;
        _source.LocationUpdated += OnFix;
        _source.StatusChanged += OnStatus;
        if (_source.Status is LocationStatus.Failed or LocationStatus.Denied) onLocationChanged(null);
        // a feed the user refused stays refused: the bridge does not start it behind the prompt's back
        if (_source.Status != LocationStatus.Denied)
        {
            _source.Start();
            _holding = true;
        }
    }

    public void StopTrackingLocation()
    {
        if (!IsTracking) return;
        _source.LocationUpdated -= OnFix;
        _source.StatusChanged -= OnStatus;
        _callback = null;
        _filter = null;
        if (_holding) _source.Stop();
        _holding = false;
    }

    public void Dispose() => StopTrackingLocation();

    private void OnFix(LocationFix fix)
    {
        if (_filter is null || _callback is null) return;
        if (_filter.Accept(fix.Point, _now.UtcNow)) _callback(fix);
    }

    private void OnStatus(LocationStatus status)
    {
        if (status is LocationStatus.Failed or LocationStatus.Denied) _callback?.Invoke(null);
    }
}
