namespace Gatefall.Platform.Social;

/// <summary>
/// The social SDK as the game sees it: initialisation with an init-complete and a visibility callback, the
/// initialised flag, app activations and the application id. Initialisation completes in a later frame (its callback
/// comes through the main-thread queue) and succeeds when an application id is configured.
/// </summary>
/// <remarks>Main thread only. Each runtime has its own SDK state, installed by the host with <see cref="Use"/>;
/// until then there is no application id and initialisation fails.</remarks>
public static class SocialSdk
{
    private sealed class State
    {
        public ISocialBackend Backend = OfflineSocialBackend.Instance;
        public string AppId = "";
        public bool IsInitialized;
        public int Activations;
    }

    private static State S => Runtime.CurrentState<State>("The social SDK");

    /// <summary>Installs the backend and the application id for the current runtime; the SDK starts uninitialised.</summary>
    public static void Use(ISocialBackend backend, string appId)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(appId);
        var s = S;
        s.Backend = backend;
        s.AppId = appId;
        s.IsInitialized = false;
        s.Activations = 0;
    }

    public static bool IsInitialized => S.IsInitialized;

    /// <summary>The backend <see cref="Use"/> installed for the current runtime.</summary>
    public static ISocialBackend Backend => S.Backend;

    public static string AppId => S.AppId;

    /// <summary>App activations logged this run.</summary>
    public static int Activations => S.Activations;

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs in a later frame, after which
    /// <see cref="IsInitialized"/> tells whether it worked. <paramref name="onHideUnity"/> would hear the SDK covering
    /// the game; the desktop SDK never does.</summary>
    public static void Init(Action onInitComplete, Action<bool>? onHideUnity = null)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        var s = S;
        Runtime.RequireCurrent().MainThread.Post(() =>
        {
            s.IsInitialized = s.AppId.Length > 0;
            onInitComplete();
        });
    }

    /// <summary>Logs an app activation.</summary>
    /// <exception cref="InvalidOperationException">The SDK is not initialised.</exception>
    public static void ActivateApp()
    {
        var s = S;
        if (!s.IsInitialized) throw new InvalidOperationException("The social SDK is not initialised.");
        s.Activations++;
        s.Backend.SendActivation(s.AppId);
    }
}
