using Gatefall.Analytics;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Storage;

namespace Gatefall.Tests.Support;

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

    public AnalyticsTestScope()
    {
        Preferences.Store = Store;
        Sdk = new AnalyticsSdk(Sink, Remote, TimerClock, () => DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000));
        AnalyticsSdk.Shared = Sdk;
        Log.AddSink(LogLines);
    }

    /// <summary>Creates the wrapper the way content does: an object with the component.</summary>
    public GAWrapper CreateWrapper(string name = "GAWrapper") => new GameObject(name).AddComponent<GAWrapper>();

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        Runtime.Dispose();
    }
}
