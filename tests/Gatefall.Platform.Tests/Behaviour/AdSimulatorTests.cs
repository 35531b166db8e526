/*
 * Runs simulated ads against an `AdSimRig` built from a small JSON profile that sets fill, latency
 * and failure mode. Handlers attached before a load or show append an event name and the frame
 * number to `rig.Heard`; the test then advances frames or seconds and compares that list.
 * Simulator calls only start work, and their events are heard once frames run, so an assertion
 * placed before the next frame checks that nothing arrived early. `Loaded` prepares an ad that is
 * ready to show, and `Outcomes` turns a seeded run into comparable text. Tests that press the
 * controls themselves first switch `AutoView` off, because otherwise the simulator's viewer closes
 * the ad.
 */
using System.Numerics;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Input;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>The desktop ad-network simulator through the frame loop: when its events come, what its profile makes them,
/// and how a full-screen ad covers the game.</summary>
public sealed class AdSimulatorTests
{
    /// <summary>
    /// Equal latency bounds leave nothing to chance: with full fill, each load answers 0.5 s later,
    /// which is 8 frames of 1/16 s. The frame numbers expected below (11, 12) and the wait in
    /// `Loaded` depend on this value.
    /// </summary>
    private const string Fixed = """{"networks":{"admob":{"default":{"fill":1,"latency":[0.5,0.5]}}}}""";

    [Fact]
    public void A_load_answers_through_the_frame_at_its_latency_never_inside_the_call()
    {
        using var rig = new AdSimRig(Fixed);
        rig.Frames(3);
        var ad = new SimFullScreenAd("admob", AdSimFormat.Interstitial, "unit-1");
        ad.Loaded += rig.Hear("loaded");
        ad.Load();
        // No frame has run since the load, so an entry here would mean the handler was called from
        // inside `Load`.
        Assert.Empty(rig.Heard);
        Assert.True(ad.IsLoading);

        rig.Frames(10);

        // 0.5 s is eight frames of 1/16 s: the answer is posted at the start of that frame and runs in its queue step.
        Assert.Equal([("loaded", 11)], rig.Heard);
        Assert.True(ad.IsLoaded);
        Assert.Equal("HouseAdsadmobAdapter", ad.ResponseAdapterName);
    }

    /// <summary>
    /// The first column is written into the profile as its failure mode. With "showfails" the load
    /// succeeds even though fill is 0, and the error comes only at the show, so that row alone goes
    /// through the second half of the test.
    /// </summary>
    public static TheoryData<string, string, bool> Failures => new()
    {
        // failure mode, what the load hears, whether a show fails afterwards
        { "nofill", "failed:Code: 3, Message: No fill.", false },
        { "network", "failed:Code: 2, Message: Network error.", false },
        { "timeout", "failed:Code: 4, Message: Request timed out.", false },
        { "showfails", "loaded", true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_request_that_does_not_fill_fails_as_its_profile_says(string failure, string heard, bool showFails)
    {
        // The quote before the failure name is added as an ordinary string, because a raw literal
        // ending in a quote would run into its own closing delimiter. For "nofill" the text ends
        // in "failure":"nofill"}}}}.
        using var rig = new AdSimRig("""{"timeout":3,"networks":{"admob":{"rewarded":{"fill":0,"latency":[0.25,0.25],"failure":""" + "\"" + failure + "\"}}}}");
        var ad = new SimFullScreenAd("admob", AdSimFormat.Rewarded, "unit-r");
        ad.Loaded += rig.Hear("loaded");
        ad.FailedToLoad += rig.Hear<AdSimError>("failed");
        ad.FailedToShow += rig.Hear<AdSimError>("show failed");
        ad.Opening += rig.Hear("opening");
        ad.Load();
        // The two waits bracket the profile's 3 s timeout: at 2.9 s the 0.25 s answers are long in
        // and the timeout is still silent, and at 3.1 s it has reported too. The repeated
        // comparison also shows that no other mode reports twice.
        rig.Seconds(2.9);
        Assert.Equal(failure == "timeout" ? [] : [heard], rig.Heard.Select(h => h.What));
        rig.Seconds(0.2);
        Assert.Equal([heard], rig.Heard.Select(h => h.What));

        if (!showFails) return;
        ad.Show();
        rig.Frames(1);
        Assert.Equal([heard, "show failed:Code: 5, Message: The ad failed to show."], rig.Heard.Select(h => h.What));
        Assert.Null(rig.Sim.Overlay);
        // A show that fails this way uses the ad up, unlike one refused because another ad is
        // covering the game, which leaves the ad loaded.
        Assert.False(ad.IsLoaded);
        Assert.Equal(1, rig.Sim.Counts("admob", AdSimFormat.Rewarded).ShowFailures);
    }

    /// <summary>
    /// Three ids meet the same zero fill: the ordinary one gets no fill (code 3), the one with the
    /// test prefix loads anyway, and the empty one is refused with code 1.
    /// </summary>
    [Fact]
    public void Test_unit_ids_fill_on_a_network_that_fills_nothing()
    {
        using var rig = new AdSimRig("""{"networks":{"admob":{"default":{"fill":0}}}}""");
        var real = new SimFullScreenAd("admob", AdSimFormat.Interstitial, "unit-1");
        var test = new SimFullScreenAd("admob", AdSimFormat.Interstitial, AdSimulator.TestUnitPrefix + "admob/interstitial");
        var none = new SimFullScreenAd("admob", AdSimFormat.Interstitial, "");
        foreach (var (ad, name) in new[] { (real, "real"), (test, "test"), (none, "none") })
        {
            ad.Loaded += rig.Hear(name + " loaded");
            ad.FailedToLoad += e => rig.Heard.Add((name + " failed " + e.Code, rig.Frame));
            ad.Load();
        }
        rig.Seconds(1);
        // Sorted by text, so the check does not depend on which of the three answers comes first.
        Assert.Equal(["none failed 1", "real failed 3", "test loaded"], rig.Heard.Select(h => h.What).Order());
    }

    private static List<string> Outcomes(int? seed)
    {
        using var rig = new AdSimRig("""{"seed":5,"networks":{"unity":{"default":{"fill":0.5,"latency":[0.1,1.5]}}}}""", seed);
        for (int i = 0; i < 20; i++)
        {
            var ad = new SimFullScreenAd("unity", AdSimFormat.Interstitial, "u" + i);
            string name = "u" + i;
            ad.Loaded += () => rig.Heard.Add((name + "+", rig.Frame));
            ad.FailedToLoad += _ => rig.Heard.Add((name + "-", rig.Frame));
            ad.Load();
            rig.Frames(1);
        }
        // Longer than the largest latency of 1.5 s, so the last load is answered as well and the
        // list holds all 20 outcomes.
        rig.Seconds(2);
        return rig.Heard.Select(h => h.What + "@" + h.Frame).ToList();
    }

    [Fact]
    public void The_same_seed_gives_the_same_callbacks_in_the_same_frames()
    {
        var first = Outcomes(null);
        Assert.Equal(20, first.Count);
        Assert.Equal(first, Outcomes(null));
        // Passing the profile's seed explicitly must change nothing, while 6 must give another
        // sequence, which proves that the argument is really used.
        Assert.Equal(first, Outcomes(5));
        Assert.NotEqual(first, Outcomes(6));
        // Half fill: both answers occur, so the sequence is not trivially all fills.
        Assert.Contains(first, o => o.Contains('+'));
        Assert.Contains(first, o => o.Contains('-'));
    }

    [Fact]
    public void A_second_load_in_flight_replaces_the_first_and_a_destroyed_ad_stays_silent()
    {
        using var rig = new AdSimRig(Fixed);
        var ad = new SimFullScreenAd("admob", AdSimFormat.Interstitial, "unit-1");
        ad.Loaded += rig.Hear("loaded");
        ad.Load();
        rig.Frames(4);
        ad.Load();
        rig.Seconds(1);
        // The second load began at frame 4, so its answer is due at 4 + 8 = 12. The first would
        // have answered at frame 8; its absence shows that it was dropped and not merely delayed.
        Assert.Equal([("loaded", 12)], rig.Heard);

        var gone = new SimFullScreenAd("admob", AdSimFormat.Interstitial, "unit-2");
        gone.Loaded += rig.Hear("gone loaded");
        gone.Load();
        gone.Destroy();
        rig.Seconds(1);
        // The entry from the first ad is still the only one, so destroying the second ad cancelled
        // its pending answer.
        Assert.Single(rig.Heard);
    }

    /// <summary>
    /// Returns an ad that is ready to show, with its show events recorded. It does not listen for
    /// the load itself, so `Heard` gains nothing here and the lists compared later start at
    /// "opening". The 0.5 s wait only suffices with a profile as quick as `Fixed`.
    /// </summary>
    private static SimFullScreenAd Loaded(AdSimRig rig, AdSimFormat format)
    {
        var ad = new SimFullScreenAd("admob", format, "unit");
        ad.Opening += rig.Hear("opening");
        ad.Closed += rig.Hear("closed");
        ad.Clicked += rig.Hear("clicked");
        ad.EarnedReward += r => rig.Heard.Add(("earned " + r.Amount, rig.Frame));
        ad.FailedToShow += rig.Hear<AdSimError>("show failed");
        ad.Load();
        rig.Seconds(0.5);
        Assert.True(ad.IsLoaded);
        return ad;
    }

    [Fact]
    public void An_open_interstitial_holds_scaled_time_takes_the_input_and_closes_on_its_button_only_after_the_delay()
    {
        using var rig = new AdSimRig(Fixed);
        // Without this the viewer would close the ad by itself, and the test could not tell whose
        // action closed it.
        rig.Sim.AutoView = false;
        var ad = Loaded(rig, AdSimFormat.Interstitial);
        double scaled = rig.Runtime.Time.ScaledTime;
        ad.Show();
        Assert.NotNull(rig.Sim.Overlay);
        // The overlay is up as soon as `Show` returns, but the opening event waits for the next
        // frame.
        Assert.Empty(rig.Heard);
        rig.Frames(1);
        Assert.Equal(["opening"], rig.Heard.Select(h => h.What));

        var layout = AdSimLayout.Of(540, 960);
        var close = layout.CloseButton.Center;
        rig.Pointer(close, true);
        rig.Frames(1);
        // The game sees the pointer but no button; its scaled time has not moved since the overlay opened.
        Assert.False(Input.Input.GetMouseButton(0));
        Assert.Equal(close, new Vector2(Input.Input.mousePosition.X, Input.Input.mousePosition.Y));
        rig.Pointer(close, false);
        rig.Frames(1);
        // The press and release on the close button came within the first frames, before the close
        // delay had passed, so they must have no effect.
        Assert.NotNull(rig.Sim.Overlay);

        rig.Seconds(2);
        rig.Tap(close);
        Assert.Null(rig.Sim.Overlay);
        // More than 2 s of frames have run under the ad, yet scaled time still equals the value
        // taken before the show. It moves again only in the frame after the close.
        Assert.Equal(scaled, rig.Runtime.Time.ScaledTime, 6);
        Assert.Equal(["opening", "closed"], rig.Heard.Select(h => h.What));
        rig.Frames(1);
        Assert.True(rig.Runtime.Time.ScaledTime > scaled);

        // A shown ad is spent: showing it again without a new load reports code 6.
        ad.Show();
        rig.Frames(1);
        Assert.Equal("show failed:Code: 6, Message: The ad is not ready to be shown.", rig.Heard[^1].What);
    }

    [Fact]
    public void A_tap_on_the_creative_reports_a_click_and_escape_closes_at_once()
    {
        using var rig = new AdSimRig(Fixed);
        rig.Sim.AutoView = false;
        var ad = Loaded(rig, AdSimFormat.Interstitial);
        ad.Show();
        rig.Frames(1);
        rig.Tap(AdSimLayout.Of(540, 960).Creative.Center);
        rig.Frames(1);
        // Escape is pressed a few frames after opening, well inside the delay that holds back the
        // close button. The click heard before it did not close the ad.
        rig.Key(KeyCode.Escape, true);
        rig.Frames(2);
        Assert.Equal(["opening", "clicked", "closed"], rig.Heard.Select(h => h.What));
        Assert.Null(rig.Sim.Overlay);
    }

    /// <summary>
    /// The closing times lie on either side of a 5 s countdown. Closing at 4.9 s gives no reward;
    /// at 5.1 s the reward has been earned and is heard before the close.
    /// </summary>
    [Theory]
    [InlineData(4.9, false)]
    [InlineData(5.1, true)]
    public void A_rewarded_video_earns_only_when_its_countdown_runs_out(double closeAfter, bool earns)
    {
        using var rig = new AdSimRig(Fixed);
        rig.Sim.AutoView = false;
        var ad = Loaded(rig, AdSimFormat.Rewarded);
        ad.Show();
        rig.Seconds(closeAfter);
        rig.Key(KeyCode.Escape, true);
        rig.Frames(3);
        var heard = rig.Heard.Select(h => h.What).ToList();
        Assert.Equal(earns ? ["opening", "earned 1", "closed"] : ["opening", "closed"], heard);
    }

    [Fact]
    public void The_headless_viewer_closes_interstitials_and_watches_rewarded_videos_to_the_end()
    {
        // `AutoView` keeps its default here, so the viewer does the closing. The waits of 4 s and
        // 7 s leave room for each ad to finish, and the second ad can be shown only because the
        // first is gone.
        using var rig = new AdSimRig(Fixed);
        var inter = Loaded(rig, AdSimFormat.Interstitial);
        int shownAt = rig.Frame;
        inter.Show();
        rig.Seconds(4);
        var rewarded = Loaded(rig, AdSimFormat.Rewarded);
        rewarded.Show();
        rig.Seconds(7);
        Assert.Equal(["opening", "closed", "opening", "earned 1", "closed"], rig.Heard.Select(h => h.What));
        // Close delay 2 s plus the viewer's 1 s; the viewer closes at the start of that frame and the ad hears it in it.
        Assert.Equal(shownAt + 48, rig.Heard[1].Frame);
        Assert.Null(rig.Sim.Overlay);
    }

    [Fact]
    public void Only_one_full_screen_ad_covers_the_game_at_a_time()
    {
        using var rig = new AdSimRig(Fixed);
        var first = Loaded(rig, AdSimFormat.Interstitial);
        var second = Loaded(rig, AdSimFormat.Interstitial);
        first.Show();
        second.Show();
        rig.Frames(1);
        Assert.Equal(["opening", "show failed:Code: 7, Message: Another full-screen ad is already showing."], rig.Heard.Select(h => h.What));
        // Being refused does not use up the second ad, so it stays loaded and can be shown later.
        Assert.True(second.IsLoaded);
    }

    /// <summary>
    /// Heights are in pixels, so the scale multiplies them: the adaptive 180 at scale 2 is 90
    /// units, the same as for the 4000-wide window, where the height has stopped growing. The
    /// standard size gives 50 × 2 = 100 and the rectangle 250 × 1.5 = 375.
    /// </summary>
    [Theory]
    [InlineData(AdSimBannerSize.Adaptive, 540, 1f, 84f)]
    [InlineData(AdSimBannerSize.Adaptive, 320, 1f, 50f)]
    [InlineData(AdSimBannerSize.Adaptive, 1280, 2f, 180f)]
    [InlineData(AdSimBannerSize.Adaptive, 4000, 1f, 90f)]
    [InlineData(AdSimBannerSize.Standard, 1280, 2f, 100f)]
    [InlineData(AdSimBannerSize.MediumRectangle, 540, 1.5f, 375f)]
    public void A_banner_view_is_as_tall_as_its_size_at_the_window_scale(AdSimBannerSize size, int width, float scale, float pixels)
    {
        using var rig = new AdSimRig(Fixed);
        Device.Screen.SetSize(width, 900);
        Device.Screen.DpiScale = scale;
        var view = new SimBannerView("admob", "b", size, AdSimBannerPosition.Bottom);
        Assert.Equal(pixels, view.GetHeightInPixels(), 3);
    }

    [Fact]
    public void A_banner_view_shows_once_loaded_unless_hidden_and_reports_taps()
    {
        using var rig = new AdSimRig(Fixed);
        var view = new SimBannerView("admob", "b", AdSimBannerSize.Adaptive, AdSimBannerPosition.Bottom);
        view.Loaded += rig.Hear("loaded");
        view.Opening += rig.Hear("opening");
        view.Closed += rig.Hear("closed");
        view.LoadAd();
        // Loading alone makes the banner visible; there is no separate show call, and until the
        // answer arrives it is not showing.
        Assert.False(view.IsShowing);
        rig.Seconds(0.5);
        Assert.True(view.IsShowing);
        Assert.Equal([view], rig.Sim.Views);
        view.Click();
        // Gives the tap's opening and closed events time to arrive. No frames run after this, so
        // the list compared at the end is already complete.
        rig.Seconds(1.1);
        view.Hide();
        Assert.False(view.IsShowing);
        view.Destroy();
        Assert.Empty(rig.Sim.Views);
        Assert.Equal(["loaded", "opening", "closed"], rig.Heard.Select(h => h.What));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_events_after_it_still_come()
    {
        using var rig = new AdSimRig(Fixed);
        // With rethrowing off, the handler's exception goes to the log instead of ending the frame
        // loop and the test.
        rig.Runtime.RethrowHookExceptions = false;
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var bad = new SimFullScreenAd("admob", AdSimFormat.Interstitial, "bad");
            var good = new SimFullScreenAd("admob", AdSimFormat.Interstitial, "good");
            bad.Loaded += () => throw new InvalidOperationException("adapter fault");
            good.Loaded += rig.Hear("good loaded");
            // The failing ad loads first with the same latency, so its handler throws before the
            // good ad's answer is delivered.
            bad.Load();
            good.Load();
            rig.Seconds(1);
            Assert.Equal(["good loaded"], rig.Heard.Select(h => h.What));
            // The sink is attached to the static log, so it is removed in the finally block even
            // when an assertion fails; otherwise it would go on collecting lines from later tests.
            Assert.Contains(log.Lines, l => l.Contains("adapter fault", StringComparison.Ordinal));
        }
        finally { Log.RemoveSink(log); }
    }
}
