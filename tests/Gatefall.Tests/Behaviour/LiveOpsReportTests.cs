/*
 * Plays two invented sessions, posts them to a live-ops server as two installations, then runs the
 * analytics command against that server and checks its JSON, picture and exit code. Play builds
 * the journal events, ToWire turns each into the server's event type with an id, and the command
 * reads them back over HTTP. The expected numbers are worked out by hand from the steps given to
 * Play, so a changed step changes the assertions too. The remaining tests cover a refused export
 * and an address with an unsupported scheme.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Gatefall.Desktop.Cli;
using Gatefall.LiveOps.Api;
using Gatefall.LiveOps.Players;
using Gatefall.Platform.Analytics;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>`gatefall analytics report --live-ops URL`: the report over every player's events the server stored.</summary>
public sealed class LiveOpsReportTests
{
    private const string A = TestInstalls.A;
    private const string B = TestInstalls.B;

    /// <summary>
    /// Writes enums by name, because the server's event type holds its kind as a string and a
    /// numeric kind would not deserialize into it.
    /// </summary>
    private static readonly JsonSerializerOptions Wire = new(JsonSerializerDefaults.Web) { Converters = { new JsonStringEnumConverter() } };

    // The journal's event as the game's sender puts it on the wire.
    private static PlayerEvent ToWire(AnalyticsEvent e, string id) =>
        JsonSerializer.Deserialize<PlayerEvent>(JsonSerializer.Serialize(e, Wire), IngestEndpoint.Json)! with { EventId = id };

    /// <summary>
    /// Yields one Dimension event naming the A/B group, then one Progression event per step, then
    /// one ad request. Five steps therefore give seven events.
    /// </summary>
    private static IEnumerable<AnalyticsEvent> Play(string session, string group, params (int Level, string Status, string Part2)[] steps)
    {
        // The clock is raised by one before each later event, so timestamps within a session are
        // strictly increasing and follow the order of the steps.
        long t = 1_766_000_000_000;
        yield return new AnalyticsEvent { TimestampMs = t, Session = session, Build = "b", Kind = AnalyticsEventKind.Dimension, Id = group };
        foreach (var (level, status, part2) in steps)
            yield return new AnalyticsEvent
            {
                TimestampMs = ++t, Session = session, Build = "b", Kind = AnalyticsEventKind.Progression, Status = status,
                Part1 = "game", Part2 = part2, Part3 = level.ToString(System.Globalization.CultureInfo.InvariantCulture), Dimension01 = group,
            };
        yield return new AnalyticsEvent { TimestampMs = ++t, Session = session, Build = "b", Kind = AnalyticsEventKind.Ad, Status = "Request", AdType = "Interstitial", Network = "AdMob", Placement = "p" };
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task The_report_counts_every_installations_events_once(StoreBackend backend)
    {
        await using var server = new LiveOpsServerFixture(backend: backend);
        using var http = new HttpClient();
        var first = Play("sa", "level-a", (1, "Start", "level"), (1, "Start", "people"), (1, "Complete", "level"), (2, "Start", "level"), (2, "Fail", "times")).ToList();
        var second = Play("sb", "level-b", (1, "Start", "level"), (1, "Start", "people"), (1, "Fail", "times"), (1, "Start", "level"), (1, "Complete", "level")).ToList();
        // Ids come from the position in the list, here a0 to a6. Posting the same list again
        // therefore repeats the same ids, which is what lets a retry be recognised.
        using (await IngestClient.PostBatch(http, server.Address, A, first.Select((e, i) => ToWire(e, "a" + i)))) { }
        using (await IngestClient.PostBatch(http, server.Address, B, second.Select((e, i) => ToWire(e, "b" + i)))) { }
        // A retry of the second player's batch must not double its funnel.
        using (await IngestClient.PostBatch(http, server.Address, B, second.Select((e, i) => ToWire(e, "b" + i)))) { }

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        string png = Path.Combine(server.DataDir, "report.png");
        int code = AnalyticsCommand.Run(server.DataDir, png, json: true, stdout, stderr, new AnalyticsCommand.LiveOpsSource(server.Address.ToString(), "gatefall", null));
        Assert.True(code == 0, stderr.ToString());

        using var doc = JsonDocument.Parse(stdout.ToString());
        var root = doc.RootElement;
        Assert.Equal(2, root.GetProperty("installations").GetInt32());
        // Each Play call is one session with one group, so two sessions split into one for level-a
        // and one for level-b.
        Assert.Equal((2, 1, 1), (root.GetProperty("sessions").GetInt32(), root.GetProperty("abSplit").GetProperty("levelA").GetInt32(), root.GetProperty("abSplit").GetProperty("levelB").GetInt32()));
        var level1 = root.GetProperty("levels")[0];
        // Level 1 has "Start"/"level" once in the first session and twice in the second, giving 3
        // starts. "Start"/"people" occurs once in each, giving 2 first starts. Both sessions
        // complete it, and only the second fails it; the first session's failure belongs to level
        // 2.
        Assert.Equal((3, 2, 2, 1), (level1.GetProperty("starts").GetInt32(), level1.GetProperty("firstStarts").GetInt32(),
            level1.GetProperty("completes").GetInt32(), level1.GetProperty("fails").GetInt32()));
        // One ad request ends each session; the retried batch would make this 3 if it were counted
        // again.
        Assert.Equal(2, root.GetProperty("adFill")[0].GetProperty("requests").GetInt32());
        Assert.True(new FileInfo(png).Length > 0);
    }

    [Theory]
    [InlineData(null, "--admin-token")]
    [InlineData("wrong", "--admin-token")]
    public async Task A_server_that_refuses_the_export_is_an_error_naming_the_token(string? token, string hint)
    {
        await using var server = new LiveOpsServerFixture(adminToken: "s3cret");
        var stderr = new StringWriter();
        // With a null token the command has none to send, and with "wrong" it has one that does
        // not match. Both must end in the same 403 and the same hint.
        int code = AnalyticsCommand.Run(server.DataDir, null, json: false, new StringWriter(), stderr, new AnalyticsCommand.LiveOpsSource(server.Address.ToString(), "gatefall", token));
        Assert.Equal(1, code);
        Assert.Contains("403", stderr.ToString());
        Assert.Contains(hint, stderr.ToString());
    }

    [Fact]
    public void An_address_that_is_not_http_is_refused_before_any_request()
    {
        var stderr = new StringWriter();
        Assert.Equal(1, AnalyticsCommand.Run(Path.GetTempPath(), null, json: false, new StringWriter(), stderr, new AnalyticsCommand.LiveOpsSource("ftp://x", "gatefall", null)));
        Assert.Contains("not an http://", stderr.ToString());
    }
}
