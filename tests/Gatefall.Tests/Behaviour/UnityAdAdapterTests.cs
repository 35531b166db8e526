using Gatefall.Advertising;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The third network's adapter through the facade, the frame loop and the simulator, made live as a build
/// that names it would: start-up loads, banners, interstitials and rewarded videos answered from the network's finish
/// reports, hand-ons, reloads and what each step reports. The first network's test adapter hands every task on, so each
/// request reaches this adapter one frame after the first network's entry.</summary>
public sealed class UnityAdAdapterTests
{
    private const string Fixed = """{"networks":{"unity":{"default":{"fill":1,"latency":[0.5,0.5]}}}}""";
    private readonly List<(bool Succ, bool Rewarded, Advertiser Ad, int Frame)> _calls = new();

    private static string Profile(string format, string rule) =>
        "{\"networks\":{\"unity\":{\"default\":{\"fill\":1,\"latency\":[0.5,0.5]},\"" + format + "\":" + rule + "}}}";

    private AdCallback Record(UnityAdRig rig) => rig.Ads.Record(_calls);

    /// <summary>The ad events of one ad type, in order.</summary>
    private static List<string> Of(UnityAdRig rig, string adType) => rig.AdEvents.Where(e => e.Split(' ')[1] == adType).ToList();

    private static UnityAdRig RewardedRig(string profile = Fixed) =>
        new(profile, a => a.rewardIds[UnityAdRig.Rewarded] = UnityAdRig.RewardId);

    [Fact]
    public void The_start_up_initialises_the_network_with_its_game_id_and_loads_the_interstitial_and_banner_placements()
    {
        using var rig = RewardedRig();
        rig.Start(rewarded: true);

        Assert.Equal(["unityads supported: True", "unityads gameId: " + UnityAdIds.IosGameId], rig.Ads.AdLog.Where(l => l.StartsWith("unityads", StringComparison.Ordinal)));
        Assert.Equal(1, rig.Counts(AdSimFormat.Interstitial).Requests);
        Assert.Equal(1, rig.Counts(AdSimFormat.Banner).Requests);
        // The rewarded placements load after the random wait of 1 to 2.5 s.
        Assert.Equal(0, rig.Counts(AdSimFormat.Rewarded).Requests);

        rig.Seconds(2.5);
        Assert.Equal(1, rig.Counts(AdSimFormat.Rewarded).Requests);
        // A load asked for as late as 2.5 s answers after the profile's 0.5 s latency.
        rig.Seconds(0.6);
        Assert.Contains("unityads initialized: True", rig.Ads.AdLog);
        Assert.True(rig.Unity.Sdk.IsReady(UnityAdIds.Interstitial));
        Assert.True(rig.Facade.IsRewardedVideoReady(UnityAdRig.Rewarded));
        // Only the loads count towards the fill: the rewarded placement is asked for after the wait, past the first answers.
        Assert.Equal(["Request Interstitial unity " + UnityAdIds.Interstitial, "Request Banner unity " + UnityAdIds.Banner,
            "Loaded Interstitial unity " + UnityAdIds.Interstitial, "Loaded Banner unity " + UnityAdIds.Banner,
            "Request RewardedVideo unity " + UnityAdRig.RewardId, "Loaded RewardedVideo unity " + UnityAdRig.RewardId], rig.AdEvents);
    }

    [Fact]
    public void An_interstitial_shows_when_the_first_network_hands_on_answers_on_its_finish_report_and_loads_again()
    {
        using var rig = new UnityAdRig(Fixed);
        rig.Start();
        rig.Seconds(1);
        int at = rig.Frame;
        rig.Facade.ShowInterstitial(Record(rig));
        rig.Frames(2);

        Assert.NotNull(rig.Sim.Overlay);
        Assert.Contains("ShowInterstitial-done:UnityAd_0", rig.Ads.AdLog);
        Assert.Contains("videoId show ----------------------- ", rig.Ads.AdLog);
        Assert.Equal(["Request Interstitial unity " + UnityAdIds.Interstitial, "Loaded Interstitial unity " + UnityAdIds.Interstitial,
            "Show Interstitial unity " + UnityAdIds.Interstitial], Of(rig, "Interstitial"));

        rig.Seconds(3.3);
        Assert.Null(rig.Sim.Overlay);
        Assert.Equal([(true, false, Advertiser.UnityAd)], _calls.Select(c => (c.Succ, c.Rewarded, c.Ad)));
        // Shown in the second frame; the headless viewer closes 3 s later, its finish report comes in that frame
        // and the callback one frame after it.
        Assert.Equal(at + 2 + 48 + 1, _calls[0].Frame);
        // The shown interstitial used the placement up; it is loaded again so the next request can be served.
        Assert.Equal(2, rig.Counts(AdSimFormat.Interstitial).Requests);
        rig.Seconds(0.6);
        Assert.True(rig.Unity.Sdk.IsReady(UnityAdIds.Interstitial));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_interstitial_placement_that_is_not_ready_reports_a_failed_show_and_hands_the_task_on(bool supported)
    {
        // A network that fills nothing, or a platform the SDK does not run on (never initialised, nothing ever ready).
        using var rig = new UnityAdRig(supported ? Profile("interstitial", """{"fill":0}""") : Fixed, a => a.Sdk.IsSupported = supported);
        rig.Start();
        rig.Seconds(1);
        int at = rig.Frame;
        rig.Facade.ShowInterstitial(Record(rig));
        rig.Frames(4);

        // The load that fills nothing and the one after the failed show are both requests; an SDK that never started loads nothing.
        string[] failed = ["FailedShow Interstitial unity " + UnityAdIds.Interstitial];
        Assert.Equal(supported ? ["Request Interstitial unity " + UnityAdIds.Interstitial, .. failed, "Request Interstitial unity " + UnityAdIds.Interstitial] : failed,
            Of(rig, "Interstitial"));
        Assert.Equal([(false, false, Advertiser.AdMob, at + 4)], _calls);
        Assert.Contains("unityads interstitial ready: False", rig.Ads.AdLog);
        // A placement found not ready is loaded again (a load that failed at start would otherwise never be retried).
        Assert.Equal(supported ? 2 : 0, rig.Counts(AdSimFormat.Interstitial).Requests);
        Assert.Equal(supported, rig.Ads.AdLog.Contains("unityads gameId: " + UnityAdIds.IosGameId));
    }

    [Theory]
    [InlineData(4.0, false, (AdPlacement)2)]
    [InlineData(5.2, true, (AdPlacement)2)]
    // A placement without an id of its own shows the first configured rewarded placement.
    [InlineData(5.2, true, (AdPlacement)7)]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end_and_loads_again(double closeAfter, bool rewarded, AdPlacement placement)
    {
        using var rig = RewardedRig();
        rig.Start(rewarded: true);
        rig.Sim.AutoView = false;
        rig.Seconds(3.5);
        rig.Facade.ShowRewardedVideo(Record(rig), placement);
        // The rewarded order puts this network first.
        rig.Frames(1);
        Assert.NotNull(rig.Sim.Overlay);
        Assert.Contains("ShowRewardedVideo-done:UnityAd_0", rig.Ads.AdLog);
        rig.Seconds(closeAfter);
        rig.Sim.CloseOverlay();
        rig.Frames(3);

        Assert.Equal([(true, rewarded, Advertiser.UnityAd)], _calls.Select(c => (c.Succ, c.Rewarded, c.Ad)));
        var events = rig.AdEvents;
        Assert.Contains("Show RewardedVideo unity " + (placement == UnityAdRig.Rewarded ? UnityAdRig.RewardId : ""), events);
        Assert.Equal(rewarded, events.Contains("RewardReceived RewardedVideo unity " + UnityAdRig.RewardId));
        Assert.Equal(rewarded, rig.Ads.AdLog.Contains("Video completed - Offer a reward to the player"));
        Assert.Equal(!rewarded, rig.Ads.AdLog.Contains("Video was skipped - Do NOT reward the player"));
        Assert.Equal(2, rig.Counts(AdSimFormat.Rewarded).Requests);
    }

    [Fact]
    public void A_rewarded_video_whose_show_fails_hands_the_task_to_the_next_network_and_loads_again()
    {
        using var rig = RewardedRig(Profile("rewarded", """{"fill":0,"failure":"showfails"}"""));
        rig.Start(rewarded: true);
        rig.Seconds(3.5);
        Assert.True(rig.Facade.IsRewardedVideoReady(UnityAdRig.Rewarded));
        rig.Facade.ShowRewardedVideo(Record(rig), UnityAdRig.Rewarded);
        rig.Frames(6);

        Assert.Contains("Video failed to show", rig.Ads.AdLog);
        Assert.Null(rig.Sim.Overlay);
        // Next in the rewarded order is the first network, whose test adapter hands on: the list runs out.
        Assert.Equal([(false, false, Advertiser.AdMob)], _calls.Select(c => (c.Succ, c.Rewarded, c.Ad)));
        Assert.Single(rig.Ads.AdMob.Shown);
        Assert.Equal(2, rig.Counts(AdSimFormat.Rewarded).Requests);
    }

    [Fact]
    public void A_late_failure_after_a_success_and_a_report_for_another_placement_leave_one_callback()
    {
        using var rig = RewardedRig();
        rig.Start(rewarded: true);
        rig.Seconds(3.5);
        rig.Facade.ShowRewardedVideo(Record(rig), UnityAdRig.Rewarded);
        rig.Frames(1);
        rig.Unity.OnAdsDidFinish("Elsewhere_Android", AdSimShowResult.Failed);
        rig.Frames(3);
        Assert.Empty(_calls);

        rig.Seconds(6);
        Assert.Single(_calls);
        // The network reports the same placement again, failed: the finished task is walked on, its report dropped.
        rig.Unity.OnAdsDidFinish(UnityAdRig.RewardId, AdSimShowResult.Failed);
        rig.Frames(6);

        Assert.Equal([(true, true, Advertiser.UnityAd)], _calls.Select(c => (c.Succ, c.Rewarded, c.Ad)));
        Assert.Single(rig.Ads.AdMob.Shown);
    }

    [Fact]
    public void A_banner_shows_at_the_bottom_answers_on_its_finish_report_and_hides_through_the_facade()
    {
        using var rig = new UnityAdRig(Fixed);
        rig.Start();
        rig.Seconds(1);
        int at = rig.Frame;
        rig.Facade.ShowBanner(Record(rig));
        // US banner order "a2,a1,f1,f2,u": two first-network entries hand on, then this network shows.
        rig.Frames(5);

        var view = rig.Unity.Sdk.BannerView!;
        Assert.True(view.IsShowing);
        Assert.Equal((AdSimBannerPosition.Bottom, 50f), (view.Position, view.GetHeightInPixels()));
        Assert.Equal([(true, false, Advertiser.UnityAd, at + 5)], _calls);
        Assert.Contains("ShowBanner-done:UnityAd_0", rig.Ads.AdLog);
        Assert.Equal(["Request Banner unity " + UnityAdIds.Banner, "Loaded Banner unity " + UnityAdIds.Banner, "Show Banner unity " + UnityAdIds.Banner],
            Of(rig, "Banner"));
        Assert.Equal(1, rig.Counts(AdSimFormat.Banner).Shows);

        rig.Facade.HideBanner();
        Assert.False(view.IsShowing);
        Assert.Equal(1, rig.Counts(AdSimFormat.Banner).Requests);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_banner_placement_not_ready_hands_on_with_a_failed_show_event_only_in_debug(bool debug)
    {
        using var rig = new UnityAdRig(Profile("banner", """{"fill":0}"""));
        Ads.DEBUG = debug;
        try
        {
            rig.Start();
            rig.Seconds(1);
            rig.Facade.ShowBanner(Record(rig));
            rig.Frames(5);
        }
        finally { Ads.DEBUG = false; }

        Assert.Equal([(false, false, Advertiser.AdMob)], _calls.Select(c => (c.Succ, c.Rewarded, c.Ad)));
        string request = "Request Banner unity " + UnityAdIds.Banner;
        Assert.Equal(debug ? [request, "FailedShow Banner unity " + UnityAdIds.Banner, request] : [request, request], Of(rig, "Banner"));
        Assert.Equal(2, rig.Counts(AdSimFormat.Banner).Requests);
    }

    [Fact]
    public void A_banner_task_given_while_another_waits_for_its_finish_report_gets_no_answer()
    {
        using var rig = new UnityAdRig(Fixed);
        rig.Start();
        rig.Seconds(1);
        var second = new List<(bool, bool, Advertiser, int)>();
        rig.Facade.ShowBanner(Record(rig));
        rig.Facade.ShowBanner(rig.Ads.Record(second));
        rig.Seconds(3);

        Assert.Single(_calls);
        Assert.Empty(second);
        Assert.Single(rig.Facade.Tasks);
    }

    [Fact]
    public void The_banner_keeper_hides_this_networks_banner_every_40_s_and_asks_again_half_a_second_later()
    {
        using var rig = new UnityAdRig(Fixed);
        rig.Ads.Service.Server[AdsRemoteConfig.ad_banner] = """{ "default": "u" }""";
        rig.Start();
        float start = Time.Now;
        _ = new GameObject("BannerAd").AddComponent<BannerAd>();
        var requests = new List<float>();
        var shown = new List<(float At, bool Showing)>();
        bool? was = null;
        for (int i = 0; i < (int)(90 / AdsRig.Dt); i++)
        {
            rig.Frames(1);
            float now = Time.Now - start;
            if (rig.Ads.AdLog.Count(l => l == "ShowBanner") > requests.Count) requests.Add(now);
            bool showing = rig.Unity.Sdk.BannerView is { IsShowing: true };
            if (showing != was) shown.Add((now, showing));
            was = showing;
        }

        // The first request 3 s after the keeper's first frame; the only entry shows in the next frame, the finish
        // report comes a frame later and the callback a frame after that, when the 40 s start.
        float dt = AdsRig.Dt, first = 3f + dt, callback = first + 3 * dt;
        Assert.Equal([first, callback + 40.5f, callback + 40.5f + 3 * dt + 40.5f], requests.Select(r => MathF.Round(r / dt) * dt));
        Assert.Equal([false, true, false, true, false, true], shown.Select(s => s.Showing));
        Assert.Equal(callback + 40f, MathF.Round(shown[2].At / dt) * dt, 3);
        Assert.Equal(3, rig.Counts(AdSimFormat.Banner).Shows);
        Assert.Equal(1, rig.Counts(AdSimFormat.Banner).Requests);
        Assert.Equal(3, rig.Ads.AdLog.Count(l => l == "ShowBanner-done:UnityAd_0"));
    }
}
