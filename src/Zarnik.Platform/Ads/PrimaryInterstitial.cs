using Zarnik.Platform.Logging;

namespace Zarnik.Platform.Ads;

/// <summary>A full-screen interstitial of the primary network: loaded once, shown once, closed by the player.</summary>
public sealed class PrimaryInterstitial : PrimaryAd
{
    public PrimaryInterstitial(PrimaryAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    /// <summary>Raised on a background thread when the ad has loaded.</summary>
    public event EventHandler? Loaded;

    /// <summary>Raised on a background thread when the load failed.</summary>
    public event EventHandler<PrimaryLoadFailedEventArgs>? FailedToLoad;

    /// <summary>Raised on a background thread, once, after the player dismissed the shown ad.</summary>
    public event EventHandler? Closed;

    public void Load(PrimaryAdRequest request) => StartLoad(request,
        () => Loaded?.Invoke(this, EventArgs.Empty),
        error => FailedToLoad?.Invoke(this, new PrimaryLoadFailedEventArgs(error)));

    /// <summary>Shows the ad over the game. An ad that has not loaded (or was shown already) shows nothing.</summary>
    public void Show()
    {
        if (!TakeForShow(out var content))
        {
            Log.Warning("[primary ads] an interstitial was asked to show before it had loaded; nothing is shown");
            return;
        }
        Runtime.Overlay.Enqueue(new InterstitialCard(content, () => Raise(() => Closed?.Invoke(this, EventArgs.Empty))));
    }
}
