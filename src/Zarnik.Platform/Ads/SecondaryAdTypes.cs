namespace Zarnik.Platform.Ads;

/// <summary>A category of settings handed to the secondary network (for example "privacy" with "mode" = "app").</summary>
public sealed class SecondaryMetaData
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public SecondaryMetaData(string category) => Category = category ?? throw new ArgumentNullException(nameof(category));

    public string Category { get; }

    public IReadOnlyDictionary<string, object> Values => _values;

    public void Set(string key, object value) => _values[key] = value;
}

/// <summary>Why the secondary network did not start.</summary>
public enum VideoInitError { Internal, InvalidArgument, NetworkError }

/// <summary>Why a placement did not load.</summary>
public enum VideoLoadError { NotInitialized, NoFill, NetworkError, InvalidArgument, Internal }

/// <summary>Why a placement did not show.</summary>
public enum VideoShowError { NotInitialized, NotReady, PlayerError, InvalidArgument, Internal }

/// <summary>How a shown video ended.</summary>
public enum VideoShowCompletion { Skipped = 0, Completed = 1, Unknown = 2 }

/// <summary>Told how the secondary network's initialisation went.</summary>
public interface IVideoAdInitListener
{
    void OnVideoAdsInitComplete();
    void OnVideoAdsInitFailed(VideoInitError error, string message);
}

/// <summary>Told when a placement has loaded or failed to.</summary>
public interface IVideoAdLoadListener
{
    void OnVideoAdLoaded(string placementId);
    void OnVideoAdFailedToLoad(string placementId, VideoLoadError error, string message);
}

/// <summary>Told how a show goes. Every show ends in exactly one of <see cref="OnVideoAdShowComplete"/> and <see cref="OnVideoAdShowFailure"/>.</summary>
public interface IVideoAdShowListener
{
    void OnVideoAdShowFailure(string placementId, VideoShowError error, string message);
    void OnVideoAdShowStart(string placementId);
    void OnVideoAdShowClick(string placementId);
    void OnVideoAdShowComplete(string placementId, VideoShowCompletion state);
}
