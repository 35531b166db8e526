using Gatefall.Advertising;
using Gatefall.Analytics;
using Gatefall.Platform.Ads;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// The analytics report's banner fill per network comes from the banner paths' own ad events: every load a banner
/// path asks of its network must count as a request there, or the report shows loads without requests.
/// </summary>
public sealed class BannerFillTests
{
    private const string Filled = """{"fill":1,"latency":[0.5,0.5]}""";
    private const string Empty = """{"fill":0,"latency":[0.5,0.5]}""";

    private static string Profile(string rule) =>
        "{\"networks\":{\"admob\":{\"default\":" + rule + "},\"fban\":{\"default\":" + rule + "}}}";

    /// <summary>What the player does with the banner: shows it, or shows it, hides it and shows it again.</summary>
    private static void ShowBanner(AdMobRig rig, bool again)
    {
        rig.Facade.ShowBanner((_, _, _) => { });
        rig.Seconds(1);
        if (!again) return;
        rig.Facade.HideBanner();
        rig.Facade.ShowBanner((_, _, _) => { });
        rig.Seconds(1);
    }

    private static AdMobRig FirstNetwork(string rule, bool debug)
    {
        var rig = new AdMobRig(Profile(rule));
        // The debug build gives the big banner a unit id, so it is requested at start as well.
        Ads.DEBUG = debug;
        return rig;
    }

    private static AdMobRig SecondNetwork(string rule)
    {
        var rig = new AdMobRig(Profile(rule));
        AdNetworks.Register(Advertiser.FBAd, () => new FBAd());
        AdNetworkSelection.Option = "f";
        rig.Ads.Service.Server[AdsRemoteConfig.ad_banner] = """{ "default": "f1" }""";
        return rig;
    }

    public static TheoryData<string, Func<AdMobRig>, bool, string, string> Paths => new()
    {
        // the banner path, its rig, shown a second time after a hide, the network in the report and in the simulator
        { "first network, filled", () => FirstNetwork(Filled, debug: false), true, "admob", "admob" },
        { "first network, no fill", () => FirstNetwork(Empty, debug: false), false, "admob", "admob" },
        { "first network with its big banner", () => FirstNetwork(Filled, debug: true), false, "admob", "admob" },
        { "second network, filled", () => SecondNetwork(Filled), true, "fb ad", "fban" },
        { "second network, no fill", () => SecondNetwork(Empty), false, "fb ad", "fban" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_reported_banner_fill_counts_every_load_the_network_was_asked_for(string path, Func<AdMobRig> make, bool again, string network, string simulated)
    {
        using var rig = make();
        rig.Ads.StartReady();
        ShowBanner(rig, again);

        var asked = rig.Sim.Counts(simulated, AdSimFormat.Banner);
        var big = rig.Sim.Counts(simulated, AdSimFormat.BigBanner);
        Assert.True(asked.Requests > 0, path);
        var fill = Assert.Single(AnalyticsReport.Build(rig.Ads.Analytics.Events).AdFill, f => f.Network == network && f.AdType == "Banner");
        Assert.Equal((asked.Requests + big.Requests, asked.Fills + big.Fills), (fill.Requests, fill.Loaded));
        Assert.InRange(fill.FillRate, 0, 1);
    }
}
