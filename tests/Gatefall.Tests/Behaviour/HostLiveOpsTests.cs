using Gatefall.Analytics;
using Gatefall.Desktop.Host;
using Gatefall.Platform.RemoteConfig;
using Gatefall.Platform.Storage;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The host puts the live-ops client in place when the option or the save file's setting names a server.</summary>
public sealed class HostLiveOpsTests : IDisposable
{
    private static readonly TimeSpan FetchGiveUp = TimeSpan.FromSeconds(60);

    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-session-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("http://127.0.0.1:5180", null, "http://127.0.0.1:5180/v1/apps/gatefall/config")]
    [InlineData(null, "https://liveops.example.com/", "https://liveops.example.com/v1/apps/gatefall/config")]
    [InlineData("http://[::1]:9/", "https://liveops.example.com", "http://[::1]:9/v1/apps/gatefall/config")]
    [InlineData(null, "http://liveops.example.com", null)]
    public void The_run_fetches_from_the_option_else_the_setting(string? option, string? setting, string? expected)
    {
        if (setting is not null)
        {
            using var store = SqlitePreferenceStore.Open(Path.Combine(_dir, DataFolder.PreferencesFileName));
            store.SetString(LiveOpsAddress.SettingKey, setting);
        }
        IRemoteConfigService? seen = null;
        Assert.Equal(0, new HeadlessHost().Run(new HostSettings { Frames = 2, Scene = "Demo", DataDir = _dir, LiveOps = option },
            (_, _) => seen = RemoteConfigService.Current));
        Assert.Equal(expected, (seen as HttpRemoteConfigService)?.ConfigUri.ToString());
        if (expected is null) Assert.IsType<OfflineRemoteConfigService>(seen);
    }

    [Fact]
    public async Task The_tuning_values_come_from_the_server_once_fetched_and_from_the_kept_values_at_the_next_start()
    {
        await using var server = new LiveOpsServerFixture();
        server.Put("show_ad", "0");
        server.Put("in_startlv", "5");
        var file = Path.Combine(_dir, "tuning.json");
        File.WriteAllText(file, """{"show_ad": "1", "in_startlv": "7"}""");

        // The game's own start-up fetches and activates; the tuning file serves until then.
        // The fetch runs on its own thread, so the run goes on until the fetched values show (or, should they
        // never come, until a limit far past any busy machine's fetch, which only ends a hung run). The client
        // waits as long: under a full suite on a loaded machine its answer has taken longer than the usual timeout.
        var seen = new List<(bool ShowAd, int StartLevel)>();
        var host = new HeadlessHost();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(0, host.Run(new HostSettings { DataDir = _dir, LiveOps = server.Address.ToString(), RemoteConfig = file, RemoteConfigTimeout = FetchGiveUp },
            (_, _) =>
            {
                seen.Add((GAWrapper.ShowAd, GAWrapper.InterstitialStartLevel));
                if (!seen[^1].ShowAd || waited.Elapsed > FetchGiveUp) host.RequestQuit();
                else Thread.Sleep(5);
            }));
        Assert.Equal((true, 7), seen[0]);
        Assert.Equal((false, 5), seen[^1]);

        // The next run starts on the kept values though the server is gone.
        server.Fault = http => { http.Response.StatusCode = 503; return Task.CompletedTask; };
        (bool, int)? first = null;
        Assert.Equal(0, new HeadlessHost().Run(new HostSettings { Frames = 2, Scene = "Demo", DataDir = _dir, LiveOps = server.Address.ToString(), RemoteConfig = file },
            (_, _) => first ??= (GAWrapper.ShowAd, GAWrapper.InterstitialStartLevel)));
        Assert.Equal((false, 5), first);
    }
}
