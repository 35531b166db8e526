namespace Gatefall.Platform.Social;

/// <summary>Where the social SDK stand-in sends its app activations: the live-ops server, or nowhere (offline).</summary>
/// <remarks>Called on the main thread; must not block it.</remarks>
public interface ISocialBackend
{
    void SendActivation(string appId);
}

/// <summary>No live-ops server: activations are logged and go nowhere, as the SDK drops events it cannot send.</summary>
public sealed class OfflineSocialBackend : ISocialBackend
{
    public static readonly OfflineSocialBackend Instance = new();

    public void SendActivation(string appId) => Log.Info("Social SDK: no live-ops server, the app activation is not sent.");
}
