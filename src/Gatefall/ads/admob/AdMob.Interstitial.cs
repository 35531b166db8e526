/*
 * Loads the interstitial ads, shows one for a task and reports its outcome and events.
 * RequestInterstitial fills one slot per id; ShowInterstitial stores the task in
 * m_interstitialTask and shows the slot asked for, or passes the task on with ReqNextAd. The
 * handlers of the shown ad later finish that task from the same field, and both a close and a
 * failed show reload the slots.
 */
using Gatefall.Analytics;
using Gatefall.Framework;
using Gatefall.Gameplay;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;

namespace Gatefall.Advertising;

public sealed partial class AdMob
{
    /// <summary>Recreates and reloads every interstitial slot, loaded ones too: slot i belongs to id i.</summary>
    public void RequestInterstitial()
    {
        // With two ids and one slot, pass 0 replaces slot 0 and pass 1 appends slot 1, so indexes
        // keep matching.
        for (int i = 0; i < interstitialIds.Count; i++)
        {
            var ad = new SimFullScreenAd(Network, AdSimFormat.Interstitial, interstitialIds[i], Sim);
            if (i < interstitials.Count)
            {
                interstitials[i].Destroy();
                interstitials[i] = ad;
            }
            else interstitials.Add(ad);
            // Attached before Load, so an event raised during loading already has its handler.
            AttachInterstitialHandlers(ad);
            // The fill per network counts requests and loads from ad events, so each load sends both ends.
            AdEvent(AdAction.Request, AdEventType.Interstitial, ad.UnitId);
            ad.Load();
            if (GAWrapper.Inited) GAWrapper.Ad_Inter_Req_Times();
        }
    }

    /// <summary>
    /// Ads load before a task exists, so the handlers read m_interstitialTask when an event fires.
    /// </summary>
    private void AttachInterstitialHandlers(SimFullScreenAd ad)
    {
        ad.Closed += () =>
        {
            m_interstitialTask?.OnAdCompletedSuccess(Advertiser);
            Logger.Log("HandleAdClosed event received. sender: " + ad + ", args: " + EventArgs.Empty);
            RequestInterstitial();
        };
        ad.Opening += () =>
        {
            AdEvent(AdAction.Show, AdEventType.Interstitial, ad.UnitId);
            string adapter = ad.ResponseAdapterName ?? "";
            GAWrapper.Ad_Inter_Show_Times(adapter);
            // The level is 0 when there is no GamePlay instance.
            GAWrapper.Ad_Inter_Show_Times(adapter, GamePlay.Instance is { } play ? play.CurrentLevel : 0);
        };
        ad.Clicked += () =>
        {
            AdEvent(AdAction.Clicked, AdEventType.Interstitial, ad.UnitId);
            GAWrapper.Ad_Inter_Click_Times(ad.ResponseAdapterName ?? "");
        };
        ad.Loaded += () =>
        {
            AdEvent(AdAction.Loaded, AdEventType.Interstitial, ad.UnitId);
            GAWrapper.Ad_Inter_Loaded_Times(ad.ResponseAdapterName ?? "");
        };
        // A loaded ad whose show fails would otherwise hold its task for ever: the task is handed on and the slots reload.
        ad.FailedToShow += error =>
        {
            Logger.Log("ShowInterstitial-failed:" + error.Message);
            RequestInterstitial();
            if (m_interstitialTask is { } task && !task.IsFinished) task.ReqNextAd();
        };
    }

    public override bool ShowInterstitial(AdTask task, int idIdx)
    {
        m_interstitialTask = task;
        // Before the first request the list is empty, so any index takes the failure path, which
        // also starts loading.
        if (idIdx >= 0 && idIdx < interstitials.Count && interstitials[idIdx].IsLoaded)
        {
            interstitials[idIdx].Show();
            Logger.Log($"ShowInterstitial-done:{Advertiser}_{idIdx}");
            Logger.Log(interstitials[idIdx].UnitId);
            return true;
        }
        RequestInterstitial();
        AdEvent(AdAction.FailedShow, AdEventType.Interstitial, GetPlacementId(task.Placement, idIdx));
        task.ReqNextAd();
        return false;
    }
}
