namespace Gatefall.Platform.Attribution;

/// <summary>What the attribution SDK stand-in talks to: the live-ops server, or nothing (offline).</summary>
/// <remarks>Called on the main thread; answers must come back through the runtime's main-thread queue, never inside the call.</remarks>
public interface IAttributionBackend
{
    /// <summary>Asks for the deferred deep-link data of this installation. <paramref name="answer"/> runs on the main
    /// thread with the data once the service has answered (an empty map when it knows nothing of the install), and
    /// never when no answer arrives (offline, server down, a refused request).</summary>
    void RequestDeferredDeeplink(Action<IReadOnlyDictionary<string, string>> answer);

    /// <summary>Reports the install to the attribution service. A failure is logged and not retried.</summary>
    void Connect(AppStoreType store);
}
