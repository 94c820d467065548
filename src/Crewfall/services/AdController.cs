using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Services;

/// <summary>The one place the game talks to the advertising network. The adverts come with the ad network.</summary>
public sealed class AdController : Behaviour
{
    public static AdController? m_sInstnace;
    public static AdController? Instance => m_sInstnace;

    public bool m_RewardVideoLoaded;
    public RewardVideoType currentRewardType;

    protected internal override void Awake() => m_sInstnace = this;

    public bool IsRewardVideoLoaded() => false;
    public void ShowInterstitial() { }
    public void ShowRewardVideo(RewardVideoType type) => currentRewardType = type;
}
