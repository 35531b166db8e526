using Gatefall.Analytics;
using Gatefall.Framework;
using Gatefall.Platform;

namespace Gatefall.Advertising;

/// <summary>
/// The ad facade: owns the network adapters, keeps one ordered list per ad type built from the remote order
/// strings, serves every request with an <see cref="AdTask"/> that walks its list one entry per frame, and keeps
/// the interstitial pacing.
/// </summary>
/// <remarks>
/// <para>Main thread only; <see cref="SingletonBehaviour{T}.Instance"/> is the entry point. One facade lives for the
/// whole run on an object that survives scene loads; a second one removes its own object and does nothing. The
/// registered facade runs <see cref="Init"/> when it wakes: the remote ad configuration starts, the adapters
/// registered in <see cref="AdNetworks"/> are made and the lists built.</para>
/// <para>The disabled lists are read when the facade wakes; a test that wants another set changes them on a facade
/// added to an inactive object, then activates it. The shared switches (<see cref="CanShowBanner"/>, the bidding
/// rules, ...) belong to the current runtime. A test run that names its live networks (<see cref="AdNetworkSelection"/>)
/// has them applied to the disabled lists as the facade wakes, over the shipped values and a test's changes.</para>
/// </remarks>
public sealed partial class Ads : SingletonBehaviour<Ads>
{
    private sealed class Shared
    {
        public bool CanShowBanner;
        public float BannerHeight = 50f;
        public bool InterBidding = true;
        public bool RewardBidding = true;
        public bool LimitBannerEvent = true;
        public bool Debug;
    }

    private static Shared S => Runtime.CurrentState<Shared>("The ad facade");

    /// <summary>Set by <see cref="ShowBanner"/>, cleared by <see cref="HideBanner"/>; adapters make a freshly loaded banner visible only while it is set.</summary>
    public static bool CanShowBanner { get => S.CanShowBanner; set => S.CanShowBanner = value; }

    /// <summary>Height of the bottom banner as last measured, in interface units.</summary>
    public static float BannerHeight { get => S.BannerHeight; set => S.BannerHeight = value; }

    /// <summary>While set, an interstitial list keeps only its first AdMob entry, at unit index 0.</summary>
    public static bool InterBidding { get => S.InterBidding; set => S.InterBidding = value; }

    /// <summary>While set, a rewarded list keeps only its first AdMob entry, at unit index 0.</summary>
    public static bool RewardBidding { get => S.RewardBidding; set => S.RewardBidding = value; }

    /// <summary>While set, banner load failures send no failed-show analytics event.</summary>
    public static bool LimitBannerEvent { get => S.LimitBannerEvent; set => S.LimitBannerEvent = value; }

    /// <summary>While set, adapters use their networks' test ids and configuration reports go to analytics.</summary>
    public static bool DEBUG { get => S.Debug; set => S.Debug = value; }

    internal readonly List<AdBase> m_ads = new();
    internal readonly List<AdShow> m_bannerAds = new();
    internal readonly List<AdShow> m_interstitialAds = new();
    internal readonly Dictionary<AdPlacement, List<AdShow>> m_rewardedVideoAds = new();
    // Placements in the order their lists were first stored: a request for a placement without a list falls back to the earliest.
    private readonly List<AdPlacement> m_rewardedVideoOrder = new();
    internal readonly List<AdShow> m_admob = new();
    internal readonly List<AdShow> m_tmp = new();
    internal readonly List<AdTask> m_tasks = new();
    internal string? m_lastBannerCfg;
    internal string? m_lastInterstitialCfg;
    internal readonly Dictionary<AdPlacement, string> m_lastRewardedVideoCfg = new();

    /// <summary>Networks whose adapter is not made at all.</summary>
    public readonly List<Advertiser> adDisabled = [Advertiser.FBAd, Advertiser.UnityAd];

    /// <summary>Networks removed from banner lists.</summary>
    public readonly List<Advertiser> bannerDisabled = [Advertiser.FBAd];

    /// <summary>Networks removed from interstitial lists.</summary>
    public readonly List<Advertiser> interstitialDisabled = [];

    /// <summary>Networks removed from rewarded lists.</summary>
    public readonly List<Advertiser> rewardedVideoDisabled = [];

    /// <summary>Placements for which rewarded lists are built and rewarded ads preloaded.</summary>
    public readonly List<AdPlacement> rewardedVideoPlacements = [];

    /// <summary>Rewarded placements the scene asks for (the game's reward pop-ups); added to
    /// <see cref="rewardedVideoPlacements"/> at start-up, and the first network configures its rewarded unit for each.</summary>
    public AdPlacement[] rewardedPlacements = [];

    private bool m_inited;

    /// <summary>Requests in flight: made and not yet called back.</summary>
    public IReadOnlyList<AdTask> Tasks => m_tasks;

    /// <summary>The live adapters, in creation order.</summary>
    public IReadOnlyList<AdBase> Adapters => m_ads;

    /// <summary>The remote tuning value "banner": the interface banner strip shows.</summary>
    public bool IsShowUIBanner => GAWrapper.IsShowUIBanner;

    /// <summary>The advertising-identifier prompt is never waited for on this platform.</summary>
    public static bool IsIDFAFinished() => true;

    protected override void OnSingletonAwake() => Init();

    /// <summary>Start-up: the toast, the remote ad configuration, the adapters in their fixed order, the lists and the
    /// pacing. Runs once, when the facade wakes; a later call does nothing.</summary>
    public void Init()
    {
        if (m_inited) return;
        m_inited = true;
        ToastMessage.Instance.Init();
        AdsRemoteConfig.Init();
        m_ads.Clear();
        foreach (var placement in rewardedPlacements)
            if (!rewardedVideoPlacements.Contains(placement)) rewardedVideoPlacements.Add(placement);
        if (AdNetworkSelection.Chosen() is { } live) AdNetworkSelection.Apply(this, live);
        foreach (var network in AdNetworks.ConstructionOrder)
        {
            if (AdNetworks.Find(network) is not { } factory) continue;
            var adapter = factory();
            if (adDisabled.Contains(adapter.Advertiser)) continue;
            m_ads.Add(adapter);
            adapter.InitSdkParams();
            StartCoroutine(adapter.Init());
        }
        SortBanner();
        SortInterstitial();
        SortRewardedVideo();
        SortAdmob();
        InitControl();
    }

    /// <summary>A finished task leaves the list of requests in flight.</summary>
    public void OnTaskCompleted(AdTask task) => m_tasks.Remove(task);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsDuplicate || !m_inited) return;
        foreach (var adapter in m_ads) adapter.DestroyAds();
    }
}
