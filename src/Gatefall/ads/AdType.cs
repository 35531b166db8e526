namespace Gatefall.Advertising;

/// <summary>What an ad request asks for. The values are fixed: logs name the members and the lists are kept per type.</summary>
public enum AdType
{
    Banner = 0,
    BigBanner = 1,
    Interstitial = 2,
    RewardedVideo = 3,
    RewardedInterstitial = 4,
}
