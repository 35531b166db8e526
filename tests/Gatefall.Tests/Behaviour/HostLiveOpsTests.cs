using Gatefall.Desktop.Host;
using Gatefall.Platform.RemoteConfig;
using Gatefall.Platform.Storage;

namespace Gatefall.Tests.Behaviour;

/// <summary>The host puts the live-ops client in place when the option or the save file's setting names a server.</summary>
public sealed class HostLiveOpsTests : IDisposable
{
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
}
