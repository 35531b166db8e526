/*
 * Drives the client through fetch, activate and restart while a real server answers. Await starts
 * a call and pumps the runtime's frames until the callback arrives, so each test reads as a
 * straight sequence. The server allows one fetch per 30 seconds, which the throttling and caching
 * tests depend on. The data folder is shared by clients within a test, which lets a second client
 * stand for the next run.
 */
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.RemoteConfig;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The remote-configuration client against the real live-ops server on a loopback port.</summary>
public sealed class LiveOpsClientTests : IAsyncLifetime
{
    /// <summary>
    /// The client's clock is frozen here, so fetch times can be compared exactly.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly Runtime _rt = new(new ManualClock());
    private readonly string _gameData = Directory.CreateTempSubdirectory("gatefall-rc-").FullName;
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private LiveOpsServerFixture _server = null!;

    public Task InitializeAsync()
    {
        // One permit per window makes a second request visible: the server throttles it.
        _server = new LiveOpsServerFixture(fetchPermitLimit: 1, fetchWindow: TimeSpan.FromSeconds(30));
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The folder goes last, once the runtime and server have stopped.
        _rt.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_gameData, true);
    }

    /// <summary>Every fetch here must reach the server: a cold server's first answer on a loaded machine has taken
    /// longer than the client's usual timeout, which would read as a failed fetch.</summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    private HttpRemoteConfigService Client(RemoteConfigSource? tuning = null) =>
        new(_server.Address, RemoteConfigSetup.App, _gameData, _rt.MainThread, tuning, utcNow: () => Now, timeout: Timeout);

    /// <summary>Calls <paramref name="start"/> and frames until its callback ran; the callback must run on the main
    /// thread and never inside the call.</summary>
    private T Await<T>(Action<Action<T>> start, out int frames)
    {
        T? answer = default;
        bool arrived = false;
        start(a =>
        {
            Assert.Equal(_mainThread, Environment.CurrentManagedThreadId);
            answer = a;
            arrived = true;
        });
        // Catches a callback run inside the call itself; without this check the pump below would
        // accept it unnoticed.
        Assert.False(arrived);
        frames = FramePump.Until(_rt, () => arrived);
        return answer!;
    }

    [Fact]
    public void A_fetch_is_seen_only_once_activated_feeds_the_tuning_values_and_serves_the_next_run_from_the_data_folder()
    {
        _server.Put("ad_inter", """{"default":"u,f1"}""");
        _server.Put("show_ad", "0");
        var tuning = new RemoteConfigSource();
        using (var client = Client(tuning))
        {
            Assert.Equal(DependencyStatus.Available, Await<DependencyStatus>(client.CheckAndFixDependencies, out _));
            var defaults = new Dictionary<string, string> { ["ad_inter"] = "{\"default\":\"a1\"}", ["ad_banner"] = "{\"default\":\"a2\"}" };
            Assert.Equal(ServiceTaskOutcome.Completed, Await<ServiceTaskOutcome>(d => client.SetDefaults(defaults, d), out _));

            // An expiration of zero rules out an answer from an earlier success, so the server is
            // asked.
            var outcome = Await<ServiceTaskOutcome>(d => client.Fetch(TimeSpan.Zero, d), out int frames);
            Assert.Equal(ServiceTaskOutcome.Completed, outcome);
            Assert.True(frames >= 1);
            // After a success the failure reason stays Unknown and the throttle end is
            // DateTime.MinValue.
            Assert.Equal(new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Unknown, Now, DateTime.MinValue), client.Info);
            // Fetched values are held back: until Activate, readers get the defaults and the
            // tuning source is not ready.
            Assert.Equal("{\"default\":\"a1\"}", client.GetString("ad_inter"));
            Assert.False(tuning.IsReady);

            Assert.True(Await<bool>(d => client.Activate(d), out _));
            Assert.Equal("{\"default\":\"u,f1\"}", client.GetString("ad_inter"));
            // The server has no ad_banner document, so its default survives activation; in_startlv
            // has neither and reads as an empty string.
            Assert.Equal("{\"default\":\"a2\"}", client.GetString("ad_banner"));
            Assert.Equal("", client.GetString("in_startlv"));
            Assert.Equal("0", tuning.GetString("show_ad", "1"));
            // Nothing was fetched since the last activation, so a second one reports false.
            Assert.False(Await<bool>(d => client.Activate(d), out _));
        }

        var nextRun = new RemoteConfigSource();
        // The first client is already disposed. This one neither fetches nor activates, so its
        // values and fetch time can come only from the data folder.
        using var next = Client(nextRun);
        Assert.Equal("{\"default\":\"u,f1\"}", next.GetString("ad_inter"));
        Assert.Equal(Now, next.Info.FetchTime);
        Assert.Equal("0", nextRun.GetString("show_ad", "1"));
        // No temporary file may be left beside the cache.
        Assert.False(File.Exists(Path.Combine(_gameData, RemoteConfigCache.FileName + ".tmp")));
    }

    [Fact]
    public void Fetching_again_within_the_servers_window_is_throttled_until_the_time_its_Retry_After_gives_and_the_server_is_not_asked_before_then()
    {
        _server.Put("ad_inter", """{"default":"u"}""");
        using var client = Client();
        Assert.Equal(ServiceTaskOutcome.Completed, Await<ServiceTaskOutcome>(d => client.Fetch(TimeSpan.Zero, d), out _));
        Assert.True(Await<bool>(d => client.Activate(d), out _));

        // The only permit of the window is spent, so the server refuses this fetch.
        Assert.Equal(ServiceTaskOutcome.Faulted, Await<ServiceTaskOutcome>(d => client.Fetch(TimeSpan.Zero, d), out _));
        Assert.Equal(LastFetchStatus.Failure, client.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Throttled, client.Info.LastFetchFailureReason);
        var wait = client.Info.ThrottledEndTime - Now;
        // The wait comes from Retry-After and cannot exceed the 30-second window.
        Assert.InRange(wait, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(30));
        // A throttled fetch keeps both the time of the last success and the activated values.
        Assert.Equal(Now, client.Info.FetchTime);
        Assert.Equal("{\"default\":\"u\"}", client.GetString("ad_inter"));

        // Until then the client does not ask again: a request reaching the server now would answer 500.
        int asked = 0;
        _server.Fault = http => { asked++; http.Response.StatusCode = 500; return Task.CompletedTask; };
        var end = client.Info.ThrottledEndTime;
        Assert.Equal(ServiceTaskOutcome.Faulted, Await<ServiceTaskOutcome>(d => client.Fetch(TimeSpan.Zero, d), out _));
        Assert.Equal(0, asked);
        // The refusal made locally keeps the same end time, so repeated fetches do not push it
        // further away.
        Assert.Equal((FetchFailureReason.Throttled, end), (client.Info.LastFetchFailureReason, client.Info.ThrottledEndTime));
    }

    [Fact]
    public void A_fetch_with_a_cache_expiration_is_answered_from_the_last_success_while_that_is_fresh()
    {
        using var client = Client();
        Assert.Equal(ServiceTaskOutcome.Completed, Await<ServiceTaskOutcome>(d => client.Fetch(TimeSpan.Zero, d), out _));
        // The server allows one fetch per window: a second request would be throttled, so success here means none was made.
        Assert.Equal(ServiceTaskOutcome.Completed, Await<ServiceTaskOutcome>(d => client.Fetch(TimeSpan.FromHours(1), d), out _));
        Assert.Equal(LastFetchStatus.Success, client.Info.LastFetchStatus);
    }

    [Fact]
    public void The_event_log_lands_in_the_analytics_journal_as_service_events()
    {
        var sink = new MemoryAnalyticsSink();
        // LogEvent takes no sink, so the shared SDK is replaced before the client is used.
        AnalyticsSdk.Shared = new AnalyticsSdk(sink, new RemoteConfigSource());
        using var client = Client();
        client.LogEvent("[qv]init ads");
        client.LogEvent("remote ad config");
        Assert.Equal(new[] { "[qv]init ads", "remote ad config" }, sink.Events.Where(e => e.Kind == AnalyticsEventKind.Service).Select(e => e.Id));
    }
}
