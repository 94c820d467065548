namespace Crewfall.Services;

/// <summary>
/// Settings of the build: the advert unit identifiers the ad controller asks the advertising
/// network for. These are the units of the local, offline network (<see cref="Ads.LocalAdNetwork"/>);
/// a build for a real network puts its own unit identifiers here.
/// </summary>
public static class GlobalConfig
{
    /// <summary>The bottom banner's unit.</summary>
    public const string BANNER_ADS_ID = "local-banner";

    /// <summary>The interstitial's unit.</summary>
    public const string INTERSTITIAL_ADS_ID = "local-interstitial";

    /// <summary>The rewarded video's unit.</summary>
    public const string REWARD_ADS_ID = "local-rewarded";
}
