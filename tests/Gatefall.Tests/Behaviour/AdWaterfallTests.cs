/*
 * Runs the ad facade with recording adapters to pin down how a request becomes a walk through ad
 * units. An order string is parsed into entries, a task offers them to the adapters frame by
 * frame, and a success or the end of the list leads to the callback. Tests set remote orders and
 * adapter answers on the rig, start the facade, make a request and then step frames. Timings are
 * measured from the frame number read just before the request, and held tasks let a test answer by
 * hand.
 */
using Gatefall.Advertising;
using Gatefall.Platform;
using Gatefall.Platform.RemoteConfig;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The ad facade's order strings, lists and request walk, through the real frame loop with test adapters.</summary>
public sealed class AdWaterfallTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the rig and the recorded
    /// calls below start fresh every time.
    /// </summary>
    private readonly AdsRig _rig = new();
    /// <summary>
    /// Filled by the callbacks that _rig.Record makes; the frame in each tuple lets a test check
    /// when a callback ran as well as what it said.
    /// </summary>
    private readonly List<(bool Succ, bool Rewarded, Advertiser Ad, int Frame)> _calls = new();

    public void Dispose() => _rig.Dispose();

    private static string Entries(IEnumerable<AdShow> list) => string.Join(",", list);

    /// <summary>
    /// Numbers in the string count from one and parsed units from zero, so a2 gives AdMob_1. A
    /// missing, unreadable, zero or negative number gives unit 0; the lowest int is included
    /// because subtracting one from it would overflow. The network letter must be the very first
    /// character, so " a1" yields nothing while "a 2" still works. Unknown letters and networks
    /// that are not live drop out without disturbing the rest.
    /// </summary>
    public static TheoryData<string, bool, string> Orders => new()
    {
        // order string, every network live (else only AdMob, as shipped), entries parsed
        { "a1,a2,f1,f2,u", false, "AdMob_0,AdMob_1" },
        { "a1,a2,f1,f2,u", true, "AdMob_0,AdMob_1,FBAd_0,FBAd_1,UnityAd_0" },
        { "u,f2,a1,a2,f1", true, "UnityAd_0,FBAd_1,AdMob_0,AdMob_1,FBAd_0" },
        { "A3", false, "AdMob_2" },
        { "a", false, "AdMob_0" },
        { "a0", false, "AdMob_0" },
        { "a-4", false, "AdMob_0" },
        { "ax", false, "AdMob_0" },
        { "a1 ", false, "AdMob_0" },
        { "a 2", false, "AdMob_1" },
        { " a1", false, "" },
        { "x1,b2,a2", false, "AdMob_1" },
        { "", false, "" },
        { ",,", false, "" },
        { "a-2147483648", false, "AdMob_0" },
        { "a2147483647", false, "AdMob_2147483646" },
        { "U7", true, "UnityAd_6" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void An_order_string_names_networks_and_unit_numbers(string order, bool allLive, string expected)
    {
        var ads = _rig.Start(allLive ? AdsRig.AllLive : null);

        ads.ParseCfg(order);

        // ParseCfg leaves its result in m_tmp, so the entries are read from there.
        Assert.Equal(expected, Entries(ads.m_tmp));
    }

    [Fact]
    public void Adapters_are_made_in_network_order_and_the_disabled_ones_dropped()
    {
        var ads = _rig.Start();

        // Adapters for all three networks are created before the disabled ones are dropped, so
        // Made holds three while Adapters keeps one.
        Assert.Equal([Advertiser.AdMob, Advertiser.FBAd, Advertiser.UnityAd], _rig.Made);
        Assert.Equal([_rig.AdMob], ads.Adapters);
        // The order matters here: InitSdkParams has to run before Init, and the dropped FBAd
        // adapter gets neither call.
        Assert.Equal(["InitSdkParams", "Init"], _rig.AdMob.Calls);
        Assert.Empty(_rig.FB.Calls);
        Assert.Equal("AdMob_0", Entries(ads.m_admob));
    }

    [Fact]
    public void With_the_shipped_networks_a_banner_reaches_only_the_first_network()
    {
        _rig.Service.Server[AdsRemoteConfig.ad_banner] = """{ "default": "f1,a2,u,a1" }""";
        var ads = _rig.StartReady();
        int asked = _rig.Frame;

        ads.ShowBanner(_rig.Record(_calls));
        _rig.Frames(6);

        // f1 and u drop out because their networks are not live, which leaves a2 and then a1 in
        // written order: unit 1 one frame after the request, unit 0 a frame later.
        Assert.Equal([(AdType.Banner, 1, asked + 1), (AdType.Banner, 0, asked + 2)], _rig.AdMob.Shown);
        Assert.Empty(_rig.FB.Shown);
        Assert.Empty(_rig.Unity.Shown);
        Assert.Contains("ShowBanner: AdMob_1,AdMob_0", _rig.AdLog);
        // A walk that ended without a banner still leaves the switch on.
        Assert.True(Ads.CanShowBanner);
    }

    [Fact]
    public void Banner_lists_leave_out_the_banner_disabled_network_even_when_it_is_live()
    {
        _rig.Service.Server[AdsRemoteConfig.ad_banner] = """{ "default": "f1,a1,u" }""";
        // Clearing adDisabled makes all three networks live, but the separate banner exclusions
        // still name FBAd, so f1 is dropped from this list.
        var ads = _rig.StartReady(a => a.adDisabled.Clear());

        ads.ShowBanner(null);

        Assert.Equal("AdMob_0,UnityAd_0", Entries(ads.m_bannerAds));
    }

    /// <summary>
    /// With bidding on, a single AdMob entry stays and units are asked for as number 0, so
    /// a2,f2,a1,u3 is walked as AdMob_0, FBAd_0, UnityAd_0. With bidding off the same string keeps
    /// all four entries with their own units: AdMob_1, FBAd_1, AdMob_0, UnityAd_2.
    /// </summary>
    public static TheoryData<bool, bool, string, string> Bidding => new()
    {
        // bidding, every network live, interstitial order, units the walk asks for in turn
        { true, false, "a2,a1,f1", "AdMob_0" },
        { false, false, "a2,a1,f1", "AdMob_1,AdMob_0" },
        { true, true, "a2,f2,a1,u3", "AdMob_0,FBAd_0,UnityAd_0" },
        { false, true, "a2,f2,a1,u3", "AdMob_1,FBAd_1,AdMob_0,UnityAd_2" },
    };

    [Theory]
    [MemberData(nameof(Bidding))]
    public void Interstitial_bidding_keeps_one_first_network_entry_and_asks_every_network_for_its_first_unit(
        bool bidding, bool allLive, string order, string walked)
    {
        Ads.InterBidding = bidding;
        _rig.Service.Server[AdsRemoteConfig.ad_inter] = $$"""{ "default": "{{order}}" }""";
        var ads = _rig.StartReady(allLive ? AdsRig.AllLive : null);

        ads.ShowInterstitial(_rig.Record(_calls));
        _rig.Frames(8);

        // Each adapter keeps its own record, so the walk is rebuilt by merging the records and
        // sorting by frame. That gives a definite order because a walk asks for one entry per
        // frame.
        var asked = _rig.Adapters.Values.SelectMany(a => a.Shown.Select(s => (a.Advertiser, s.IdIdx, s.Frame)))
            .OrderBy(s => s.Frame).Select(s => $"{s.Advertiser}_{s.IdIdx}");
        Assert.Equal(walked, string.Join(",", asked));
        Assert.Single(_calls);
        Assert.False(_calls[0].Succ);
    }

    [Fact]
    public void Rewarded_bidding_off_keeps_every_entry_and_its_unit()
    {
        Ads.RewardBidding = false;
        _rig.Service.Server[AdsRemoteConfig.ad_config] = """{ "default": "a3,a1" }""";
        // Placement 5 is registered so that it gets a list; with no placement registered, a
        // rewarded request walks an empty one.
        var ads = _rig.StartReady(a => a.rewardedVideoPlacements.Add((AdPlacement)5));

        ads.ShowRewardedVideo(null, (AdPlacement)5);
        _rig.Frames(4);

        Assert.Equal([2, 0], _rig.AdMob.Shown.Select(s => s.IdIdx));
    }

    [Fact]
    public void Each_entry_is_tried_one_frame_after_the_last_and_the_failure_arrives_two_frames_after_the_last_entry()
    {
        _rig.Service.Server[AdsRemoteConfig.ad_banner] = """{ "default": "a1,u1,a2" }""";
        var ads = _rig.StartReady(AdsRig.AllLive);
        int asked = _rig.Frame;

        ads.ShowBanner(_rig.Record(_calls));
        _rig.Frames(6);

        Assert.Equal([asked + 1, asked + 3], _rig.AdMob.Shown.Select(s => s.Frame));
        Assert.Equal([asked + 2], _rig.Unity.Shown.Select(s => s.Frame));
        // The three entries are tried at frames 1, 2 and 3 after the request, and the failure
        // arrives at frame 5, two after the last attempt.
        Assert.Equal([(false, false, Advertiser.AdMob, asked + 5)], _calls);
        Assert.Empty(ads.Tasks);
    }

    [Fact]
    public void An_empty_list_calls_back_with_failure_two_frames_after_the_request()
    {
        var ads = _rig.StartReady();
        int asked = _rig.Frame;

        // No rewarded placement is registered in this test, so the request has no entries to try,
        // although the order document itself is not empty.
        ads.ShowRewardedVideo(_rig.Record(_calls), AdPlacement.Interstitial);
        Assert.Single(ads.Tasks);
        _rig.Frames(1);
        Assert.Empty(_calls);
        _rig.Frames(3);

        // The same rule as for a full list, with zero entries: 0 + 2 frames. No adapter was asked,
        // so the AdMob in the tuple is merely the value that comes with this failure.
        Assert.Equal([(false, false, Advertiser.AdMob, asked + 2)], _calls);
        Assert.Empty(ads.Tasks);
    }

    [Fact]
    public void Success_calls_back_one_frame_after_the_report_with_the_serving_network()
    {
        _rig.Unity.Answer = TestAnswer.Succeed;
        _rig.Service.Server[AdsRemoteConfig.ad_inter] = """{ "default": "a1,u1" }""";
        var ads = _rig.StartReady(AdsRig.AllLive);
        int asked = _rig.Frame;

        ads.ShowInterstitial(_rig.Record(_calls));
        _rig.Frames(5);

        Assert.Equal([asked + 2], _rig.Unity.Shown.Select(s => s.Frame));
        // a1 fails at frame 1 and u1 succeeds at frame 2, so the callback comes at frame 3. A
        // success thus takes one frame to reach the caller, where running out of entries takes
        // two.
        Assert.Equal([(true, false, Advertiser.UnityAd, asked + 3)], _calls);
    }

    [Fact]
    public void An_adapter_may_answer_frames_later_from_a_network_event()
    {
        _rig.AdMob.Answer = TestAnswer.Hold;
        var ads = _rig.StartReady();
        ads.ShowInterstitial(_rig.Record(_calls));
        // Thirty frames without an answer must neither move the walk on nor end it.
        _rig.Frames(30);
        Assert.Empty(_calls);
        Assert.Single(ads.Tasks);

        var task = Assert.Single(_rig.AdMob.Held);
        // This overload carries the rewarded flag; the one that takes just the network leaves the
        // flag false.
        task.OnAdCompletedSuccess(true, Advertiser.AdMob);
        int reported = _rig.Frame;
        _rig.Frames(2);

        Assert.Equal([(true, true, Advertiser.AdMob, reported + 1)], _calls);
        Assert.Empty(ads.Tasks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_report_after_a_success_is_dropped(bool secondIsSuccess)
    {
        _rig.AdMob.Answer = TestAnswer.Hold;
        var ads = _rig.StartReady();
        ads.ShowInterstitial(_rig.Record(_calls));
        _rig.Frames(2);
        // Held is filled when the walk reaches the adapter, one frame after the request, so frames
        // have to run before it is read.
        var task = _rig.AdMob.Held[0];

        task.OnAdCompletedSuccess(Advertiser.AdMob);
        int reported = _rig.Frame;
        // The second report differs from the first in its flag and network, or asks for the next
        // entry, so if it got through, the recorded tuple or the number of callbacks would change.
        // Six frames give a stray callback time to arrive.
        if (secondIsSuccess) task.OnAdCompletedSuccess(true, Advertiser.UnityAd);
        else task.ReqNextAd();
        _rig.Frames(6);

        Assert.Equal([(true, false, Advertiser.AdMob, reported + 1)], _calls);
        Assert.Empty(ads.Tasks);
    }

    [Fact]
    public void A_late_success_after_the_list_ran_out_is_dropped()
    {
        _rig.AdMob.Answer = TestAnswer.Hold;
        var ads = _rig.StartReady();
        ads.ShowInterstitial(_rig.Record(_calls));
        _rig.Frames(2);
        var task = _rig.AdMob.Held[0];
        // The list holds one AdMob entry here, because interstitial bidding is on, so handing on
        // runs straight off its end. A frame later the task is finished, and the failure stands
        // even if a success is reported before its callback has run.
        task.ReqNextAd();
        _rig.Frames(1);
        Assert.True(task.IsFinished);

        task.OnAdCompletedSuccess(true, Advertiser.AdMob);
        _rig.Frames(4);

        Assert.False(Assert.Single(_calls).Succ);
    }

    [Fact]
    public void A_success_and_a_late_hand_on_in_the_same_call_still_call_back_once()
    {
        _rig.AdMob.Answer = TestAnswer.SucceedThenFail;
        _rig.Service.Server[AdsRemoteConfig.ad_banner] = """{ "default": "a1,a2,a3" }""";
        var ads = _rig.StartReady();

        ads.ShowBanner(_rig.Record(_calls));
        _rig.Frames(8);

        // The late hand-on still moves the finished task to the next entry, whose answers are dropped.
        Assert.Equal(3, _rig.AdMob.Shown.Count);
        Assert.True(Assert.Single(_calls).Succ);
    }

    [Fact]
    public void A_throwing_callback_is_logged_as_a_warning_and_the_facade_carries_on()
    {
        var ads = _rig.StartReady();
        ads.ShowInterstitial((_, _, _) => throw new InvalidOperationException("the caller broke"));
        _rig.Frames(4);

        // The exception has to stay inside the facade: the task is still removed, and a later
        // request runs to its own callback.
        Assert.Contains(_rig.AdLog, l => l.Contains("the caller broke", StringComparison.Ordinal));
        Assert.Empty(ads.Tasks);
        ads.ShowInterstitial(_rig.Record(_calls));
        _rig.Frames(4);
        Assert.Single(_calls);
    }

    [Fact]
    public void A_task_no_adapter_answers_stays_in_flight()
    {
        _rig.AdMob.Answer = TestAnswer.Hold;
        var ads = _rig.StartReady();

        ads.ShowBanner(_rig.Record(_calls));
        // A minute without an answer does not fail the request or drop its task, so an adapter has
        // to report back for the caller to hear anything.
        _rig.Seconds(60);

        Assert.Empty(_calls);
        Assert.Single(ads.Tasks);
    }

    [Fact]
    public void The_same_order_string_is_parsed_once_and_a_changed_one_refills_the_same_list()
    {
        _rig.AdMob.Answer = TestAnswer.Hold;
        // With bidding on just one AdMob entry would be kept, and there would be no second index
        // to walk to.
        Ads.InterBidding = false;
        _rig.Service.Server[AdsRemoteConfig.ad_inter] = """{ "default": "a1,a2" }""";
        var ads = _rig.StartReady();
        var list = ads.m_interstitialAds;
        ads.ShowInterstitial(null);
        var entries = list.ToArray();

        ads.ShowInterstitial(null);
        // Comparing contents catches a repeated parse that appends, which would leave four entries
        // instead of two.
        Assert.Equal(entries, list);

        // A walk in flight goes on at its next index in the refilled list.
        _rig.Frames(1);
        _rig.Service.Server[AdsRemoteConfig.ad_inter] = """{ "default": "a3,a4,a5" }""";
        _rig.Service.Fetch(TimeSpan.Zero, _ => { });
        // A new server value is seen by the getters only after a fetch and an activation; the next
        // request then finds a different order string and parses it.
        _rig.Service.Activate();
        ads.ShowInterstitial(null);
        Assert.Same(list, ads.m_interstitialAds);
        Assert.Equal("AdMob_2,AdMob_3,AdMob_4", Entries(list));
        _rig.AdMob.Held[0].ReqNextAd();
        _rig.Frames(1);
        // The first task had asked for index 0, so it goes on at index 1 of a3,a4,a5, which is a4,
        // unit 3. The newest request makes its first ask in the same frame but earlier, so the
        // last record belongs to the older walk.
        Assert.Equal(3, _rig.AdMob.Shown[^1].IdIdx);
    }

    [Fact]
    public void A_changed_rewarded_order_makes_a_new_list_and_a_walk_in_flight_keeps_the_old_one()
    {
        _rig.AdMob.Answer = TestAnswer.Hold;
        Ads.RewardBidding = false;
        _rig.Service.Server[AdsRemoteConfig.ad_config] = """{ "default": "a1,a2" }""";
        var ads = _rig.StartReady(a => a.rewardedVideoPlacements.Add((AdPlacement)7));
        ads.ShowRewardedVideo(null, (AdPlacement)7);
        _rig.Frames(1);
        // Keeps hold of the list the first walk is using, because the dictionary entry is about to
        // be replaced. Interstitials behave differently: their list is refilled in place, and a
        // running walk sees the new entries.
        var old = ads.m_rewardedVideoAds[(AdPlacement)7];

        _rig.Service.Server[AdsRemoteConfig.ad_config] = """{ "default": "a3" }""";
        _rig.Service.Fetch(TimeSpan.Zero, _ => { });
        _rig.Service.Activate();
        ads.ShowRewardedVideo(null, AdPlacement.Banner);
        _rig.AdMob.Held[0].ReqNextAd();
        _rig.Frames(1);

        Assert.NotSame(old, ads.m_rewardedVideoAds[(AdPlacement)7]);
        // The first walk moved on to its own second entry; the new request fell back to the only placement's new list.
        Assert.Equal([0, 2, 1], _rig.AdMob.Shown.Select(s => s.IdIdx));
    }

    [Fact]
    public void Hiding_the_banner_asks_every_listed_adapter_and_clears_the_switch()
    {
        _rig.Service.Server[AdsRemoteConfig.ad_banner] = """{ "default": "a1,a2" }""";
        var ads = _rig.StartReady();
        ads.ShowBanner(null);

        ads.HideBanner();

        Assert.False(Ads.CanShowBanner);
        // The request goes out per list entry, not per adapter, so AdMob, listed twice, is asked
        // twice.
        Assert.Equal(2, _rig.AdMob.Calls.Count(c => c == "HideBanner"));
    }

    [Fact]
    public void Big_banners_and_rewarded_interstitials_go_to_the_first_network_only()
    {
        _rig.AdMob.Answer = TestAnswer.Succeed;
        var ads = _rig.StartReady(AdsRig.AllLive);

        Assert.True(ads.ShowBigBanner(_rig.Record(_calls)));
        // No frame runs between the two requests, so both tasks are in flight together. FBAd and
        // UnityAd are live too, yet all entries go to AdMob.
        ads.ShowRewardedInterstitialAd(_rig.Record(_calls), AdPlacement.Interstitial);
        _rig.Frames(3);

        Assert.Equal([AdType.BigBanner, AdType.RewardedInterstitial], _rig.AdMob.Shown.Select(s => s.Type));
        Assert.Empty(_rig.FB.Shown);
        Assert.Equal(2, _calls.Count(c => c.Succ));
    }

    [Fact]
    public void A_second_facade_removes_itself_and_the_first_outlives_scene_loads()
    {
        var first = _rig.Start();
        var second = _rig.Start();
        // The duplicate is checked a frame later, which gives its removal time to take effect.
        _rig.Frames(1);

        Assert.Same(first, Ads.Instance);
        Assert.False(second.IsLive);
        // AdMob occurs once in Made, so the second facade created no adapter before it gave way.
        Assert.Single(_rig.Made, Advertiser.AdMob);

        _rig.Runtime.SceneProvider = GameObject.CreateDetached;
        _rig.Runtime.LoadSceneNow("Main");
        _rig.Frames(1);
        Assert.Same(first, Ads.Instance);
    }

    [Fact]
    public void Destroying_the_facade_destroys_every_live_adapter()
    {
        var ads = _rig.Start(AdsRig.AllLive);

        // DestroyImmediate acts at once, so the adapters and Instance can be checked without
        // stepping a frame.
        GameObject.DestroyImmediate(ads.GameObject);

        Assert.All(_rig.Adapters.Values, a => Assert.Contains("DestroyAds", a.Calls));
        Assert.Null(Ads.Instance);
    }

    [Fact]
    public void Requests_write_the_lines_of_the_ad_log()
    {
        _rig.Service.Dependencies = DependencyStatus.UnavailableMissing;
        var ads = _rig.Start();
        ads.ShowBanner(null);
        ads.ShowInterstitial(null);
        ads.ShowRewardedVideo(null, AdPlacement.Interstitial);
        ads.ShowBigBanner(null);

        // Sort lines show the order string as read, Show lines the entries left after filtering.
        // From the same a2,a1,f1,f2,u the banner keeps both AdMob units, while interstitial
        // bidding keeps one as unit 0. The rewarded line is empty because no placement is
        // registered.
        Assert.Equal(
        [
            "ShowBanner", "SortBanner: a2,a1,f1,f2,u", "ShowBanner: AdMob_1,AdMob_0",
            "ShowInterstitial", "SortInterstitial: a2,a1,f1,f2,u", "ShowInterstitial: AdMob_0",
            "ShowRewardedVideo", "ShowRewardedVideo<Interstitial>: ",
            "ShowBigBanner",
        ], _rig.AdLog.Where(l => l.StartsWith("Show", StringComparison.Ordinal) || l.StartsWith("Sort", StringComparison.Ordinal)).Skip(2));
    }
}
