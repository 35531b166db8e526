using System.Collections;

namespace Gatefall.Advertising;

/// <summary>
/// One ad network's adapter. For every task a show operation receives, the adapter eventually either reports
/// success (<see cref="AdTask.OnAdCompletedSuccess(Advertiser)"/>) or hands the task on (<see cref="AdTask.ReqNextAd"/>),
/// at once or later from a network event; it may keep the latest task of each ad type for that. The Boolean a show
/// operation returns is not read by the task.
/// </summary>
/// <remarks>
/// Main thread only: network events reach the adapter through the runtime's main-thread queue. An operation the
/// adapter does not serve keeps the inherited behaviour: readiness answers false and a show hands the task on.
/// The facade constructs adapters in the order AdMob, FBAd, UnityAd (see <see cref="AdNetworks"/>), calls
/// <see cref="InitSdkParams"/>, then starts <see cref="Init"/> as a timed sequence on its own object.
/// </remarks>
public abstract class AdBase
{
    public abstract Advertiser Advertiser { get; }

    /// <summary>The network's name in analytics events ("admob").</summary>
    public string Name => NetworkName;

    /// <summary>What <see cref="Name"/> answers; each adapter names its network.</summary>
    protected abstract string NetworkName { get; }

    /// <summary>Fills the adapter's ids and settings for the running platform.</summary>
    public abstract void InitSdkParams();

    /// <summary>Initialises the network SDK and preloads ads; its first part runs at once, before the next adapter is made.</summary>
    public abstract IEnumerator Init();

    public virtual void BeforeResetInterstitialIds(int param) { }

    public virtual void ResetInterstitialIds(int param) { }

    public virtual bool IsBigBannerReady() => false;

    public virtual bool ShowBigBanner(AdTask task)
    {
        task.ReqNextAd();
        return false;
    }

    public virtual void HideBigBanner() { }

    public virtual bool ShowBanner(AdTask task, int idIdx)
    {
        task.ReqNextAd();
        return false;
    }

    public virtual void HideBanner() { }

    public virtual bool ShowInterstitial(AdTask task, int idIdx)
    {
        task.ReqNextAd();
        return false;
    }

    public virtual bool ShowRewardedVideo(AdTask task, int idIdx)
    {
        task.ReqNextAd();
        return false;
    }

    public virtual bool IsRewardedVideoReady(AdPlacement placement) => false;

    public virtual bool ShowRewardedInterstitialAd(AdTask task, int idIdx)
    {
        task.ReqNextAd();
        return false;
    }

    public virtual bool IsRewardedInterstitialReady(AdPlacement placement) => false;

    public virtual void DestroyAds() { }

    /// <summary>Entry <paramref name="idx"/> of the id collection a placement uses: the interstitial ids, the banner ids,
    /// or the placement's rewarded ids; "" when there is no such entry.</summary>
    protected static string PlacementIdOf(AdPlacement placement, int idx, IReadOnlyList<string> interstitialIds,
        IReadOnlyList<string> bannerIds, IReadOnlyDictionary<AdPlacement, List<string>> rewardIds)
    {
        IReadOnlyList<string>? list = placement switch
        {
            AdPlacement.Interstitial => interstitialIds,
            AdPlacement.Banner => bannerIds,
            _ => rewardIds.GetValueOrDefault(placement),
        };
        return list is not null && idx >= 0 && idx < list.Count ? list[idx] : "";
    }
}
