/*
 * Checks how a live-ops address is chosen, parsed and turned into an installed client. Resolve
 * picks the text, TryParse accepts or refuses it, and RemoteConfigSetup.Install makes the
 * resulting service current. The runtime and log sink are shared by the helpers of one test, and
 * Dispose takes the sink off the static log again.
 */
using Gatefall.Platform;
using Gatefall.Platform.RemoteConfig;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class LiveOpsAddressTests : IDisposable
{
    private readonly Runtime _rt = new(new ManualClock());
    private readonly MemoryLogSink _log = new();

    public LiveOpsAddressTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _rt.Dispose();
    }

    /// <summary>
    /// Expected texts are those of the parsed Uri, so a bare host gains a trailing slash and
    /// surrounding spaces are gone.
    /// </summary>
    [Theory]
    [InlineData("https://liveops.example.com", "https://liveops.example.com/")]
    [InlineData("https://liveops.example.com/base/", "https://liveops.example.com/base/")]
    [InlineData("http://127.0.0.1:5180", "http://127.0.0.1:5180/")]
    [InlineData("http://[::1]:5180/", "http://[::1]:5180/")]
    [InlineData("http://localhost:5180", "http://localhost:5180/")]
    [InlineData("  https://x.example  ", "https://x.example/")]
    public void Https_anywhere_and_plain_http_to_this_machine_are_accepted(string text, string expected)
    {
        Assert.True(LiveOpsAddress.TryParse(text, out var uri, out var error), error);
        Assert.Equal(expected, uri.ToString());
    }

    [Theory]
    [InlineData("http://liveops.example.com", "plain http:// is accepted only for this machine")]
    [InlineData("http://10.0.0.7:5180", "plain http:// is accepted only for this machine")]
    [InlineData("http://localhost.example.com", "plain http:// is accepted only for this machine")]
    [InlineData("ftp://127.0.0.1/", "only https://")]
    [InlineData("liveops.example.com", "not an absolute URL")]
    [InlineData("", "not an absolute URL")]
    public void Any_other_address_is_refused_with_a_message_saying_why(string text, string reason)
    {
        Assert.False(LiveOpsAddress.TryParse(text, out _, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// A blank option counts as absent, so the third row falls through to the environment. With
    /// nothing set the result is null.
    /// </summary>
    [Theory]
    [InlineData("https://option", "https://setting", "https://env", "https://option")]
    [InlineData(null, "https://setting", "https://env", "https://setting")]
    [InlineData("  ", null, "https://env", "https://env")]
    [InlineData(null, null, null, null)]
    public void The_option_wins_over_the_setting_which_wins_over_the_environment(string? option, string? setting, string? env, string? expected) =>
        Assert.Equal(expected, LiveOpsAddress.Resolve(option, setting, name => name == LiveOpsAddress.EnvironmentVariable ? env : null));

    /// <summary>
    /// Available follows from an accepted address alone: the third row starts no server.
    /// </summary>
    [Theory]
    [InlineData(null, DependencyStatus.UnavailableMissing)]
    [InlineData("http://liveops.example.com", DependencyStatus.UnavailableInvalid)]
    [InlineData("http://127.0.0.1:1", DependencyStatus.Available)]
    public void The_host_installs_the_client_only_for_an_accepted_address(string? address, DependencyStatus expected)
    {
        var dir = Directory.CreateTempSubdirectory("gatefall-rc-").FullName;
        try
        {
            var service = RemoteConfigSetup.Install(address, dir);
            Assert.Same(service, RemoteConfigService.Current);
            DependencyStatus? status = null;
            service.CheckAndFixDependencies(s => status = s);
            // The status arrives through a callback, so frames are pumped until it has run.
            FramePump.Until(_rt, () => status is not null);
            Assert.Equal(expected, status);
            // A missing address is not logged as refused; only an invalid one is.
            Assert.Equal(expected == DependencyStatus.UnavailableInvalid, _log.Contains("is refused"));
            RemoteConfigSetup.Shutdown();
            // Current is static, so Shutdown must put the offline service back for whatever runs
            // next.
            Assert.IsType<OfflineRemoteConfigService>(RemoteConfigService.Current);
        }
        finally { Directory.Delete(dir, true); }
    }
}
