using Gatefall.Platform;
using Gatefall.Platform.RemoteConfig;

namespace Gatefall.Tests.Support;

/// <summary>
/// A remote-configuration service that answers as scripted, like the real one through the main-thread queue (so
/// every answer arrives in the next frame), and records what the game asked of it.
/// </summary>
public sealed class ScriptedRemoteConfigService(MainThreadQueue mainThread) : IRemoteConfigService
{
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);

    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;
    public ServiceTaskOutcome DefaultsOutcome { get; set; } = ServiceTaskOutcome.Completed;
    public ServiceTaskOutcome FetchOutcome { get; set; } = ServiceTaskOutcome.Completed;

    /// <summary>What the fetch leaves in <see cref="Info"/>.</summary>
    public ConfigInfo FetchInfo { get; set; } = new(LastFetchStatus.Success, FetchFailureReason.Unknown, new DateTime(2026, 12, 1, 8, 30, 0, DateTimeKind.Utc), DateTime.MinValue);

    /// <summary>The server's values; a fetch takes them, an activation makes them active.</summary>
    public Dictionary<string, string> Server { get; } = new(StringComparer.Ordinal);

    /// <summary>False: fetches never answer (a fetch still in flight).</summary>
    public bool AnswerFetch { get; set; } = true;

    public ConfigInfo Info { get; private set; } = ConfigInfo.Initial;
    public IReadOnlyDictionary<string, string> Defaults => _defaults;
    public List<string> Events { get; } = new();
    public List<TimeSpan> Fetches { get; } = new();
    public int Activations { get; private set; }
    public int Reads { get; private set; }
    public int DependencyChecks { get; private set; }
    private Dictionary<string, string>? _fetched;

    public void CheckAndFixDependencies(Action<DependencyStatus> done)
    {
        DependencyChecks++;
        mainThread.Post(() => done(Dependencies));
    }

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults, Action<ServiceTaskOutcome> done)
    {
        if (DefaultsOutcome == ServiceTaskOutcome.Completed) _defaults = new(defaults, StringComparer.Ordinal);
        mainThread.Post(() => done(DefaultsOutcome));
    }

    public void Fetch(TimeSpan cacheExpiration, Action<ServiceTaskOutcome> done)
    {
        Fetches.Add(cacheExpiration);
        if (!AnswerFetch) return;
        Info = FetchInfo;
        if (FetchInfo.LastFetchStatus == LastFetchStatus.Success) _fetched = new(Server, StringComparer.Ordinal);
        mainThread.Post(() => done(FetchOutcome));
    }

    public void Activate(Action<bool>? done = null)
    {
        Activations++;
        bool any = _fetched is not null;
        if (_fetched is not null) _active = _fetched;
        _fetched = null;
        if (done is not null) mainThread.Post(() => done(any));
    }

    public string GetString(string key)
    {
        Reads++;
        return _active.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) ? d : "";
    }

    public void LogEvent(string name) => Events.Add(name);
}
