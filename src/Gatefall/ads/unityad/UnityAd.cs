using System.Collections;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;

namespace Gatefall.Advertising;

/// <summary>
/// The third ad network's adapter: the bottom banner, interstitials and rewarded videos, by placement id. It asks the
/// network whether a placement is ready, shows it, and answers its tasks from the network's one finish report (failed,
/// skipped or finished). Big banners and rewarded interstitials are not served (tasks are handed on).
/// </summary>
/// <remarks>
/// Main thread only. Off as shipped (the facade drops it); it works once a build names it live. The network is the
/// runtime's simulator through <see cref="SimPlacementAds"/>; its reports arrive through the frame loop, never inside a
/// call of this adapter. It reports to analytics only through ad events, with <see cref="AdBase.Name"/> as network.
/// </remarks>
public sealed partial class UnityAd : AdBase, ISimPlacementListener
{
    /// <summary>The network's product name: its name in analytics and in the simulator's profile.</summary>
    internal const string Network = "unity";

    public string gameId = UnityAdIds.DefaultGameId;
    public string placementId_banner = UnityAdIds.Banner;
    public string placementId_video = UnityAdIds.Interstitial;
    public Dictionary<AdPlacement, string> rewardIds = new();

    internal AdTask? m_bannerTask, m_interstitialTask, m_rewardedTask;

    private SimPlacementAds? _sdk;

    /// <summary>The network's SDK, made on first use (an adapter the facade drops at once never touches the simulator).</summary>
    public SimPlacementAds Sdk => _sdk ??= new SimPlacementAds(Network, AdSimulator.Current);

    /// <summary>Registers this adapter's factory for the current runtime unless another one (a test's) is there.</summary>
    public static void Register()
    {
        if (AdNetworks.Find(Advertiser.UnityAd) is null) AdNetworks.Register(Advertiser.UnityAd, static () => new UnityAd());
    }

    public override Advertiser Advertiser => Advertiser.UnityAd;

    protected override string NetworkName => Network;

    /// <summary>The game id of the running platform; the two placements are the same everywhere. No rewarded placement
    /// id is configured.</summary>
    public override void InitSdkParams()
    {
        gameId = Platform.Device.DeviceServices.IsAndroid ? UnityAdIds.AndroidGameId : UnityAdIds.IosGameId;
        placementId_banner = UnityAdIds.Banner;
        placementId_video = UnityAdIds.Interstitial;
    }

    public override IEnumerator Init()
    {
        bool supported = Sdk.IsSupported;
        Logger.Log("unityads supported: " + supported);
        if (!supported)
        {
            yield return null;
            yield break;
        }
        Logger.Log("unityads gameId: " + gameId);
        Sdk.Initialize(gameId, Dashboard());
        Sdk.AddListener(this);
        Load(placementId_video);
        // The banner placement is loaded with the others: a banner is shown only once its placement is ready.
        Load(placementId_banner);
        yield return new WaitForSeconds(GameRandom.Shared.Range(1f, 2.5f));
        foreach (var id in rewardIds.Values.ToList()) Load(id);
        Logger.Log("unityads initialized: " + Sdk.IsInitialized);
        yield return null;
    }

    // The placements the network's dashboard holds for this game, each with the format it serves.
    private Dictionary<string, AdSimFormat> Dashboard()
    {
        var placements = new Dictionary<string, AdSimFormat>
        {
            [placementId_banner] = AdSimFormat.Banner,
            [placementId_video] = AdSimFormat.Interstitial,
        };
        foreach (var id in rewardIds.Values) placements[id] = AdSimFormat.Rewarded;
        return placements;
    }

    /// <summary>The placement id analytics names: the interstitial or banner placement, or the rewarded placement's own
    /// id (null when it has none). <paramref name="idx"/> is not used: each format has one placement.</summary>
    public string? GetPlacementId(AdPlacement placement, int idx) => placement switch
    {
        AdPlacement.Interstitial => placementId_video,
        AdPlacement.Banner => placementId_banner,
        _ => rewardIds.GetValueOrDefault(placement),
    };

    /// <summary>The rewarded placement id shown for <paramref name="placement"/>: its own, else the first configured one.</summary>
    private string? GetPlacementId(AdPlacement placement) =>
        rewardIds.TryGetValue(placement, out var id) ? id : rewardIds.Values.FirstOrDefault();

    public bool IsRewardPlacementId(string placementId) => rewardIds.ContainsValue(placementId);

    internal static void AdEvent(AdAction action, AdEventType type, string? placementId) =>
        AnalyticsSdk.Shared.AddAdEvent(action, type, Network, placementId ?? "");

    /// <summary>Loads a placement, sending the request ad event only for a load the network really starts: the SDK
    /// leaves a ready placement, or a full-screen one still loading, as it is, and the fill per network would count
    /// requests the network never saw.</summary>
    private void Load(string placementId)
    {
        if (Sdk.GameId is not null && Sdk.Knows(placementId) && !Sdk.IsReady(placementId) && !Sdk.IsLoading(placementId))
            AdEvent(AdAction.Request, EventType(placementId), placementId);
        Sdk.Load(placementId);
    }

    private AdEventType EventType(string placementId) =>
        placementId == placementId_banner ? AdEventType.Banner
        : IsRewardPlacementId(placementId) ? AdEventType.RewardedVideo
        : AdEventType.Interstitial;

    public void OnAdsReady(string placementId) => AdEvent(AdAction.Loaded, EventType(placementId), placementId);

    public void OnAdsDidError(string message) { }

    public void OnAdsDidStart(string placementId) { }
}
