using Gatefall.Platform.Analytics;
using Gatefall.Platform.LiveOps;

namespace Gatefall.Platform.RemoteConfig;

/// <summary>
/// The remote-configuration service over HTTP: one GET of <c>v1/apps/{app}/config</c> on the live-ops server per
/// fetch, answered with a JSON object of key to text. The values last activated are kept in the data folder
/// (<see cref="RemoteConfigCache"/>) and are active from the start of the next run, until a new fetch is activated;
/// they also feed the remote tuning values (<see cref="RemoteConfigSource"/>) the analytics wrapper reads.
/// </summary>
/// <remarks>
/// <para>Main thread only, except that the request itself and the cache write run on the thread pool: a frame never
/// waits for the network or the disk. Every callback is posted to the runtime's main-thread queue.</para>
/// <para>A request that takes longer than the timeout (<see cref="DefaultTimeout"/> unless given), a failed connection, an answer other than 200,
/// and an answer that is not a JSON object of texts all end the fetch as <see cref="ServiceTaskOutcome.Faulted"/>
/// with <see cref="FetchFailureReason.Error"/>; a 429 ends it with <see cref="FetchFailureReason.Throttled"/> until
/// the time its Retry-After gives, and a fetch asked for before then fails the same way without asking the server.
/// Either way the active values stay as they were. Disposing the service cancels a
/// fetch in flight (its callback, if the runtime still runs, hears <see cref="ServiceTaskOutcome.Canceled"/>).</para>
/// </remarks>
public sealed partial class HttpRemoteConfigService : IRemoteConfigService, IDisposable
{
    /// <summary>How long a fetch may take before it counts as failed.</summary>
    /// <remarks>The game fetches once per run and never again, and nothing waits for the answer (the built-in documents
    /// serve until it comes), so a fetch given up on too early costs the whole run its remote values for nothing. The
    /// first request of a run on a slow mobile link pays for the name lookup, the connection and a TLS handshake at
    /// up to a second a round trip before the few kilobytes arrive; 5 s was too tight for that.</remarks>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The largest answer read; a longer one fails the fetch.</summary>
    public const int MaxAnswerBytes = OutsideDocument.RemoteConfigBytes;

    /// <summary>How long a 429 without a usable Retry-After keeps the client throttled.</summary>
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromSeconds(60);

    private readonly MainThreadQueue _mainThread;
    private readonly HttpClient _http;
    private readonly Uri _configUri;
    private readonly string _cachePath;
    private readonly RemoteConfigSource? _tuning;
    private readonly Func<DateTime> _utcNow;
    private readonly CancellationTokenSource _life = new();
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private IReadOnlyDictionary<string, string> _active = new Dictionary<string, string>(StringComparer.Ordinal);
    private RemoteConfigCache.Contents? _fetched;
    private Task _writes = Task.CompletedTask;
    private bool _disposed;

    /// <param name="server">The server's address, already accepted by <see cref="LiveOpsAddress.TryParse"/>.</param>
    /// <param name="app">The app whose documents are fetched.</param>
    /// <param name="dataFolder">Where the activated values are kept.</param>
    /// <param name="mainThread">The queue callbacks are posted to (<see cref="Runtime.MainThread"/>).</param>
    /// <param name="tuning">The tuning-value source to deliver the active values to, or null.</param>
    /// <param name="timeout">The request timeout; <see cref="DefaultTimeout"/> when null.</param>
    /// <param name="utcNow">The wall clock for fetch and throttle times; the system's UTC clock when null.</param>
    public HttpRemoteConfigService(Uri server, string app, string dataFolder, MainThreadQueue mainThread,
        RemoteConfigSource? tuning = null, TimeSpan? timeout = null, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentException.ThrowIfNullOrWhiteSpace(app);
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(mainThread);
        _mainThread = mainThread;
        _tuning = tuning;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _configUri = new Uri(server, $"v1/apps/{Uri.EscapeDataString(app)}/config");
        _cachePath = Path.Combine(dataFolder, RemoteConfigCache.FileName);
        // The documents are a few kilobytes: an answer past the limit is a broken server, not a configuration.
        _http = new HttpClient(TransportFailureHandler.Sockets(timeout ?? DefaultTimeout))
        {
            Timeout = timeout ?? DefaultTimeout,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };

        // The last run's activated values: read once at start-up, before the first frame, like the save file.
        if (RemoteConfigCache.Load(_cachePath) is { } cached)
        {
            _active = cached.Values;
            Info = Info with { FetchTime = cached.FetchTime };
            _tuning?.Deliver(_active);
            Log.Info($"Remote configuration: {cached.Values.Count} values activated earlier (fetched {cached.FetchTime:u}).");
        }
    }

    /// <summary>The address one fetch asks.</summary>
    public Uri ConfigUri => _configUri;

    public ConfigInfo Info { get; private set; } = ConfigInfo.Initial;

    /// <summary>The values activated so far (from the cache, or this run's activation).</summary>
    public IReadOnlyDictionary<string, string> ActiveValues => _active;

    /// <summary>Completes when every cache write started so far has finished (tests, and the host at quit).</summary>
    public Task WhenWritten => _writes;

    public void CheckAndFixDependencies(Action<DependencyStatus> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _mainThread.Post(() => done(DependencyStatus.Available));
    }

    public void SetDefaults(IReadOnlyDictionary<string, string> defaults, Action<ServiceTaskOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        ArgumentNullException.ThrowIfNull(done);
        _defaults = new Dictionary<string, string>(defaults, StringComparer.Ordinal);
        _mainThread.Post(() => done(ServiceTaskOutcome.Completed));
    }

    public string GetString(string key) =>
        _active.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) ? d : "";

    public void LogEvent(string name) => AnalyticsSdk.Shared.AddServiceEvent(name);

    public void Activate(Action<bool>? done = null)
    {
        var fetched = _fetched;
        _fetched = null;
        if (fetched is null)
        {
            if (done is not null) _mainThread.Post(() => done(false));
            return;
        }
        _active = fetched.Values;
        _tuning?.Deliver(_active);
        // The values are live at once; the callback waits until they are safely on disk for the next run.
        var path = _cachePath;
        _writes = _writes.ContinueWith(_ => RemoteConfigCache.Save(path, fetched), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
        _mainThread.Deliver(_writes, () => done?.Invoke(true),
            e =>
            {
                Log.Warning($"Activated remote configuration could not be kept for the next run: {e.Message}");
                done?.Invoke(true);
            });
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _life.Cancel();
        _http.Dispose();
        _life.Dispose();
    }
}
