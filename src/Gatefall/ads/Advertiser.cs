namespace Gatefall.Advertising;

/// <summary>The ad networks. The order-string letters name them: "a" <see cref="AdMob"/>, "u" <see cref="UnityAd"/>,
/// "f" <see cref="FBAd"/>.</summary>
public enum Advertiser
{
    AdMob = 0,
    UnityAd = 1,
    FBAd = 2,
}
