using Zarnik.Platform.Ads;

namespace Zarnik.Desktop;

/// <summary>Options that reach into the game's own services (ads, location, camera) once those exist.</summary>
internal static class GameOptions
{
    public static void Apply(DesktopOptions options)
    {
        if (options.Ads is string ads) AdSimulation.Mode = AdSimulation.Parse(ads);
    }
}
