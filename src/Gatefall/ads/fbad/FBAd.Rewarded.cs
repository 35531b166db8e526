using Gatefall.Framework;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;

namespace Gatefall.Advertising;

public sealed partial class FBAd
{
    /// <summary>Makes and loads one rewarded-video object per id of <paramref name="adsPos"/>, in order. A reward or a
    /// completed view answers the latest rewarded task rewarded; the close answers it unrewarded (a task keeps only its
    /// first answer, so a close after a reward stays rewarded) and loads the object again.</summary>
    public SimFullScreenAd[] InitRewardedVideoOne(AdPlacement adsPos, List<string> rewardedvideo_placement_ids)
    {
        var made = new SimFullScreenAd[rewardedvideo_placement_ids.Count];
        for (int i = 0; i < made.Length; i++)
        {
            string id = rewardedvideo_placement_ids[i];
            var ad = new SimFullScreenAd(Network, AdSimFormat.Rewarded, id, Sim);
            ad.Loaded += () =>
            {
                Logger.Log("RewardedVideo ad loaded.");
                AdEvent(AdAction.Loaded, AdEventType.RewardedVideo, id);
            };
            ad.FailedToLoad += error => Logger.Log("RewardedVideo ad failed to load with error: " + error);
            ad.Opening += () => Logger.Log("RewardedVideo ad logged impression.");
            ad.Clicked += () =>
            {
                Logger.Log("RewardedVideo ad clicked.");
                AdEvent(AdAction.Clicked, AdEventType.RewardedVideo, id);
            };
            ad.Completed += () =>
            {
                m_rewardedTask?.OnAdCompletedSuccess(true, Advertiser);
                Logger.Log("RewardedVideo ad complete.");
            };
            ad.EarnedReward += _ =>
            {
                m_rewardedTask?.OnAdCompletedSuccess(true, Advertiser);
                AdEvent(AdAction.RewardReceived, AdEventType.RewardedVideo, id);
                Logger.Log("RewardedVideo ad Succeed.");
            };
            ad.Closed += () =>
            {
                m_rewardedTask?.OnAdCompletedSuccess(false, Advertiser);
                Logger.Log("RewardedVideo ad closed.");
                ad.Load();
                AdEvent(AdAction.Request, AdEventType.RewardedVideo, id);
            };
            // A loaded video whose show fails would otherwise hold its task for ever: it loads again and the task is handed on.
            ad.FailedToShow += error =>
            {
                Logger.Log("RewardedVideo ad failed to show with error: " + error);
                ad.Load();
                AdEvent(AdAction.Request, AdEventType.RewardedVideo, id);
                if (m_rewardedTask is { IsFinished: false } task) task.ReqNextAd();
            };
            made[i] = ad;
            ad.Load();
            AdEvent(AdAction.Request, AdEventType.RewardedVideo, id);
        }
        return made;
    }

    public override bool ShowRewardedVideo(AdTask task, int idIdx)
    {
        m_rewardedTask = task;
        string id = GetPlacementId(task.Placement, idIdx);
        if (rewards.TryGetValue(task.Placement, out var slots) && idIdx >= 0 && idIdx < slots.Length)
        {
            var ad = slots[idIdx];
            if (ad.IsLoaded)
            {
                ad.Show();
                AdEvent(AdAction.Show, AdEventType.RewardedVideo, id);
                Logger.Log($"ShowRewardedVideo-done:{Advertiser}_{idIdx}");
                return true;
            }
            // A load still in flight is left to answer: loading again would drop it.
            if (!ad.IsLoading)
            {
                ad.Load();
                AdEvent(AdAction.Request, AdEventType.RewardedVideo, id);
            }
        }
        AdEvent(AdAction.FailedShow, AdEventType.RewardedVideo, id);
        task.ReqNextAd();
        return false;
    }

    public override bool IsRewardedVideoReady(AdPlacement placement) =>
        rewards.TryGetValue(placement, out var slots) && slots.Any(s => s.IsLoaded);
}
