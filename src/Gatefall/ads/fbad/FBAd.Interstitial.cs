using Gatefall.Framework;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;

namespace Gatefall.Advertising;

public sealed partial class FBAd
{
    /// <summary>Makes one interstitial object per id, in order, with its handlers; none is loaded yet.</summary>
    public void InitInterstitial()
    {
        foreach (var ad in interstitialAds) ad.Destroy();
        interstitialAds.Clear();
        foreach (string id in id_interstitials)
        {
            var ad = new SimFullScreenAd(Network, AdSimFormat.Interstitial, id, Sim);
            ad.Loaded += () =>
            {
                Logger.Log("Interstitial ad loaded.");
                AdEvent(AdAction.Loaded, AdEventType.Interstitial, id);
            };
            ad.FailedToLoad += error => Logger.Log("Interstitial ad failed to load with error: " + error);
            ad.Opening += () => Logger.Log("Interstitial ad logged impression.");
            ad.Clicked += () =>
            {
                Logger.Log("Interstitial ad clicked.");
                AdEvent(AdAction.Clicked, AdEventType.Interstitial, id);
            };
            ad.Closed += () =>
            {
                Logger.Log("Interstitial ad closed.");
                m_interstitialTask?.OnAdCompletedSuccess(Advertiser);
                LoadInterstitial();
            };
            // A loaded ad whose show fails would otherwise hold its task for ever: the task is handed on and the slot reloads.
            ad.FailedToShow += error =>
            {
                Logger.Log("Interstitial ad failed to show with error: " + error);
                LoadInterstitial();
                if (m_interstitialTask is { IsFinished: false } task) task.ReqNextAd();
            };
            interstitialAds.Add(ad);
        }
    }

    /// <summary>Loads every slot that holds no loaded ad; loaded slots, and slots whose load is still in flight, are
    /// left alone (loading again would drop the answer about to come).</summary>
    public void LoadInterstitial()
    {
        for (int i = 0; i < interstitialAds.Count; i++)
        {
            var ad = interstitialAds[i];
            if (ad.IsLoaded || ad.IsLoading) continue;
            AdEvent(AdAction.Request, AdEventType.Interstitial, GetPlacementId(AdPlacement.Interstitial, i));
            ad.Load();
        }
    }

    public override bool ShowInterstitial(AdTask task, int idIdx)
    {
        m_interstitialTask = task;
        string id = GetPlacementId(task.Placement, idIdx);
        if (idIdx >= 0 && idIdx < interstitialAds.Count && interstitialAds[idIdx].IsLoaded)
        {
            interstitialAds[idIdx].Show();
            AdEvent(AdAction.Show, AdEventType.Interstitial, id);
            Logger.Log($"ShowInterstitial-done:{Advertiser}_{idIdx}");
            return true;
        }
        LoadInterstitial();
        AdEvent(AdAction.FailedShow, AdEventType.Interstitial, id);
        task.ReqNextAd();
        return false;
    }
}
