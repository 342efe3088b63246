using Zarnik.Platform.Ads;
using Zarnik.Platform.Hosting;

namespace Zarnik.Ads;

/// <summary>
/// Whether a full-screen ad covers the game. While one is up, keys, sticks and taps are the ad's: nothing
/// of the game beneath it moves, turns or opens.
/// </summary>
public static class AdCover
{
    public static bool IsUp(Engine engine) => engine.FindFirst<AdOverlay>() is { Showing: not AdShowing.None };
}
