/*
 * Keeps at most one loaded rewarded interstitial per placement. A request stores the ad in
 * rewardedInterstitialAds once it loads; a show looks it up there and keeps the task in
 * m_rewardedInterstitialTask for the ad's later events to answer. The reward event only sets the
 * task's HasReward, and the close event reports it, drops the ad and requests the next.
 */
using Gatefall.Platform;
using Gatefall.Platform.Ads;

namespace Gatefall.Advertising;

public sealed partial class AdMob
{
    // Placements whose rewarded interstitial is loading: a second request meanwhile would load a second ad.
    private readonly HashSet<AdPlacement> _rewardedInterstitialLoading = new();

    /// <summary>Loads the placement's rewarded interstitial unless one is held (or loading) or it has no id. A failed
    /// load is not retried.</summary>
    public void RequestRewardedInterstitialAd(AdPlacement placement)
    {
        if (rewardedInterstitialAds.ContainsKey(placement) || _rewardedInterstitialLoading.Contains(placement)) return;
        if (!rewardedInterstitialUnitIds.TryGetValue(placement, out var id) || string.IsNullOrEmpty(id)) return;
        var ad = new SimFullScreenAd(Network, AdSimFormat.RewardedInterstitial, id, Sim);
        _rewardedInterstitialLoading.Add(placement);
        // Left set after a failure, the mark would block every later request for this placement.
        ad.FailedToLoad += _ => _rewardedInterstitialLoading.Remove(placement);
        ad.Loaded += () =>
        {
            _rewardedInterstitialLoading.Remove(placement);
            rewardedInterstitialAds[placement] = ad;
            ad.FailedToShow += _ =>
            {
                Log.Info("Rewarded interstitial ad has failed to present.");
                // The entry must go first: while it is held, the request below returns at once and
                // loads no replacement.
                Drop(placement, ad);
                RequestRewardedInterstitialAd(placement);
                m_rewardedInterstitialTask?.OnAdCompletedSuccess(false, Advertiser);
            };
            ad.Opening += () => Log.Info("Rewarded interstitial ad has presented.");
            ad.Closed += () =>
            {
                Log.Info("Rewarded interstitial ad has dismissed presentation.");
                if (m_rewardedInterstitialTask is { } task) task.OnAdCompletedSuccess(task.HasReward, Advertiser);
                Drop(placement, ad);
                RequestRewardedInterstitialAd(placement);
            };
            ad.Paid += _ => Log.Info("Rewarded interstitial ad has received a paid event.");
        };
        ad.Load();
    }

    private void Drop(AdPlacement placement, SimFullScreenAd ad)
    {
        // Removes the entry only if it holds this very ad, so an event from a replaced ad leaves
        // its successor alone.
        if (rewardedInterstitialAds.TryGetValue(placement, out var held) && held == ad) rewardedInterstitialAds.Remove(placement);
    }

    public override bool ShowRewardedInterstitialAd(AdTask task, int idIdx)
    {
        m_rewardedInterstitialTask = task;
        if (rewardedInterstitialAds.TryGetValue(task.Placement, out var ad))
        {
            ad.EarnedReward += reward =>
            {
                Log.Info(FormattableString.Invariant($"userEarnedRewardCallback.{reward.Type}, {reward.Amount}"));
                // An amount of 1 sets HasReward; 0 or 0.001 leaves it false.
                if (m_rewardedInterstitialTask is { } t) t.HasReward = Math.Abs(reward.Amount) > 0.001;
            };
            ad.Show();
            return true;
        }
        // The load's answer comes later through the frame loop, so this task is handed on now; the
        // result is still true.
        RequestRewardedInterstitialAd(task.Placement);
        task.ReqNextAd();
        return true;
    }

    public override bool IsRewardedInterstitialReady(AdPlacement placement) => rewardedInterstitialAds.ContainsKey(placement);
}
