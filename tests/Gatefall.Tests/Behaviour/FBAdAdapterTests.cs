using Gatefall.Advertising;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The second network's adapter, made live for testing, through the facade, the frame loop and the simulator:
/// waterfalls with the first network, shows, hand-ons, reloads, rewards, banners and the ad events they report.</summary>
public sealed class FBAdAdapterTests
{
    private const string Banner = FBAdPlacementIds.Banner;
    private const string Inter = FBAdPlacementIds.Interstitial;
    private const string Video = FBAdPlacementIds.Rewarded;
    private readonly List<(bool Succ, bool Rewarded, Advertiser Ad, int Frame)> _calls = new();

    // Both networks answer every load in half a second; the rules given replace a network's defaults.
    private static string Profile(string admob = """{"fill":1}""", string fban = """{"fill":1}""") =>
        "{\"networks\":{\"admob\":{\"default\":" + Latency(admob) + "},\"fban\":{\"default\":" + Latency(fban) + "}}}";

    private static string Latency(string rule) => rule.Contains("latency", StringComparison.Ordinal) ? rule : rule.TrimEnd('}') + ",\"latency\":[0.5,0.5]}";

    /// <summary>The first network's rig with the second network's real adapter registered and <paramref name="networks"/>
    /// live; naming it live gives it the simulated network's ids for what <paramref name="configure"/> leaves empty.</summary>
    private static AdMobRig Rig(string profile, string? networks = "a,f", Action<FBAd>? configure = null)
    {
        var rig = new AdMobRig(profile);
        AdNetworks.Register(Advertiser.FBAd, () =>
        {
            var f = new FBAd();
            configure?.Invoke(f);
            return f;
        });
        AdNetworkSelection.Option = networks;
        return rig;
    }

    private static FBAd Fb(AdMobRig rig) => (FBAd)rig.Facade.Adapters.Single(a => a.Advertiser == Advertiser.FBAd);

    /// <summary>The second network's ad events as "action type placement".</summary>
    private static List<string> FbEvents(AdMobRig rig) => rig.Ads.Analytics.Events
        .Where(e => e.Kind == AnalyticsEventKind.Ad && e.Network == "fb ad").Select(e => $"{e.Status} {e.AdType} {e.Placement}").ToList();

    private AdCallback Record(AdMobRig rig) => rig.Ads.Record(_calls);

    [Fact]
    public void An_interstitial_the_first_network_cannot_fill_is_served_by_the_second_and_reloaded_after_its_close()
    {
        using var rig = Rig(Profile(admob: """{"fill":0}"""));
        rig.Ads.Service.Server[AdsRemoteConfig.ad_inter] = """{ "default": "a1,f1" }""";
        rig.Ads.StartReady();
        Assert.Equal([Advertiser.AdMob, Advertiser.FBAd], rig.Facade.Adapters.Select(a => a.Advertiser));
        Assert.Equal("fb ad", Fb(rig).Name);
        rig.Seconds(1);
        Assert.Equal(["Request Interstitial " + Inter, "Loaded Interstitial " + Inter], FbEvents(rig));
        Assert.Contains("Interstitial ad loaded.", rig.Ads.AdLog);

        int at = rig.Frame;
        rig.Facade.ShowInterstitial(Record(rig));
        // One entry a frame: the first network finds nothing and hands on, the second shows at once.
        rig.Frames(2);
        Assert.NotNull(rig.Sim.Overlay);
        Assert.Contains("ShowInterstitial-done:FBAd_0", rig.Ads.AdLog);
        // An interstitial task keeps the banner placement, so the show names the banner id.
        Assert.Equal("Show Interstitial " + Banner, FbEvents(rig)[^1]);
        rig.Frames(1);
        Assert.Contains("Interstitial ad logged impression.", rig.Ads.AdLog);
        Assert.Empty(_calls);

        rig.Seconds(3.1);
        Assert.Equal([(true, false, Advertiser.FBAd, at + 2 + 48 + 1)], _calls);
        Assert.Contains("Interstitial ad closed.", rig.Ads.AdLog);
        Assert.Equal("Request Interstitial " + Inter, FbEvents(rig)[^1]);
        Assert.Equal((2, 1), (rig.Sim.Counts("fban", AdSimFormat.Interstitial).Requests, rig.Sim.Counts("fban", AdSimFormat.Interstitial).Shows));
        Assert.Empty(rig.Facade.Tasks);
    }

    /// <summary>Seconds after <see cref="AdsRig.StartReady"/> by which every slot of the adapter has been made and its
    /// first half-second load answered: the adapter starts four frames before, and waits up to 2.5 s (a random draw)
    /// between its interstitial and its rewarded slots.</summary>
    private const double SlotsAnswered = 3.0;

    /// <summary>A seed of the shared generator whose first draw gives the adapter's shortest or longest start-up wait.</summary>
    private static int StartUpSeed(bool longest)
    {
        static float Wait(int seed) => new GameRandom(seed).Range(1f, 2.5f);
        var seeds = Enumerable.Range(0, 1000);
        return longest ? seeds.MaxBy(Wait) : seeds.MinBy(Wait);
    }

    // latency of the second network's loads, whether the show attempt starts a load (one in flight is left to answer),
    // whether the adapter draws its longest wait before making the rewarded slot
    [Theory]
    [InlineData("""{"fill":0}""", 2, false)]
    [InlineData("""{"fill":0}""", 2, true)]
    [InlineData("""{"fill":1,"latency":[5,5]}""", 1, false)]
    [InlineData("""{"fill":1,"latency":[5,5]}""", 1, true)]
    public void A_show_that_finds_nothing_loaded_reports_a_failed_show_and_passes_the_task_on(string rule, int requests, bool longestWait)
    {
        using var rig = Rig(Profile(fban: rule), networks: "f");
        GameRandom.Shared.InitState(StartUpSeed(longestWait));
        rig.Ads.Service.Server[AdsRemoteConfig.ad_inter] = """{ "default": "f1" }""";
        rig.Ads.Service.Server[AdsRemoteConfig.GetRemoteConfigKey(AdMobRig.Rewarded)] = """{ "default": "f1" }""";
        rig.Ads.StartReady(a => a.rewardedVideoPlacements.Add(AdMobRig.Rewarded));
        rig.Seconds(SlotsAnswered);
        Assert.Equal(requests == 2 ? 2 : 0, rig.Ads.AdLog.Count(l => l.Contains("ad failed to load with error: Code: 3", StringComparison.Ordinal)));
        int at = rig.Frame;
        rig.Facade.ShowInterstitial(Record(rig));
        rig.Facade.ShowRewardedVideo(Record(rig), AdMobRig.Rewarded);
        rig.Frames(3);

        // The adapter hands each task on in the frame after the request; the lists end there, so both fail a frame later.
        Assert.Equal([(false, at + 3), (false, at + 3)], _calls.Select(c => (c.Succ, c.Frame)));
        Assert.Equal(requests, rig.Sim.Counts("fban", AdSimFormat.Interstitial).Requests);
        Assert.Equal(requests, rig.Sim.Counts("fban", AdSimFormat.Rewarded).Requests);
        var events = FbEvents(rig);
        Assert.Equal(requests, events.Count(e => e == "Request Interstitial " + Inter));
        Assert.Equal(requests, events.Count(e => e == "Request RewardedVideo " + Video));
        // An interstitial task keeps the banner placement, so its failed show names the banner id.
        Assert.Equal(["FailedShow Interstitial " + Banner, "FailedShow RewardedVideo " + Video], events.Where(e => e.StartsWith("FailedShow", StringComparison.Ordinal)));
        Assert.Null(rig.Sim.Overlay);
    }

    [Fact]
    public void A_loaded_ad_whose_show_fails_passes_its_task_on_and_loads_again_instead_of_holding_it()
    {
        using var rig = Rig(Profile(fban: """{"fill":0,"failure":"showfails"}"""), networks: "f");
        rig.Ads.Service.Server[AdsRemoteConfig.ad_inter] = """{ "default": "f1" }""";
        rig.Ads.Service.Server[AdsRemoteConfig.GetRemoteConfigKey(AdMobRig.Rewarded)] = """{ "default": "f1" }""";
        rig.Ads.StartReady(a => a.rewardedVideoPlacements.Add(AdMobRig.Rewarded));
        rig.Seconds(SlotsAnswered);
        rig.Facade.ShowInterstitial(Record(rig));
        rig.Facade.ShowRewardedVideo(Record(rig), AdMobRig.Rewarded);
        rig.Frames(4);

        Assert.Null(rig.Sim.Overlay);
        Assert.Equal([false, false], _calls.Select(c => c.Succ));
        Assert.Empty(rig.Facade.Tasks);
        Assert.Equal((2, 2), (rig.Sim.Counts("fban", AdSimFormat.Interstitial).Requests, rig.Sim.Counts("fban", AdSimFormat.Rewarded).Requests));
        Assert.Contains(rig.Ads.AdLog, l => l.StartsWith("Interstitial ad failed to show with error: Code: 5", StringComparison.Ordinal));
        Assert.Contains(rig.Ads.AdLog, l => l.StartsWith("RewardedVideo ad failed to show with error: Code: 5", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(4.0, false)]
    [InlineData(5.2, true)]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end_and_loads_again_after_the_close(double closeAfter, bool rewarded)
    {
        using var rig = Rig(Profile(), networks: "f");
        rig.Ads.Service.Server[AdsRemoteConfig.GetRemoteConfigKey(AdMobRig.Rewarded)] = """{ "default": "f1" }""";
        rig.Ads.StartReady(a => a.rewardedVideoPlacements.Add(AdMobRig.Rewarded));
        rig.Sim.AutoView = false;
        rig.Seconds(3.5);
        Assert.True(rig.Facade.IsRewardedVideoReady(AdMobRig.Rewarded));
        rig.Facade.ShowRewardedVideo(Record(rig), AdMobRig.Rewarded);
        rig.Frames(1);
        Assert.Contains("ShowRewardedVideo-done:FBAd_0", rig.Ads.AdLog);
        Assert.False(rig.Facade.IsRewardedVideoReady(AdMobRig.Rewarded));
        rig.Seconds(closeAfter);
        rig.Sim.CloseOverlay();
        rig.Frames(2);

        // Completion and the reward land in one frame and the close later: the task is answered once.
        Assert.Equal([(true, rewarded, Advertiser.FBAd)], _calls.Select(c => (c.Succ, c.Rewarded, c.Ad)));
        var log = rig.Ads.AdLog;
        Assert.Equal(rewarded, log.Contains("RewardedVideo ad complete."));
        Assert.Equal(rewarded, log.Contains("RewardedVideo ad Succeed."));
        Assert.Contains("RewardedVideo ad closed.", log);
        var events = FbEvents(rig);
        Assert.Equal(rewarded, events.Contains("RewardReceived RewardedVideo " + Video));
        Assert.Equal(["Request RewardedVideo " + Video, "Loaded RewardedVideo " + Video, "Show RewardedVideo " + Video],
            events.Where(e => e.EndsWith(Video, StringComparison.Ordinal) && !e.StartsWith("RewardReceived", StringComparison.Ordinal)).Take(3));
        Assert.Equal("Request RewardedVideo " + Video, events[^1]);
        Assert.Equal(2, rig.Sim.Counts("fban", AdSimFormat.Rewarded).Requests);
        rig.Seconds(0.6);
        Assert.True(rig.Facade.IsRewardedVideoReady(AdMobRig.Rewarded));
    }

    [Fact]
    public void A_banner_loads_a_new_standard_view_for_every_request_after_a_hide()
    {
        using var rig = Rig(Profile(), networks: "f", configure: f => f.id_banners.AddRange([Banner, Banner + "b"]));
        rig.Ads.Service.Server[AdsRemoteConfig.ad_banner] = """{ "default": "f5" }""";
        rig.Ads.StartReady();
        int at = rig.Frame;
        rig.Facade.ShowBanner(Record(rig));
        rig.Seconds(0.6);

        Assert.Equal([(true, false, Advertiser.FBAd, at + 1 + 8 + 1)], _calls);
        Assert.Equal(50f, Ads.BannerHeight);
        var first = Fb(rig).banners[1]!;
        // The fifth unit is beyond the two ids: the last one serves.
        Assert.Equal((Banner + "b", AdSimBannerSize.Standard, true), (first.UnitId, first.Size, first.IsShowing));
        Assert.Equal(["Request Banner " + Banner + "b", "Loaded Banner " + Banner + "b", "Show Banner " + Banner + "b"], FbEvents(rig).Where(e => e.Contains("Banner", StringComparison.Ordinal)));
        Assert.Contains("ShowBanner-done:FBAd_1", rig.Ads.AdLog);
        Assert.Contains("Ad view logged impression.", rig.Ads.AdLog);

        rig.Facade.HideBanner();
        Assert.True(first.IsDestroyed);
        Assert.Null(Fb(rig).banners[1]);
        rig.Facade.ShowBanner(Record(rig));
        rig.Seconds(0.6);
        Assert.Equal(2, _calls.Count);
        Assert.Equal(2, rig.Sim.Counts("fban", AdSimFormat.Banner).Requests);
        Assert.True(Fb(rig).banners[1]!.IsShowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_banner_that_fails_to_load_passes_the_task_on(bool limitEvents)
    {
        using var rig = Rig(Profile(fban: """{"fill":0}"""), networks: "f");
        rig.Ads.Service.Server[AdsRemoteConfig.ad_banner] = """{ "default": "f1" }""";
        rig.Ads.StartReady();
        Ads.LimitBannerEvent = limitEvents;
        rig.Facade.ShowBanner(Record(rig));
        rig.Seconds(0.7);

        Assert.Equal([false], _calls.Select(c => c.Succ));
        Assert.Contains(rig.Ads.AdLog, l => l.StartsWith("Ad view failed to load with error: Code: 3", StringComparison.Ordinal));
        Assert.Equal(!limitEvents, FbEvents(rig).Contains("FailedShow Banner " + Banner));
        Assert.False(Fb(rig).banners[0]!.IsShowing);
    }

    [Fact]
    public void With_no_ids_every_task_is_passed_on_banners_at_once_the_others_after_a_failed_show()
    {
        // Enabled by hand rather than named live, the adapter keeps the shipped configuration: no id at all.
        using var rig = Rig(Profile(), networks: null);
        rig.Ads.Service.Server[AdsRemoteConfig.ad_banner] = """{ "default": "f1" }""";
        rig.Ads.Service.Server[AdsRemoteConfig.ad_inter] = """{ "default": "f1" }""";
        rig.Ads.Service.Server[AdsRemoteConfig.GetRemoteConfigKey(AdMobRig.Rewarded)] = """{ "default": "f1" }""";
        rig.Ads.StartReady(a =>
        {
            AdsRig.AllLive(a);
            a.adDisabled.Add(Advertiser.AdMob);
            a.rewardedVideoPlacements.Add(AdMobRig.Rewarded);
        });
        Assert.Equal((0, 0, 0), (Fb(rig).id_banners.Count, Fb(rig).id_interstitials.Count, Fb(rig).rewardIds.Count));
        rig.Seconds(SlotsAnswered);
        int at = rig.Frame;
        rig.Facade.ShowBanner(Record(rig));
        rig.Facade.ShowInterstitial(Record(rig));
        rig.Facade.ShowRewardedVideo(Record(rig), AdMobRig.Rewarded);
        rig.Frames(3);

        Assert.Equal(Enumerable.Repeat((false, at + 3), 3), _calls.Select(c => (c.Succ, c.Frame)));
        Assert.Equal(["FailedShow Interstitial ", "FailedShow RewardedVideo "], FbEvents(rig));
        Assert.Equal(0, rig.Sim.Counts("fban", AdSimFormat.Banner).Requests + rig.Sim.Counts("fban", AdSimFormat.Interstitial).Requests);
    }

    [Fact]
    public void Destroying_the_facade_destroys_every_ad_object_and_says_so()
    {
        using var rig = Rig(Profile(), networks: "f");
        rig.Ads.Service.Server[AdsRemoteConfig.GetRemoteConfigKey(AdMobRig.Rewarded)] = """{ "default": "f1" }""";
        rig.Ads.StartReady(a => a.rewardedVideoPlacements.Add(AdMobRig.Rewarded));
        rig.Seconds(SlotsAnswered);
        var fb = Fb(rig);
        Gatefall.Platform.GameObject.DestroyImmediate(rig.Facade.GameObject);
        rig.Frames(1);
        Assert.True(fb.interstitialAds[0].IsDestroyed);
        Assert.True(fb.rewards[AdMobRig.Rewarded][0].IsDestroyed);
        Assert.Contains("FBAd was destroyed!", rig.Ads.AdLog);
    }
}
