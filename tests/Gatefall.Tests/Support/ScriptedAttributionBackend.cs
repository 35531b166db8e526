using Gatefall.Platform;
using Gatefall.Platform.Attribution;

namespace Gatefall.Tests.Support;

/// <summary>An attribution service in the test's hands: it counts deep-link requests and connects, and answers a
/// request in the next frame with <see cref="Data"/>, or never while that is null (offline).</summary>
public sealed class ScriptedAttributionBackend(MainThreadQueue mainThread) : IAttributionBackend
{
    public Dictionary<string, string>? Data { get; set; } = new();

    public int Requests { get; private set; }

    public List<AppStoreType> Connects { get; } = new();

    public void RequestDeferredDeeplink(Action<IReadOnlyDictionary<string, string>> answer)
    {
        Requests++;
        if (Data is { } data) mainThread.Post(() => answer(data));
    }

    public void Connect(AppStoreType store) => Connects.Add(store);
}
