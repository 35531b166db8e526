using System.Collections;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;

namespace Gatefall.Advertising;

/// <summary>
/// The second ad network's adapter: the bottom banner (standard 50-point views, destroyed when hidden), interstitials
/// and rewarded videos. It has no big banner and no rewarded interstitial, and no SDK start-up call. As shipped the
/// facade's disabled list names it, so it is made and dropped at once; enabled (see <see cref="AdNetworkSelection"/>)
/// and given placement ids it takes its place in the waterfall.
/// </summary>
/// <remarks>
/// Main thread only. The network is the runtime's <see cref="AdSimulator"/>; its events arrive through the frame loop,
/// never inside a call of this adapter. The placement ids are settings; none ships, so unless they are set (a test
/// run that names the network live gets the simulated network's) every task is handed on. Analytics gets ad events only (network "fb ad"), request events included; no counter.
/// </remarks>
public sealed partial class FBAd : AdBase
{
    public List<string> id_banners = new();
    public List<string> id_interstitials = new();
    public Dictionary<AdPlacement, List<string>> rewardIds = new();

    /// <summary>Slot i belongs to banner id i; slots stay empty until a view is made for them.</summary>
    internal readonly List<SimBannerView?> banners = new();
    internal readonly List<SimFullScreenAd> interstitialAds = new();
    internal readonly Dictionary<AdPlacement, SimFullScreenAd[]> rewards = new();

    internal AdTask? m_bannerTask, m_interstitialTask, m_rewardedTask;

    /// <summary>The network as the simulator names it.</summary>
    internal const string Network = "fban";

    /// <summary>The network as its analytics ad events name it.</summary>
    internal const string AnalyticsName = "fb ad";

    /// <summary>Registers this adapter's factory for the current runtime unless another one (a test's) is there.</summary>
    public static void Register()
    {
        if (AdNetworks.Find(Advertiser.FBAd) is null) AdNetworks.Register(Advertiser.FBAd, static () => new FBAd());
    }

    public override Advertiser Advertiser => Advertiser.FBAd;

    protected override string NetworkName => AnalyticsName;

    internal static AdSimulator Sim => AdSimulator.Current;

    /// <summary>No id ships. When a test run names this network live (<see cref="AdNetworkSelection"/>), every id
    /// collection still empty gets the simulated network's id (<see cref="FBAdPlacementIds"/>): one banner, one
    /// interstitial, and one rewarded id per rewarded placement of the facade, so the network can serve.</summary>
    public override void InitSdkParams()
    {
        if (AdNetworkSelection.Chosen() is not { } live || !live.Contains(Advertiser.FBAd)) return;
        if (id_banners.Count == 0) id_banners.Add(FBAdPlacementIds.Banner);
        if (id_interstitials.Count == 0) id_interstitials.Add(FBAdPlacementIds.Interstitial);
        foreach (var placement in Ads.Instance?.rewardedVideoPlacements ?? [])
            if (!rewardIds.TryGetValue(placement, out var ids) || ids.Count == 0) rewardIds[placement] = [FBAdPlacementIds.Rewarded];
    }

    public override IEnumerator Init()
    {
        InitInterstitial();
        LoadInterstitial();
        yield return new WaitForSeconds(RandomWait());
        var placements = Ads.Instance is { } ads ? ads.rewardedVideoPlacements.ToList() : new List<AdPlacement>();
        foreach (var placement in placements)
        {
            if (!rewardIds.TryGetValue(placement, out var ids) || ids.Count == 0) continue;
            rewards[placement] = InitRewardedVideoOne(placement, ids);
            yield return new WaitForSeconds(RandomWait());
        }
    }

    private static float RandomWait() => GameRandom.Shared.Range(1f, 2.5f);

    /// <summary>The placement id analytics names for <paramref name="placement"/>'s entry <paramref name="idx"/>; "" when there is none.</summary>
    public string GetPlacementId(AdPlacement placement, int idx) =>
        PlacementIdOf(placement, idx, id_interstitials, id_banners, rewardIds);

    internal static void AdEvent(AdAction action, AdEventType type, string placementId) =>
        AnalyticsSdk.Shared.AddAdEvent(action, type, AnalyticsName, placementId);

    public override void DestroyAds()
    {
        foreach (var view in banners) view?.Destroy();
        foreach (var ad in interstitialAds) ad.Destroy();
        foreach (var slots in rewards.Values)
            foreach (var ad in slots) ad.Destroy();
        Logger.Log("FBAd was destroyed!");
    }
}
