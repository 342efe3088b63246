using Zarnik.Platform.Ads;
using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;

namespace Zarnik.Desktop;

/// <summary>Options that reach into the game's own services (ads, location, camera) once those exist.</summary>
internal static class GameOptions
{
    private static StillPictureCamera? _stillCamera;

    public static void Apply(DesktopOptions options)
    {
        if (options.Ads is string ads) AdSimulation.Mode = AdSimulation.Parse(ads);
    }

    /// <summary>Checks the options that name files; the problem in words, or null when all can be used.</summary>
    public static string? Validate(DesktopOptions options)
    {
        _stillCamera = null;
        if (options.CameraFile is string file)
        {
            _stillCamera = StillPictureFile.Load(file, out string? error);
            if (_stillCamera is null) return error;
        }
        return null;
    }

    /// <summary>Puts the machine's devices behind the engine: the still picture of --camera, else the real cameras.</summary>
    public static void Install(Engine engine)
    {
        CameraDevices.Install(engine, _stillCamera ?? (ICameraBackend)new FlashCapCameras());
    }
}
