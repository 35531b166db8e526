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
    /// <summary>The load is taken and never answered: no loaded, no failure, ever.</summary>
    NeverAnswers,
    /// <summary>The load fills, and a frame later the same load also reports a network error: a second answer.</summary>
    AnswersTwice,
    /// <summary>The SDK's load call itself throws.</summary>
    Throws,
}
