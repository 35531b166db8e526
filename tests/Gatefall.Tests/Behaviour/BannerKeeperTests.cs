/*
 * Checks when BannerAd asks for a banner, retries after a failure and renews a third-network one.
 * AdsRig supplies the ad networks, the remote settings and the frame loop, and Run notes the game
 * time whenever a new ShowBanner line appears in its log. A test sets the answers, calls
 * StartReady, touches Keeper to create the component, runs on and compares the noted times.
 */
using Gatefall.Advertising;
using Gatefall.Platform;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The banner keeper's schedule through the real frame loop: first request, retries, third-network refreshes.</summary>
public sealed class BannerKeeperTests : IDisposable
{
    private readonly AdsRig _rig = new();
    private readonly List<float> _requests = new();
    private BannerAd? _keeper;
    /// <summary>
    /// Number of ShowBanner log lines already turned into times, so each line is noted once.
    /// </summary>
    private int _seen;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Creates the component on first use, so the place where a test first touches it sets the
    /// start of the schedule.
    /// </summary>
    private BannerAd Keeper => _keeper ??= new GameObject("BannerAd").AddComponent<BannerAd>();

    /// <summary>Runs frames for <paramref name="seconds"/>, noting the game time of every banner request.</summary>
    private void Run(double seconds)
    {
        // Steps one frame at a time, because a request is stamped with the time of the frame in
        // which it shows up.
        for (int i = 0; i < (int)Math.Round(seconds / AdsRig.Dt); i++)
        {
            _rig.Frames(1);
            int now = _rig.AdLog.Count(l => l == "ShowBanner");
            for (; _seen < now; _seen++) _requests.Add(Time.Now);
        }
    }

    [Fact]
    public void The_first_request_goes_out_3_s_after_the_first_frame_and_a_failure_is_retried_1_s_after_its_callback()
    {
        _rig.StartReady();
        float start = Time.Now;
        _ = Keeper;

        Run(6.5);

        // Each failure calls back two frames after the last of the two AdMob entries: four frames after the request.
        float walk = 4 * AdsRig.Dt;
        // One Dt is taken off because start was read before the keeper's first frame. Each further
        // request adds the walk and the 1 s retry delay, and comparing whole lists also rules out
        // a fourth request.
        Assert.Equal([3f, 3f + walk + 1f, 3f + 2 * (walk + 1f)], _requests.Select(t => t - start - AdsRig.Dt));
    }

    [Fact]
    public void With_ads_off_at_the_first_frame_no_banner_is_ever_asked_for()
    {
        _rig.Remote.Deliver(new Dictionary<string, string> { ["show_ad"] = "0" });
        _rig.StartReady();
        _ = Keeper;
        Run(1);

        // Turning ads on later changes nothing: the keeper decided in its first frame.
        _rig.Remote.Deliver(new Dictionary<string, string> { ["show_ad"] = "1" });
        Run(10);

        Assert.Empty(_requests);
    }

    [Fact]
    public void Two_failures_in_a_row_leave_exactly_one_request_pending()
    {
        // The network holds its answer, so the failures below come from the test alone.
        _rig.AdMob.Answer = TestAnswer.Hold;
        _rig.StartReady();
        _ = Keeper;
        Run(4);
        Assert.Single(_requests);
        float failed = Time.Now;

        Keeper.Callback(false, false, Advertiser.AdMob);
        Run(0.5);
        Keeper.Callback(false, false, Advertiser.AdMob);
        Run(3);

        Assert.Equal(2, _requests.Count);
        // The failures come at 0 and 0.5 s and each asks for a retry 1 s later. The second
        // replaces the first, leaving one request at 1.5 s; if both stayed pending there would be
        // three in total.
        Assert.Equal(failed + 1.5f, _requests[1], 3);
    }

    [Fact]
    public void A_third_network_banner_is_hidden_after_40_s_and_asked_for_again_half_a_second_later()
    {
        ThirdNetworkBannerUp();
        // The only entry serves in the frame after the request and calls back in the frame after that.
        float callback = _requests[0] + 2 * AdsRig.Dt;
        Assert.True(Ads.CanShowBanner);

        // The checks at 39.9 and 40.1 s bracket the hiding, and 40.6 s lies just past the new
        // request.
        RunUntil(callback + 39.9f);
        Assert.True(Ads.CanShowBanner);
        RunUntil(callback + 40.1f);
        Assert.False(Ads.CanShowBanner);
        Assert.Contains("HideBanner", _rig.Unity.Calls);
        RunUntil(callback + 40.6f);

        Assert.Equal(2, _requests.Count);
        Assert.Equal(callback + 40.5f, _requests[1], 3);
        Assert.True(Ads.CanShowBanner);
    }

    /// <summary>The third network is live and serves the banner: its first request has been answered.</summary>
    private void ThirdNetworkBannerUp()
    {
        _rig.Unity.Answer = TestAnswer.Succeed;
        // The configuration names a single entry, so the request doesn't pass through AdMob first.
        _rig.Service.Server[AdsRemoteConfig.ad_banner] = """{ "default": "u" }""";
        _rig.StartReady(a => a.adDisabled.Remove(Advertiser.UnityAd));
        _ = Keeper;
        Run(4);
    }

    /// <summary>
    /// The small tolerance keeps float rounding from adding an extra frame.
    /// </summary>
    private void RunUntil(float time)
    {
        while (Time.Now < time - 1e-4f) Run(AdsRig.Dt);
    }

    [Fact]
    public void A_refresh_waits_in_steps_of_a_second_while_the_banner_may_not_be_hidden()
    {
        ThirdNetworkBannerUp();
        Keeper.SetCanShow(false);

        // Well past the 40 s limit, yet the banner stays up and nothing new is requested.
        Run(60);
        Assert.True(Ads.CanShowBanner);
        Assert.Single(_requests);

        Keeper.SetCanShow(true);
        float allowed = Time.Now;
        Run(2);
        Assert.Equal(2, _requests.Count);
        // After permission returns, the next check comes within 1 s and the request 0.5 s after
        // hiding, which gives 0.5 to 1.5 s plus two frames of slack.
        Assert.InRange(_requests[1] - allowed, 0.5f, 1.5f + 2 * AdsRig.Dt);
    }

    [Fact]
    public void A_second_keeper_removes_itself()
    {
        _rig.StartReady();
        var first = Keeper;
        var second = new GameObject("BannerAd 2").AddComponent<BannerAd>();
        Run(4);

        Assert.Same(first, BannerAd.Instance);
        Assert.False(second.IsLive);
        Assert.Single(_requests);
    }
}
