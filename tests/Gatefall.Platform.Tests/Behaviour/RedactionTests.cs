/*
 * Checks what the log filter hides: Redaction.Apply on single lines, the same hiding on the way
 * from Log.Warning to a sink, and IsSecretName, which judges a setting by its name alone.
 * AddSecret is called before the text is passed on, and nothing here takes a registered value
 * back, so the two tests use values that don't occur in each other's expected text.
 */
namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>What the log and the journal hide: the home folder, registered secrets and secret-looking assignments.</summary>
public sealed class RedactionTests
{
    /// <summary>
    /// HOME must be set, or the field's initializer fails before a test can run. A trailing slash
    /// is cut so that {Home}/x holds one slash and is expected as ~/x.
    /// </summary>
    private static readonly string Home = Environment.GetEnvironmentVariable("HOME")!.TrimEnd('/');

    /// <summary>
    /// Pairs of input and expected output. They pin where a hidden value ends: a query value stops
    /// at the &amp;, a JSON value keeps its closing quote, and the word Bearer survives.
    /// </summary>
    public static TheoryData<string, string> Lines => new()
    {
        { $"Data folder: {Home}/.local/share/Gatefall", "Data folder: ~/.local/share/Gatefall" },
        { "Authorization: Bearer abc.DEF-123", "Authorization: Bearer [secret]" },
        { "GET /v1/config?app=gatefall&token=s3cr3t&x=1", "GET /v1/config?app=gatefall&token=[secret]&x=1" },
        { "{\"api_key\": \"k-123456\", \"level\": 3}", "{\"api_key\": \"[secret]\", \"level\": 3}" },
        { "password=hunter22 and SECRET: xyz9", "password=[secret] and SECRET: [secret]" },
        { "the registered one zq-9f8e7d6c appears mid-word:xzq-9f8e7d6cx", "the registered one [secret] appears mid-word:x[secret]x" },
        // Ordinary lines are left alone: a level, a count, a key name with no value.
        { "Level 3: 12 balls in the bucket, need 10; keys are sorted", "Level 3: 12 balls in the bucket, need 10; keys are sorted" },
        { "/tmp/gf-data/prefs.db", "/tmp/gf-data/prefs.db" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_keeps_its_sense_and_loses_its_secrets(string line, string expected)
    {
        // The registered value has no telling key name before it in its row, so only this call
        // gets it hidden. It runs again for each row, so registering the same value twice must do
        // no harm.
        Redaction.AddSecret("zq-9f8e7d6c");
        Assert.Equal(expected, Redaction.Apply(line));
    }

    [Fact]
    public void Every_log_sink_hears_the_hidden_form()
    {
        Redaction.AddSecret("live-ops-admin-7781");
        using var runtime = new Runtime(new ManualClock());
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        Log.Warning($"admin live-ops-admin-7781 refused at {Home}/x");
        Assert.Contains(sink.Lines, l => l.Contains("admin [secret] refused at ~/x", StringComparison.Ordinal));
        // Looking for the tail 7781 alone also catches a secret that was only partly masked.
        Assert.DoesNotContain(sink.Lines, l => l.Contains("7781", StringComparison.Ordinal) || l.Contains(Home, StringComparison.Ordinal));
    }

    /// <summary>
    /// Camel case, upper case with underscores and hyphens all have to be recognised, while the
    /// plural Keys must not count as a key.
    /// </summary>
    [Theory]
    [InlineData("AttributionKey", true)]
    [InlineData("GATEFALL_LIVEOPS_ADMIN_TOKEN", true)]
    [InlineData("client-secret", true)]
    [InlineData("Keys", false)]
    [InlineData("LiveOpsServer", false)]
    [InlineData("LevelNum", false)]
    public void Names_that_mark_a_setting_secret(string name, bool secret) => Assert.Equal(secret, Redaction.IsSecretName(name));
}
