using Zarnik.Platform.Device;
using Zarnik.Platform.Hosting;

namespace Zarnik.Game;

/// <summary>Screen layout and interstitial pacing for the run.</summary>
public sealed class PrefsKey
{
    /// <summary>The device's safe area in pixels; the splash copies the real one in.</summary>
    public Rect SafeArea = new(0, 0, 480, 800);

    /// <summary>A banner's height in the units of a screen scaled to 480 wide.</summary>
    public float BannerHeight = 50;

    /// <summary>Pacing tests made since the last interstitial shown on a scene change.</summary>
    public int SceneChangeTimes = 0;

    /// <summary>Ordinal of the next interstitial to show on a scene change.</summary>
    public int ShowSceneAdsTimes = 1;

    /// <summary>The run's layout and pacing of that engine.</summary>
    public static PrefsKey Of(Engine engine) => GameSession.Of(engine).Prefs;

    /// <summary>
    /// The pacing test of scene changes. Counts itself, so callers ask it last, once an ad is ready:
    /// the k-th interstitial needs 2k − 1 tests since the one before.
    /// </summary>
    public bool CanShowAds
    {
        get
        {
            SceneChangeTimes += 1;
            return SceneChangeTimes >= 2 * ShowSceneAdsTimes - 1;
        }
    }
}
