/*
 * Pins down when CanPlayInterstitial allows an interstitial. The time rule counts seconds since
 * start-up or since the last recorded interstitial; the level rule counts levels since the
 * recorded one. Remote values and rule documents go onto the rig before the facade starts, and
 * tests then move the clock or record a level with PlayedInterstitialAds.
 */
using Gatefall.Advertising;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>When an interstitial is due, by the country's time rule or by the remote level rule, on a clock that
/// moves with the frames.</summary>
public sealed class AdsPacingTests : IDisposable
{
    private readonly AdsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_time_rule_waits_more_than_the_interval_after_start_up_and_after_each_recorded_interstitial()
    {
        var ads = _rig.Start();
        double started = _rig.Clock.Seconds;

        _rig.Seconds(15);
        // Makes sure exactly 15 seconds have passed, so the refusal that follows tests the
        // boundary itself: an interstitial is due only once the interval has been exceeded.
        Assert.Equal(15, _rig.Clock.Seconds - started);
        Assert.False(ads.CanPlayInterstitial(3));
        _rig.Frames(1);
        Assert.True(ads.CanPlayInterstitial(3));
        Assert.True(ads.CanPlayInterstitial(40));

        ads.PlayedInterstitialAds(3);
        Assert.False(ads.CanPlayInterstitial(4));
        _rig.Seconds(15);
        Assert.False(ads.CanPlayInterstitial(4));
        _rig.Frames(1);
        Assert.True(ads.CanPlayInterstitial(4));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    [InlineData(-3)]
    public void Below_the_start_level_no_interstitial_is_ever_due(int level)
    {
        var ads = _rig.Start();
        // Far beyond the interval, so the level alone can be the reason for the refusal.
        _rig.Seconds(100);

        Assert.False(ads.CanPlayInterstitial(level));
    }

    [Fact]
    public void Level_0_is_the_last_rewarded_video_level_and_never_gets_one()
    {
        // The rule 0|0 takes away both the start level and the wait, so the refusal of level 0
        // comes from a separate check.
        _rig.Service.Server[AdsRemoteConfig.ad_inter_country] = """{ "0|0": ["default"] }""";
        var ads = _rig.StartReady();
        _rig.Seconds(5);

        Assert.True(ads.CanPlayInterstitial(1));
        Assert.False(ads.CanPlayInterstitial(0));
    }

    [Fact]
    public void A_fetched_country_rule_paces_the_game()
    {
        _rig.Service.Server[AdsRemoteConfig.ad_inter_country] = """{ "2|30": ["us"], "3|15": ["default"] }""";
        var ads = _rig.StartReady();
        // 20 seconds would satisfy the default 15 but not the 30 listed for us, so a refusal shows
        // that the us rule is the one in force.
        _rig.Seconds(20);

        Assert.False(ads.CanPlayInterstitial(2));
        _rig.Seconds(10.5);
        Assert.True(ads.CanPlayInterstitial(2));
        Assert.Contains("GetInterstitialConfig:0,2,30,1", _rig.DebugLog);
    }

    [Fact]
    public void With_ads_switched_off_remotely_nothing_is_due()
    {
        _rig.Remote.Deliver(new Dictionary<string, string> { ["show_ad"] = "0" });
        var ads = _rig.Start();
        // Level 5 after 100 seconds would be due under the usual rule, so the refusal comes from
        // show_ad.
        _rig.Seconds(100);

        Assert.False(ads.CanPlayInterstitial(5));
    }

    /// <summary>
    /// With in_played at 2, level 8 is one level after 7 and too soon, while 9 is two after and
    /// due. With nothing recorded the last level is -100, so level 3 is far enough away and only
    /// the start level holds back level 2.
    /// </summary>
    public static TheoryData<int?, int, bool> LevelRule => new()
    {
        // level recorded (null: none yet), level asked, due
        { 7, 7, false },
        { 7, 8, false },
        { 7, 9, true },
        { 7, 12, true },
        { null, 3, true },
        { null, 2, false },
    };

    [Theory]
    [MemberData(nameof(LevelRule))]
    public void The_level_rule_counts_levels_since_the_recorded_one(int? recorded, int level, bool due)
    {
        AdsRemoteConfig.EnableNewInterstitialRuler = false;
        _rig.Remote.Deliver(new Dictionary<string, string> { ["in_ruler"] = "1", ["in_startlv"] = "3", ["in_played"] = "2", ["in_interval"] = "999" });
        var ads = _rig.Start();
        if (recorded is { } r) ads.PlayedInterstitialAds(r);

        Assert.Equal(due, ads.CanPlayInterstitial(level));
        // The logged numbers are the rule, start level, interval and levels to play. The interval
        // of 999 seconds has not passed in any row, so the level rule plainly ignores it.
        Assert.Contains("GetInterstitialConfig:1,3,999,2", _rig.DebugLog);
    }

    [Fact]
    public void Without_the_country_rule_the_remote_tuning_values_drive_the_time_rule()
    {
        AdsRemoteConfig.EnableNewInterstitialRuler = false;
        var ads = _rig.Start();

        // The tuning defaults: start level 3, 25 s.
        _rig.Seconds(25);
        Assert.False(ads.CanPlayInterstitial(3));
        _rig.Frames(1);
        Assert.True(ads.CanPlayInterstitial(3));
        Assert.False(ads.CanPlayInterstitial(2));
    }

    [Fact]
    public void Recording_an_interstitial_keeps_the_level_and_the_local_time()
    {
        var ads = _rig.Start();
        Assert.Equal(-100, ads.m_lastInterstitialLevel);
        var before = DateTime.Now;

        ads.PlayedInterstitialAds(9);

        Assert.Equal(9, ads.m_lastInterstitialLevel);
        // The exact moment cannot be predicted, so the stored time is held between two clock
        // readings.
        Assert.InRange(ads.LastInterstitialTime, before, DateTime.Now);
    }
}
