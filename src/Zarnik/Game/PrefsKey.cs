using Zarnik.Platform.Device;

namespace Zarnik.Game;

/// <summary>Screen layout and interstitial pacing for the run.</summary>
public static class PrefsKey
{
    /// <summary>The device's safe area in pixels; the splash copies the real one in.</summary>
    public static Rect SafeArea = new(0, 0, 480, 800);

    /// <summary>A banner's height in the units of a screen scaled to 480 wide.</summary>
    public static float BannerHeight = 50;

    /// <summary>Pacing tests made since the last interstitial shown on a scene change.</summary>
    public static int SceneChangeTimes = 0;

    /// <summary>Ordinal of the next interstitial to show on a scene change.</summary>
    public static int ShowSceneAdsTimes = 1;

    /// <summary>
    /// The pacing test of scene changes. Counts itself, so callers ask it last, once an ad is ready:
    /// the k-th interstitial needs 2k − 1 tests since the one before.
    /// </summary>
    public static bool CanShowAds
    {
        get
        {
            SceneChangeTimes += 1;
            return SceneChangeTimes >= 2 * ShowSceneAdsTimes - 1;
        }
    }

    public static void ResetForNewRun()
    {
        SafeArea = new Rect(0, 0, 480, 800);
        BannerHeight = 50;
        SceneChangeTimes = 0;
        ShowSceneAdsTimes = 1;
    }
}
