namespace Zarnik.Platform.Ads;

/// <summary>
/// A rewarded ad of the primary network: a video that pays its reward only when it has played to the end.
/// The player may close it earlier and forgo the reward.
/// </summary>
public sealed class PrimaryRewardedAd : PrimaryFullScreenAd
{
    /// <summary>What every rewarded ad of the simulated network pays.</summary>
    public const string RewardType = "reward";
    public const double RewardAmount = 1;

    public PrimaryRewardedAd(PrimaryAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    /// <summary>The ad opened over the game.</summary>
    public event EventHandler? Opening;
    public event EventHandler<PrimaryShowFailedEventArgs>? FailedToShow;
    /// <summary>The video played to its end: the player earned the reward. Comes before <see cref="Closed"/>.</summary>
    public event EventHandler<PrimaryReward>? UserEarnedReward;

    public void Show()
    {
        if (!TakeForShow(out var content))
        {
            Fail(PrimaryErrorCode.NotReady, "The ad has not loaded, or it was shown already.");
            return;
        }
        if (Runtime.Simulation.Chance(Runtime.Simulation.Settings.ShowFailureRate))
        {
            Fail(PrimaryErrorCode.PlaybackFailed, "The video could not be played.");
            return;
        }
        Runtime.Overlay.Enqueue(new VideoAd(content, VideoRules.PrimaryRewarded)
        {
            Started = () => Raise(() => Opening?.Invoke(this, EventArgs.Empty)),
            PlayedOut = () => Raise(() => UserEarnedReward?.Invoke(this, new PrimaryReward(RewardType, RewardAmount))),
            Ended = _ => RaiseClosed(),
        });
    }

    private void Fail(PrimaryErrorCode code, string message) =>
        Raise(() => FailedToShow?.Invoke(this, new PrimaryShowFailedEventArgs(new PrimaryAdError(code, message))));
}
