using System.Collections;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;

namespace Gatefall.Advertising;

/// <summary>
/// The first ad network's adapter, the only one live as shipped: the bottom banner, the big banner (through
/// <see cref="Admob_BigBanner"/>), interstitials, rewarded videos and rewarded interstitials. It preloads at start,
/// answers each task by showing a loaded ad or handing the task on, reloads after a close or a show attempt that finds
/// nothing loaded, and reports every ad step to analytics.
/// </summary>
/// <remarks>
/// Main thread only. The network is the runtime's <see cref="AdSimulator"/>; its events arrive through the frame loop,
/// never inside a call of this adapter. The unit ids are settings (<see cref="AdMobUnitIds"/>); with
/// <see cref="Ads.DEBUG"/> the start-up swaps every configured id for the network's test id of its format.
/// </remarks>
public sealed partial class AdMob : AdBase
{
    public List<string> unitid_banners = new();
    public string unitid_big_banner = "";
    public List<string> interstitialIds = new();
    public Dictionary<AdPlacement, List<string>> rewardUnitIds = new();
    public Dictionary<AdPlacement, string> rewardedInterstitialUnitIds = new();

    internal readonly List<SimBannerView> banners = new();
    internal readonly List<SimFullScreenAd> interstitials = new();
    internal readonly Dictionary<AdPlacement, SimFullScreenAd?[]> rewards = new();
    internal readonly Dictionary<AdPlacement, SimFullScreenAd> rewardedInterstitialAds = new();

    internal AdTask? m_bannerTask, m_interstitialTask, m_rewardedTask, m_rewardedInterstitialTask;
    internal Admob_BigBanner? m_bigBanner;
    internal SimBannerView? m_currentBannerView;

    /// <summary>Registers this adapter's factory for the current runtime unless another one (a test's) is there.</summary>
    public static void Register()
    {
        if (AdNetworks.Find(Advertiser.AdMob) is null) AdNetworks.Register(Advertiser.AdMob, static () => new AdMob());
    }

    public override Advertiser Advertiser => Advertiser.AdMob;

    protected override string NetworkName => "admob";

    /// <summary>The network as the simulator names it.</summary>
    internal const string Network = "admob";

    internal static AdSimulator Sim => AdSimulator.Current;

    /// <summary>The desktop's network is the simulator, so the one banner and one interstitial id of the maker's account
    /// are configured here as on a phone, and one rewarded id for each placement the scene's facade asks for
    /// (<see cref="Ads.rewardedPlacements"/>) that has none yet; no big-banner or rewarded-interstitial id is.</summary>
    public override void InitSdkParams()
    {
        unitid_banners.Clear();
        unitid_banners.Add(AdMobUnitIds.Banner);
        interstitialIds.Clear();
        interstitialIds.Add(AdMobUnitIds.Interstitial);
        foreach (var placement in Ads.Instance?.rewardedPlacements ?? [])
            rewardUnitIds.TryAdd(placement, [AdMobUnitIds.Rewarded]);
    }

    public override IEnumerator Init()
    {
        m_bigBanner = new Admob_BigBanner();
        m_bigBanner.Init(this, unitid_big_banner);
        if (Ads.DEBUG) SetSdkParamsDebug();
        Sim.Initialize(Network, OnInitComplete);
        RequestInterstitial();
        m_bigBanner.RequestBanner();
        yield return new WaitForSeconds(RandomWait());
        var placements = Ads.Instance is { } ads ? ads.rewardedVideoPlacements.ToList() : new List<AdPlacement>();
        var loads = new List<Action>();
        foreach (var placement in placements)
        {
            if (!rewardedInterstitialUnitIds.TryGetValue(placement, out var id) || string.IsNullOrEmpty(id)) continue;
            loads.Add(() => RequestRewardedInterstitialAd(placement));
        }
        foreach (var placement in placements)
        {
            if (!rewardUnitIds.TryGetValue(placement, out var ids) || ids.Count == 0) continue;
            loads.Add(() => RequestRewardAd(placement));
        }
        // The random pause comes between loads only: a wait after the last one would draw from the game's shared
        // random generator for nothing, and shift every later draw of the level in play.
        for (int i = 0; i < loads.Count; i++)
        {
            if (i > 0) yield return new WaitForSeconds(RandomWait());
            loads[i]();
        }
    }

    private static float RandomWait() => GameRandom.Shared.Range(1f, 2.5f);

    public void OnInitComplete(IReadOnlyDictionary<string, bool> status)
    {
        Logger.Log("admob OnInitComplete");
        Logger.Log("{" + string.Join(", ", status.Select(s => s.Key + ": " + (s.Value ? "ready" : "not ready"))) + "}");
        foreach (var (name, ready) in status)
            Log.Info(ready ? "Adapter: " + name + " is initialized." : "Adapter: " + name + " not ready.");
    }

    /// <summary>Every configured id becomes its format's test id (which the network always fills).</summary>
    public void SetSdkParamsDebug()
    {
        var ids = AdMobUnitIds.Test(Platform.Device.DeviceServices.IsAndroid);
        m_bigBanner?.Init(this, ids.Banner);
        for (int i = 0; i < unitid_banners.Count; i++) unitid_banners[i] = ids.Banner;
        for (int i = 0; i < interstitialIds.Count; i++) interstitialIds[i] = ids.Interstitial;
        foreach (var list in rewardUnitIds.Values)
            for (int i = 0; i < list.Count; i++) list[i] = ids.Rewarded;
        foreach (var key in rewardedInterstitialUnitIds.Keys.ToList()) rewardedInterstitialUnitIds[key] = ids.RewardedInterstitial;
    }

    /// <summary>The unit id analytics names for <paramref name="placement"/>'s entry <paramref name="idx"/>; "" when there is none.</summary>
    public string GetPlacementId(AdPlacement placement, int idx) =>
        PlacementIdOf(placement, idx, interstitialIds, unitid_banners, rewardUnitIds);

    internal static void AdEvent(AdAction action, AdEventType type, string placementId, long? durationMs = null) =>
        AnalyticsSdk.Shared.AddAdEvent(action, type, Network, placementId, durationMs);

    public override void ResetInterstitialIds(int param)
    {
        foreach (var ad in interstitials) ad.Destroy();
        interstitials.Clear();
        RequestInterstitial();
    }

    public override void DestroyAds()
    {
        foreach (var ad in interstitials) ad.Destroy();
        foreach (var view in banners) view.Destroy();
        m_bigBanner?.DestroyAds();
    }
}
