/*
 * Checks the wrapper's life from creation to pause, the settings it reads from remote
 * configuration, the A/B group it draws and stores, and the timer for rewarded videos.
 * AnalyticsTestScope supplies the parts the wrapper works with: store, remote configuration, event
 * sink, log, runtime and a hand-driven timer clock. Tests put stored or remote values in place
 * first, create the wrapper when they need one, then move the clock or pause the runtime and read
 * the result.
 */
using Gatefall.Analytics;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>Creation, the remote tuning values, the A/B group and the reward timer.</summary>
public sealed class GAWrapperTests : IDisposable
{
    private readonly AnalyticsTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Creation_registers_starts_the_session_sets_the_dimension_and_marks_inited()
    {
        Assert.False(GAWrapper.Inited);
        var w = _scope.CreateWrapper();

        Assert.Same(w, GAWrapper.Instance);
        Assert.True(GAWrapper.Inited);
        Assert.True(w.GameObject.SurvivesSceneLoad);
        Assert.True(_scope.Sdk.IsInitialized);
        var kinds = _scope.Sink.Events.Select(e => e.Kind).ToArray();
        // The order matters: the session must open before the dimension is set, and creation must
        // record nothing else.
        Assert.Equal([AnalyticsEventKind.Session, AnalyticsEventKind.Dimension], kinds);
        Assert.Equal(GameInfo.Build, _scope.Sink.Events[0].Id);
        Assert.Equal(w.ABTest.A ? "level-a" : "level-b", _scope.Sdk.CustomDimension01);
    }

    [Fact]
    public void A_later_duplicate_removes_itself_and_the_first_keeps_its_group_and_timer()
    {
        var first = _scope.CreateWrapper("first");
        first.StartRewardTimer("r1");
        int group = first.ABTest.Value;

        var second = _scope.CreateWrapper("second");
        // The duplicate is checked after a frame, which gives its removal time to take effect.
        _scope.Runtime.Frame(0.02f);

        Assert.False(second.GameObject.IsLive);
        Assert.Same(first, GAWrapper.Instance);
        Assert.Equal(group, first.ABTest.Value);
        Assert.Equal("r1", first.currentRewardedVideoPlacement);
        // The duplicate must leave before reporting a group, so one dimension event remains from
        // the two creations.
        Assert.Single(_scope.Sink.Events, e => e.Kind == AnalyticsEventKind.Dimension);
    }

    [Fact]
    public void Without_remote_configuration_the_handler_logs_that_it_is_not_ready()
    {
        _scope.CreateWrapper();
        Assert.Contains("onCommandCenterUpdate", _scope.LogLines.Lines);
        Assert.Contains("IsCommandCenterReady false", _scope.LogLines.Lines);
    }

    [Fact]
    public void A_delivery_after_creation_runs_the_handler_again_and_values_follow_it()
    {
        _scope.CreateWrapper();
        Assert.True(GAWrapper.ShowAd);
        // Creation has already run the handler once, so the test compares against this count
        // rather than a fixed number.
        int before = _scope.LogLines.Lines.Count(l => l == "onCommandCenterUpdate");

        _scope.Remote.Deliver(new Dictionary<string, string> { ["show_ad"] = "0" });

        Assert.Equal(before + 1, _scope.LogLines.Lines.Count(l => l == "onCommandCenterUpdate"));
        Assert.False(GAWrapper.ShowAd);
        _scope.Remote.Deliver(new Dictionary<string, string> { ["show_ad"] = "1" });
        Assert.True(GAWrapper.ShowAd);
    }

    /// <summary>
    /// The cases show the parsing rules. Whole numbers may have spaces around them and may be
    /// negative; 2147483648 is one past the int range and 4.5 is no whole number, so both give the
    /// default. The switches compare differently: ShowAd is off just for "0", IsShowUIBanner is on
    /// just for "1", and ShowFailGuide is on for "0" but off for "1".
    /// </summary>
    public static TheoryData<string, string?, string, object> TuningCases => new()
    {
        // property, remote text (null: key absent), whether anything was delivered, expected
        { "ShowAd", "0", "ready", false },
        { "ShowAd", "2", "ready", true },
        { "ShowAd", "x", "ready", true },
        { "ShowAd", null, "ready", true },
        { "ShowAd", "0", "not ready", true },
        { "IsShowUIBanner", "1", "ready", true },
        { "IsShowUIBanner", "2", "ready", false },
        { "IsShowUIBanner", null, "ready", false },
        { "ShowFailGuide", null, "ready", true },
        { "ShowFailGuide", "1", "ready", false },
        { "ShowFailGuide", "0", "ready", true },
        { "InterstitialRuler", null, "not ready", 0 },
        { "InterstitialRuler", "1", "ready", 1 },
        { "InterstitialStartLevel", null, "ready", 3 },
        { "InterstitialStartLevel", " 6 ", "ready", 6 },
        { "InterstitialStartLevel", "2147483648", "ready", 3 },
        { "InterstitialStartLevel", "-4", "ready", -4 },
        { "InterstitialInterval", null, "ready", 25 },
        { "InterstitialInterval", "40", "ready", 40 },
        { "InterstitialInterval", "4.5", "ready", 25 },
        { "InterstitialLevel", null, "ready", 1 },
        { "InterstitialLevel", "2", "ready", 2 },
        { "InterstitialOrderRuler", null, "ready", 0 },
        { "InterstitialOrderRuler", "3", "ready", 3 },
        { "ParkingPopStartLevel", null, "ready", 1 },
        { "ParkingPopStartLevel", "9", "ready", 9 },
        { "DoubleRewardStartLevel", null, "ready", 1 },
        { "DoubleRewardStartLevel", "", "ready", 1 },
    };

    /// <summary>
    /// Maps each property to its remote key. The value is read through a delegate so that it is
    /// fetched after the delivery, not when the table is built. A property named in the cases needs
    /// an entry here.
    /// </summary>
    private static readonly Dictionary<string, (string Key, Func<object> Read)> Properties = new()
    {
        ["ShowAd"] = ("show_ad", () => GAWrapper.ShowAd),
        ["InterstitialRuler"] = ("in_ruler", () => GAWrapper.InterstitialRuler),
        ["InterstitialStartLevel"] = ("in_startlv", () => GAWrapper.InterstitialStartLevel),
        ["InterstitialInterval"] = ("in_interval", () => GAWrapper.InterstitialInterval),
        ["InterstitialLevel"] = ("in_played", () => GAWrapper.InterstitialLevel),
        ["InterstitialOrderRuler"] = ("in_order", () => GAWrapper.InterstitialOrderRuler),
        ["ParkingPopStartLevel"] = ("parking_lv", () => GAWrapper.ParkingPopStartLevel),
        ["DoubleRewardStartLevel"] = ("d_rw_lv", () => GAWrapper.DoubleRewardStartLevel),
        ["IsShowUIBanner"] = ("banner", () => GAWrapper.IsShowUIBanner),
        ["ShowFailGuide"] = ("function", () => GAWrapper.ShowFailGuide),
    };

    [Theory]
    [MemberData(nameof(TuningCases))]
    public void Tuning_values_read_the_remote_text_or_fall_back_to_their_default(string property, string? text, string delivered, object expected)
    {
        var (key, read) = Properties[property];
        // A null text still delivers an empty set, which makes the configuration ready with the
        // key absent. A "not ready" case delivers nothing, so its text is never used: ShowAd with
        // "0" stays true.
        if (delivered == "ready")
            _scope.Remote.Deliver(text is null ? new Dictionary<string, string>() : new Dictionary<string, string> { [key] = text });
        // Both sides are boxed, so the type has to match as well as the value.
        Assert.Equal(expected, read());
    }

    [Fact]
    public void GetRemoteString_gives_the_default_until_configuration_is_ready()
    {
        Assert.Equal("fallback", GAWrapper.GetRemoteString("ad_banner", "fallback"));
        _scope.Remote.Deliver(new Dictionary<string, string> { ["ad_banner"] = "{\"default\":\"a1\"}" });
        Assert.Equal("{\"default\":\"a1\"}", GAWrapper.GetRemoteString("ad_banner", "fallback"));
        // Being ready is not enough: a key missing from the delivery also gives the default.
        Assert.Equal("fallback", GAWrapper.GetRemoteString("ad_inter", "fallback"));
    }

    /// <summary>
    /// The split is at one half, with 0.5 itself in group B: 0.4999 gives A, and 1 gives B.
    /// </summary>
    public static TheoryData<float, bool> Draws => new()
    {
        { 0f, true }, { 0.4999f, true }, { 0.5f, false }, { 1f, false },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void First_run_takes_the_drawn_group_and_stores_it(float draw, bool groupA)
    {
        var ab = new ABTest();
        ab.Init("ABTest", draw);
        Assert.Equal(groupA, ab.A);
        Assert.Equal(!groupA, ab.B);
        // The -1 default tells a missing entry apart from a stored 0, which is group A.
        Assert.Equal(groupA ? 0 : 1, _scope.Store.GetInt("ABTest", -1));
    }

    [Theory]
    [InlineData(0, 0.9f)]
    [InlineData(1, 0.1f)]
    [InlineData(7, 0.1f)]
    public void A_stored_group_wins_over_any_later_draw(int stored, float draw)
    {
        // The draws are chosen to point to the other group, so following the draw would fail. A
        // stored 7 counts as not A and is left as 7 rather than normalised.
        _scope.Store.SetInt("ABTest", stored);
        var ab = new ABTest();
        ab.Init("ABTest", draw);
        Assert.Equal(stored == 0, ab.A);
        Assert.Equal(stored, _scope.Store.GetInt("ABTest", -1));
    }

    [Fact]
    public void The_draw_comes_from_the_shared_generator_reseeded_with_the_millisecond_part()
    {
        var old = ABTest.WallClock;
        try
        {
            // Find a millisecond whose draw lands in group B, so a missing re-seed shows as a mismatch more often than not.
            int ms = Enumerable.Range(0, 1000).First(m => new GameRandom(m).Value >= 0.5f);
            // Init without a draw seeds from this clock, so the millisecond decides the group.
            ABTest.WallClock = () => new DateTime(2026, 1, 2, 3, 4, 5, ms);
            var ab = new ABTest();
            ab.Init("ABTest");
            Assert.True(ab.B);
            // A twin generator with the same seed takes one value, as Init must. Equal next
            // numbers then prove both the seed and that exactly one draw was used.
            var expectedNext = new GameRandom(ms);
            _ = expectedNext.Value;
            Assert.Equal(expectedNext.NextUInt(), GameRandom.Shared.NextUInt());
        }
        finally { ABTest.WallClock = old; }
    }

    [Fact]
    public void The_wrapper_reports_the_stored_group_as_level_b()
    {
        _scope.Store.SetInt("ABTest", 1);
        _scope.CreateWrapper();
        Assert.Equal("level-b", _scope.Sdk.CustomDimension01);
        Assert.Equal("level-b", _scope.Sink.Events.Last().Id);
    }

    [Fact]
    public void Pausing_the_application_pauses_the_timed_video_and_resuming_resumes_it()
    {
        var w = _scope.CreateWrapper();
        w.StartRewardTimer("reward_1");
        _scope.TimerClock.Advance(2);
        // The 30 seconds spent paused must not count: 2 s before and 1.5 s after give 3500 ms.
        _scope.Runtime.SetApplicationPaused(true);
        _scope.TimerClock.Advance(30);
        _scope.Runtime.SetApplicationPaused(false);
        _scope.TimerClock.Advance(1.5);

        Assert.Equal(3500, w.StopRewardTimer("reward_1"));
        Assert.Null(w.currentRewardedVideoPlacement);
    }

    [Fact]
    public void With_no_timed_video_pause_and_resume_change_nothing()
    {
        var w = _scope.CreateWrapper();
        // Started on the SDK directly, so the wrapper tracks no placement and the pause leaves
        // this timer running: the full 4 s count.
        _scope.Sdk.StartTimer("other");
        _scope.Runtime.SetApplicationPaused(true);
        _scope.TimerClock.Advance(4);
        _scope.Runtime.SetApplicationPaused(false);

        Assert.Null(w.currentRewardedVideoPlacement);
        Assert.True(_scope.Sdk.Timers.IsRunning("other"));
        Assert.Equal(4000, _scope.Sdk.StopTimer("other"));
    }

    [Fact]
    public void A_second_start_replaces_the_tracked_placement_for_pause_and_resume()
    {
        var w = _scope.CreateWrapper();
        w.StartRewardTimer("a");
        w.StartRewardTimer("b");
        Assert.Equal("b", w.currentRewardedVideoPlacement);

        // Just the tracked "b" is paused. Timer "a" keeps running through the 10 seconds and gives
        // 10000 ms, while "b" gives 0.
        _scope.Runtime.SetApplicationPaused(true);
        _scope.TimerClock.Advance(10);
        _scope.Runtime.SetApplicationPaused(false);

        Assert.Equal(10_000, w.StopRewardTimer("a"));
        Assert.Equal(0, w.StopRewardTimer("b"));
    }

    [Fact]
    public void Stopping_a_timer_that_never_started_gives_zero()
    {
        var w = _scope.CreateWrapper();
        Assert.Equal(0, w.StopRewardTimer("never"));
    }

    [Fact]
    public void Pausing_commits_the_journal()
    {
        var folder = Path.Combine(Path.GetTempPath(), "gatefall-analytics-" + Guid.NewGuid().ToString("N"));
        // With an hour between timed flushes, the event can reach the disk during the test only
        // through the pause.
        using var journal = AnalyticsJournal.Open(folder, new AnalyticsJournalOptions { FlushInterval = TimeSpan.FromHours(1) });
        try
        {
            // The shared SDK must be replaced before the wrapper is created, so that its events go
            // to this journal.
            AnalyticsSdk.Shared = new AnalyticsSdk(journal, _scope.Remote, _scope.TimerClock);
            var w = _scope.CreateWrapper();
            w.OnProgressionStart(3);
            _scope.Runtime.SetApplicationPaused(true);
            // Read from the folder while the journal is still open, so closing it cannot be what
            // wrote the event.
            Assert.Contains(AnalyticsJournal.ReadAll(folder), e => e.Id == "game:level:3");
        }
        finally
        {
            // Closed before the folder is deleted, since open files can block deletion; the using
            // declaration disposes it once more at the end.
            journal.Dispose();
            Directory.Delete(folder, true);
        }
    }
}
