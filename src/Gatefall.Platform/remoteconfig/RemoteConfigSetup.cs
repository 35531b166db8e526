using Gatefall.Platform.Analytics;

namespace Gatefall.Platform.RemoteConfig;

/// <summary>
/// Start and end of the remote-configuration service for one run: the host installs, as
/// <see cref="RemoteConfigService.Current"/>, the HTTP client when a server address is configured, and the offline
/// service otherwise, and disposes it at quit.
/// </summary>
/// <remarks>Main thread, after <see cref="AnalyticsSetup.Install"/>: the HTTP client delivers its active values to the
/// tuning-value source installed there (<see cref="RemoteConfigSource.Current"/>), which is how the live-ops server
/// and the <c>--remote-config</c> file feed the same tuning values. With a server configured, values the client has
/// activated (this run or a previous one) replace the file's; the file alone serves offline runs.</remarks>
public static class RemoteConfigSetup
{
    /// <summary>The app whose documents the game fetches.</summary>
    public const string App = "gatefall";

    /// <summary>Installs the service for <paramref name="address"/> (null: none configured) and returns it. An address
    /// that <see cref="LiveOpsAddress.TryParse"/> refuses is reported as a warning and gives the offline service,
    /// whose dependency check then answers <see cref="DependencyStatus.UnavailableInvalid"/>.</summary>
    public static IRemoteConfigService Install(string? address, string dataFolder, TimeSpan? timeout = null)
    {
        Shutdown();
        var main = Runtime.RequireCurrent().MainThread;
        IRemoteConfigService service;
        if (address is null)
            service = new OfflineRemoteConfigService(main, DependencyStatus.UnavailableMissing);
        else if (!LiveOpsAddress.TryParse(address, out var uri, out var error))
        {
            Log.Warning(error + " Remote configuration stays offline for this run.");
            service = new OfflineRemoteConfigService(main, DependencyStatus.UnavailableInvalid);
        }
        else
        {
            var http = new HttpRemoteConfigService(uri, App, dataFolder, main, RemoteConfigSource.Current, timeout);
            Log.Info($"Remote configuration from the live-ops server {http.ConfigUri}");
            service = http;
        }
        RemoteConfigService.Use(service);
        return service;
    }

    /// <summary>Disposes the installed HTTP client, if any (a fetch in flight is cancelled; a cache write already
    /// started finishes), and puts the offline service in its place.</summary>
    public static void Shutdown()
    {
        var main = Runtime.RequireCurrent().MainThread;
        var old = RemoteConfigService.Use(new OfflineRemoteConfigService(main));
        if (old is HttpRemoteConfigService http)
        {
            // The activated values must reach the disk: the write is short, so quitting waits for it.
            try { http.WhenWritten.Wait(TimeSpan.FromSeconds(2)); }
            catch (AggregateException) { }
            http.Dispose();
        }
    }
}
