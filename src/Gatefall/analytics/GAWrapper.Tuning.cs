namespace Gatefall.Analytics;

public sealed partial class GAWrapper
{
    /// <summary>"show_ad": ads may show at all (any value but 0).</summary>
    public static bool ShowAd => GetRemoteInt("show_ad", 1) != 0;

    /// <summary>"in_ruler": interstitial pacing rule, 0 by time, otherwise by levels.</summary>
    public static int InterstitialRuler => GetRemoteInt("in_ruler", 0);

    /// <summary>"in_startlv": first level at which an interstitial may show.</summary>
    public static int InterstitialStartLevel => GetRemoteInt("in_startlv", 3);

    /// <summary>"in_interval": seconds between interstitials under the time rule.</summary>
    public static int InterstitialInterval => GetRemoteInt("in_interval", 25);

    /// <summary>"in_played": levels between interstitials under the level rule.</summary>
    public static int InterstitialLevel => GetRemoteInt("in_played", 1);

    public static int InterstitialOrderRuler => GetRemoteInt("in_order", 0);

    public static int ParkingPopStartLevel => GetRemoteInt("parking_lv", 1);

    public static int DoubleRewardStartLevel => GetRemoteInt("d_rw_lv", 1);

    /// <summary>"banner": the interface banner strip shows only when the value is exactly 1.</summary>
    public static bool IsShowUIBanner => GetRemoteInt("banner", 0) == 1;

    /// <summary>"function": the failure guide shows when the value is 0 (also when it is absent).</summary>
    public static bool ShowFailGuide => GetRemoteInt("function", 0) == 0;

    /// <summary>"skin_rw_lv": levels between skin reward offers, counted from the level of the last skin won
    /// (<c>LastSkinRewardLevel</c>); 0 or less offers none.</summary>
    public static int SkinRewardInterval => GetRemoteInt("skin_rw_lv", 5);

    /// <summary>"bonus_stars": stars a passed level needs for the bonus-coins offer; 0 or less offers none.</summary>
    public static int BonusCoinsStars => GetRemoteInt("bonus_stars", 3);

    /// <summary>"bonus_coins": coins the bonus-coins offer pays after its rewarded video.</summary>
    public static int BonusCoins => GetRemoteInt("bonus_coins", 5000);

    /// <summary>"progress_lv": first level after whose pass the skin progress pop-up shows; 0 or less shows none.</summary>
    public static int ProgressPopStartLevel => GetRemoteInt("progress_lv", 3);
}
