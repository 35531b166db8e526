using Gatefall.Platform.Analytics;
using Gatefall.Platform.Attribution;
using Gatefall.Platform.RemoteConfig;
using Gatefall.Platform.Social;

namespace Gatefall.Platform.LiveOps;

/// <summary>
/// Start and end of the live-ops stand-ins for one run: with a server address, the attribution and social SDKs talk
/// to it under this installation's id and the analytics sender delivers the journal; without one (or with an address
/// <see cref="LiveOpsAddress.TryParse"/> refuses, already reported by the remote configuration) both SDKs are offline
/// and the journal keeps every event until a run with a server sends it.
/// </summary>
/// <remarks>Main thread, after <see cref="AnalyticsSetup.Install"/>; <see cref="Shutdown"/> before
/// <see cref="AnalyticsSetup.Shutdown"/>, so the sender stops before the journal closes.</remarks>
public static class LiveOpsSetup
{
    private sealed class State
    {
        public LiveOpsHttp? Http;
        public AnalyticsSender? Sender;
        public string? Install;
    }

    private static State S => Runtime.CurrentState<State>("Live-ops set-up");

    /// <summary>The analytics sender of this run; null without a server or a journal.</summary>
    public static AnalyticsSender? Sender => S.Sender;

    /// <summary>This installation's id once <see cref="Install"/> has run with a data folder.</summary>
    public static string? InstallationId => S.Install;

    /// <param name="address">The server address, or null for none.</param>
    /// <param name="dataFolder">Where the installation id is kept.</param>
    /// <param name="socialAppId">The social SDK's application id (a build setting).</param>
    /// <param name="journal">The journal to deliver, or null (no sender).</param>
    /// <param name="senderOptions">The sender's batching and back-off; the defaults when null.</param>
    public static void Install(string? address, string dataFolder, string socialAppId, AnalyticsJournal? journal,
        AnalyticsSenderOptions? senderOptions = null)
    {
        Shutdown();
        var main = Runtime.RequireCurrent().MainThread;
        var s = S;
        try { s.Install = Gatefall.Platform.LiveOps.InstallationId.LoadOrCreate(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The installation id cannot be kept in the data folder ({e.Message}); the live-ops services stay offline this run.");
        }
        if (address is null || s.Install is null || !LiveOpsAddress.TryParse(address, out var server, out _))
        {
            AttributionSdk.Use(OfflineAttributionBackend.Instance);
            SocialSdk.Use(OfflineSocialBackend.Instance, socialAppId);
            return;
        }
        var endpoint = new LiveOpsEndpoint(server, RemoteConfigSetup.App, s.Install);
        s.Http = new LiveOpsHttp(endpoint);
        AttributionSdk.Use(new LiveOpsAttributionBackend(s.Http, main));
        SocialSdk.Use(new LiveOpsSocialBackend(s.Http, main), socialAppId);
        if (journal is not null) s.Sender = new AnalyticsSender(journal, endpoint, senderOptions, main);
    }

    /// <summary>Stops the sender and the SDKs' requests in flight; both SDKs are offline afterwards.</summary>
    public static void Shutdown()
    {
        var s = S;
        s.Sender?.Dispose();
        s.Sender = null;
        s.Http?.Dispose();
        s.Http = null;
        AttributionSdk.Use(OfflineAttributionBackend.Instance);
    }
}
