namespace Gatefall.Platform.Attribution;

/// <summary>
/// The attribution SDK as the game sees it: an instance per API key that asks for the install's deferred deep link,
/// takes the store type and connects. It talks to the backend of its runtime (<see cref="Use"/>; offline until the
/// host installs the live-ops one).
/// </summary>
/// <remarks>Main thread only. The API key stays inside the instance: nothing here writes it anywhere.</remarks>
public sealed class AttributionSdk
{
    private sealed class State
    {
        public IAttributionBackend Backend = OfflineAttributionBackend.Instance;
        public readonly Dictionary<string, AttributionSdk> Instances = new(StringComparer.Ordinal);
    }

    private static State S => Runtime.CurrentState<State>("The attribution SDK");

    private readonly string _apiKey;
    private readonly IAttributionBackend _backend;

    private AttributionSdk(string apiKey, IAttributionBackend backend)
    {
        _apiKey = apiKey;
        _backend = backend;
    }

    /// <summary>The store type set last; sent with the connect.</summary>
    public AppStoreType AppStoreType { get; private set; } = AppStoreType.unspecified;

    /// <summary>Installs <paramref name="backend"/> for the current runtime and returns the one it replaces; instances
    /// made before keep theirs.</summary>
    public static IAttributionBackend Use(IAttributionBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var s = S;
        var old = s.Backend;
        s.Backend = backend;
        s.Instances.Clear();
        return old;
    }

    /// <summary>The backend of the current runtime.</summary>
    public static IAttributionBackend Backend => S.Backend;

    /// <summary>The instance for <paramref name="apiKey"/> (the same one for the same key).</summary>
    /// <exception cref="MalformedApiKeyException">The key breaks <see cref="AttributionApiKey"/>'s rule.</exception>
    public static AttributionSdk GetInstance(string apiKey)
    {
        AttributionApiKey.Validate(apiKey);
        var s = S;
        if (!s.Instances.TryGetValue(apiKey, out var sdk)) s.Instances[apiKey] = sdk = new AttributionSdk(apiKey, s.Backend);
        return sdk;
    }

    /// <summary>Asks for the deferred deep link; <paramref name="callback"/> runs on the main thread with the data when
    /// an answer arrives, in a later frame, and not at all without one.</summary>
    public void GetDeeplink(Action<Dictionary<string, string>> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _backend.RequestDeferredDeeplink(data => callback(new Dictionary<string, string>(data, StringComparer.Ordinal)));
    }

    public void SetAppStoreType(AppStoreType store) => AppStoreType = store;

    public void Connect() => _backend.Connect(AppStoreType);

    // The key must never reach a log line through string formatting of the instance.
    public override string ToString() => $"AttributionSdk(key of {_apiKey.Length} characters)";
}
