using System.Collections;
using System.Numerics;
using Zarnik.Game;
using Zarnik.Platform.Device;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Native;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.Timing;
using Zarnik.Platform.UI;

namespace Zarnik.Map;

/// <summary>
/// Decides where the player stands on the map. Until the first fix of the GPS updates it polls the
/// location feed itself (status and last fix); after that the updates (at most every 100 ms, after the
/// map's update distance) take over. With no GPS, no fix within 8 seconds or no map data, the player
/// stands at the demo location and the no-GPS panel shows, once a run. While magic boots are on, the
/// stick walks the player and real fixes are ignored after the manager's first second.
/// </summary>
public sealed class LocationManager : Component
{
    public const string WaitingText = "Waiting for GPS signal";
    public const string WeakText = "GPS signal is weak";
    public const string OkText = "GPS signal ok!";
    public const string DisabledText = "GPS is disabled";
    public const string TooFarLine = "[LocationManager] too far from origin, reset.";
    /// <summary>Seconds without a real position before the demo location is used.</summary>
    public const float DemoAfterSeconds = 8f;
    /// <summary>How fast the stick walks the player while magic boots run, in metres a second at full tilt.</summary>
    public float BootsSpeed = 30f;

    public SceneObject? Panel_NoGps;
    public bool IsUseEngineGPS = true;
    public bool IsShowMap = true;
    public float StartTime;
    public float tempTime;

    /// <summary>The map whose current point this manager sets.</summary>
    public MapLocation? map;
    /// <summary>The device's location feed (the engine's location service).</summary>
    public ILocationSource? source;
    /// <summary>Map tiles can be had without a network (the offline world fills every gap).</summary>
    public bool OfflineMapData = true;

    private NativeLocationBridge? _bridge;
    private bool _serviceRunning;

    /// <summary>The GPS updates, once tracking started.</summary>
    public NativeLocationBridge? Bridge => _bridge;

    private ILocationSource Feed => source ??= Engine.Services.Location;

    protected override void OnFirstFrame()
    {
        StartTime = (float)Time.RealSecondsSinceStart;
        if (map is null) return;
        switch (map.Motion)
        {
            case MotionMode.Avatar:
                map.LoadDemoLocation();
                map.PollInterval = 1f;
                map.LateStart(0.01f);
                break;
            case MotionMode.Gps:
                StartSequence(StartGPS(0f));
                break;
            default:
                StartSequence(StartGPS(4f));
                break;
        }
    }

    public IEnumerator StartGPS(float waitTime)
    {
        if (waitTime > 0f) yield return Wait.Seconds(waitTime);
        if (map is null) yield break;
        if (map.UseLocationServices)
        {
            StartSequence(DelayMaps());
            bool allowed = StartEngineService();
            if (LocationTurnedOff()) ShowNoGpsOnce();
            map.OriginSet = false;
            // Without the player's leave the updates wait for the answer (see OnPermissionAnswered).
            if (allowed) OnStartTrackingLocation(100, map.UpdateDistance);
        }
        else map.LoadDemoLocation();
        map.LocationServicesPublished = map.UseLocationServices;
        map.PollInterval = 0.1f;
        map.LateStart(0.01f);
    }

    public IEnumerator DelayMaps()
    {
        yield return Wait.Seconds(DemoAfterSeconds);
        if (!IsShowMap || map is null) yield break;
        ShowNoGpsOnce();
        map.LoadDemoLocation();
    }

    /// <summary>Starts polling the feed when the player allowed it; whether they did.</summary>
    private bool StartEngineService()
    {
        var permissions = Engine.Permissions;
        if (permissions.WasDenied(Permissions.FineLocation))
        {
            if (Feed is LocationSourceBase b) b.Deny();
            return false;
        }
        // The player may not have been asked yet (a map opened straight away): ask, and wait for the answer.
        if (!permissions.HasPermission(Permissions.FineLocation))
        {
            permissions.RequestPermission(Permissions.FineLocation);
            permissions.Answered += OnPermissionAnswered;
            return false;
        }
        Feed.Start();
        _serviceRunning = true;
        return true;
    }

    private void OnPermissionAnswered(string name, bool granted)
    {
        if (name != Permissions.FineLocation) return;
        Engine.Permissions.Answered -= OnPermissionAnswered;
        if (IsDestroyed) return;
        if (!granted)
        {
            if (Feed is LocationSourceBase b) b.Deny();
            ShowNoGpsOnce();
            return;
        }
        if (IsUseEngineGPS && !_serviceRunning)
        {
            Feed.Start();
            _serviceRunning = true;
        }
        // The updates were asked for before the answer; ask again now that the feed may run.
        if (map is not null) OnStartTrackingLocation(100, map.UpdateDistance);
    }

    private bool LocationTurnedOff() =>
        Engine.Permissions.WasDenied(Permissions.FineLocation) || Feed.Status == LocationStatus.Denied;

    private void StopEngineService()
    {
        if (!_serviceRunning) return;
        _serviceRunning = false;
        Feed.Stop();
    }

    /// <summary>Shows the no-GPS panel the first time in the run only.</summary>
    public void ShowNoGpsOnce()
    {
        var gdm = GameDataManager.Of(Engine);
        if (gdm is null || !gdm.IsFirstShowNoGps) return;
        gdm.IsFirstShowNoGps = false;
        Panel_NoGps?.SetOn(true);
    }

    public void OnStartTrackingLocation(long minTimeInMillis, float minDistanceInMetres)
    {
        _bridge ??= new NativeLocationBridge(Feed, Engine.Services.LiveClock);
        _bridge.StartTrackingLocation(minTimeInMillis, minDistanceInMetres, OnLocationChangeds);
    }

    protected override void OnFrame()
    {
        if (map is null) return;
        if (IsUseEngineGPS)
        {
            tempTime += Time.DeltaTime;
            if (tempTime > map.PollInterval)
            {
                tempTime -= map.PollInterval;
                if (map.Motion == MotionMode.Avatar)
                {
                    if (map.Avatar is { } avatar && map.Mapping is not null)
                    {
                        var here = map.ToGeo(avatar.Position);
                        if (map.Current is not { } c || c.latitude != here.latitude || c.longitude != here.longitude) map.SetCurrent(here);
                    }
                }
                else GPSLocationCheck();
            }
        }
        else FollowSignal();
        if (GameDataManager.Of(Engine) is { IsUseMagicBoots: true }) WalkWithBoots();
    }

    private LocationFix? _signalSeen;

    /// <summary>
    /// Once the updates have taken over, the banner follows the feed's latest fix, also one the updates let
    /// pass for being too near the last (a weak fix at one place followed by a good one at the same place).
    /// </summary>
    private void FollowSignal()
    {
        if (map is null || Feed.LastLocation is not { } fix || fix == _signalSeen) return;
        _signalSeen = fix;
        if (fix.HorizontalAccuracy > map.DesiredAccuracy) map.ShowBanner(WeakText);
        else map.HideBanner(OkText);
    }

    /// <summary>The stick (or keys, or a gamepad) walks the player while the boots are on.</summary>
    private void WalkWithBoots()
    {
        var devices = Input.Devices;
        if (devices.Active is { IsOnScreen: false } && devices.OnScreenControlsEnabled) devices.EnableOnScreenControls(false);
        // A card or an ad up front has the player's keys and stick: nobody walks under it.
        if (ModalPanel.AnyOpen(Engine)) return;
        if (map?.Current is not { } current || devices.Active is not { } device) return;
        var d = device.Direction * (BootsSpeed * Time.DeltaTime);
        var before = map.ToWorld(current);
        var after = before + new Vector3(d.X, 0f, d.Y);
        if (after == before) return;
        var there = map.ToGeo(after);
        if (map.IsTooFarFromOrigin(there))
        {
            Log.Info(TooFarLine);
            map.ResetOrigin(there);
        }
        else map.SetCurrent(there);
    }

    private bool IgnoringRealFixes =>
        GameDataManager.Of(Engine) is { IsUseMagicBoots: true } && Time.RealSecondsSinceStart - StartTime > 1.0;

    /// <summary>One poll of the location feed.</summary>
    public void GPSLocationCheck()
    {
        if (map is null) return;
        var feed = Feed;
        map.ServiceStatus = feed.Status;
        if (!map.UseLocationServices)
        {
            map.ShowBanner(DisabledText);
            return;
        }
        switch (feed.Status)
        {
            case LocationStatus.Stopped:
            case LocationStatus.Failed:
            case LocationStatus.Denied:
                ShowNoGpsOnce();
                return;
            case LocationStatus.Initializing:
                map.ShowBanner(WaitingText);
                return;
        }
        if (feed.LastLocation is not { } fix) return;
        if (fix.HorizontalAccuracy > map.DesiredAccuracy)
        {
            map.ShowBanner(WeakText);
            return;
        }
        map.HideBanner(OkText);
        if (IsShowMap)
        {
            IsShowMap = false;
            Panel_NoGps?.SetOn(false);
            map.OriginSet = false;
        }
        if (!map.OriginSet) map.SetOrigin(fix.Point);
        if (IgnoringRealFixes) return;
        var p = fix.Point;
        if (map.Current is { } c && c.latitude == p.latitude && c.longitude == p.longitude)
        {
            map.UpdateMotionState(fix);
            return;
        }
        if (map.IsTooFarFromOrigin(p))
        {
            Log.Info(TooFarLine);
            map.ResetOrigin(p);
        }
        else map.SetCurrent(p);
        map.UpdateMotionState(fix);
    }

    /// <summary>A fix of the GPS updates (null when the feed has none to give).</summary>
    public void OnLocationChangeds(LocationFix? location)
    {
        if (map is null) return;
        if (location is not { } fix)
        {
            ShowNoGpsOnce();
            return;
        }
        if (!OfflineMapData && Engine.Services.Reachability.Current == NetworkReachability.NotReachable)
        {
            ShowNoGpsOnce();
            IsShowMap = true;
            map.LoadDemoLocation();
        }
        if (IsUseEngineGPS)
        {
            IsUseEngineGPS = false;
            StopEngineService();
        }
        // The updates are the only word on the signal once the polling has stopped: the banner follows them.
        if (fix.HorizontalAccuracy > map.DesiredAccuracy)
        {
            map.ShowBanner(WeakText);
            return;
        }
        map.HideBanner(OkText);
        if (IsShowMap)
        {
            IsShowMap = false;
            Panel_NoGps?.SetOn(false);
            map.OriginSet = false;
        }
        var p = new GeoPoint(fix.Point.latitude, fix.Point.longitude);
        if (!map.OriginSet) map.SetOrigin(p);
        if (IgnoringRealFixes) return;
        if (map.Current is { } c && c.latitude == p.latitude && c.longitude == p.longitude) return;
        // Far from the origin the world's numbers grow too big for the physics: it is laid out anew round the fix.
        if (map.IsTooFarFromOrigin(p))
        {
            Log.Info(TooFarLine);
            map.ResetOrigin(p);
        }
        else map.SetCurrent(p);
        map.UpdateMotionState(fix);
    }

    /// <summary>The boots ran out: the player is back where the clone stands.</summary>
    public void StopMagicBoots(Vector3 pos)
    {
        if (map is null) return;
        map.SetCurrent(map.ToGeo(pos));
    }

    protected override void OnDestroyed()
    {
        Engine.Permissions.Answered -= OnPermissionAnswered;
        _bridge?.StopTrackingLocation();
        StopEngineService();
    }
}
