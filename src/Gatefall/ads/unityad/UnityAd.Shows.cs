using Gatefall.Framework;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;

namespace Gatefall.Advertising;

public sealed partial class UnityAd
{
    /// <summary>
    /// Bottom banner. While a banner task of this adapter waits for its finish report, a new task gets no answer. A
    /// placement that is not ready hands the task on (reporting a failed show only in debug builds) and loads again.
    /// </summary>
    public override bool ShowBanner(AdTask task, int idIdx)
    {
        if (m_bannerTask is not null) return true;
        m_bannerTask = task;
        if (!Sdk.IsReady(placementId_banner))
        {
            if (Ads.DEBUG) AdEvent(AdAction.FailedShow, AdEventType.Banner, placementId_banner);
            task.ReqNextAd();
            m_bannerTask = null;
            Load(placementId_banner);
            return false;
        }
        Sdk.SetBannerPositionBottomCenter();
        Sdk.ShowBanner(placementId_banner);
        AdEvent(AdAction.Show, AdEventType.Banner, placementId_banner);
        UIBanner.Instance?.ResetSize(50);
        Logger.Log($"ShowBanner-done:{Advertiser}_{idIdx}");
        return true;
    }

    /// <summary>Takes the network's banner off screen; it stays loaded for the next request.</summary>
    public override void HideBanner() => Sdk.HideBanner();

    /// <summary>Shows the interstitial placement when ready; otherwise reports a failed show, loads it again and hands the task on.</summary>
    public override bool ShowInterstitial(AdTask task, int idIdx)
    {
        m_interstitialTask = task;
        bool ready = Sdk.IsReady(placementId_video);
        Logger.Log("unityads interstitial ready: " + ready);
        if (!ready)
        {
            AdEvent(AdAction.FailedShow, AdEventType.Interstitial, placementId_video);
            Load(placementId_video);
            task.ReqNextAd();
            return false;
        }
        Sdk.Show(placementId_video);
        Logger.Log("videoId show ----------------------- ");
        AdEvent(AdAction.Show, AdEventType.Interstitial, placementId_video);
        Logger.Log($"ShowInterstitial-done:{Advertiser}_{idIdx}");
        return true;
    }

    /// <summary>Shows the rewarded placement of the task's placement (or the first configured one) when ready; otherwise
    /// reports a failed show, loads it again and hands the task on.</summary>
    public override bool ShowRewardedVideo(AdTask task, int idIdx)
    {
        m_rewardedTask = task;
        string? id = GetPlacementId(task.Placement);
        bool ready = Sdk.IsReady(id);
        Logger.Log("unityads rewarded ready: " + ready);
        if (!ready)
        {
            AdEvent(AdAction.FailedShow, AdEventType.RewardedVideo, GetPlacementId(task.Placement, idIdx));
            if (id is not null) Load(id);
            task.ReqNextAd();
            return false;
        }
        Sdk.Show(id!);
        Logger.Log("unityads rewarded show ----------------------- ");
        AdEvent(AdAction.Show, AdEventType.RewardedVideo, GetPlacementId(task.Placement, idIdx));
        Logger.Log($"ShowRewardedVideo-done:{Advertiser}_{idIdx}");
        return true;
    }

    public override bool IsRewardedVideoReady(AdPlacement placement) => Sdk.IsReady(GetPlacementId(placement));

    /// <summary>The network's one report of how a show ended, sorted by placement: the banner, a rewarded placement,
    /// the interstitial; any other placement changes nothing.</summary>
    public void OnAdsDidFinish(string placementId, AdSimShowResult showResult)
    {
        if (placementId == placementId_banner)
        {
            if (showResult == AdSimShowResult.Failed) m_bannerTask?.ReqNextAd();
            else m_bannerTask?.OnAdCompletedSuccess(Advertiser);
            m_bannerTask = null;
        }
        else if (IsRewardPlacementId(placementId))
        {
            switch (showResult)
            {
                case AdSimShowResult.Failed:
                    Logger.LogError("Video failed to show");
                    m_rewardedTask?.ReqNextAd();
                    break;
                case AdSimShowResult.Skipped:
                    Logger.LogWarning("Video was skipped - Do NOT reward the player");
                    m_rewardedTask?.OnAdCompletedSuccess(false, Advertiser);
                    break;
                case AdSimShowResult.Finished:
                    Logger.Log("Video completed - Offer a reward to the player");
                    m_rewardedTask?.OnAdCompletedSuccess(true, Advertiser);
                    AdEvent(AdAction.RewardReceived, AdEventType.RewardedVideo, placementId);
                    break;
            }
            Load(placementId);
        }
        else if (placementId == placementId_video)
        {
            if (showResult == AdSimShowResult.Failed) m_interstitialTask?.ReqNextAd();
            else m_interstitialTask?.OnAdCompletedSuccess(Advertiser);
            // A shown interstitial uses its placement up on this network: without a load the next one would never be ready.
            Load(placementId_video);
        }
    }
}
