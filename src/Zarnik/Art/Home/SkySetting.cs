using Zarnik.Platform.Rendering;

namespace Zarnik.Art.Home;

/// <summary>
/// One sky of the home scene: the gradient from the zenith to the horizon, the ground's bounce, the
/// ambient light and the sun (or moon) that goes with it.
/// </summary>
public sealed record SkySetting(
    string Name,
    Color Top,
    Color Horizon,
    Color Ground,
    Color Ambient,
    Color SunColor,
    float SunIntensity);
