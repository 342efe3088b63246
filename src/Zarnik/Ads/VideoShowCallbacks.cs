using System.Globalization;
using Zarnik.Platform.Ads;
using Zarnik.Platform.Hosting;
using Zarnik.Platform.Logging;

namespace Zarnik.Ads;

/// <summary>
/// What every scene component that shows videos itself does in its four show-listener callbacks. A
/// component calls these first and then does its own part: grant the reward of a completed video it
/// started for one, carry out what a non-rewarded video was started for, and clear its purpose flags.
/// </summary>
public static class VideoShowCallbacks
{
    public static void Failure(Engine engine, string placementId, VideoShowError error, string message)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnVideoAdShowFailure: [{0}]: {1}", error, message));
        MobileAdsManager.Of(engine)?.ReloadVideoAds(placementId);
    }

    public static void Start(string placementId) => Log.Info("OnVideoAdShowStart: " + placementId);

    public static void Click(string placementId) => Log.Info("OnVideoAdShowClick: " + placementId);

    /// <summary>Reloads the placement and logs how the video ended; true when it was watched to the end (the reward is due).</summary>
    public static bool Complete(Engine engine, string placementId, VideoShowCompletion state)
    {
        MobileAdsManager.Of(engine)?.ReloadVideoAds(placementId);
        switch (state)
        {
            case VideoShowCompletion.Completed:
                Log.Info("Video Ads Rewarded Ad Completed");
                return true;
            case VideoShowCompletion.Skipped:
                Log.Info("Video Ads Rewarded Ad Skipped");
                return false;
            default:
                Log.Info("Video Ads Rewarded Ad Unknown status");
                return false;
        }
    }
}
