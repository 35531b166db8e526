namespace Gatefall.Advertising;

/// <summary>The second network's placement ids on the desktop's simulated network. None ships: the network is off in
/// the shipped game. A test run that makes it live gets these (see <see cref="FBAd.InitSdkParams"/>).</summary>
public static class FBAdPlacementIds
{
    public const string Banner = "gatefall/fban/banner-1";
    public const string Interstitial = "gatefall/fban/interstitial-1";
    public const string Rewarded = "gatefall/fban/rewarded-1";
}
