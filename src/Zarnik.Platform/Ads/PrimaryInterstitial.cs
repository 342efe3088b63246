using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Ads;

/// <summary>A full-screen interstitial of the primary network: loaded once, shown once, closed by the player.</summary>
public sealed class PrimaryInterstitial : PrimaryFullScreenAd
{
    public PrimaryInterstitial(PrimaryAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    /// <summary>Shows the ad over the game. An ad that has not loaded (or was shown already) shows nothing.</summary>
    public void Show()
    {
        if (!TakeForShow(out var content))
        {
            Log.Warning("[primary ads] an interstitial was asked to show before it had loaded; nothing is shown");
            return;
        }
        Runtime.Overlay.Enqueue(new InterstitialCard(content, RaiseClosed));
    }
}
