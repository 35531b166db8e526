/*
 * Exercises the player routes by sending raw HTTP to a server started for each test and reading
 * the results back through the admin side. Public calls go through a plain HttpClient, while
 * PlayerAdmin seeds deep links and reads installations and exported events. Refusals are checked
 * by status and by the name in the error property, since clients can tell cases apart by it. Tests
 * marked with store attributes take the backend as a parameter and pass it to the fixture.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Gatefall.LiveOps.Players;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The server's player routes over HTTP: deep link, connect, activation, ingest and their admin side.</summary>
public sealed class LiveOpsPlayerApiTests
{
    private const string A = TestInstalls.A;
    private const string B = TestInstalls.B;

    /// <summary>
    /// Clone detaches the element from its document, so callers may keep it after the document is
    /// gone.
    /// </summary>
    private static async Task<JsonElement> Json(HttpResponseMessage r) => JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.Clone();

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task A_seeded_installation_gets_its_deep_link_data_and_its_connect_and_activations_are_recorded(StoreBackend backend)
    {
        await using var server = new LiveOpsServerFixture(backend: backend);
        // The trailing slash matters: without it, relative paths would replace the last segment
        // instead of being appended.
        using var http = new HttpClient { BaseAddress = new Uri(server.Address, "v1/apps/gatefall/installs/") };
        using (var seed = await server.PlayerAdmin.PutAsync($"installs/{A}/deeplink", new StringContent("""{"clicked_tenjin_link":"TRUE","ad_network":"TikTok"}""")))
            Assert.Equal(HttpStatusCode.NoContent, seed.StatusCode);

        // The body is compared as exact text, and ad_network comes first although it was sent
        // second.
        Assert.Equal("""{"data":{"ad_network":"TikTok","clicked_tenjin_link":"TRUE"}}""", await http.GetStringAsync($"{A}/deeplink"));
        // An installation with no seeded link gets empty data rather than an error.
        Assert.Equal("""{"data":{}}""", await http.GetStringAsync($"{B}/deeplink"));
        // Two rounds show that connect may be repeated and that each activation is added, not
        // overwritten: the array holds 2.
        for (int i = 0; i < 2; i++)
        {
            using var connect = await http.PostAsync($"{A}/connect", JsonContent.Create(new { store = "googleplay" }));
            Assert.Equal(HttpStatusCode.NoContent, connect.StatusCode);
            using var activation = await http.PostAsync($"{A}/activation", JsonContent.Create(new { appId = "fb-app" }));
            Assert.Equal(HttpStatusCode.NoContent, activation.StatusCode);
        }

        var install = await Json(await server.PlayerAdmin.GetAsync($"installs/{A}"));
        Assert.Equal("googleplay", install.GetProperty("store").GetString());
        Assert.Equal(2, install.GetProperty("activations").GetArrayLength());
        Assert.Equal("fb-app", install.GetProperty("activations")[1].GetProperty("appId").GetString());
        // B has only asked for its deep link, so it is known but its connectedMs is null. An id
        // that no call has used answers 404.
        Assert.Equal(JsonValueKind.Null, (await Json(await server.PlayerAdmin.GetAsync($"installs/{B}"))).GetProperty("connectedMs").ValueKind);
        using var unknown = await server.PlayerAdmin.GetAsync("installs/00000000000000000000000000000000");
        Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);
    }

    /// <summary>
    /// An install id is 32 lowercase hex digits: the rows break this by case, by length (16) and by
    /// a final g. The app id is case-sensitive too. Valid JSON is still malformed_json when it is
    /// an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("GET", "v1/apps/gatefall/installs/0123456789ABCDEF0123456789ABCDEF/deeplink", null, "bad_install")]
    [InlineData("GET", "v1/apps/gatefall/installs/0123456789abcdef/deeplink", null, "bad_install")]
    [InlineData("GET", "v1/apps/Gatefall/installs/0123456789abcdef0123456789abcdef/deeplink", null, "bad_app")]
    [InlineData("POST", "v1/apps/gatefall/installs/0123456789abcdef0123456789abcdeg/connect", "{}", "bad_install")]
    [InlineData("POST", "v1/apps/gatefall/installs/0123456789abcdef0123456789abcdef/connect", "[1,", "malformed_json")]
    [InlineData("POST", "v1/apps/gatefall/installs/0123456789abcdef0123456789abcdef/activation", "[1]", "malformed_json")]
    [InlineData("POST", "v1/apps/gatefall/installs/0123456789abcdef0123456789abcdef/activation", "over 64 KiB", "body_too_large")]
    [InlineData("PUT", "v1/apps/gatefall/admin/installs/0123456789abcdef0123456789abcdef/deeplink", """{"ad_network": 3}""", "value_not_text")]
    [InlineData("GET", "v1/apps/gatefall/admin/events?after=-1", null, "bad_cursor")]
    public async Task A_malformed_id_or_body_is_refused_by_name(string method, string path, string? body, string error)
    {
        await using var server = new LiveOpsServerFixture();
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(server.Address, path));
        // The marker text is swapped for a real body: 65,536 letters plus 12 characters of JSON
        // around them, 65,548 bytes, just past the limit.
        if (body is not null)
            request.Content = new StringContent(body == "over 64 KiB" ? $$"""{"appId":"{{new string('x', 64 * 1024)}}"}""" : body);
        using var response = await http.SendAsync(request);
        Assert.Equal(error == "body_too_large" ? HttpStatusCode.RequestEntityTooLarge : HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(error, (await Json(response)).GetProperty("error").GetString());
    }

    [Theory]
    [InlineData("GET", "v1/apps/gatefall/admin/events")]
    [InlineData("GET", "v1/apps/gatefall/admin/installs/0123456789abcdef0123456789abcdef")]
    [InlineData("PUT", "v1/apps/gatefall/admin/installs/0123456789abcdef0123456789abcdef/deeplink")]
    public async Task The_player_admin_routes_need_the_admin_token(string method, string path)
    {
        await using var server = new LiveOpsServerFixture(adminToken: "s3cret");
        using var http = new HttpClient();
        // The right token is only required not to give 403, since the answer may still be another
        // status, such as 404 for an installation never seen.
        foreach (var (token, expected) in new[] { ((string?)null, false), ("wrong", false), ("s3cret", true) })
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(server.Address, path)) { Content = method == "PUT" ? new StringContent("{}") : null };
            if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = await http.SendAsync(request);
            Assert.Equal(expected, response.StatusCode != HttpStatusCode.Forbidden);
        }
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Ingest_answers_what_it_stored_and_what_it_already_had_and_the_export_returns_it_with_the_installation(StoreBackend backend)
    {
        await using var server = new LiveOpsServerFixture(backend: backend);
        using var http = new HttpClient();
        var batch = Enumerable.Range(1, 100).Select(i => LiveOpsStoreTests.Event($"a{i}", i)).ToList();
        using (var first = await IngestClient.PostBatch(http, server.Address, A, batch))
            Assert.Equal("""{"stored":100,"duplicates":0}""", await first.Content.ReadAsStringAsync());
        // Skipping 90 leaves a91 to a100, which are already stored, and a101 is new: 10 duplicates
        // and 1 stored.
        using (var again = await IngestClient.PostBatch(http, server.Address, A, batch.Skip(90).Append(LiveOpsStoreTests.Event("a101", 101))))
            Assert.Equal("""{"stored":1,"duplicates":10}""", await again.Content.ReadAsStringAsync());
        // A plain body is taken as well as gzip.
        using (var plain = await IngestClient.Post(http, server.Address, Encoding.UTF8.GetBytes(IngestClient.BatchJson(B, batch.Take(1))), gzip: false))
            Assert.Equal(HttpStatusCode.OK, plain.StatusCode);

        var events = new List<JsonElement>();
        long after = 0;
        // Pages by cursor: next from one page is after for the following one. With 102 events and
        // a limit of 40 the pages hold 40, 40 and 22, and an empty page ends the loop.
        while (true)
        {
            var page = await Json(await server.PlayerAdmin.GetAsync($"events?after={after}&limit=40"));
            if (page.GetProperty("events").GetArrayLength() == 0) break;
            events.AddRange(page.GetProperty("events").EnumerateArray());
            after = page.GetProperty("next").GetInt64();
        }
        // 101 from the first installation plus 1 from the second. Its event reuses the id a1 and
        // is still stored, so duplicates are judged per installation.
        Assert.Equal(102, events.Count);
        Assert.Equal(101, events.Count(e => e.GetProperty("install").GetString() == A));
        // The export keeps the order of arrival, so index 100 is the event added by the second
        // batch.
        Assert.Equal("a101", events[100].GetProperty("eventId").GetString());
        Assert.Equal("101", events[100].GetProperty("part3").GetString());
    }

    /// <summary>
    /// Each name selects a body in the test's switch; status and error are what the server must
    /// answer.
    /// </summary>
    public static TheoryData<string, HttpStatusCode, string> BadBatches => new()
    {
        { "over 1000 events", HttpStatusCode.RequestEntityTooLarge, "batch_too_large" },
        { "over 1 MiB compressed", HttpStatusCode.RequestEntityTooLarge, "batch_too_large" },
        { "over 16 MiB inflated", HttpStatusCode.RequestEntityTooLarge, "batch_too_large" },
        { "not gzip", HttpStatusCode.BadRequest, "bad_gzip" },
        { "not JSON", HttpStatusCode.BadRequest, "malformed_json" },
        { "no events array", HttpStatusCode.BadRequest, "malformed_json" },
        { "bad install", HttpStatusCode.BadRequest, "bad_install" },
        { "event without id", HttpStatusCode.BadRequest, "bad_event_id" },
        { "event without kind", HttpStatusCode.BadRequest, "missing_kind" },
        { "bad app", HttpStatusCode.BadRequest, "bad_app" },
    };

    [Theory]
    [MemberData(nameof(BadBatches))]
    public async Task A_batch_over_a_limit_or_malformed_is_refused_by_name_and_stores_nothing(string fault, HttpStatusCode status, string error)
    {
        await using var server = new LiveOpsServerFixture();
        using var http = new HttpClient();
        var ok = LiveOpsStoreTests.Event("ok");
        byte[] Json(string json) => IngestClient.Gzip(Encoding.UTF8.GetBytes(json));
        // One byte over 1 MiB. These random bytes are not gzip either, so expecting
        // batch_too_large shows that the size is checked before unpacking. The fixed seed keeps
        // runs alike.
        var random = new byte[(1 << 20) + 1];
        new Random(5).NextBytes(random);
        // The 17 MiB of spaces shrink far below 1 MiB when zipped, so only the inflated limit can
        // refuse them. The batch without an id puts a good event first, to show that one bad event
        // refuses the whole batch. A bad app has a valid body and reaches the last arm; its fault
        // lies in the app name passed below.
        var body = fault switch
        {
            "over 1000 events" => Json(IngestClient.BatchJson(A, Enumerable.Range(0, 1001).Select(i => LiveOpsStoreTests.Event("e" + i)))),
            "over 1 MiB compressed" => random,
            "over 16 MiB inflated" => IngestClient.Gzip(Encoding.UTF8.GetBytes(IngestClient.BatchJson(A, [ok with { Id = new string(' ', 17 << 20) }]))),
            "not gzip" => Encoding.UTF8.GetBytes(IngestClient.BatchJson(A, [ok])),
            "not JSON" => Json("{\"install\":"),
            "no events array" => Json($$"""{"install":"{{A}}"}"""),
            "bad install" => Json(IngestClient.BatchJson(A.ToUpperInvariant(), [ok])),
            "event without id" => Json(IngestClient.BatchJson(A, [ok, ok with { EventId = "" }])),
            "event without kind" => Json(IngestClient.BatchJson(A, [ok with { Kind = "" }])),
            _ => Json(IngestClient.BatchJson(A, [ok])),
        };
        using var response = await IngestClient.Post(http, server.Address, body, app: fault == "bad app" ? "no such app!" : "gatefall");
        Assert.Equal(status, response.StatusCode);
        using var answer = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        Assert.Equal(error, answer.RootElement.GetProperty("error").GetString());
        // The class name is needed because the local Json function hides the static one. An empty
        // export shows that not even the valid events of a refused batch were kept.
        Assert.Equal(0, (await LiveOpsPlayerApiTests.Json(await server.PlayerAdmin.GetAsync("events"))).GetProperty("events").GetArrayLength());
    }
}
