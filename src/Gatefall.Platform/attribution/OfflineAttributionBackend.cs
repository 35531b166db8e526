namespace Gatefall.Platform.Attribution;

/// <summary>No live-ops server: the SDK as it behaves offline. No deep-link answer ever arrives and the connect goes nowhere.</summary>
public sealed class OfflineAttributionBackend : IAttributionBackend
{
    public static readonly OfflineAttributionBackend Instance = new();

    public void RequestDeferredDeeplink(Action<IReadOnlyDictionary<string, string>> answer) =>
        Log.Info("Attribution: no live-ops server, so no deferred deep link this run; it is asked for again at the next start.");

    public void Connect(AppStoreType store) => Log.Info("Attribution: no live-ops server, the connect is not reported.");
}
