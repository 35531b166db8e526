namespace Gatefall.Platform.Analytics;

/// <summary>
/// The analytics SDK as the game sees it: design, progression, resource and ad events, custom
/// dimension 01, named timers and remote tuning values. This desktop stand-in stamps each event with
/// the wall-clock time, the session and the build and hands it to a sink (the journal in the data folder).
/// <see cref="Shared"/> is the instance the game and the ad adapters talk to; each runtime has its own.
/// </summary>
/// <remarks>Main thread only. Raising an event costs one small allocation and a queue append; the
/// journal writes on its own thread.</remarks>
public sealed class AnalyticsSdk
{
    private readonly IAnalyticsSink _sink;
    private readonly RemoteConfigSource _remote;
    private readonly Func<DateTimeOffset> _wallClock;
    private bool _subscribed;

    private sealed class State
    {
        public AnalyticsSdk Shared = new(NullAnalyticsSink.Instance, new RemoteConfigSource());
    }

    /// <summary>The SDK the game of the current runtime uses. The host replaces it at start-up with one that writes
    /// the journal; until then events go nowhere and nothing remote is ready. With no current runtime it is an
    /// <see cref="InvalidOperationException"/>.</summary>
    public static AnalyticsSdk Shared
    {
        get => Runtime.CurrentState<State>("The analytics SDK").Shared;
        set => Runtime.CurrentState<State>("The analytics SDK").Shared = value;
    }

    public AnalyticsSdk(IAnalyticsSink sink, RemoteConfigSource remote, IClock? timerClock = null, Func<DateTimeOffset>? wallClock = null)
    {
        _sink = sink;
        _remote = remote;
        _wallClock = wallClock ?? (() => DateTimeOffset.UtcNow);
        Timers = new AnalyticsTimers(timerClock ?? new StopwatchClock());
        SessionId = Guid.NewGuid().ToString("N");
    }

    public string SessionId { get; }
    public string Build { get; private set; } = "";
    public bool IsInitialized { get; private set; }
    public string? CustomDimension01 { get; private set; }
    public AnalyticsTimers Timers { get; }
    public IAnalyticsSink Sink => _sink;

    /// <summary>Raised when the remote configuration was delivered or changed.</summary>
    public event Action? RemoteConfigsUpdated;

    /// <summary>Starts the session: records a session event carrying <paramref name="build"/>. A second call does nothing.</summary>
    public void Initialize(string build)
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Build = build;
        if (!_subscribed) { _remote.Updated += OnRemoteUpdated; _subscribed = true; }
        Record(AnalyticsEventKind.Session, id: build);
    }

    private void OnRemoteUpdated() => RemoteConfigsUpdated?.Invoke();

    public bool IsRemoteConfigsReady => _remote.IsReady;

    public string GetRemoteConfigsValueAsString(string key, string defaultValue) => _remote.GetString(key, defaultValue);

    public void SetCustomDimension01(string value)
    {
        CustomDimension01 = value;
        Record(AnalyticsEventKind.Dimension, id: value);
    }

    public void AddDesignEvent(string eventId) => Record(AnalyticsEventKind.Design, id: eventId);

    /// <summary>An event of the log that accompanies the remote-configuration service ("[qv]init ads", ...): kept apart
    /// from the design events so the game's own funnel does not count it.</summary>
    public void AddServiceEvent(string name) => Record(AnalyticsEventKind.Service, id: name);

    /// <summary>A progression event of two parts (<paramref name="part3"/> null) or three.</summary>
    public void AddProgressionEvent(ProgressionStatus status, string part1, string part2, string? part3 = null) =>
        Record(AnalyticsEventKind.Progression, status: status.ToString(),
            id: part3 is null ? part1 + ":" + part2 : part1 + ":" + part2 + ":" + part3,
            part1: part1, part2: part2, part3: part3);

    public void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Record(AnalyticsEventKind.Resource, status: flow.ToString(), amount: amount, currency: currency, itemType: itemType, itemId: itemId);

    public void AddAdEvent(AdAction action, AdEventType adType, string network, string placement, long? durationMs = null) =>
        Record(AnalyticsEventKind.Ad, status: action.ToString(), adType: adType.ToString(), network: network, placement: placement, durationMs: durationMs);

    public void StartTimer(string name) => Timers.Start(name);
    public long StopTimer(string name) => Timers.Stop(name);
    public void PauseTimer(string name) => Timers.Pause(name);
    public void ResumeTimer(string name) => Timers.Resume(name);

    /// <summary>Makes every event raised so far durable (the host calls it at pause and quit).</summary>
    public void Flush() => _sink.Flush();

    private void Record(AnalyticsEventKind kind, string? status = null, string? id = null, string? part1 = null, string? part2 = null,
        string? part3 = null, double? amount = null, string? currency = null, string? itemType = null, string? itemId = null,
        string? adType = null, string? network = null, string? placement = null, long? durationMs = null)
    {
        _sink.Write(new AnalyticsEvent
        {
            TimestampMs = _wallClock().ToUnixTimeMilliseconds(),
            Session = SessionId,
            Build = Build,
            Kind = kind,
            Status = status,
            Id = id,
            Part1 = part1, Part2 = part2, Part3 = part3,
            Amount = amount, Currency = currency, ItemType = itemType, ItemId = itemId,
            AdType = adType, Network = network, Placement = placement, DurationMs = durationMs,
            Dimension01 = CustomDimension01,
        });
    }
}
