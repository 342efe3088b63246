using System.Globalization;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Native;

namespace Zarnik.Desktop;

/// <summary>Options that reach into the game's own services (ads, location, camera) once those exist.</summary>
internal static class GameOptions
{
    public static void Apply(DesktopOptions options)
    {
        if (options.Ads is string ads) AdSimulation.Mode = AdSimulation.Parse(ads);
        LocationServices.Current = ChooseLocation(options, () => GpsdLocationSource.IsReachable());
    }

    /// <summary>
    /// The location feed of the run: the --location place, the --track walk, else the GPS daemon, else
    /// (with one log line) the demo location.
    /// </summary>
    internal static ILocationSource ChooseLocation(DesktopOptions options, Func<bool> gpsdReachable)
    {
        if (options.LocationPoint is GeoPoint point) return new FixedLocationSource(point);
        if (options.TrackData is Track track) return new TrackLocationSource(track, Path.GetFileName(options.Track ?? "track"));
        if (gpsdReachable()) return new GpsdLocationSource();
        var demo = LocationServices.DemoLocation;
        Log.Info("No GPS daemon on " + GpsdLocationSource.DefaultHost + ":" + GpsdLocationSource.DefaultPort.ToString(CultureInfo.InvariantCulture) +
                 "; standing at the demo location " + demo.latitude.ToString(CultureInfo.InvariantCulture) + "," + demo.longitude.ToString(CultureInfo.InvariantCulture) + ".");
        return new FixedLocationSource(demo);
    }
}
