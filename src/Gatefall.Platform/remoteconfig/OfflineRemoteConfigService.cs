using Gatefall.Platform.Analytics;

namespace Gatefall.Platform.RemoteConfig;

/// <summary>
/// The service when no server address is configured: its dependency check answers
/// <see cref="DependencyStatus.UnavailableMissing"/> (or the status given), so the game never uses it. Called anyway,
/// it keeps the defaults it is handed, every fetch fails with an error and nothing is ever activated.
/// </summary>
/// <remarks>Main thread only. Callbacks are posted to the runtime's main-thread queue, so they run in the next frame,
/// never inside the call. <see cref="LogEvent"/> writes to <see cref="AnalyticsSdk.Shared"/> of the current runtime.</remarks>
public sealed class OfflineRemoteConfigService : IRemoteConfigService
{
    private readonly MainThreadQueue _mainThread;
    private readonly DependencyStatus _status;
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);

    public OfflineRemoteConfigService(MainThreadQueue mainThread, DependencyStatus status = DependencyStatus.UnavailableMissing)
    {
        ArgumentNullException.ThrowIfNull(mainThread);
        _mainThread = mainThread;
        _status = status;
    }

    public ConfigInfo Info { get; private set; } = ConfigInfo.Initial;

    public void CheckAndFixDependencies(Action<DependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _mainThread.Post(() => done(_status));
    }

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults, Action<ServiceTaskOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        ArgumentNullException.ThrowIfNull(done);
        _defaults = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        _mainThread.Post(() => done(ServiceTaskOutcome.Completed));
    }

    public void Fetch(TimeSpan cacheExpiration, Action<ServiceTaskOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Info = Info with { LastFetchStatus = LastFetchStatus.Failure, LastFetchFailureReason = FetchFailureReason.Error };
        _mainThread.Post(() => done(ServiceTaskOutcome.Faulted));
    }

    public void Activate(Action<bool>? done = null)
    {
        if (done is not null) _mainThread.Post(() => done(false));
    }

    public string GetString(string key) => _defaults.TryGetValue(key, out var v) ? v : "";

    public void LogEvent(string name) => AnalyticsSdk.Shared.AddServiceEvent(name);
}
