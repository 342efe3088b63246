namespace Zarnik.Platform.Ads;

/// <summary>
/// The simulated ad networks of one engine, as the engine's services hand them out: the primary network
/// (banners, interstitials, rewarded ads), the secondary network (videos by placement) and the overlay
/// that shows their ads.
/// </summary>
public sealed class AdNetworks
{
    private readonly AdRuntime _runtime;

    internal AdNetworks(AdRuntime runtime)
    {
        _runtime = runtime;
        Primary = new PrimaryAdNetwork(runtime);
        Secondary = new SecondaryAdNetwork(runtime);
    }

    public PrimaryAdNetwork Primary { get; }
    public SecondaryAdNetwork Secondary { get; }

    /// <summary>Where the networks draw their ads.</summary>
    public AdOverlay Overlay => _runtime.Overlay;
}
