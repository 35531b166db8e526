using Gatefall.Advertising;
using Gatefall.Analytics;
using Gatefall.Platform.Ads;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// The analytics report's fill per network and ad type comes from the adapters' own ad events: every load an adapter
/// asks of its network must count as a request there and every ad it gets back as a load, or the report shows loads
/// without requests (or no row at all) for that network and type.
/// </summary>
public sealed class AdFillTests
{
    private const string Filled = """{"fill":1,"latency":[0.5,0.5]}""";
    private const string Empty = """{"fill":0,"latency":[0.5,0.5]}""";
    private const string RewardedUnit = "gatefall/admob/rewarded-1";

    private static string Profile(string rule) =>
        "{\"networks\":{\"admob\":{\"default\":" + rule + "},\"fban\":{\"default\":" + rule + "},\"unity\":{\"default\":" + rule + "}}}";

    /// <summary>One network's adapter live on the simulator, with the facade's ad calls and its frame loop.</summary>
    private sealed record Setup(AdsRig Ads, IDisposable Rig, AdSimulator Sim)
    {
        public Ads Facade => Ads.Ads;
        public void Seconds(double s) => Ads.Seconds(s);
    }

    private static Setup FirstNetwork(string rule, bool debug)
    {
        var rig = new AdMobRig(Profile(rule), a => a.rewardUnitIds[AdMobRig.Rewarded] = [RewardedUnit]);
        // The debug build gives the big banner a unit id, so it is requested at start as well.
        Ads.DEBUG = debug;
        rig.Ads.StartReady(a => a.rewardedVideoPlacements.Add(AdMobRig.Rewarded));
        return new Setup(rig.Ads, rig, rig.Sim);
    }

    private static Setup SecondNetwork(string rule)
    {
        var rig = new AdMobRig(Profile(rule));
        AdNetworks.Register(Advertiser.FBAd, () => new FBAd());
        AdNetworkSelection.Option = "f";
        rig.Ads.Service.Server[AdsRemoteConfig.ad_banner] = """{ "default": "f1" }""";
        rig.Ads.Service.Server[AdsRemoteConfig.ad_inter] = """{ "default": "f1" }""";
        rig.Ads.Service.Server[AdsRemoteConfig.GetRemoteConfigKey(AdMobRig.Rewarded)] = """{ "default": "f1" }""";
        rig.Ads.StartReady(a => a.rewardedVideoPlacements.Add(AdMobRig.Rewarded));
        return new Setup(rig.Ads, rig, rig.Sim);
    }

    private static Setup ThirdNetwork(string rule)
    {
        var rig = new UnityAdRig(Profile(rule), a => a.rewardIds[UnityAdRig.Rewarded] = UnityAdRig.RewardId);
        rig.Start(rewarded: true);
        return new Setup(rig.Ads, rig, rig.Sim);
    }

    /// <summary>A short session: the start-up loads, a banner shown, an interstitial and a rewarded video watched (the
    /// headless viewer closes them), the banner hidden and shown again, and time for the reloads to answer.</summary>
    private static void Play(Setup s)
    {
        s.Seconds(3.5);
        s.Facade.ShowBanner((_, _, _) => { });
        s.Seconds(1);
        s.Facade.ShowInterstitial((_, _, _) => { });
        s.Seconds(4);
        s.Facade.ShowRewardedVideo((_, _, _) => { }, AdMobRig.Rewarded);
        s.Seconds(8);
        s.Facade.HideBanner();
        s.Facade.ShowBanner((_, _, _) => { });
        s.Seconds(2);
    }

    // The debug build loads the network's test ids, which always fill, so it has no empty case.
    private static readonly (string Name, Func<string, Setup> Make, string Network, string Simulated, bool AlwaysFills)[] Networks =
    [
        ("first network", r => FirstNetwork(r, debug: false), "admob", "admob", false),
        ("first network with its big banner", r => FirstNetwork(r, debug: true), "admob", "admob", true),
        ("second network", SecondNetwork, "fb ad", "fban", false),
        ("third network", ThirdNetwork, "unity", "unity", false),
    ];

    private static readonly (string AdType, AdSimFormat[] Formats)[] Types =
    [
        // The big banner is a banner in the report.
        ("Banner", [AdSimFormat.Banner, AdSimFormat.BigBanner]),
        ("Interstitial", [AdSimFormat.Interstitial]),
        ("RewardedVideo", [AdSimFormat.Rewarded]),
    ];

    public static TheoryData<string, string, bool> Cases()
    {
        var cases = new TheoryData<string, string, bool>();
        foreach (var n in Networks)
            foreach (var t in Types)
                foreach (bool filled in n.AlwaysFills ? new[] { true } : new[] { true, false })
                    cases.Add(n.Name, t.AdType, filled);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_reported_fill_counts_every_load_the_network_was_asked_for_and_every_ad_it_gave(string networkCase, string adType, bool filled)
    {
        var n = Networks.Single(x => x.Name == networkCase);
        var formats = Types.Single(t => t.AdType == adType).Formats;
        var s = n.Make(filled ? Filled : Empty);
        using var _ = s.Rig;
        Play(s);

        int requests = formats.Sum(f => s.Sim.Counts(n.Simulated, f).Requests);
        int fills = formats.Sum(f => s.Sim.Counts(n.Simulated, f).Fills);
        // Each path asks at least once, and a network that fills nothing answers every request empty.
        Assert.True(requests > 0, $"{networkCase} {adType}: the network was never asked");
        Assert.Equal(filled, fills > 0);
        var fill = Assert.Single(AnalyticsReport.Build(s.Ads.Analytics.Events).AdFill, f => f.Network == n.Network && f.AdType == adType);
        Assert.Equal((requests, fills), (fill.Requests, fill.Loaded));
        Assert.InRange(fill.FillRate, 0, 1);
    }

    [Theory]
    [InlineData("Interstitial", AdSimFormat.Interstitial)]
    [InlineData("RewardedVideo", AdSimFormat.Rewarded)]
    public void A_show_while_the_third_networks_load_is_in_flight_is_no_second_request(string adType, AdSimFormat format)
    {
        // Slow answers: both shows come while the start-up loads still wait, so the network starts no new load.
        using var rig = new UnityAdRig(Profile("""{"fill":1,"latency":[5,5]}"""), a => a.rewardIds[UnityAdRig.Rewarded] = UnityAdRig.RewardId);
        rig.Start(rewarded: true);
        rig.Seconds(3);
        rig.Facade.ShowInterstitial((_, _, _) => { });
        rig.Facade.ShowRewardedVideo((_, _, _) => { }, UnityAdRig.Rewarded);
        rig.Seconds(1);

        Assert.Equal(1, rig.Counts(format).Requests);
        var fill = Assert.Single(AnalyticsReport.Build(rig.Ads.Analytics.Events).AdFill, f => f.Network == "unity" && f.AdType == adType);
        Assert.Equal((1, 0), (fill.Requests, fill.Loaded));
    }
}
