/*
 * Drives the ad facade against a simulated network and checks what comes back. A test usually
 * builds an AdMobRig from a JSON profile, calls StartReady, asks the facade for an ad and steps
 * frames by hand, so delays are counted in frames of 1/16 s and not in real time. Results are read
 * from the callbacks in _calls, the simulator's counters per format, the reported events and the
 * log lines. One test runs a whole level instead and reads the same counters from its JSON.
 * Profiles fix fill and latency wherever a test asserts an exact frame.
 */
using Gatefall.Advertising;
using Gatefall.Platform.Ads;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The first network's adapter through the facade, the frame loop and the simulator: preloading, shows,
/// hand-ons, reloads, rewards, banners and what each step reports.</summary>
public sealed class AdMobAdapterTests
{
    private const string Adapter = "HouseAdsadmobAdapter";
    /// <summary>
    /// Both ends of the latency range are equal, so a load takes exactly 0.5 s, which is 8 frames;
    /// the frame sums asserted below depend on it.
    /// </summary>
    private const string Fixed = """{"networks":{"admob":{"default":{"fill":1,"latency":[0.5,0.5]}}}}""";
    /// <summary>
    /// The test framework makes a new instance of the class per test, so the list starts empty; a
    /// test that shows twice clears it in between.
    /// </summary>
    private readonly List<(bool Succ, bool Rewarded, Advertiser Ad, int Frame)> _calls = new();

    /// <summary>
    /// Puts one format's rule beside the default block, so the other formats still fill after 0.5
    /// s. The rule is pasted in as raw JSON and must be a valid object; the format is the
    /// simulator's lower-case key, such as "rewardedinterstitial".
    /// </summary>
    private static string Profile(string format, string rule) =>
        "{\"networks\":{\"admob\":{\"default\":{\"fill\":1,\"latency\":[0.5,0.5]},\"" + format + "\":" + rule + "}}}";

    private AdCallback Record(AdMobRig rig) => rig.Ads.Record(_calls);

    [Fact]
    public void The_start_up_initialises_the_network_and_preloads_the_interstitial()
    {
        using var rig = new AdMobRig(Fixed);
        rig.Ads.StartReady();

        Assert.Equal(1, rig.Counts(AdSimFormat.Interstitial).Requests);
        // No big-banner, rewarded or rewarded-interstitial id is configured: nothing else is asked for.
        Assert.Equal(0, rig.Counts(AdSimFormat.BigBanner).Requests + rig.Counts(AdSimFormat.Rewarded).Requests);
        // Compares the whole list, so an extra event from another format fails the test too.
        Assert.Equal(["inter:request"], rig.Design);
        Assert.Contains("admob OnInitComplete", rig.Ads.AdLog);
        Assert.Contains("Adapter: " + Adapter + " is initialized.", rig.Ads.DebugLog);

        // Waits just the fixed latency: the preload must be ready after 8 frames, with no show
        // asked for.
        rig.Seconds(0.5);
        Assert.True(rig.AdMob.interstitials[0].IsLoaded);
        Assert.Equal(["inter:request", "inter:filling:" + Adapter], rig.Design);
    }

    /// <summary>
    /// Follows one interstitial from preload to reload; the callback belongs to the close, not to
    /// the moment the ad appears.
    /// </summary>
    [Fact]
    public void A_loaded_interstitial_shows_holds_the_game_answers_when_closed_and_reloads()
    {
        using var rig = new AdMobRig(Fixed);
        rig.Ads.StartReady();
        rig.Seconds(1);
        int at = rig.Frame;
        rig.Facade.ShowInterstitial(Record(rig));
        rig.Frames(1);
        Assert.NotNull(rig.Sim.Overlay);
        Assert.Contains("ShowInterstitial-done:AdMob_0", rig.Ads.AdLog);
        rig.Frames(1);
        Assert.Contains("Show Interstitial " + AdMobUnitIds.Interstitial, rig.AdEvents);
        Assert.Contains("inter:show:" + Adapter, rig.Design);
        Assert.Contains("inter:show:0:" + Adapter, rig.Design);
        // The ad is on screen and already reported as shown, yet the task is still unanswered.
        Assert.Empty(_calls);

        // The callback is due at frame at + 50 (1 to show, 48 for 3 s, 1 to answer). Two frames
        // have run and 3.1 s adds more than 49, so the wait ends just past it.
        rig.Seconds(3.1);
        // The headless viewer closes 3 s after the show; the close answers the task and the callback comes a frame later.
        Assert.Equal([(true, false, Advertiser.AdMob, at + 1 + 48 + 1)], _calls);
        // One request is the preload and the other is the reload after the close.
        Assert.Equal(2, rig.Counts(AdSimFormat.Interstitial).Requests);
        Assert.Contains(rig.Ads.AdLog, l => l.StartsWith("HandleAdClosed event received. sender: InterstitialAd(admob, ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_show_that_finds_nothing_loaded_reports_a_failed_show_reloads_and_passes_the_task_on()
    {
        using var rig = new AdMobRig(Profile("interstitial", """{"fill":0}"""));
        rig.Ads.StartReady();
        // Lets the start-up load fail first, so the show meets an empty slot and not one still
        // loading.
        rig.Seconds(1);
        int at = rig.Frame;
        rig.Facade.ShowInterstitial(Record(rig));
        rig.Frames(3);

        // An interstitial task keeps the banner placement, so the failed show names the banner id.
        // The start-up load that filled nothing and the reload before the failed show are both requests.
        Assert.Equal(["Request Interstitial " + AdMobUnitIds.Interstitial, "Request Interstitial " + AdMobUnitIds.Interstitial,
            "FailedShow Interstitial " + AdMobUnitIds.Banner], rig.AdEvents);
        Assert.Equal(2, rig.Counts(AdSimFormat.Interstitial).Requests);
        Assert.Equal([(false, false, Advertiser.AdMob, at + 3)], _calls);
    }

    /// <summary>
    /// The 2 s latency keeps the preload pending when the show arrives; the show destroys that ad
    /// and starts a new load.
    /// </summary>
    [Fact]
    public void A_show_while_the_interstitial_is_still_loading_discards_that_load()
    {
        using var rig = new AdMobRig(Profile("interstitial", """{"latency":[2,2]}"""));
        rig.Ads.StartReady();
        var first = rig.AdMob.interstitials[0];
        rig.Facade.ShowInterstitial(Record(rig));
        rig.Frames(1);
        Assert.True(first.IsDestroyed);
        rig.Seconds(1.8);
        Assert.Equal(0, rig.Counts(AdSimFormat.Interstitial).Fills);
        rig.Seconds(0.3);
        // By now about 2.16 s have passed since the show, longer than either load needs. A single
        // fill from two requests proves that the discarded load never counted.
        Assert.Equal((2, 1), (rig.Counts(AdSimFormat.Interstitial).Requests, rig.Counts(AdSimFormat.Interstitial).Fills));
        Assert.True(rig.AdMob.interstitials[0].IsLoaded);
    }

    /// <summary>
    /// With "showfails" the ad loads and the failure comes only when it is shown, unlike the plain
    /// zero fill above, where there is nothing to show.
    /// </summary>
    [Fact]
    public void A_loaded_interstitial_whose_show_fails_passes_the_task_on_instead_of_holding_it()
    {
        using var rig = new AdMobRig(Profile("interstitial", """{"fill":0,"failure":"showfails"}"""));
        rig.Ads.StartReady();
        rig.Seconds(1);
        rig.Facade.ShowInterstitial(Record(rig));
        rig.Frames(4);
        Assert.Null(rig.Sim.Overlay);
        Assert.Equal([false], _calls.Select(c => c.Succ));
        Assert.Equal(2, rig.Counts(AdSimFormat.Interstitial).Requests);
        // A task still held by the failed show would remain in this list.
        Assert.Empty(rig.Facade.Tasks);
    }

    /// <summary>
    /// Gives the rewarded placement a unit id before start-up, since none is configured and nothing
    /// would be requested without one. Tests also add the same placement to rewardedVideoPlacements
    /// in StartReady.
    /// </summary>
    private static AdMobRig RewardedRig(string? profile = null) =>
        new(profile ?? Fixed, a => a.rewardUnitIds[AdMobRig.Rewarded] = ["gatefall/admob/rewarded-1"]);

    /// <summary>
    /// The video's end lies between the two times: closing after 4 s is too early for the reward,
    /// closing after 5.2 s is not.
    /// </summary>
    [Theory]
    [InlineData(4.0, false)]
    [InlineData(5.2, true)]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end_and_reloads_after_the_close(double closeAfter, bool rewarded)
    {
        using var rig = RewardedRig();
        rig.Ads.StartReady(a => a.rewardedVideoPlacements.Add(AdMobRig.Rewarded));
        // Stops the simulated viewer from closing the ad, so the test alone decides how long it is
        // watched.
        rig.Sim.AutoView = false;
        rig.Seconds(3.5);
        Assert.True(rig.Facade.IsRewardedVideoReady(AdMobRig.Rewarded));
        rig.Facade.ShowRewardedVideo(Record(rig), AdMobRig.Rewarded);
        rig.Frames(1);
        Assert.Contains("ShowRewardedVideo-done:AdMob_0", rig.Ads.AdLog);
        rig.Seconds(closeAfter);
        rig.Sim.CloseOverlay();
        rig.Frames(2);

        // An early close still counts as a successful show; only the reward flag differs.
        Assert.Equal([(true, rewarded)], _calls.Select(c => (c.Succ, c.Rewarded)));
        var events = rig.AdEvents;
        Assert.Equal(rewarded, events.Contains("RewardReceived RewardedVideo gatefall/admob/rewarded-1"));
        Assert.Contains("Show RewardedVideo gatefall/admob/rewarded-1 0", events);
        Assert.Contains("reward:show:" + Adapter, rig.Design);
        Assert.Equal(2, rig.Counts(AdSimFormat.Rewarded).Requests);
        Assert.Equal(rewarded, rig.Ads.AdLog.Contains("User rewarded with: 1 coins"));
    }

    [Fact]
    public void A_rewarded_slot_asked_to_load_twice_reports_its_close_once()
    {
        using var rig = RewardedRig(Profile("rewarded", """{"latency":[3,3]}"""));
        rig.Ads.StartReady(a => a.rewardedVideoPlacements.Add(AdMobRig.Rewarded));
        rig.Seconds(2.6);
        // Still loading: the show attempt fails over and asks the slot to load again.
        rig.Facade.ShowRewardedVideo(Record(rig), AdMobRig.Rewarded);
        rig.Seconds(3.2);
        // Drops the answer to the first, failed attempt, so that only the second show is counted
        // below.
        _calls.Clear();
        rig.Facade.ShowRewardedVideo(Record(rig), AdMobRig.Rewarded);
        rig.Seconds(6);
        Assert.Equal([(true, true)], _calls.Select(c => (c.Succ, c.Rewarded)));
        // Two loads were asked of the slot, but one viewing must give one callback and one show
        // event.
        Assert.Single(rig.AdEvents, e => e.StartsWith("Show RewardedVideo", StringComparison.Ordinal));
    }

    [Fact]
    public void The_banner_loads_at_the_adaptive_height_and_a_later_request_reshows_it_without_loading()
    {
        using var rig = new AdMobRig(Fixed);
        rig.Ads.StartReady();
        int at = rig.Frame;
        rig.Facade.ShowBanner(Record(rig));
        rig.Seconds(0.6);

        // Frame at + 10: 1 to start the task, 8 for the 0.5 s load and 1 to answer.
        Assert.Equal([(true, false, Advertiser.AdMob, at + 1 + 8 + 1)], _calls);
        Assert.Equal(84f, Ads.BannerHeight);
        Assert.True(rig.AdMob.m_currentBannerView!.IsShowing);
        // The US banner order starts at the second unit; with one id configured it uses the last, the first.
        Assert.Contains("ShowBanner-done:AdMob_0", rig.Ads.AdLog);
        Assert.Contains("admob-showbanner", rig.Ads.AdLog);
        Assert.Contains("Ad Height: 84, width: 540", rig.Ads.DebugLog);
        // The second word of an event is its format, so "Request Banner" followed by an id passes
        // the filter and the interstitial's events drop out.
        Assert.Equal(["Request Banner " + AdMobUnitIds.Banner, "Loaded Banner " + AdMobUnitIds.Banner, "Show Banner " + AdMobUnitIds.Banner],
            rig.AdEvents.Where(e => e.Split(' ')[1] == "Banner"));
        Assert.Equal(["banner:request", "banner:filling:" + Adapter, "banner:show:" + Adapter], rig.Design.Where(d => d.StartsWith("banner", StringComparison.Ordinal)));

        rig.Facade.HideBanner();
        Assert.False(rig.AdMob.m_currentBannerView.IsShowing);
        _calls.Clear();
        at = rig.Frame;
        rig.Facade.ShowBanner(Record(rig));
        rig.Frames(2);
        // Only two frames this time: the hidden view is still loaded, so there is no latency to
        // wait for and the request count stays at 1.
        Assert.Equal([(true, false, Advertiser.AdMob, at + 2)], _calls);
        Assert.True(rig.AdMob.m_currentBannerView.IsShowing);
        Assert.Equal(1, rig.Counts(AdSimFormat.Banner).Requests);
    }

    /// <summary>
    /// One load answers one task. The other stays in Tasks without a callback, and it causes no
    /// second request.
    /// </summary>
    [Fact]
    public void A_second_banner_task_before_the_first_load_answers_is_never_answered()
    {
        using var rig = new AdMobRig(Fixed);
        rig.Ads.StartReady();
        rig.Facade.ShowBanner(Record(rig));
        rig.Facade.ShowBanner(Record(rig));
        rig.Seconds(2);
        Assert.Single(_calls);
        Assert.Single(rig.Facade.Tasks);
        Assert.Equal(1, rig.Counts(AdSimFormat.Banner).Requests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_banner_that_fails_to_load_is_hidden_and_the_task_passed_on(bool limitEvents)
    {
        using var rig = new AdMobRig(Profile("banner", """{"fill":0,"failure":"network"}"""));
        rig.Ads.StartReady();
        Ads.LimitBannerEvent = limitEvents;
        rig.Facade.ShowBanner(Record(rig));
        rig.Seconds(2);

        // Two failed loads, but one answer: the callback comes only after the order has run out.
        Assert.Equal([false], _calls.Select(c => c.Succ));
        // The US order lists the network twice: each entry loads once and fails.
        Assert.Equal(2, rig.Counts(AdSimFormat.Banner).Failures);
        // The limit silences the reported event alone; the failures are still counted and the task
        // is still passed on.
        Assert.Equal(limitEvents ? 0 : 2, rig.AdEvents.Count(e => e == "FailedShow Banner " + AdMobUnitIds.Banner));
        Assert.Contains("HandleFailedToReceiveAd event received with message: Network error.", rig.Ads.DebugLog);
        Assert.False(rig.AdMob.banners[0].IsVisible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_big_banner_serves_only_with_a_unit_id_which_debug_gives_it(bool debug)
    {
        // Nothing fills here by rule, so a banner that shows in the debug case must come from the
        // test id.
        using var rig = new AdMobRig(Profile("bigbanner", """{"fill":0}"""));
        Ads.DEBUG = debug;
        rig.Ads.StartReady();
        rig.Seconds(1);
        Assert.Equal(debug, rig.Facade.IsBigBannerReady());
        rig.Facade.ShowBigBanner(Record(rig));
        rig.Frames(3);

        Assert.Equal([debug], _calls.Select(c => c.Succ));
        var view = rig.AdMob.m_bigBanner!.bannerView;
        // The pattern is also false for a null view, so one line covers both cases; the next line
        // may then dereference the view when debug is on.
        Assert.Equal(debug, view is { IsShowing: true, Size: AdSimBannerSize.MediumRectangle });
        if (debug) Assert.Equal(AdMobUnitIds.Test(false).Banner, view!.UnitId);
    }

    /// <summary>
    /// The amounts lie on either side of 0.001: 0.0005 earns nothing and 1.0 does. The show
    /// succeeds in both cases.
    /// </summary>
    [Theory]
    [InlineData(0.0005, false)]
    [InlineData(1.0, true)]
    public void A_rewarded_interstitial_rewards_only_an_amount_above_a_thousandth(double amount, bool rewarded)
    {
        // The invariant culture keeps the decimal point; a culture with a decimal comma would
        // write 0,0005 and break the JSON.
        string profile = "{\"rewardAmount\":" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"networks\":{\"admob\":{\"default\":{\"fill\":1,\"latency\":[0.5,0.5]}}}}";
        using var rig = new AdMobRig(profile, a => a.rewardedInterstitialUnitIds[AdMobRig.Rewarded] = "gatefall/admob/ri-1");
        rig.Ads.StartReady(a => a.rewardedVideoPlacements.Add(AdMobRig.Rewarded));
        rig.Seconds(3.5);
        Assert.True(rig.Facade.IsRewardedInterstitialReady(AdMobRig.Rewarded));
        rig.Facade.ShowRewardedInterstitialAd(Record(rig), AdMobRig.Rewarded);
        rig.Seconds(6);

        Assert.Equal([(true, rewarded)], _calls.Select(c => (c.Succ, c.Rewarded)));
        Assert.Contains("Rewarded interstitial ad has presented.", rig.Ads.DebugLog);
        Assert.Contains("Rewarded interstitial ad has dismissed presentation.", rig.Ads.DebugLog);
        // Dropped after the dismissal and loaded again.
        Assert.Equal(2, rig.Counts(AdSimFormat.RewardedInterstitial).Requests);
    }

    [Fact]
    public void Debug_switches_every_id_to_a_test_id_that_fills_on_a_network_filling_nothing()
    {
        using var rig = new AdMobRig("""{"networks":{"admob":{"default":{"fill":0}}}}""");
        // Set before StartReady, so the very first preload already uses the test id.
        Ads.DEBUG = true;
        rig.Ads.StartReady();
        rig.Seconds(1);
        Assert.Equal(AdMobUnitIds.Test(false).Interstitial, rig.AdMob.interstitialIds[0]);
        Assert.True(rig.AdMob.interstitials[0].IsLoaded);
    }

    [Fact]
    public void A_headless_level_run_reports_what_each_simulated_network_did()
    {
        var profile = AdSimProfile.Parse("""{"seed":3,"networks":{"admob":{"interstitial":{"fill":0},"banner":{"fill":1}}}}""");
        // Six seconds leave about three after the banner request for it to load and show.
        var run = Gatefall.Gameplay.LevelRun.Run(new Gatefall.Gameplay.LevelRunOptions { Level = 1, Seed = 1, MaxSeconds = 6, AdSim = profile });

        var json = System.Text.Json.JsonDocument.Parse(run.ToJson()).RootElement.GetProperty("ads").GetProperty("admob");
        // Preloaded at start and never filled; the banner keeper's request 3 s in fills and shows.
        Assert.Equal((1, 0, 1), (json.GetProperty("interstitial").GetProperty("requests").GetInt32(),
            json.GetProperty("interstitial").GetProperty("fills").GetInt32(), json.GetProperty("interstitial").GetProperty("failures").GetInt32()));
        Assert.Equal((1, 1, 1), (json.GetProperty("banner").GetProperty("requests").GetInt32(),
            json.GetProperty("banner").GetProperty("fills").GetInt32(), json.GetProperty("banner").GetProperty("shows").GetInt32()));
    }

    [Fact]
    public void A_rewarded_interstitial_that_fails_to_present_completes_without_reward_and_loads_again()
    {
        using var rig = new AdMobRig(Profile("rewardedinterstitial", """{"fill":0,"failure":"showfails"}"""),
            a => a.rewardedInterstitialUnitIds[AdMobRig.Rewarded] = "gatefall/admob/ri-1");
        rig.Ads.StartReady(a => a.rewardedVideoPlacements.Add(AdMobRig.Rewarded));
        rig.Seconds(3.5);
        rig.Facade.ShowRewardedInterstitialAd(Record(rig), AdMobRig.Rewarded);
        rig.Frames(4);

        // Unlike a plain interstitial, whose failed show answers false, this one answers true and
        // only withholds the reward.
        Assert.Equal([(true, false)], _calls.Select(c => (c.Succ, c.Rewarded)));
        Assert.Contains("Rewarded interstitial ad has failed to present.", rig.Ads.DebugLog);
        Assert.Null(rig.Sim.Overlay);
        Assert.Equal(2, rig.Counts(AdSimFormat.RewardedInterstitial).Requests);
    }
}
