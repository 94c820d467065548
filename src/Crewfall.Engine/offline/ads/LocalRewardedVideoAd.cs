using Crewfall.Platform.Services;

namespace Crewfall.Platform.Offline;

/// <summary>
/// A rewarded video of the local network: a full-window video that plays for
/// <see cref="AdNetworkSettings.VideoSeconds"/> and can be closed at any time. Watched to its end
/// it reports the earned reward exactly once; closed before, it reports none. Every shown video
/// reports opening and, when closed, closed; showing one that is not loaded reports failed-to-show.
/// </summary>
public sealed class LocalRewardedVideoAd : LocalAd, IRewardedVideoAd
{
    /// <summary>What the earned-reward report carries.</summary>
    public const string RewardType = "reward";
    public const double RewardAmount = 1;

    internal LocalRewardedVideoAd(LocalAdNetwork network, string unitId) : base(network, AdKind.RewardedVideo, unitId) { }

    public event EventHandler? Loaded;
    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler? Opening;
    public event EventHandler<AdFailedEventArgs>? FailedToShow;
    public event EventHandler<AdRewardEventArgs>? EarnedReward;
    public event EventHandler? Closed;

    public void Show() => Network.ShowFullScreen(this);

    internal override void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    internal override void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
    internal void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);
    internal void RaiseFailedToShow(string message) => FailedToShow?.Invoke(this, new AdFailedEventArgs(message));
    internal void RaiseEarnedReward() => EarnedReward?.Invoke(this, new AdRewardEventArgs(RewardType, RewardAmount));
    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
}
