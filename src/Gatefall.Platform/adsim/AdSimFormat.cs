namespace Gatefall.Platform.Ads;

/// <summary>The ad formats the simulated networks serve; a profile names them "banner", "bigbanner", "interstitial",
/// "rewarded" and "rewardedinterstitial".</summary>
public enum AdSimFormat
{
    Banner,
    BigBanner,
    Interstitial,
    Rewarded,
    RewardedInterstitial,
}

/// <summary>How a request that does not fill fails: the error it answers with, or (<see cref="ShowFails"/>) a load
/// that succeeds and a show that then fails.</summary>
public enum AdSimFailure
{
    NoFill,
    NetworkError,
    Timeout,
    ShowFails,
}
