using Gatefall.Analytics;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;

namespace Gatefall.Advertising;

public sealed partial class AdMob
{
    /// <summary>
    /// Bottom banner. While a banner request of this adapter is in flight a new task gets no answer. Once a view has
    /// loaded it is re-shown at once for every later task; until then the views are made on demand up to the clamped
    /// index (a banner index beyond the ids uses the last id) and that view loads.
    /// </summary>
    public override bool ShowBanner(AdTask task, int idIdx)
    {
        if (m_bannerTask is not null) return true;
        HideBanner();
        if (m_currentBannerView is { } current)
        {
            current.Show();
            task.OnAdCompletedSuccess(Advertiser);
            m_bannerTask = null;
            return true;
        }
        m_bannerTask = task;
        idIdx = unitid_banners.Count == 0 ? 0 : Math.Clamp(idIdx, 0, unitid_banners.Count - 1);
        while (banners.Count < idIdx + 1)
        {
            int index = banners.Count;
            string unitId = index < unitid_banners.Count ? unitid_banners[index] : "";
            var size = CUtils.IsIpad() ? AdSimBannerSize.Standard : AdSimBannerSize.Adaptive;
            var view = new SimBannerView(Network, unitId, size, AdSimBannerPosition.Bottom, Sim);
            AttachBannerHandlers(view, idIdx);
            banners.Add(view);
        }
        // The request is an ad event as well as a counter: without it the banner's fill per network has loads but no requests.
        AdEvent(AdAction.Request, AdEventType.Banner, banners[idIdx].UnitId);
        banners[idIdx].LoadAd();
        GAWrapper.Ad_Banner_Req_Times();
        return true;
    }

    private void AttachBannerHandlers(SimBannerView view, int createdBy)
    {
        view.Loaded += () => OnBannerLoaded(view, createdBy);
        view.FailedToLoad += error =>
        {
            if (!Ads.LimitBannerEvent) AdEvent(AdAction.FailedShow, AdEventType.Banner, view.UnitId);
            view.Hide();
            if (m_bannerTask is { } task)
            {
                task.ReqNextAd();
                m_bannerTask = null;
            }
            Log.Info("HandleFailedToReceiveAd event received with message: " + error.Message);
        };
        view.Opening += () =>
        {
            AdEvent(AdAction.Clicked, AdEventType.Banner, view.UnitId);
            GAWrapper.Ad_Banner_Click_Times(view.ResponseAdapterName ?? "");
            if (m_bannerTask is { } task)
            {
                task.OnAdCompletedSuccess(Advertiser);
                m_bannerTask = null;
            }
        };
    }

    private void OnBannerLoaded(SimBannerView view, int createdBy)
    {
        Ads.BannerHeight = view.GetHeightInPixels();
        if (GAWrapper.IsShowUIBanner) UIBanner.Instance?.Show();
        if (UIBanner.Instance is { } strip)
        {
            strip.ResetSize();
            strip.UpdateSize();
        }
        m_currentBannerView = view;
        if (Ads.CanShowBanner) view.Show();
        if (m_bannerTask is { } task)
        {
            task.OnAdCompletedSuccess(Advertiser);
            m_bannerTask = null;
        }
        Logger.Log($"ShowBanner-done:{Advertiser}_{createdBy}");
        Logger.Log("admob-showbanner");
        Log.Info("HandleAdLoaded event received");
        Log.Info(FormattableString.Invariant($"Ad Height: {view.GetHeightInPixels()}, width: {view.GetWidthInPixels()}"));
        AdEvent(AdAction.Loaded, AdEventType.Banner, view.UnitId);
        AdEvent(AdAction.Show, AdEventType.Banner, view.UnitId);
        string adapter = view.ResponseAdapterName ?? "";
        GAWrapper.Ad_Banner_Loaded_Times(adapter);
        GAWrapper.Ad_Banner_Show_Times(adapter);
    }

    /// <summary>Hides every banner view; the views and the current one stay.</summary>
    public override void HideBanner()
    {
        foreach (var view in banners) view.Hide();
    }

    public override bool ShowBigBanner(AdTask task)
    {
        m_bigBanner?.ShowBanner(task);
        return true;
    }

    public override void HideBigBanner() => m_bigBanner?.HideBanner();

    public override bool IsBigBannerReady() => m_bigBanner?.IsReady() ?? false;
}
