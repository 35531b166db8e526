using Gatefall.Framework;

namespace Gatefall.Advertising;

public sealed partial class Ads
{
    /// <summary>Bottom banner request: allows banners to show, rebuilds the banner list if its order changed and walks it.</summary>
    public void ShowBanner(AdCallback? callback)
    {
        CanShowBanner = true;
        Logger.Log("ShowBanner");
        SortBanner();
        Logger.Log("ShowBanner: " + Describe(m_bannerAds));
        Start(new AdTask(AdType.Banner, m_bannerAds, callback));
    }

    /// <summary>Hides the banner of every entry of the banner list (an adapter listed twice is asked twice).</summary>
    public void HideBanner()
    {
        CanShowBanner = false;
        foreach (var e in m_bannerAds.ToArray()) e.AdBase.HideBanner();
    }

    /// <summary>Big banner request over the AdMob entry; always true.</summary>
    public bool ShowBigBanner(AdCallback? callback)
    {
        Logger.Log("ShowBigBanner");
        Start(new AdTask(AdType.BigBanner, m_admob, callback));
        return true;
    }

    public void HideBigBanner()
    {
        foreach (var e in m_admob.ToArray()) e.AdBase.HideBigBanner();
    }

    public bool IsBigBannerReady() => m_admob.Exists(e => e.AdBase.IsBigBannerReady());

    /// <summary>Interstitial request: rebuilds the interstitial list if its order changed and walks it; under bidding
    /// every entry asks for unit index 0.</summary>
    public void ShowInterstitial(AdCallback? callback)
    {
        Logger.Log("ShowInterstitial");
        SortInterstitial();
        Logger.Log("ShowInterstitial: " + Describe(m_interstitialAds));
        if (InterBidding) foreach (var e in m_interstitialAds) e.IdIdx = 0;
        Start(new AdTask(AdType.Interstitial, m_interstitialAds, callback));
    }

    /// <summary>Rewarded-video request for <paramref name="placement"/>: its list, else the earliest placement's,
    /// else an empty list (which calls back with failure two frames later).</summary>
    public void ShowRewardedVideo(AdCallback? callback, AdPlacement placement)
    {
        Logger.Log("ShowRewardedVideo");
        SortRewardedVideo();
        var list = RewardedList(placement) ?? new List<AdShow>();
        Logger.Log($"ShowRewardedVideo<{placement}>: {Describe(list)}");
        if (RewardBidding) foreach (var e in list) e.IdIdx = 0;
        Start(new AdTask(AdType.RewardedVideo, list, callback) { Placement = placement });
    }

    public bool IsRewardedVideoReady(AdPlacement placement) =>
        m_rewardedVideoAds.TryGetValue(placement, out var list) && list.Exists(e => e.AdBase.IsRewardedVideoReady(placement));

    /// <summary>Rewarded-interstitial request over the AdMob entry.</summary>
    public void ShowRewardedInterstitialAd(AdCallback? callback, AdPlacement placement) =>
        Start(new AdTask(AdType.RewardedInterstitial, m_admob, callback) { Placement = placement });

    public bool IsRewardedInterstitialReady(AdPlacement placement) => m_admob.Exists(e => e.AdBase.IsRewardedInterstitialReady(placement));

    /// <summary>Asks every live adapter, in order, to rebuild its interstitials.</summary>
    public void ResetInterstitialIds(int param)
    {
        foreach (var adapter in m_ads)
        {
            adapter.BeforeResetInterstitialIds(param);
            adapter.ResetInterstitialIds(param);
        }
    }

    private List<AdShow>? RewardedList(AdPlacement placement)
    {
        if (m_rewardedVideoAds.TryGetValue(placement, out var list)) return list;
        return m_rewardedVideoOrder.Count > 0 ? m_rewardedVideoAds[m_rewardedVideoOrder[0]] : null;
    }

    private void Start(AdTask task)
    {
        m_tasks.Add(task);
        task.ReqNextAd();
    }
}
