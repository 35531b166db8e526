/*
 * Checks which documents the live-ops server accepts, and drives the two ways of administering it:
 * HTTP requests and AdminCommand. The validator is called directly with a table of keys and texts,
 * and the HTTP and command tests then show that a refusal reports the same DocumentError names.
 * The command tests work in a temporary directory, run the command once per step, and finally open
 * the SQLite file themselves to see what was really stored. Each step relies on what earlier steps
 * left in that directory, so their order matters.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Gatefall.LiveOps;
using Gatefall.LiveOps.Documents;
using Gatefall.LiveOps.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The live-ops server's side: which documents it stores, its admin API and its admin command.</summary>
public sealed class LiveOpsServerTests
{
    /// <summary>
    /// Columns are the key, the text and the expected error, where null means accepted. The key
    /// selects the rule: ad_inter must be an object of text values, while ad_inter_country needs
    /// names made of two numbers split by a bar, each with an array of lower-case country codes. So
    /// "3|15" passes, "5" and "5|20|1" have the wrong number of parts, and "99999999999|20" exceeds
    /// a 32-bit integer. Spaces around the numbers are tolerated. Keys such as show_ad take free
    /// text.
    /// </summary>
    public static TheoryData<string, string, DocumentError?> Documents => new()
    {
        { "ad_banner", """{"default":"a1,a2,f1,f2,u","us":"a2,a1","local":""}""", null },
        { "ad_inter", "{}", null },
        { "ad_config", """{"default": 3}""", DocumentError.OrderNotText },
        { "ad_inter", """["a1"]""", DocumentError.NotAnObject },
        { "ad_inter", """{"default":"a1",""", DocumentError.NotJson },
        { "ad_inter_country", """{"3|15":["default"],"local":[]}""", null },
        { "ad_inter_country", """{" 2|30 ":["us","gb"],"4|60":["default"]}""", null },
        { "ad_inter_country", """{"5":["us"]}""", DocumentError.MalformedRule },
        { "ad_inter_country", """{"5|x":["us"]}""", DocumentError.MalformedRule },
        { "ad_inter_country", """{"5|20|1":["us"]}""", DocumentError.MalformedRule },
        { "ad_inter_country", """{"-1|20":["us"]}""", DocumentError.MalformedRule },
        { "ad_inter_country", """{"99999999999|20":["us"]}""", DocumentError.MalformedRule },
        { "ad_inter_country", """{"3|15":"us"}""", DocumentError.RuleNotArray },
        { "ad_inter_country", """{"3|15":["US"]}""", DocumentError.BadCountryCode },
        { "ad_inter_country", """{"3|15":[1]}""", DocumentError.BadCountryCode },
        { "ad_inter_country", "3|15", DocumentError.NotJson },
        { "show_ad", "0", null },
        { "in_startlv", "not a number is still a text", null },
        { "bad key", "1", DocumentError.BadKey },
        { "", "1", DocumentError.BadKey },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Each_document_is_checked_by_its_key(string key, string text, DocumentError? expected) =>
        Assert.Equal(expected, DocumentValidator.Check(key, text).Error);

    [Fact]
    public async Task The_admin_api_stores_a_valid_document_refuses_a_malformed_one_by_name_and_the_game_fetches_what_it_stored()
    {
        await using var server = new LiveOpsServerFixture();
        server.Put("ad_inter", """{"default":"u"}""");
        // The key is valid but "x" is no number. The refused document must leave nothing behind,
        // which the config fetch and the 404 on deletion below both confirm.
        using var refused = await server.Admin.PutAsync("ad_inter_country", new StringContent("""{"3|x":["us"]}"""));
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        using var body = JsonDocument.Parse(await refused.Content.ReadAsStringAsync());
        Assert.Equal(nameof(DocumentError.MalformedRule), body.RootElement.GetProperty("error").GetString());

        Assert.Equal("""{"default":"u"}""", await server.Admin.GetStringAsync("ad_inter"));
        using var fetch = new HttpClient();
        // The game's view is one flat map from key to document text. Each value is the stored JSON
        // kept as a string, not a nested object.
        var config = JsonSerializer.Deserialize<Dictionary<string, string>>(await fetch.GetStringAsync(new Uri(server.Address, "v1/apps/gatefall/config")));
        Assert.Equal(new Dictionary<string, string> { ["ad_inter"] = """{"default":"u"}""" }, config);
        using var missing = await server.Admin.DeleteAsync("ad_inter_country");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Theory]
    [InlineData(null, HttpStatusCode.Forbidden)]
    [InlineData("wrong", HttpStatusCode.Forbidden)]
    [InlineData("s3cret", HttpStatusCode.NoContent)]
    public async Task With_an_admin_token_set_every_admin_request_must_carry_it(string? given, HttpStatusCode expected)
    {
        await using var server = new LiveOpsServerFixture(adminToken: "s3cret");
        // For the null case no Authorization header is set at all, so a missing token and a wrong
        // one are tested separately; both give 403.
        if (given is not null) server.Admin.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", given);
        using var response = await server.Admin.PutAsync("show_ad", new StringContent("1"));
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public void The_admin_command_lists_gets_and_sets_from_text_or_file_and_refuses_a_malformed_document()
    {
        var dir = Directory.CreateTempSubdirectory("gatefall-liveops-").FullName;
        try
        {
            // The names are deliberately not in numeric order, so reading the document back also
            // shows that its text is not reordered.
            var file = Path.Combine(dir, "rules.json");
            File.WriteAllText(file, """{"2|30":["us"],"3|15":["default"]}""");
            (int, string, string) Admin(params string[] args)
            {
                var output = new StringWriter();
                var errors = new StringWriter();
                // Every call names an app with an apostrophe in it, which would break a query that
                // pasted the name into its SQL text.
                int code = AdminCommand.Run(["--data-dir", dir, "--app", "o'brien", .. args], output, errors);
                return (code, output.ToString(), errors.ToString());
            }

            // The third argument is a path here and literal text in the next call; the command
            // must store the file's content, not its path.
            Assert.Equal(0, Admin("set", "ad_inter_country", file).Item1);
            Assert.Equal(0, Admin("set", "show_ad", "0").Item1);
            // A number where ad_inter needs text: exit code 1, the error's name on the error
            // writer, and nothing stored, as the failing "get" further down shows.
            var (code, _, errors) = Admin("set", "ad_inter", "{\"default\": 1}");
            Assert.Equal(1, code);
            Assert.Contains(nameof(DocumentError.OrderNotText), errors);
            Assert.Equal("""{"2|30":["us"],"3|15":["default"]}""" + Environment.NewLine, Admin("get", "ad_inter_country").Item2);
            // The key is the first tab-separated column of each line. Looking only at that column
            // also ignores a carriage return left at the line's end by splitting on the newline
            // alone.
            Assert.Equal(new[] { "ad_inter_country", "show_ad" }, Admin("list").Item2.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('\t')[0]));
            Assert.Equal(1, Admin("get", "ad_inter").Item1);
            // An unknown verb gives 2, whereas a known verb that cannot be carried out, such as
            // getting an absent document, gives 1.
            Assert.Equal(2, Admin("frobnicate").Item1);

            // Declared inside the try block, so the store is disposed before the finally block
            // deletes the directory that holds its file.
            using var store = new SqliteLiveOpsStore(Path.Combine(dir, SqliteLiveOpsStore.FileName));
            // Documents belong to one app: those set for "o'brien" must not appear under
            // "gatefall".
            Assert.Empty(store.All("gatefall"));
            Assert.Equal("0", store.Get("o'brien", "show_ad"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_admin_command_seeds_an_installations_attribution_that_its_deep_link_then_answers()
    {
        var dir = Directory.CreateTempSubdirectory("gatefall-liveops-").FullName;
        try
        {
            (int Code, string Out, string Err) Admin(params string[] args)
            {
                // No app is passed here, and the store is read under "gatefall" below, so that
                // must be the command's default.
                var output = new StringWriter();
                var errors = new StringWriter();
                int code = AdminCommand.Run(["--data-dir", dir, .. args], output, errors);
                return (code, output.ToString(), errors.ToString());
            }

            // Values may contain spaces or be empty: "campaign_id=" stores the key with an empty
            // string rather than dropping it.
            Assert.Equal(0, Admin("attribution", "set", "--install", TestInstalls.A, "clicked_tenjin_link=TRUE", "ad_network=Kwai for Business", "campaign_id=").Code);
            // Three badly formed calls give 2: an upper-cased installation id, a pair without an
            // equals sign, and no installation at all. None of them may alter the attribution
            // seeded above.
            Assert.Equal(2, Admin("attribution", "set", "--install", TestInstalls.A.ToUpperInvariant(), "a=b").Code);
            Assert.Equal(2, Admin("attribution", "set", "--install", TestInstalls.A, "no-equals-sign").Code);
            Assert.Equal(2, Admin("attribution", "set", "clicked_tenjin_link=true").Code);
            // A well-formed id that has no record is a failure of the lookup, hence 1 and not 2.
            Assert.Equal(1, Admin("attribution", "show", "--install", TestInstalls.B).Code);
            var (code, shown, _) = Admin("attribution", "show", "--install", TestInstalls.A);
            Assert.Equal(0, code);
            // Seeding an attribution does not count as the installation being seen. This has to be
            // checked before DeepLink is called below, since that call records the first sighting.
            Assert.Contains("first seen never, connected never", shown);
            Assert.Contains("  ad_network=Kwai for Business", shown);

            using var store = new SqliteLiveOpsStore(Path.Combine(dir, SqliteLiveOpsStore.FileName));
            Assert.Equal(new Dictionary<string, string> { ["ad_network"] = "Kwai for Business", ["campaign_id"] = "", ["clicked_tenjin_link"] = "TRUE" },
                store.DeepLink("gatefall", TestInstalls.A, 1));
        }
        finally { Directory.Delete(dir, true); }
    }
}
