using System.Globalization;
using Gatefall.Framework;

namespace Gatefall.Advertising;

public sealed partial class Ads
{
    /// <summary>
    /// Reads an order string into <see cref="m_tmp"/>: tokens split at ",", each lower-cased (not trimmed); "a", "f"
    /// or "u" names the network, the rest is a 1-based unit number (blanks around it accepted; unreadable means the
    /// first unit). Tokens of other letters, and of networks with no live adapter, are dropped.
    /// </summary>
    internal void ParseCfg(string cs)
    {
        m_tmp.Clear();
        foreach (var raw in cs.Split(','))
        {
            var token = raw.ToLowerInvariant();
            if (token.Length == 0) continue;
            Advertiser? network = token[0] switch
            {
                'a' => Advertiser.AdMob,
                'f' => Advertiser.FBAd,
                'u' => Advertiser.UnityAd,
                _ => null,
            };
            if (network is not { } n) continue;
            // Worked out wide: a unit number at the bottom of the int range must not wrap round to a huge index.
            long idx = int.TryParse(token.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int unit) ? unit - 1L : -1L;
            var adapter = m_ads.Find(a => a.Advertiser == n);
            if (adapter is null) continue;
            m_tmp.Add(new AdShow(adapter, (int)Math.Max(0L, idx)));
        }
    }

    /// <summary>Refills the banner list in place from the banner order, unless the order is blank or unchanged.</summary>
    internal void SortBanner()
    {
        var cfg = AdsRemoteConfig.GetBannerOrder();
        Logger.Log("SortBanner: " + cfg);
        if (string.IsNullOrWhiteSpace(cfg) || cfg == m_lastBannerCfg) return;
        ParseCfg(cfg);
        m_tmp.RemoveAll(e => bannerDisabled.Contains(e.AdBase.Advertiser));
        m_bannerAds.Clear();
        m_bannerAds.AddRange(m_tmp);
        m_lastBannerCfg = cfg;
    }

    /// <summary>Refills the interstitial list in place from the interstitial order, unless the order is blank or
    /// unchanged; while <see cref="InterBidding"/> is set only the first AdMob entry is kept, at unit index 0.</summary>
    internal void SortInterstitial()
    {
        var cfg = AdsRemoteConfig.GetInterstitialOrder();
        Logger.Log("SortInterstitial: " + cfg);
        if (string.IsNullOrWhiteSpace(cfg) || cfg == m_lastInterstitialCfg) return;
        ParseCfg(cfg);
        m_tmp.RemoveAll(e => interstitialDisabled.Contains(e.AdBase.Advertiser));
        m_interstitialAds.Clear();
        CopyBidding(m_tmp, m_interstitialAds, InterBidding);
        m_lastInterstitialCfg = cfg;
    }

    /// <summary>Builds a new rewarded list for every configured placement whose order changed (a task in flight keeps
    /// walking the list it started on).</summary>
    internal void SortRewardedVideo()
    {
        foreach (var placement in rewardedVideoPlacements)
        {
            var cfg = AdsRemoteConfig.GetRewardedVideoOrder(placement);
            Logger.Log("SortRewardedVideo: " + cfg);
            if (string.IsNullOrWhiteSpace(cfg) || (m_lastRewardedVideoCfg.TryGetValue(placement, out var last) && cfg == last)) continue;
            ParseCfg(cfg);
            m_tmp.RemoveAll(e => rewardedVideoDisabled.Contains(e.AdBase.Advertiser));
            var list = new List<AdShow>();
            CopyBidding(m_tmp, list, RewardBidding);
            if (!m_rewardedVideoAds.ContainsKey(placement)) m_rewardedVideoOrder.Add(placement);
            m_rewardedVideoAds[placement] = list;
            m_lastRewardedVideoCfg[placement] = cfg;
        }
    }

    /// <summary>The one-entry list of big banners and rewarded interstitials: the AdMob adapter at unit 0, when it is live.</summary>
    internal void SortAdmob()
    {
        m_admob.Clear();
        if (m_ads.Find(a => a.Advertiser == Advertiser.AdMob) is { } admob) m_admob.Add(new AdShow(admob, 0));
    }

    // Under bidding the first network picks its own unit, so its later entries would only repeat the same request.
    private static void CopyBidding(List<AdShow> from, List<AdShow> to, bool bidding)
    {
        bool admobSeen = false;
        foreach (var e in from)
        {
            if (bidding && e.AdBase.Advertiser == Advertiser.AdMob)
            {
                if (admobSeen) continue;
                admobSeen = true;
                e.IdIdx = 0;
            }
            to.Add(e);
        }
    }

    private static string Describe(List<AdShow> list) => string.Join(",", list);
}
