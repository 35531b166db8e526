/*
 * Runs the attribution and social backends over real HTTP against a local fake listener and checks
 * requests, callbacks and log lines. Replies come back on other threads and reach the SDK
 * callbacks through the runtime's main-thread queue, so a test makes its call and then waits with
 * Eventually.Holds, which is given the runtime. The SDKs and the log are static: the constructor
 * points them at this test's objects, and some tests install another backend before they act.
 * Failures are mostly observed through the captured log.
 */
using System.Text.Json;
using Gatefall.Platform.Attribution;
using Gatefall.Platform.LiveOps;
using Gatefall.Platform.Social;
using Gatefall.Platform.Tests.Support;
using Reply = Gatefall.Platform.Tests.Support.FakeLiveOpsListener.Reply;

namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>The attribution and social SDK stand-ins against a stand-in live-ops server.</summary>
public sealed class LiveOpsStandInTests : IDisposable
{
    private const string Install = "fedcba9876543210fedcba9876543210";
    private const string Key = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };
    private readonly FakeLiveOpsListener _server = new();
    private readonly MemoryLogSink _log = new();
    private readonly LiveOpsHttp _http;
    /// <summary>
    /// Taken when the test object is built, to be compared with the thread on which a callback
    /// runs.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public LiveOpsStandInTests()
    {
        Log.AddSink(_log);
        _http = new LiveOpsHttp(new LiveOpsEndpoint(_server.Address, "gatefall", Install), TimeSpan.FromSeconds(5));
        AttributionSdk.Use(new LiveOpsAttributionBackend(_http, _rt.MainThread));
        SocialSdk.Use(new LiveOpsSocialBackend(_http, _rt.MainThread), "app-7");
    }

    public void Dispose()
    {
        // The log is static, so a sink left in place would go on collecting lines from later
        // tests.
        Log.RemoveSink(_log);
        _http.Dispose();
        _server.Dispose();
        _rt.Dispose();
    }

    [Fact]
    public void The_deep_link_answer_arrives_on_the_main_thread_in_a_later_frame_with_the_seeded_data()
    {
        _server.GetBody = """{"data":{"clicked_tenjin_link":"true","ad_network":"TikTok"}}""";
        Dictionary<string, string>? data = null;
        AttributionSdk.GetInstance(Key).GetDeeplink(d =>
        {
            // Rethrowing is switched on for this runtime, so a failed assertion in here surfaces
            // from the frame instead of only being logged.
            Assert.Equal(_mainThread, Environment.CurrentManagedThreadId);
            data = d;
        });
        // No frame has run since the call, so the answer cannot have been delivered even if the
        // server has already replied.
        Assert.Null(data);
        Eventually.Holds(() => data is not null, "the answer", _rt);

        Assert.Equal("TikTok", data!["ad_network"]);
        Assert.Equal("true", data["clicked_tenjin_link"]);
        var (method, path, _, _) = Assert.Single(_server.Requests);
        Assert.Equal(("GET", $"/v1/apps/gatefall/installs/{Install}/deeplink"), (method, path));
    }

    public static TheoryData<string> NoAnswers => new() { "500", "not deep-link data", "server down" };

    /// <summary>
    /// The three rows fail at different points: an error status, a body that is valid JSON but an
    /// array instead of an object, and no listener at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoAnswers))]
    public void Without_an_answer_the_callback_never_runs_and_a_warning_says_it_is_asked_again_next_start(string fault)
    {
        if (fault == "500") _server.Answer = (_, _) => Reply.Error500;
        if (fault == "not deep-link data") _server.GetBody = """["nope"]""";
        if (fault == "server down") _server.Dispose();
        bool called = false;
        AttributionSdk.GetInstance(Key).GetDeeplink(_ => called = true);

        Eventually.Holds(() => _log.Lines.Any(l => l.Contains("asked for again at the next start", StringComparison.Ordinal)), "the warning", _rt);
        // A few more frames after the warning give a wrongly queued callback the chance to run
        // before its absence is checked.
        for (int i = 0; i < 5; i++) _rt.Frame(1f / 60f);
        Assert.False(called);
    }

    [Fact]
    public void Connect_posts_the_store_type_and_activation_posts_the_app_id_once_initialised()
    {
        var sdk = AttributionSdk.GetInstance(Key);
        sdk.SetAppStoreType(AppStoreType.googleplay);
        sdk.Connect();
        // Activation before Init must throw and send nothing, since exactly two requests are
        // counted below.
        Assert.Throws<InvalidOperationException>(SocialSdk.ActivateApp);
        bool ready = false;
        SocialSdk.Init(() => ready = true);
        // Init does not finish within the call; the state changes together with the callback in a
        // later frame.
        Assert.False(SocialSdk.IsInitialized);
        Eventually.Holds(() => ready, "initialised", _rt);
        Assert.True(SocialSdk.IsInitialized);
        SocialSdk.ActivateApp();
        Eventually.Holds(() => _server.Requests.Count == 2, "both requests", _rt);

        // The two posts may arrive in either order, so they are looked up by path. A repeated path
        // would make ToDictionary throw.
        var posts = _server.Requests.ToDictionary(r => r.Path, r => JsonDocument.Parse(r.Body).RootElement);
        Assert.Equal("googleplay", posts[$"/v1/apps/gatefall/installs/{Install}/connect"].GetProperty("store").GetString());
        Assert.Equal("app-7", posts[$"/v1/apps/gatefall/installs/{Install}/activation"].GetProperty("appId").GetString());
    }

    public static TheoryData<string, Reply, int, string> ConnectRetries => new()
    {
        // what the server does with the first two connects, connects it sees, the last log line's start
        { "fails twice", Reply.Error500, 3, "Attribution: connect reported" },
        { "refuses", Reply.BadRequest, 1, "Attribution: the connect could not be reported" },
    };

    [Theory]
    [MemberData(nameof(ConnectRetries))]
    public void A_failed_connect_is_tried_again_and_a_refused_one_is_not(string what, Reply first, int connects, string outcome)
    {
        // Replaces the backend from the constructor with one that retries after 10 ms, to keep the
        // test short.
        AttributionSdk.Use(new LiveOpsAttributionBackend(_http, _rt.MainThread) { ConnectRetryDelay = TimeSpan.FromMilliseconds(10) });
        // Requests are numbered from 0. In the first row requests 0 and 1 fail and request 2
        // succeeds, which makes 3 connects; in the second row request 0 is refused and no other
        // may follow.
        _server.Answer = (n, _) => n < 2 ? first : Reply.Ok;
        AttributionSdk.GetInstance(Key).Connect();

        // The count is only meaningful once the outcome is logged, because retries may still be
        // under way before that.
        Eventually.Holds(() => _log.Lines.Any(l => l.StartsWith(outcome, StringComparison.Ordinal)), what, _rt);
        Assert.Equal(connects, _server.Requests.Count(r => r.Path.EndsWith("/connect", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_connect_that_meets_a_fault_of_an_unlisted_kind_is_tried_again_and_reported()
    {
        // The socket layer has thrown types no caller listed before; the connect is lost for good if it gives up.
        var transport = new FaultyTransport { Fault = n => n == 0 ? new IOException("the connection broke oddly") : null };
        // This client needs its own faulty transport, which throws on its first call only and lets
        // later ones through to the server.
        using var http = new LiveOpsHttp(new LiveOpsEndpoint(_server.Address, "gatefall", Install), TimeSpan.FromSeconds(5), transport);
        AttributionSdk.Use(new LiveOpsAttributionBackend(http, _rt.MainThread) { ConnectRetryDelay = TimeSpan.FromMilliseconds(10) });
        AttributionSdk.GetInstance(Key).Connect();

        // Waits for any attribution line about the connect, so giving up fails the next check with
        // the log at hand instead of running into the timeout.
        Eventually.Holds(() => _log.Lines.Any(l => l.StartsWith("Attribution:", StringComparison.Ordinal) && l.Contains("connect", StringComparison.Ordinal)), "the connect's outcome", _rt);
        Assert.Contains(_log.Lines, l => l.StartsWith("Attribution: connect reported", StringComparison.Ordinal));
        // The first attempt broke in the transport before reaching the server, so only the second
        // one is counted.
        Assert.Single(_server.Requests, r => r.Path.EndsWith("/connect", StringComparison.Ordinal));
    }

    [Fact]
    public void The_social_sdk_without_an_app_id_reports_a_failed_initialisation()
    {
        SocialSdk.Use(OfflineSocialBackend.Instance, "");
        bool called = false;
        SocialSdk.Init(() => called = true);
        _rt.Frame(1f / 60f);
        // The callback runs on failure too, so it says only that initialisation has ended.
        // IsInitialized tells whether it worked.
        Assert.True(called);
        Assert.False(SocialSdk.IsInitialized);
    }

    [Fact]
    public void The_api_key_reaches_no_log_line()
    {
        // Makes both calls below fail, as error messages are a likely place for a key to slip into
        // the log.
        _server.Answer = (_, _) => Reply.Error500;
        var sdk = AttributionSdk.GetInstance(Key);
        sdk.GetDeeplink(_ => { });
        sdk.Connect();
        // Formats the SDK object itself, so its text form is checked for the key as well.
        Log.Info($"formatted: {sdk}");
        Eventually.Holds(() => _log.Lines.Count(l => l.Contains("Attribution", StringComparison.Ordinal)) >= 2, "both failures logged", _rt);
        Assert.DoesNotContain(_log.Lines, l => l.Contains(Key, StringComparison.Ordinal));
    }
}
