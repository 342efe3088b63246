namespace Zarnik.Platform.Ads;

/// <summary>A banner of the primary network: a strip at the top or the bottom of the screen once it has loaded.</summary>
public sealed class PrimaryBanner : PrimaryAd
{
    private bool _hidden;

    public PrimaryBanner(PrimaryAdNetwork network, string adUnitId, BannerSize size, BannerPosition position) : base(network, adUnitId)
    {
        Size = size;
        Position = position;
        Runtime.Primary.Add(this);
    }

    public BannerSize Size { get; }
    public BannerPosition Position { get; }

    /// <summary>Raised on a background thread when the banner has loaded (and, unless hidden, is on screen).</summary>
    public event EventHandler? Loaded;

    /// <summary>On screen: loaded, not hidden, not destroyed.</summary>
    public bool IsVisible
    {
        get { lock (Gate) return !_hidden && IsLoaded(); }
    }

    public void Load(PrimaryAdRequest request) => StartLoad(request, () => Loaded?.Invoke(this, EventArgs.Empty), static _ => { });

    public void Show()
    {
        lock (Gate) _hidden = false;
    }

    public void Hide()
    {
        lock (Gate) _hidden = true;
    }

    public override void Destroy()
    {
        base.Destroy();
        Runtime.Primary.Remove(this);
    }
}
