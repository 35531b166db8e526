namespace Gatefall.Platform.RemoteConfig;

/// <summary>
/// Where the game finds its remote-configuration service. Each runtime has its own; until the host installs the
/// HTTP client (when a server address is configured) it is an <see cref="OfflineRemoteConfigService"/>, whose
/// dependency check answers unavailable.
/// </summary>
/// <remarks>Main thread only. With no current runtime it is an <see cref="InvalidOperationException"/>. A test installs
/// a scripted service with <see cref="Use"/> before the game starts it.</remarks>
public static class RemoteConfigService
{
    private sealed class State
    {
        public IRemoteConfigService? Current;
    }

    private static State S => Runtime.CurrentState<State>("The remote-configuration service");

    /// <summary>The service of the current runtime; an offline one is made on first read when none was installed.</summary>
    public static IRemoteConfigService Current
    {
        get
        {
            var s = S;
            return s.Current ??= new OfflineRemoteConfigService(Runtime.RequireCurrent().MainThread);
        }
    }

    /// <summary>Installs <paramref name="service"/>; returns the previous one (null if none was made yet).</summary>
    public static IRemoteConfigService? Use(IRemoteConfigService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        var s = S;
        var old = s.Current;
        s.Current = service;
        return old;
    }
}
