using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;

namespace Gatefall.Advertising;

/// <summary>
/// The first network's big banner (a medium rectangle at the bottom): requested at start, hidden until a task wants
/// it, shown at once for a task once loaded; a task that finds it not loaded asks for it again and is handed on.
/// A failed load is not retried.
/// </summary>
/// <remarks>Main thread only; owned by its <see cref="AdMob"/> adapter.</remarks>
public sealed class Admob_BigBanner
{
    public AdMob? admob;
    public string unitid_banner = "";
    public SimBannerView? bannerView;
    public bool m_loaded;
    /// <summary>The big banner is wanted on screen.</summary>
    public bool m_show;

    private const string Placement = "BigBanner";

    public void Init(AdMob ad, string id)
    {
        admob = ad;
        unitid_banner = id ?? "";
    }

    public void RequestBanner()
    {
        if (string.IsNullOrEmpty(unitid_banner)) return;
        Log.Info("RequestBanner Big");
        bannerView?.Destroy();
        var view = new SimBannerView(AdMob.Network, unitid_banner, AdSimBannerSize.MediumRectangle, AdSimBannerPosition.Bottom, AdMob.Sim);
        bannerView = view;
        view.Loaded += () => HandleAdLoaded(view);
        view.FailedToLoad += HandleAdFailedToLoad;
        view.Opening += HandleAdOpened;
        view.Closed += HandleAdClosed;
        AdMob.AdEvent(AdAction.Request, AdEventType.Banner, Placement);
        view.LoadAd();
        view.Hide();
    }

    private void HandleAdLoaded(SimBannerView view)
    {
        m_loaded = true;
        Log.Info("HandleAdLoaded event received");
        Logger.Log("ShowBanner-done:BigBanner");
        if (!m_show) view.Hide();
        Logger.Log("admob-showbanner");
        AdMob.AdEvent(AdAction.Loaded, AdEventType.Banner, Placement);
        AdMob.AdEvent(AdAction.Show, AdEventType.Banner, Placement);
    }

    private void HandleAdFailedToLoad(AdSimError error)
    {
        Log.Info("HandleFailedToReceiveAd event received with message: " + error.Message);
        if (!Ads.LimitBannerEvent) AdMob.AdEvent(AdAction.FailedShow, AdEventType.Banner, Placement);
        m_loaded = false;
        Log.Info("HandleFailedToReceiveAd event received with message: " + error.Message);
    }

    private void HandleAdOpened()
    {
        Log.Info("HandleAdOpened event received");
        AdMob.AdEvent(AdAction.Clicked, AdEventType.Banner, Placement);
    }

    private void HandleAdClosed() => Log.Info("HandleAdClosed event received");

    /// <summary>The player left for the advertiser; the simulated banner reports it as its opening, so this is only logged.</summary>
    public void HandleAdLeavingApplication() => Log.Info("HandleAdLeavingApplication event received");

    public void ShowBanner(AdTask task)
    {
        Log.Info("ShowBanner Big");
        m_show = false;
        if (bannerView is { } view)
        {
            view.Hide();
            if (m_loaded)
            {
                m_show = true;
                view.Show();
                task.OnAdCompletedSuccess(Advertiser.AdMob);
                return;
            }
        }
        RequestBanner();
        task.ReqNextAd();
    }

    public void HideBanner()
    {
        m_show = false;
        bannerView?.Hide();
    }

    public bool IsReady()
    {
        Log.Info(bannerView + "   " + m_loaded);
        return bannerView is not null && m_loaded;
    }

    public void DestroyAds() => bannerView?.Destroy();
}
