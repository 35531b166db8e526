namespace Gatefall.Platform.LiveOps;

/// <summary>Where this installation talks to the live-ops server: the server's address (already accepted by
/// <see cref="RemoteConfig.LiveOpsAddress.TryParse"/>, ending in one slash), the app and the installation id.</summary>
public sealed record LiveOpsEndpoint(Uri Server, string App, string Install)
{
    /// <summary>The address of <paramref name="relative"/> under this installation ("deeplink", "connect", ...).</summary>
    public Uri InstallUri(string relative) =>
        new(Server, $"v1/apps/{Uri.EscapeDataString(App)}/installs/{Uri.EscapeDataString(Install)}/{relative}");

    /// <summary>The ingest endpoint of the app.</summary>
    public Uri EventsUri => new(Server, $"v1/apps/{Uri.EscapeDataString(App)}/events");
}
