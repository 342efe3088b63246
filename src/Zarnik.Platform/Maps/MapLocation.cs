using System.Globalization;
using System.Numerics;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps.Tiles;
using Zarnik.Platform.Scenes;

namespace Zarnik.Platform.Maps;

/// <summary>Where the map's current point comes from: the avatar's own place, the GPS, or a remote device.</summary>
public enum MotionMode { Avatar = 0, Gps = 1, RemoteDevice = 2 }

/// <summary>
/// The map's idea of where the player is: the current point, the world origin the scene is laid out
/// around, the location-changed event, the banner line about the signal, and the settings a location
/// manager works with. It keeps the tile streamer centred on the current point once the map has started,
/// and re-lays the world around a new origin when the origin moves.
/// </summary>
public sealed class MapLocation : Component
{
    /// <summary>Whether the device's location feed is used at all.</summary>
    public bool UseLocationServices = true;
    /// <summary>Metres the player must move before the feed reports again.</summary>
    public float UpdateDistance = 0.1f;
    /// <summary>A fix less accurate than this many metres counts as a weak signal.</summary>
    public float DesiredAccuracy = 80f;
    /// <summary>Seconds between two polls of the feed.</summary>
    public float PollInterval = 0.001f;
    public MotionMode Motion = MotionMode.Gps;
    /// <summary>Where the map stands when there is no GPS.</summary>
    public GeoPoint DemoLocation = LocationServices.DemoLocation;
    /// <summary>A fix further than this from the world origin lays the world out anew around it.</summary>
    public double TooFarMetres = 3000;
    /// <summary>The avatar, whose place is the current point in avatar mode.</summary>
    public SceneObject? Avatar;
    /// <summary>The tiles kept around the current point.</summary>
    public TileStreamer? Streamer;

    public GeoPoint? Current { get; private set; }
    public GeoPoint? Origin => Mapping?.Origin;
    /// <summary>Cleared when the next fix should become the origin.</summary>
    public bool OriginSet { get; set; }
    public WorldMapping? Mapping { get; private set; }
    /// <summary>The map shows tiles and follows the current point once started.</summary>
    public bool IsStarted { get; private set; }
    /// <summary>Whether the feed was last found usable, as the location manager published it.</summary>
    public bool LocationServicesPublished { get; set; }
    /// <summary>The feed's status as last polled.</summary>
    public LocationStatus ServiceStatus { get; set; } = LocationStatus.Stopped;

    /// <summary>The line about the signal, and whether it shows.</summary>
    public string BannerText { get; private set; } = "";
    public bool BannerShown { get; private set; }

    /// <summary>When the last real fix came, its accuracy and how many came.</summary>
    public DateTime LastFixUtc { get; private set; }
    public double LastAccuracy { get; private set; }
    public int FixCount { get; private set; }

    /// <summary>Raised whenever the current point changes by an update (not by a re-centring).</summary>
    public event Action<GeoPoint>? LocationChanged;
    /// <summary>Raised after the world was laid out around a new origin; everything placed by geography moves.</summary>
    public event Action<WorldMapping>? Recentred;

    public Vector3 ToWorld(GeoPoint p) => (Mapping ??= new WorldMapping(p)).ToWorld(p);

    public GeoPoint ToGeo(Vector3 world) => (Mapping ?? new WorldMapping(DemoLocation)).ToGeo(world);

    /// <summary>The current point's place in the world (the origin before there is one).</summary>
    public Vector3 CurrentWorld => Current is null ? Vector3.Zero : ToWorld(Current);

    /// <summary>Moves the current point and tells the listeners.</summary>
    public void SetCurrent(GeoPoint point)
    {
        ArgumentNullException.ThrowIfNull(point);
        Current = point;
        if (Mapping is null) SetOrigin(point);
        LocationChanged?.Invoke(point);
    }

    /// <summary>The origin becomes this point: the world is laid out around it from now on.</summary>
    public void SetOrigin(GeoPoint point)
    {
        ArgumentNullException.ThrowIfNull(point);
        OriginSet = true;
        if (Mapping is not null && Mapping.Origin == point) return;
        Mapping = new WorldMapping(point);
        Relay();
    }

    /// <summary>Origin and current point both become the fix, and the world is re-centred on it.</summary>
    public void ResetOrigin(GeoPoint point)
    {
        Current = point;
        SetOrigin(point);
    }

    /// <summary>Stands at the demo location.</summary>
    public void LoadDemoLocation()
    {
        if (!OriginSet || IsTooFarFromOrigin(DemoLocation)) SetOrigin(DemoLocation);
        SetCurrent(DemoLocation);
    }

    public bool IsTooFarFromOrigin(GeoPoint point) =>
        Mapping is not null && GeoMath.DistanceMetres(Mapping.Origin, point) > TooFarMetres;

    /// <summary>Notes a real fix for the motion state: when it came and how good it was.</summary>
    public void UpdateMotionState(LocationFix fix)
    {
        LastFixUtc = fix.TimestampUtc;
        LastAccuracy = fix.HorizontalAccuracy;
        FixCount++;
    }

    public void ShowBanner(string text)
    {
        if (!BannerShown || BannerText != text) Log.Info("[Map] " + text);
        BannerText = text;
        BannerShown = true;
    }

    public void HideBanner(string text)
    {
        BannerText = text;
        BannerShown = false;
    }

    /// <summary>Starts the map after a short wait, so the rest of the scene has taken its first frame.</summary>
    public void LateStart(float delay = 0.01f) => CallAfter(StartNow, delay);

    private void StartNow()
    {
        if (IsStarted) return;
        IsStarted = true;
        if (Current is { } c)
            Log.Info("[Map] started at " + c.latitude.ToString("F5", CultureInfo.InvariantCulture) + "," + c.longitude.ToString("F5", CultureInfo.InvariantCulture) + ".");
    }

    protected internal override void OnFrame()
    {
        if (Streamer is null || Streamer.IsDestroyed || !IsStarted || Current is null) return;
        if (Streamer.Mapping != Mapping) Relay();
        Streamer.Centre = Current;
    }

    /// <summary>Puts the loaded tiles (and what stands on them) where the present origin says.</summary>
    private void Relay()
    {
        var mapping = Mapping!;
        if (Streamer is { IsDestroyed: false } s)
        {
            var old = s.Mapping;
            s.Mapping = mapping;
            if (old is not null)
                foreach (var (key, root) in s.LoadedTiles)
                {
                    root.LocalPosition = mapping.ToWorld(key.Centre);
                    root.LocalScale *= (float)(mapping.UnitsPerTile(key.Zoom) / old.UnitsPerTile(key.Zoom));
                }
        }
        Recentred?.Invoke(mapping);
    }
}
