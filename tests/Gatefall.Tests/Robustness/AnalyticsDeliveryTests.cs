using System.Diagnostics;
using System.Net.Http.Json;
using Gatefall.Analytics;
using Gatefall.Desktop.Analytics;
using Gatefall.Desktop.Cli;
using Gatefall.Platform.Analytics;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Robustness;

/// <summary>
/// The whole road of an analytics event and of an install's attribution: headless games against the live-ops server
/// in this process, on either store. Two players' funnels end up in one report; a game killed while it sends and a
/// server restarted in the middle of a batch still leave every journal event in the store exactly once.
/// </summary>
public sealed class AnalyticsDeliveryTests
{
    private const string PlayerA = "a0a0a0a0a0a0a0a0a0a0a0a0a0a0a0a0";
    private const string PlayerB = "b1b1b1b1b1b1b1b1b1b1b1b1b1b1b1b1";
    private const string PlayerC = "c2c2c2c2c2c2c2c2c2c2c2c2c2c2c2c2";

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Two_players_reach_the_server_and_the_report_over_its_store_shows_both_funnels(StoreBackend backend)
    {
        await using var server = new LiveOpsServerFixture(backend: backend);
        using var a = new LiveOpsGameRun(PlayerA);
        using var b = new LiveOpsGameRun(PlayerB);
        // Player A came from a TikTok ad; player B from nowhere the server knows.
        using (var seeded = await server.PlayerAdmin.PutAsJsonAsync($"installs/{PlayerA}/deeplink",
                   new Dictionary<string, string> { ["clicked_tenjin_link"] = "TRUE", ["ad_network"] = "tiktok" }))
            seeded.EnsureSuccessStatusCode();

        // Player A's tester account key: it must show up in none of the run's files.
        const string key = "TESTERKEY0123456789ABCDEFGHIJKLM";
        a.SetSetting(TenjinScript.ApiKeySetting, key);
        foreach (var player in new[] { a, b })
        {
            player.PlayUntilDelivered(server.Address);
            player.Drain(server.Address);
        }

        // The report over all players, as a designer runs it against the server, is the report of both journals together.
        var chart = Path.Combine(a.Folder, "all-players.png");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(0, AnalyticsCommand.Run(a.Folder, chart, json: true, stdout, stderr,
            new AnalyticsCommand.LiveOpsSource(server.Address.ToString(), "gatefall", null)));
        var fromJournals = AnalyticsReport.Build(a.JournalEvents().Concat(b.JournalEvents()));
        Assert.Equal(AnalyticsReportJson.Serialize(fromJournals, server.Address.ToString(), installations: 2), stdout.ToString().TrimEnd());
        Assert.Equal(2, fromJournals.Sessions);
        Assert.Equal(2, fromJournals.Levels.Single(l => l.Level == 1).Starts);
        Assert.True(new FileInfo(chart).Length > 0, stderr.ToString());
        var stored = await LiveOpsGameRun.ServerEvents(server);
        Assert.Equal([PlayerA, PlayerB], stored.Select(s => s.Install).Distinct().Order());

        // The attribution went its way too: A connected once its answer named the network, B never did.
        var viewA = await LiveOpsGameRun.InstallView(server, PlayerA);
        var viewB = await LiveOpsGameRun.InstallView(server, PlayerB);
        Assert.Equal("googleplay", viewA.GetProperty("store").GetString());
        Assert.Equal(System.Text.Json.JsonValueKind.Null, viewB.GetProperty("connectedMs").ValueKind);
        Assert.Equal((1, 1), (viewA.GetProperty("activations").GetArrayLength(), viewB.GetProperty("activations").GetArrayLength()));
        Assert.Equal((1, 1), (a.StoredFlag("TenjinHasConnected"), b.StoredFlag("TenjinHasConnected")));
        Assert.Contains(a.FilesHolding("DeferredDeeplinkCallback"), f => f.EndsWith(".log", StringComparison.Ordinal));
        Assert.Empty(a.FilesHolding(key));
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_game_killed_while_sending_and_a_server_restarted_mid_batch_leave_every_journal_event_stored_once(StoreBackend backend)
    {
        await using var server = new LiveOpsServerFixture(backend: backend);
        using var c = new LiveOpsGameRun(PlayerC);
        // A journal left by offline play: enough batches that the kill lands while they go out.
        const int backlog = 20_000;
        // Dated this past hour: the journal keeps delivered events that recent, so it can be compared with the store.
        long since = DateTimeOffset.UtcNow.AddHours(-1).ToUnixTimeMilliseconds();
        using (var journal = AnalyticsJournal.Open(c.Folder))
        {
            for (int i = 0; i < backlog; i++)
                journal.Write(new AnalyticsEvent { TimestampMs = since + i, Session = "offline", Build = "b", Kind = AnalyticsEventKind.Progression, Status = "Start", Id = "level:" + (1 + i % 30), Part1 = "level", Part2 = (1 + i % 30).ToString() });
            journal.Flush();
        }
        server.LoseAnswers = 1;

        long storedAtKill;
        using (var first = c.Start(server.Address))
        {
            try { storedAtKill = await StoredOnceAbove(server, 0, first); }
            finally { first.Kill(entireProcessTree: true); }
            first.WaitForExit();
        }
        Assert.InRange(storedAtKill, 1, backlog - 1);

        using (var second = c.Start(server.Address))
        {
            try
            {
                await StoredOnceAbove(server, storedAtKill, second);
                server.LoseAnswers = 1;
                await server.Restart();
                // Sending goes on against the restarted server until the journal is all there.
                var clock = Stopwatch.StartNew();
                while ((await Stored(server)) < backlog && clock.Elapsed < TimeSpan.FromSeconds(120)) await Task.Delay(50);
            }
            finally
            {
                if (!second.HasExited)
                {
                    using (var term = Process.Start("kill", ["-TERM", second.Id.ToString()])) term.WaitForExit();
                    if (!second.WaitForExit(60_000)) second.Kill(entireProcessTree: true);
                }
            }
        }
        c.Drain(server.Address);

        var journalIds = c.JournalEvents().Select(e => e.EventId!).ToList();
        var stored = (await LiveOpsGameRun.ServerEvents(server)).Where(s => s.Install == PlayerC).Select(s => s.Event.EventId!).ToList();
        Assert.True(journalIds.Count > backlog, "the game's own runs added events to the journal");
        Assert.Equal(journalIds.Count, stored.Count);
        Assert.Equal(journalIds.Order(), stored.Order());
        Assert.True(server.AnswersLost >= 1, "a batch was stored without its answer arriving");
    }

    private static async Task<long> Stored(LiveOpsServerFixture server) =>
        (await LiveOpsGameRun.InstallView(server, PlayerC)).GetProperty("events").GetInt64();

    /// <summary>Waits until the server holds more than <paramref name="count"/> of the install's events and returns how many.</summary>
    private static async Task<long> StoredOnceAbove(LiveOpsServerFixture server, long count, Process game)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (game.HasExited) Assert.Fail($"the game ended early with {game.ExitCode}");
            long now;
            try { now = await Stored(server); }
            catch (HttpRequestException) { now = 0; }
            if (now > count) return now;
            if (clock.Elapsed > TimeSpan.FromSeconds(120)) Assert.Fail($"the server never got past {count} events");
            await Task.Delay(5);
        }
    }
}
