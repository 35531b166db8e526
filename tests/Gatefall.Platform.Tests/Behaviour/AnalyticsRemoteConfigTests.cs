/*
 * Covers how remote configuration gets from JSON to the game. ParseJson turns a document into a
 * key-to-text map, FromFile loads one from disk, and Deliver hands a map to a RemoteConfigSource,
 * from which an AnalyticsSdk answers lookups and raises its update event. AnalyticsSetup decides
 * which file to use. Tests that touch the shared log or the process environment undo it in a
 * finally block.
 */
using Gatefall.Platform.Analytics;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class AnalyticsRemoteConfigTests
{
    /// <summary>
    /// Values that are not strings keep their JSON text, so 25.5 stays "25.5" and a nested object
    /// stays an object literal. A JSON null counts as absent, comments and trailing commas are
    /// accepted, and keys are case-sensitive.
    /// </summary>
    public static TheoryData<string, string, string?> Members => new()
    {
        // JSON document, key, expected text (null: absent)
        { """{"show_ad":"0"}""", "show_ad", "0" },
        { """{"show_ad":0}""", "show_ad", "0" },
        { """{"in_interval":25.5}""", "in_interval", "25.5" },
        { """{"banner":true}""", "banner", "true" },
        { """{"function":null}""", "function", null },
        { """{"ad_banner":{"default":"a1,a2"}}""", "ad_banner", """{"default":"a1,a2"}""" },
        { """{"a":"1", /* designer note */ "b":"2",}""", "b", "2" },
        { """{"x":"1"}""", "X", null },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void A_json_object_reads_as_key_to_text(string json, string key, string? expected)
    {
        var values = RemoteConfigSource.ParseJson(json);
        Assert.Equal(expected, values.TryGetValue(key, out var v) ? v : null);
    }

    /// <summary>
    /// Assert.Throws wants the exact type, so a JsonException escaping from the parser on the
    /// truncated or empty text would fail here.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"show_ad\"")]
    [InlineData("{\"show_ad\":")]
    [InlineData("")]
    public void Anything_but_a_json_object_is_a_format_error(string json) =>
        Assert.Throws<FormatException>(() => RemoteConfigSource.ParseJson(json));

    [Fact]
    public void Nothing_is_ready_until_a_delivery_and_each_delivery_notifies()
    {
        var source = new RemoteConfigSource();
        var sdk = new AnalyticsSdk(new MemoryAnalyticsSink(), source, new ManualClock());
        sdk.Initialize("b");
        int updates = 0;
        sdk.RemoteConfigsUpdated += () => updates++;

        Assert.False(sdk.IsRemoteConfigsReady);
        Assert.Equal("dflt", sdk.GetRemoteConfigsValueAsString("k", "dflt"));

        source.Deliver(new Dictionary<string, string> { ["k"] = "v" });
        Assert.True(sdk.IsRemoteConfigsReady);
        Assert.Equal("v", sdk.GetRemoteConfigsValueAsString("k", "dflt"));
        Assert.Equal("dflt", sdk.GetRemoteConfigsValueAsString("other", "dflt"));

        // A delivery replaces the whole set instead of merging: "k" falls back to its default, and
        // even an empty delivery raises the event.
        source.Deliver(new Dictionary<string, string>());
        Assert.Equal("dflt", sdk.GetRemoteConfigsValueAsString("k", "dflt"));
        Assert.Equal(2, updates);
    }

    public static TheoryData<string, bool> Files => new()
    {
        { """{"show_ad":"0"}""", true },
        { "not json", false },
        { "missing", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_that_cannot_be_read_leaves_the_source_not_ready_with_a_warning(string content, bool ready)
    {
        var path = Path.Combine(Path.GetTempPath(), "gatefall-remote-" + Guid.NewGuid().ToString("N") + ".json");
        // The log is shared by the process, so the check below looks for this test's unique path
        // and ignores lines written by others.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            if (content != "missing") File.WriteAllText(path, content);
            var source = RemoteConfigSource.FromFile(path);
            Assert.Equal(ready, source.IsReady);
            Assert.Equal(!ready, log.Lines.Any(l => l.Contains(path, StringComparison.Ordinal) && l.Contains("could not be read", StringComparison.Ordinal)));
            if (ready) Assert.Equal("0", source.GetString("show_ad", "1"));
        }
        finally
        {
            Log.RemoveSink(log);
            // File.Delete accepts a file that does not exist, which the "missing" row relies on.
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("from-option.json", "from-env.json", "from-option.json")]
    [InlineData(null, "from-env.json", "from-env.json")]
    [InlineData("", "from-env.json", "from-env.json")]
    [InlineData(null, null, null)]
    public void The_option_wins_over_the_environment(string? option, string? env, string? expected)
    {
        // The variable belongs to the whole process, so its old value is put back. Setting null
        // removes it, which is how the last row gets an environment without one.
        var old = Environment.GetEnvironmentVariable(AnalyticsSetup.RemoteConfigVariable);
        try
        {
            Environment.SetEnvironmentVariable(AnalyticsSetup.RemoteConfigVariable, env);
            Assert.Equal(expected, AnalyticsSetup.ResolveRemoteConfigFile(option));
        }
        finally { Environment.SetEnvironmentVariable(AnalyticsSetup.RemoteConfigVariable, old); }
    }
}
