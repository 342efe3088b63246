using System.Globalization;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;
using Zarnik.Platform.Maps;
using Zarnik.Platform.Native;
using Zarnik.Platform.Timing;

namespace Zarnik.Desktop;

/// <summary>Options that reach into the game's own services (ads, location, camera) once those exist.</summary>
internal static class GameOptions
{
    public static void Apply(DesktopOptions options, EngineServices services)
    {
        if (options.Ads is string ads) services.AdSimulation.Mode = AdSimulation.Parse(ads);
        // Asking whether a GPS daemon listens takes tens of milliseconds: with nothing named, it is asked off the path to the first frame.
        services.Location = options.LocationPoint is null && options.TrackData is null && options.Gpsd is null
            ? new ChosenLaterLocationSource(() => GpsdLocationSource.IsReachable(), reachable => ChooseLocation(options, () => reachable, services.Clock))
            : ChooseLocation(options, () => false, services.Clock);
    }

    /// <summary>
    /// The location feed of the run: the --location place, the --track walk, the --gpsd daemon, else the GPS daemon on localhost, else
    /// (with one log line) no GPS at all: the map shows its no-GPS panel and stands at the demo location after its wait.
    /// </summary>
    internal static ILocationSource ChooseLocation(DesktopOptions options, Func<bool> gpsdReachable, INowSource? clock = null)
    {
        if (options.LocationPoint is GeoPoint point) return new FixedLocationSource(point, now: clock);
        if (options.TrackData is Track track) return new TrackLocationSource(track, Path.GetFileName(options.Track ?? "track"), now: clock);
        // A daemon named on the command line is used as it is: the reader says when it cannot reach it.
        if (options.Gpsd is (string host, int port)) return new GpsdLocationSource(host, port, now: clock);
        if (gpsdReachable()) return new GpsdLocationSource(now: clock);
        var demo = LocationServices.DemoLocation;
        Log.Info("No GPS daemon on " + GpsdLocationSource.DefaultHost + ":" + GpsdLocationSource.DefaultPort.ToString(CultureInfo.InvariantCulture) +
                 "; no GPS: the map stands at the demo location " + demo.latitude.ToString(CultureInfo.InvariantCulture) + "," + demo.longitude.ToString(CultureInfo.InvariantCulture) + " once it has waited for a fix.");
        return new NoLocationSource();
    }

    /// <summary>Checks the options that name files; the problem in words, or null when all can be used.</summary>
    public static string? Validate(DesktopOptions options, out StillPictureCamera? stillCamera)
    {
        stillCamera = null;
        if (options.CameraFile is string file)
        {
            stillCamera = StillPictureFile.Load(file, out string? error);
            if (stillCamera is null) return error;
        }
        return null;
    }

    /// <summary>Puts the machine's devices behind the engine: the still picture of --camera, else the real cameras; the location feed.</summary>
    public static void Install(Engine engine, StillPictureCamera? stillCamera)
    {
        engine.Services.Cameras.Use(stillCamera ?? (ICameraBackend)new FlashCapCameras());
        LocationServices.AttachTo(engine);
    }
}
