/*
 * Checks the analytics report from recorded events to finished output: the level funnel, the A/B
 * split, the hardest levels, ad fill, and the command that prints them and draws a chart. Some
 * tests play two scripted sessions through the wrapper into a journal in a temporary folder and
 * then read that folder back. Others pass hand-made events straight to AnalyticsReport.Build, so
 * that odd values can be fed in. The figures expected after play follow from the script in
 * PlayTwoSessions, so a change there must be carried into the tests that use it.
 */
using System.Text.Json;
using Gatefall.Analytics;
using Gatefall.Desktop.Analytics;
using Gatefall.Desktop.Cli;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The report on a small journal that the test plays into being through the wrapper.</summary>
public sealed class AnalyticsReportTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random suffix gives each case a folder
    /// of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gatefall-report-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that build their events in memory never create the folder, and Directory.Delete
        // throws on a missing one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>One run of the game: a fresh wrapper writing the journal, the group stored beforehand.</summary>
    private void Session(int storedGroup, Action<GAWrapper> play)
    {
        using var scope = new AnalyticsTestScope();
        scope.Store.SetInt("ABTest", storedGroup);
        using var journal = AnalyticsJournal.Open(_folder);
        AnalyticsSdk.Shared = new AnalyticsSdk(journal, scope.Remote, scope.TimerClock);
        play(scope.CreateWrapper());
        // Flush has to come before the method ends, because the journal is disposed there.
        AnalyticsSdk.Shared.Flush();
    }

    /// <summary>
    /// Records one try at a level: the start calls, then those of the outcome. The caller passes
    /// firstStart and firstFail, since nothing here remembers earlier tries. An unknown outcome
    /// would record only the start.
    /// </summary>
    private static void Attempt(GAWrapper w, int level, string outcome, bool firstStart = false, bool firstFail = false)
    {
        w.OnProgressionStart(level);
        w.PE_StartGameTimes(level);
        if (firstStart) w.PE_StartGamePeople(level);
        switch (outcome)
        {
            case "pass":
                w.PE_CompleteGamePeople(level);
                w.OnProgressionComplete(level);
                // This call with a count of 0 must not count as a reset: level 1 is passed twice
                // and is still expected to show Resets 0.
                w.PE_ResetClickCount(level, 0);
                break;
            case "fail":
                w.PE_FailGameTimes(level);
                if (firstFail) w.PE_FailGamePeople(level);
                break;
            case "reset":
                w.PE_ResetClick(level);
                w.PE_CompleteReplaypageTimes(level);
                break;
        }
    }

    /// <summary>
    /// Level 2 shows how the totals add up: four starts in the first session and one in the second
    /// give 5, with two passes, two fails and one reset.
    /// </summary>
    private void PlayTwoSessions()
    {
        Session(0, w =>
        {
            w.DE_Enter();
            Attempt(w, 1, "pass", firstStart: true);
            Attempt(w, 2, "fail", firstStart: true, firstFail: true);
            Attempt(w, 2, "reset");
            Attempt(w, 2, "fail");
            Attempt(w, 2, "pass");
        });
        Session(1, w =>
        {
            Attempt(w, 1, "fail", firstStart: true, firstFail: true);
            Attempt(w, 1, "pass");
            Attempt(w, 2, "pass", firstStart: true);
            Attempt(w, 3, "fail", firstStart: true, firstFail: true);
            w.OnProgressionClickNextLevel(3);
            w.PE_FailPageInterstitialOnClickRestart(3);
        });
    }

    [Fact]
    public void The_funnel_counts_starts_first_starts_completes_fails_first_fails_and_resets_per_level()
    {
        PlayTwoSessions();
        var report = AnalyticsReport.Build(AnalyticsJournal.ReadAll(_folder));

        Assert.Equal(
            [
                new LevelFunnel(1, Starts: 3, FirstStarts: 2, Completes: 2, Fails: 1, FirstFails: 1, Resets: 0),
                new LevelFunnel(2, Starts: 5, FirstStarts: 2, Completes: 2, Fails: 2, FirstFails: 1, Resets: 1),
                new LevelFunnel(3, Starts: 1, FirstStarts: 1, Completes: 0, Fails: 1, FirstFails: 1, Resets: 0),
            ],
            report.Levels);
        Assert.Equal((2, 1, 1, 0), (report.Sessions, report.GroupA, report.GroupB, report.Unassigned));
        Assert.Equal([GameInfo.Build], report.Builds);
    }

    private static AnalyticsEvent Progression(string session, string status, string p1, string p2, string? p3) => new()
    {
        TimestampMs = 1, Session = session, Build = "b", Kind = AnalyticsEventKind.Progression,
        Status = status, Part1 = p1, Part2 = p2, Part3 = p3,
    };

    /// <summary>
    /// Only the first event reaches the funnel: "four" and null give no level number, and the other
    /// events have parts that are not counted. Session s2 adds nothing to the levels but still
    /// counts as a session. Both sessions are unassigned, as no event names a group.
    /// </summary>
    [Fact]
    public void Other_progressions_unreadable_levels_and_sessions_without_a_group_are_handled()
    {
        var events = new[]
        {
            Progression("s1", "Start", "game", "level", "4"),
            Progression("s1", "Start", "game", "level", "four"),
            Progression("s1", "Start", "game", "level", null),
            Progression("s1", "Complete", "resultPage", "next level", "4"),
            Progression("s1", "Fail", "game", "level", "4"),
            Progression("s2", "Complete", "continuePage2", "0", "4"),
        };
        var report = AnalyticsReport.Build(events);
        Assert.Equal([new LevelFunnel(4, 1, 0, 0, 0, 0, 0)], report.Levels);
        Assert.Equal((2, 0, 0, 2), (report.Sessions, report.GroupA, report.GroupB, report.Unassigned));
    }

    /// <summary>
    /// With a minimum of 1, level 30 leads at 100 %, then 20 beats 10 at 50 % each by 10 failures
    /// to 5. A minimum of 5 drops level 30 with its single start, and 50 drops all, as no level has
    /// more than 20 starts. Level 50 never failed, so it is left out even with enough starts.
    /// </summary>
    public static TheoryData<int, int[]> HardestCases => new()
    {
        // minimum starts, expected levels (most failed first)
        { 1, [30, 20, 10, 40] },
        { 5, [20, 10, 40] },
        { 50, [] },
    };

    [Theory]
    [MemberData(nameof(HardestCases))]
    public void Hardest_levels_rank_by_fail_rate_then_failures_and_need_enough_starts(int minimumStarts, int[] expected)
    {
        var events = new List<AnalyticsEvent>();
        void Add(int level, int starts, int fails)
        {
            for (int i = 0; i < starts; i++) events.Add(Progression("s", "Start", "game", "level", level.ToString()));
            for (int i = 0; i < fails; i++) events.Add(Progression("s", "Fail", "game", "times", level.ToString()));
        }
        Add(10, starts: 10, fails: 5);  // 50 %
        Add(20, starts: 20, fails: 10); // 50 %, more failures
        Add(30, starts: 1, fails: 1);   // 100 % of a single attempt
        Add(40, starts: 10, fails: 1);
        Add(50, starts: 10, fails: 0);  // never failed
        Assert.Equal(expected, AnalyticsReport.Build(events).Hardest(10, minimumStarts).Select(l => l.Level));
    }

    [Fact]
    public void The_command_prints_the_table_and_writes_a_png_chart()
    {
        PlayTwoSessions();
        // Nothing in the test creates the "out" folder, so the command has to make it before
        // saving the chart.
        var png = Path.Combine(_folder, "out", "chart.png");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(0, AnalyticsCommand.Run(_folder, png, json: false, stdout, stderr));

        var lines = stdout.ToString().Split('\n').Select(l => l.TrimEnd()).ToArray();
        // Both percentages are 40% because level 2 has 2 completes and 2 fails in 5 starts.
        Assert.Contains(lines, l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).SequenceEqual(["2", "5", "2", "2", "2", "1", "1", "40%", "40%"]));
        Assert.Contains("A/B split: 1 level-a, 1 level-b", lines);
        Assert.Contains($"Chart: {png}", lines);
        var bytes = File.ReadAllBytes(png);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        // In a PNG the 8-byte signature is followed by the length and type of the IHDR chunk, 4
        // bytes each, so the width starts at byte 16 and the height at byte 20, both big-endian.
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
        int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
        Assert.Equal((AnalyticsReportChart.Width, AnalyticsReportChart.Height), (width, height));
        Assert.Equal("", stderr.ToString());
    }

    [Fact]
    public void The_json_report_carries_the_same_figures()
    {
        PlayTwoSessions();
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        Assert.Equal(0, AnalyticsCommand.Run(_folder, Path.Combine(_folder, "c.png"), json: true, stdout, stderr));

        using var doc = JsonDocument.Parse(stdout.ToString());
        var root = doc.RootElement;
        Assert.Equal(2, root.GetProperty("sessions").GetInt32());
        Assert.Equal(1, root.GetProperty("abSplit").GetProperty("levelB").GetInt32());
        // Index 1 is level 2 because levels are listed in ascending order; its fail rate is 2
        // fails / 5 starts = 0.4.
        var level2 = root.GetProperty("levels")[1];
        Assert.Equal((2, 5, 2, 1), (level2.GetProperty("level").GetInt32(), level2.GetProperty("starts").GetInt32(),
            level2.GetProperty("fails").GetInt32(), level2.GetProperty("resets").GetInt32()));
        Assert.Equal(0.4, level2.GetProperty("failRate").GetDouble(), 3);
        // In JSON mode the chart line goes to the error stream, which keeps standard output
        // parseable as one document.
        Assert.Contains("Chart:", stderr.ToString());
    }

    [Fact]
    public void A_folder_without_a_journal_is_an_error_with_a_hint()
    {
        // The folder exists but holds no journal, so the exit code is 1 and not even the default
        // chart file is written.
        Directory.CreateDirectory(_folder);
        var stderr = new StringWriter();
        Assert.Equal(1, AnalyticsCommand.Run(_folder, null, json: false, new StringWriter(), stderr));
        Assert.Contains("no analytics journal", stderr.ToString());
        Assert.Contains("--data-dir", stderr.ToString());
        Assert.False(File.Exists(Path.Combine(_folder, "analytics-report.png")));
    }

    [Fact]
    public void An_empty_journal_reports_no_levels_and_still_draws_a_chart()
    {
        // Opening and closing the journal leaves one behind without events, which the command
        // accepts, unlike a folder with none. A null chart path falls back to analytics-report.png
        // in the data folder.
        using (AnalyticsJournal.Open(_folder)) { }
        var stdout = new StringWriter();
        Assert.Equal(0, AnalyticsCommand.Run(_folder, null, json: false, stdout, new StringWriter()));
        Assert.Contains("No level was played yet.", stdout.ToString());
        Assert.True(new FileInfo(Path.Combine(_folder, "analytics-report.png")).Length > 0);
    }

    /// <summary>
    /// Rows are sorted by network, then ad type: the FB request comes first in its case but last in
    /// the result. A request that never loads still makes a row, while clicks, failed shows,
    /// rewards and a request without a network make none.
    /// </summary>
    public static TheoryData<string[], string[]> AdEvents => new()
    {
        // action/type/network per event -> network/type/requests/loaded/shows per row
        { ["Request/Banner/AdMob", "Loaded/Banner/AdMob", "Show/Banner/AdMob", "Request/Banner/AdMob"], ["AdMob/Banner/2/1/1"] },
        { ["Request/Interstitial/FB", "Request/Interstitial/AdMob", "Loaded/Interstitial/AdMob", "Request/RewardedVideo/AdMob"],
            ["AdMob/Interstitial/1/1/0", "AdMob/RewardedVideo/1/0/0", "FB/Interstitial/1/0/0"] },
        { ["Clicked/Banner/AdMob", "FailedShow/Interstitial/AdMob", "RewardReceived/RewardedVideo/Unity", "Request/Banner/"], [] },
    };

    [Theory]
    [MemberData(nameof(AdEvents))]
    public void Ad_fill_is_counted_per_network_and_ad_type_from_requests_loads_and_shows(string[] events, string[] expected)
    {
        var list = events.Select((e, i) => e.Split('/')).Select((p, i) => new AnalyticsEvent
        {
            TimestampMs = i, Session = "s", Build = "b", Kind = AnalyticsEventKind.Ad, Status = p[0], AdType = p[1], Network = p[2], Placement = "x",
        });
        var fill = AnalyticsReport.Build(list).AdFill;
        Assert.Equal(expected, fill.Select(a => $"{a.Network}/{a.AdType}/{a.Requests}/{a.Loaded}/{a.Shows}"));
        var text = new StringWriter();
        AnalyticsReportText.Write(AnalyticsReport.Build(list), "test", text);
        Assert.Contains(fill.Count == 0 ? "no ad was requested yet" : $"{fill[0].FillRate * 100:0}%", text.ToString());
    }
}
