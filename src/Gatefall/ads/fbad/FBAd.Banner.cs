using Gatefall.Framework;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;

namespace Gatefall.Advertising;

public sealed partial class FBAd
{
    /// <summary>
    /// Bottom banner. While a banner request of this adapter is in flight a new task gets no answer. Otherwise every
    /// view is destroyed and a new standard view for the clamped index (beyond the ids: the last id) is made and
    /// loaded; with no banner id the task is handed on at once.
    /// </summary>
    public override bool ShowBanner(AdTask task, int idIdx)
    {
        if (m_bannerTask is not null) return true;
        m_bannerTask = task;
        HideBanner();
        if (id_banners.Count == 0)
        {
            task.ReqNextAd();
            m_bannerTask = null;
            return false;
        }
        idIdx = Math.Clamp(idIdx, 0, id_banners.Count - 1);
        while (banners.Count < idIdx + 1) banners.Add(null);
        string id = id_banners[idIdx];
        var view = new SimBannerView(Network, id, AdSimBannerSize.Standard, AdSimBannerPosition.Bottom, Sim);
        // Hidden until it loads: the adapter decides then whether the banner may show.
        view.Hide();
        banners[idIdx] = view;
        AttachBannerHandlers(view, id, idIdx);
        AdEvent(AdAction.Request, AdEventType.Banner, id);
        view.LoadAd();
        return true;
    }

    private void AttachBannerHandlers(SimBannerView view, string id, int idIdx)
    {
        view.Loaded += () =>
        {
            Logger.Log("Ad view loaded.");
            UIBanner.Instance?.ResetSize(35);
            if (Ads.CanShowBanner) view.Show();
            if (m_bannerTask is { } task)
            {
                task.OnAdCompletedSuccess(Advertiser);
                m_bannerTask = null;
            }
            AdEvent(AdAction.Loaded, AdEventType.Banner, id);
            AdEvent(AdAction.Show, AdEventType.Banner, id);
            Logger.Log($"ShowBanner-done:{Advertiser}_{idIdx}");
        };
        view.FailedToLoad += error =>
        {
            Logger.Log("Ad view failed to load with error: " + error);
            if (m_bannerTask is { } task)
            {
                task.ReqNextAd();
                m_bannerTask = null;
            }
            if (!Ads.LimitBannerEvent) AdEvent(AdAction.FailedShow, AdEventType.Banner, id);
        };
        view.Impression += () => Logger.Log("Ad view logged impression.");
        view.Opening += () =>
        {
            Logger.Log("Ad view clicked.");
            AdEvent(AdAction.Clicked, AdEventType.Banner, id);
        };
    }

    /// <summary>Destroys every banner view and empties its slot.</summary>
    public override void HideBanner()
    {
        for (int i = 0; i < banners.Count; i++)
        {
            banners[i]?.Destroy();
            banners[i] = null;
        }
    }
}
