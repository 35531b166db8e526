namespace Gatefall.Advertising;

/// <summary>The first network's unit ids: the maker's account (one banner, one interstitial, one rewarded video) and the network's test ids,
/// one per format for each phone system, which <see cref="Ads.DEBUG"/> switches to. Test ids always fill.</summary>
public static class AdMobUnitIds
{
    public const string Banner = "gatefall/admob/banner-1";
    public const string Interstitial = "gatefall/admob/interstitial-1";
    public const string Rewarded = "gatefall/admob/rewarded-1";

    public readonly record struct TestIds(string Banner, string Interstitial, string Rewarded, string RewardedInterstitial);

    public static TestIds Test(bool android)
    {
        string os = android ? "android" : "ios";
        string p = Platform.Ads.AdSimulator.TestUnitPrefix + "admob/" + os + "/";
        return new TestIds(p + "banner", p + "interstitial", p + "rewarded", p + "rewardedinterstitial");
    }
}
