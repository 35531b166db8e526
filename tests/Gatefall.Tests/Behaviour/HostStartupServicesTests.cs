/*
 * Runs the headless host twice on one data folder and notes the installation id, the sender and
 * the attribution backend during each run. With an accepted server address the sender and the
 * live-ops backend must be present, and otherwise neither, while the id is valid in both cases.
 */
using Gatefall.Desktop.Host;
using Gatefall.Platform.Attribution;
using Gatefall.Platform.LiveOps;

namespace Gatefall.Tests.Behaviour;

/// <summary>The host wires attribution, the social SDK and analytics delivery to the live-ops server under this
/// installation's id, or leaves them offline.</summary>
public sealed class HostStartupServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("gatefall-startup-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Plain http is accepted for the loopback address but not for a remote host, so the last row
    /// must end up offline, just like no server.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9", true)]
    [InlineData(null, false)]
    [InlineData("http://liveops.example.com", false)]
    public void A_run_talks_to_the_server_only_when_one_is_accepted_and_keeps_one_installation_id(string? server, bool online)
    {
        var seen = new List<(string? Install, bool Sender, IAttributionBackend Backend)>();
        for (int run = 0; run < 2; run++)
            Assert.Equal(0, new HeadlessHost().Run(new HostSettings { Frames = 2, Scene = "Demo", DataDir = _dir, LiveOps = server },
                (_, _) => seen.Add((LiveOpsSetup.InstallationId, LiveOpsSetup.Sender is not null, AttributionSdk.Backend))));

        Assert.All(seen, s => Assert.Equal(online, s.Sender));
        Assert.All(seen, s => Assert.Equal(online, s.Backend is LiveOpsAttributionBackend));
        Assert.True(InstallationId.IsValid(seen[0].Install));
        Assert.All(seen, s => Assert.Equal(seen[0].Install, s.Install));
        // The file must hold the id exactly, without even a trailing line break.
        Assert.Equal(seen[0].Install, File.ReadAllText(Path.Combine(_dir, InstallationId.FileName)));
    }
}
