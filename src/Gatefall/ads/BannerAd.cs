using Gatefall.Analytics;
using Gatefall.Framework;

namespace Gatefall.Advertising;

/// <summary>
/// Keeps the bottom banner alive: asks the facade for it 3 s after its first frame (when ads are on), again 1 s after
/// every failure, and hides and re-asks third-network banners 40 s after they show.
/// </summary>
/// <remarks>
/// Main thread only. One keeper lives for the run on an object that survives scene loads; a later one removes its
/// own object. Every delay is in scaled time (it stands still while the game is paused), and at most one request is
/// scheduled at a time: a failure cancels a pending one before scheduling its own. <see cref="SetCanShow"/> holds a
/// refresh back (in steps of 1 s) while a screen cannot have the banner hidden under it.
/// </remarks>
public sealed class BannerAd : SingletonBehaviour<BannerAd>
{
    public const float FirstRequestDelay = 3f, RetryDelay = 1f, UnityRefreshDelay = 40f, RerequestDelay = 0.5f, PostponeStep = 1f;

    private bool m_canShow = true;

    /// <summary>Whether a refresh may hide and re-request the banner now.</summary>
    public bool CanShow => m_canShow;

    protected override void Start()
    {
        // Read once: ads switched on remotely later in the run bring no banner.
        if (GAWrapper.ShowAd) Invoke(nameof(Require), FirstRequestDelay);
    }

    public void Require() => Ads.Instance?.ShowBanner(Callback);

    /// <summary>The banner request's outcome: a failure asks again 1 s later; a third-network banner is refreshed 40 s later.</summary>
    public void Callback(bool succ, bool reward, Advertiser ad)
    {
        if (!succ)
        {
            CancelInvoke(nameof(Require));
            Invoke(nameof(Require), RetryDelay);
            return;
        }
        if (ad == Advertiser.UnityAd) Invoke(nameof(RefreshUnityBanner), UnityRefreshDelay);
    }

    public void RefreshUnityBanner()
    {
        if (!m_canShow)
        {
            Invoke(nameof(RefreshUnityBanner), PostponeStep);
            return;
        }
        Ads.Instance?.HideBanner();
        Invoke(nameof(Require), RerequestDelay);
    }

    public void SetCanShow(bool can) => m_canShow = can;
}
