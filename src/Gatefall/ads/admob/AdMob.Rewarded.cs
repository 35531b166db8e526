using Gatefall.Analytics;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;

namespace Gatefall.Advertising;

public sealed partial class AdMob
{
    /// <summary>
    /// Loads every rewarded slot of <paramref name="placement"/> that has not loaded, making the placement's slots on
    /// first use from its ids (or the first placement's when it has none) and refilling emptied ones.
    /// </summary>
    public void RequestRewardAd(AdPlacement placement)
    {
        List<string>? ids = rewardUnitIds.GetValueOrDefault(placement);
        if (ids is null && rewardUnitIds.Count > 0) ids = rewardUnitIds.First().Value;
        if (ids is null || ids.Count == 0) return;
        if (!rewards.TryGetValue(placement, out var slots))
        {
            slots = new SimFullScreenAd?[ids.Count];
            rewards[placement] = slots;
        }
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i] is not null || i >= ids.Count) continue;
            slots[i] = new SimFullScreenAd(Network, AdSimFormat.Rewarded, ids[i], Sim);
            // Handlers go on once, when the object is made: a slot asked to load twice must not report twice.
            AttachRewardHandlers(slots[i]!, placement, i);
        }
        foreach (var ad in slots)
        {
            if (ad is null || ad.IsLoaded) continue;
            // The fill per network counts requests and loads from ad events, so each load sends both ends.
            AdEvent(AdAction.Request, AdEventType.RewardedVideo, ad.UnitId);
            ad.Load();
            GAWrapper.Ad_Reward_Req_Times();
        }
    }

    private void AttachRewardHandlers(SimFullScreenAd ad, AdPlacement placement, int slot)
    {
        ad.Closed += () =>
        {
            string id = GetPlacementId(placement, slot);
            long duration = GAWrapper.Instance?.StopRewardTimer(id) ?? 0;
            AdEvent(AdAction.Show, AdEventType.RewardedVideo, id, duration);
            Logger.Log("ads Close");
            EmptySlot(placement, slot, ad);
            if (m_rewardedTask is { } task) task.OnAdCompletedSuccess(task.HasReward, Advertiser);
            RequestRewardAd(placement);
        };
        ad.EarnedReward += reward =>
        {
            if (m_rewardedTask is { } task) task.HasReward = true;
            Logger.Log("User rewarded with: " + reward.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + reward.Type);
            AdEvent(AdAction.RewardReceived, AdEventType.RewardedVideo, GetPlacementId(placement, slot));
        };
        ad.Opening += () =>
        {
            GAWrapper.Instance?.StartRewardTimer(GetPlacementId(placement, slot));
            GAWrapper.Ad_Reward_Show_Times(ad.ResponseAdapterName ?? "");
        };
        ad.Loaded += () =>
        {
            AdEvent(AdAction.Loaded, AdEventType.RewardedVideo, ad.UnitId);
            GAWrapper.Ad_Reward_Loaded_Times(ad.ResponseAdapterName ?? "");
        };
        // A loaded video whose show fails would otherwise hold its task for ever: the slot is refilled and the task handed on.
        ad.FailedToShow += error =>
        {
            Logger.Log("ShowRewardedVideo-failed:" + error.Message);
            EmptySlot(placement, slot, ad);
            RequestRewardAd(placement);
            if (m_rewardedTask is { } task && !task.IsFinished) task.ReqNextAd();
        };
    }

    // Only the object that reported empties its slot; a newer object already in it stays.
    private void EmptySlot(AdPlacement placement, int slot, SimFullScreenAd ad)
    {
        if (rewards.TryGetValue(placement, out var slots) && slot < slots.Length && slots[slot] == ad)
        {
            ad.Destroy();
            slots[slot] = null;
        }
    }

    public override bool ShowRewardedVideo(AdTask task, int idIdx)
    {
        m_rewardedTask = task;
        if (rewards.TryGetValue(task.Placement, out var slots) && idIdx >= 0 && idIdx < slots.Length && slots[idIdx] is { IsLoaded: true } ad)
        {
            ad.Show();
            Logger.Log($"ShowRewardedVideo-done:{Advertiser}_{idIdx}");
            return true;
        }
        RequestRewardAd(task.Placement);
        AdEvent(AdAction.FailedShow, AdEventType.RewardedVideo, GetPlacementId(task.Placement, idIdx));
        task.ReqNextAd();
        return false;
    }

    public override bool IsRewardedVideoReady(AdPlacement placement) =>
        rewards.TryGetValue(placement, out var slots) && slots.Any(s => s is { IsLoaded: true });
}
