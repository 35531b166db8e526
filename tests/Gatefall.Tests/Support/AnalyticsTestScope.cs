using Gatefall.Analytics;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Storage;

namespace Gatefall.Tests.Support;

/// <summary>The wrapper, the shared SDK, the preference store and the log are process-wide; the cases
/// that touch them run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AnalyticsCollection
{
    public const string Name = "analytics statics";
}

/// <summary>A fresh runtime, store, remote source and recording SDK for one case.</summary>
public sealed class AnalyticsTestScope : IDisposable
{
    public Runtime Runtime { get; } = new(new ManualClock()) { RethrowHookExceptions = true };
    public MemoryAnalyticsSink Sink { get; } = new();
    public RemoteConfigSource Remote { get; } = new();
    public ManualClock TimerClock { get; } = new();
    public MemoryPreferenceStore Store { get; } = new();
    public MemoryLogSink LogLines { get; } = new();
    public AnalyticsSdk Sdk { get; }

    private readonly IPreferenceStore _oldStore;
    private readonly AnalyticsSdk _oldSdk;

    public AnalyticsTestScope()
    {
        _oldStore = Preferences.Store;
        _oldSdk = AnalyticsSdk.Shared;
        Preferences.Store = Store;
        Sdk = new AnalyticsSdk(Sink, Remote, TimerClock, () => DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000));
        AnalyticsSdk.Shared = Sdk;
        GAWrapper.ResetForTests();
        Log.AddSink(LogLines);
    }

    /// <summary>Creates the wrapper the way content does: an object with the component.</summary>
    public GAWrapper CreateWrapper(string name = "GAWrapper") => new GameObject(name).AddComponent<GAWrapper>();

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        Runtime.Dispose();
        GAWrapper.ResetForTests();
        AnalyticsSdk.Shared = _oldSdk;
        Preferences.Store = _oldStore;
    }
}
