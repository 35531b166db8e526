/*
 * Runs HttpRemoteConfigService against a local live-ops server whose Fault handler replaces the
 * normal answer. Outcomes reach the callbacks while frames are pumped, so a test starts an
 * operation and then calls FramePump.Until until the callback has set a local variable. Every test
 * has its own data folder, and an earlier run is imitated by writing the cache file there before
 * the client is built. The log sink collects the lines that some tests search.
 */
using System.Net;
using Gatefall.Platform;
using Gatefall.Platform.RemoteConfig;
using Gatefall.Tests.Support;
using Microsoft.AspNetCore.Http;

namespace Gatefall.Tests.Robustness;

/// <summary>Broken answers, a dead server and a damaged cache: the client never throws and the last activated
/// values (or the defaults) stay in force.</summary>
public sealed class LiveOpsClientFailureTests : IAsyncLifetime
{
    private readonly Runtime _rt = new(new ManualClock());
    private readonly MemoryLogSink _log = new();
    private readonly string _gameData = Directory.CreateTempSubdirectory("gatefall-rc-").FullName;
    private LiveOpsServerFixture _server = null!;

    private string CachePath => Path.Combine(_gameData, RemoteConfigCache.FileName);

    public Task InitializeAsync()
    {
        Log.AddSink(_log);
        _server = new LiveOpsServerFixture();
        return Task.CompletedTask;
    }

    /// <summary>
    /// The sink was added to the shared Log, so it has to come off again or it would go on
    /// collecting lines from later tests. The folder goes last, once the runtime and the server
    /// have stopped.
    /// </summary>
    public async Task DisposeAsync()
    {
        Log.RemoveSink(_log);
        _rt.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_gameData, true);
    }

    /// <summary>
    /// Looked up by name, so the theory passes only a string. The "timeout" handler holds the
    /// answer for 5 s, far beyond the 400 ms the client is given, and its empty continuation
    /// swallows the cancellation when the client hangs up. The oversized answer is well-formed
    /// JSON, 16 bytes longer than MaxAnswerBytes, so only its size can refuse it.
    /// </summary>
    private static readonly Dictionary<string, Func<HttpContext, Task>> Faults = new()
    {
        ["server error"] = http => { http.Response.StatusCode = 500; return Task.CompletedTask; },
        ["timeout"] = http => Task.Delay(TimeSpan.FromSeconds(5), http.RequestAborted).ContinueWith(_ => { }),
        ["malformed JSON"] = http => http.Response.WriteAsync("{\"ad_inter\": \"{\\\"default\\\":"),
        ["wrong shape: value not a text"] = http => http.Response.WriteAsJsonAsync(new { ad_inter = new { @default = "u" } }),
        ["wrong shape: an array"] = http => http.Response.WriteAsync("[\"ad_inter\"]"),
        ["not found"] = http => { http.Response.StatusCode = 404; return Task.CompletedTask; },
        ["oversized answer"] = http => http.Response.WriteAsync("{\"ad_inter\": \"" + new string('a', HttpRemoteConfigService.MaxAnswerBytes) + "\"}"),
    };

    public static TheoryData<string> FaultNames => new(Faults.Keys);

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void A_broken_answer_fails_the_fetch_and_keeps_the_values_activated_in_an_earlier_run(string fault)
    {
        // Stands for the values activated in an earlier run; it must be on disk before the client
        // is created.
        RemoteConfigCache.Save(CachePath, new RemoteConfigCache.Contents(new Dictionary<string, string> { ["ad_inter"] = "earlier" }, DateTime.UnixEpoch));
        _server.Fault = Faults[fault];
        using var client = new HttpRemoteConfigService(_server.Address, RemoteConfigSetup.App, _gameData, _rt.MainThread, timeout: TimeSpan.FromMilliseconds(400));
        client.SetDefaults(new Dictionary<string, string> { ["ad_inter"] = "default", ["ad_banner"] = "banner default" }, _ => { });

        ServiceTaskOutcome? outcome = null;
        client.Fetch(TimeSpan.Zero, o => outcome = o);
        // Read before the first frame is pumped: Fetch itself sets the status to Pending.
        Assert.Equal(LastFetchStatus.Pending, client.Info.LastFetchStatus);
        int frames = FramePump.Until(_rt, () => outcome is not null);

        Assert.Equal(ServiceTaskOutcome.Faulted, outcome);
        Assert.Equal(LastFetchStatus.Failure, client.Info.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, client.Info.LastFetchFailureReason);
        bool? activated = null;
        client.Activate(a => activated = a);
        FramePump.Until(_rt, () => activated is not null);
        // A failed fetch leaves nothing to activate, so the callback gets false. Values then
        // resolve key by key: ad_inter comes from the cache, which outranks its default, while
        // ad_banner is not in the cache and falls back to its default.
        Assert.False(activated);
        Assert.Equal("earlier", client.GetString("ad_inter"));
        Assert.Equal("banner default", client.GetString("ad_banner"));
        Assert.Contains(_log.Lines, l => l.StartsWith("Remote configuration fetch from", StringComparison.Ordinal) && l.Contains("failed"));
        // The frames kept coming while the request waited (a timed-out one waits 400 ms, a frame here about 1 ms).
        if (fault == "timeout") Assert.True(frames > 5, $"{frames} frames during the wait");
    }

    [Fact]
    public void A_server_that_is_not_there_fails_the_fetch_without_throwing()
    {
        // Nothing listens on this port, so the connection itself fails and no HTTP answer ever
        // arrives.
        var closed = new Uri($"http://127.0.0.1:{FreePort()}/");
        using var client = new HttpRemoteConfigService(closed, RemoteConfigSetup.App, _gameData, _rt.MainThread, timeout: TimeSpan.FromSeconds(2));
        ServiceTaskOutcome? outcome = null;
        client.Fetch(TimeSpan.Zero, o => outcome = o);
        FramePump.Until(_rt, () => outcome is not null);
        Assert.Equal(ServiceTaskOutcome.Faulted, outcome);
        Assert.Equal(FetchFailureReason.Error, client.Info.LastFetchFailureReason);
    }

    [Fact]
    public void Disposing_the_client_during_a_fetch_cancels_it()
    {
        // The server holds its answer for 5 s, so the fetch is still in flight when Dispose runs.
        // The callback must still come, as Canceled, and no cache may be written.
        _server.Fault = Faults["timeout"];
        var client = new HttpRemoteConfigService(_server.Address, RemoteConfigSetup.App, _gameData, _rt.MainThread);
        ServiceTaskOutcome? outcome = null;
        client.Fetch(TimeSpan.Zero, o => outcome = o);
        client.Dispose();
        FramePump.Until(_rt, () => outcome is not null);
        Assert.Equal(ServiceTaskOutcome.Canceled, outcome);
        Assert.False(File.Exists(CachePath));

        // A fetch begun after Dispose also reports Canceled through its callback; it does not
        // throw.
        ServiceTaskOutcome? late = null;
        client.Fetch(TimeSpan.Zero, o => late = o);
        FramePump.Until(_rt, () => late is not null);
        Assert.Equal(ServiceTaskOutcome.Canceled, late);
    }

    /// <summary>
    /// The first and last texts are not JSON at all. The others parse but have the wrong shape: an
    /// array at the root, no values, or a value that is a number where text is expected.
    /// </summary>
    public static TheoryData<string> CorruptCaches => new()
    {
        "{\"values\": {\"ad_inter\": ",
        "[1, 2]",
        "{\"fetchTime\": \"2026-01-01T00:00:00Z\"}",
        "{\"values\": {\"ad_inter\": 3}}",
        "\0\0\0\0",
    };

    [Theory]
    [MemberData(nameof(CorruptCaches))]
    public void A_corrupt_cache_is_set_aside_and_the_defaults_apply(string text)
    {
        File.WriteAllText(CachePath, text);
        using var client = new HttpRemoteConfigService(_server.Address, RemoteConfigSetup.App, _gameData, _rt.MainThread);
        client.SetDefaults(new Dictionary<string, string> { ["ad_inter"] = "default" }, _ => { });
        Assert.Equal("default", client.GetString("ad_inter"));
        // The damaged file is moved, not deleted: the cache path is free again and exactly one
        // .corrupt- file holds the same text.
        Assert.False(File.Exists(CachePath));
        var aside = Assert.Single(Directory.GetFiles(_gameData, RemoteConfigCache.FileName + ".corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Contains("is corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_killed_while_writing_the_cache_leaves_the_last_good_values_for_the_next_run()
    {
        RemoteConfigCache.Save(CachePath, new RemoteConfigCache.Contents(new Dictionary<string, string> { ["ad_inter"] = "good" }, DateTime.UnixEpoch));
        // What a kill between the temporary file's first bytes and the rename leaves behind.
        File.WriteAllText(CachePath + ".tmp", "{\"fetchTime\": \"2026-");
        // The unfinished .tmp file must be neither read as the cache nor reported as corrupt; the
        // values come from the complete file beside it.
        using var client = new HttpRemoteConfigService(_server.Address, RemoteConfigSetup.App, _gameData, _rt.MainThread);
        Assert.Equal("good", client.GetString("ad_inter"));
        Assert.Empty(Directory.GetFiles(_gameData, "*.corrupt-*"));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The listener is closed on return, which leaves the
    /// number with nobody listening.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
