namespace Zarnik.Platform.Ads;

/// <summary>
/// A full-screen ad of the primary network, an interstitial or a rewarded video: loaded once, shown once
/// over the game and closed by the player. What the two share: loading and its answer, and the close.
/// </summary>
public abstract class PrimaryFullScreenAd : PrimaryAd
{
    private protected PrimaryFullScreenAd(PrimaryAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    /// <summary>Raised on a background thread when the ad has loaded.</summary>
    public event EventHandler? Loaded;

    /// <summary>Raised on a background thread when the load failed.</summary>
    public event EventHandler<PrimaryLoadFailedEventArgs>? FailedToLoad;

    /// <summary>Raised on a background thread, once, after the player dismissed the shown ad.</summary>
    public event EventHandler? Closed;

    public void Load(PrimaryAdRequest request) => StartLoad(request,
        () => Loaded?.Invoke(this, EventArgs.Empty),
        error => FailedToLoad?.Invoke(this, new PrimaryLoadFailedEventArgs(error)));

    /// <summary>Tells, on the network's thread, that the shown ad was closed.</summary>
    private protected void RaiseClosed() => Raise(() => Closed?.Invoke(this, EventArgs.Empty));
}
