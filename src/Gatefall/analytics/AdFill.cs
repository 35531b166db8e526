namespace Gatefall.Analytics;

/// <summary>How one ad network filled one kind of ad, counted from the ad events its adapter sends.</summary>
/// <param name="Network">The adapter's network name.</param>
/// <param name="AdType">"Banner", "Interstitial" or "RewardedVideo".</param>
/// <param name="Requests">Loads asked of the network.</param>
/// <param name="Loaded">Loads the network answered with an ad.</param>
/// <param name="Shows">Ads of the network shown.</param>
public sealed record AdFill(string Network, string AdType, int Requests, int Loaded, int Shows)
{
    /// <summary>Share of requests that loaded an ad (0 with no request).</summary>
    public double FillRate => Requests == 0 ? 0 : (double)Loaded / Requests;
}
