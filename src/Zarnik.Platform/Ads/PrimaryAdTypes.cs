namespace Zarnik.Platform.Ads;

/// <summary>Settings that apply to every request of the primary network; set before it is initialised.</summary>
public sealed record PrimaryRequestConfiguration(bool ChildDirectedTreatment, IReadOnlyList<string> TestDeviceIds);

/// <summary>What the primary network reports when its initialisation completes.</summary>
public sealed class PrimaryInitStatus
{
    internal PrimaryInitStatus(string description) => Description = description;

    public string Description { get; }

    public override string ToString() => Description;
}

/// <summary>One ad request. The game asks without targeting: no keywords, no content link.</summary>
public sealed class PrimaryAdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = Array.Empty<string>();

    /// <summary>A request with no targeting at all.</summary>
    public static PrimaryAdRequest Untargeted() => new();
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition { Top, Bottom }

/// <summary>How a banner is sized.</summary>
public enum BannerSizing { Smart, AnchoredAdaptive }

/// <summary>A banner's size: the screen-filling "smart" size, or the anchored adaptive size for the current orientation at a width.</summary>
public readonly record struct BannerSize(BannerSizing Sizing, int Width)
{
    /// <summary>Asks for the whole width of the screen.</summary>
    public const int FullWidth = -1;

    public static BannerSize Smart => new(BannerSizing.Smart, FullWidth);

    public static BannerSize AnchoredAdaptiveForCurrentOrientation(int width) => new(BannerSizing.AnchoredAdaptive, width);
}

/// <summary>Why a primary-network ad did not load or show.</summary>
public enum PrimaryErrorCode { Internal = 0, InvalidRequest = 1, Network = 2, NoFill = 3, NotReady = 4, AlreadyUsed = 5, PlaybackFailed = 6 }

public sealed class PrimaryAdError
{
    internal PrimaryAdError(PrimaryErrorCode code, string message)
    {
        Code = code;
        Message = message;
    }

    public PrimaryErrorCode Code { get; }
    public string Message { get; }

    public override string ToString() => Code + ": " + Message;
}

/// <summary>The arguments of a failed-to-load event.</summary>
public sealed class PrimaryLoadFailedEventArgs : EventArgs
{
    internal PrimaryLoadFailedEventArgs(PrimaryAdError error) => Error = error;
    public PrimaryAdError Error { get; }
}

/// <summary>The arguments of a failed-to-show event.</summary>
public sealed class PrimaryShowFailedEventArgs : EventArgs
{
    internal PrimaryShowFailedEventArgs(PrimaryAdError error) => Error = error;
    public PrimaryAdError Error { get; }
}

/// <summary>What a watched rewarded ad pays, as the network describes it.</summary>
public sealed class PrimaryReward : EventArgs
{
    internal PrimaryReward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}
