namespace Gatefall.Platform.RemoteConfig;

/// <summary>
/// A remote-configuration service: defaults handed over by the game, one fetch from the server, activation of the
/// fetched values, and the status of the last fetch. Values are texts by key; the game reads them with
/// <see cref="GetString"/>.
/// </summary>
/// <remarks>
/// <para>Main thread only. Every callback runs on the main thread, through the runtime's main-thread queue, and never
/// inside the call that was given it: the earliest it can run is the next frame.</para>
/// <para>The game gets the service of its runtime from <see cref="RemoteConfigService.Current"/>; tests install a
/// scripted one with <see cref="RemoteConfigService.Use"/>.</para>
/// </remarks>
public interface IRemoteConfigService
{
    /// <summary>Checks whether the service can be used at all and answers with the status.</summary>
    void CheckAndFixDependencies(Action<DependencyStatus> done);

    /// <summary>Sets the values <see cref="GetString"/> answers with for keys that nothing activated covers.</summary>
    void SetDefaults(IReadOnlyDictionary<string, string> defaults, Action<ServiceTaskOutcome> done);

    /// <summary>Fetches the values from the server. A <paramref name="cacheExpiration"/> of zero always asks the server.
    /// The fetched values become visible only through <see cref="Activate"/>.</summary>
    void Fetch(TimeSpan cacheExpiration, Action<ServiceTaskOutcome> done);

    /// <summary>Makes the last fetched values the active ones; <paramref name="done"/> hears true when they became
    /// active, false when there was nothing new to activate.</summary>
    void Activate(Action<bool>? done = null);

    /// <summary>The status of the last fetch.</summary>
    ConfigInfo Info { get; }

    /// <summary>The active value of <paramref name="key"/>, else its default, else "".</summary>
    string GetString(string key);

    /// <summary>Records <paramref name="name"/> in the event log that accompanies the service (the analytics journal).</summary>
    void LogEvent(string name);
}
