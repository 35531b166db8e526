namespace Gatefall.Platform.Analytics;

/// <summary>Where the analytics stand-in sends its events.</summary>
/// <remarks><see cref="Write"/> is called on the frame thread and must return at once; it may be called
/// from any thread. <see cref="Flush"/> makes everything written so far durable before it returns.</remarks>
public interface IAnalyticsSink
{
    void Write(AnalyticsEvent e);
    void Flush();
}

/// <summary>Drops every event: the sink in use when no journal could be opened.</summary>
public sealed class NullAnalyticsSink : IAnalyticsSink
{
    public static NullAnalyticsSink Instance { get; } = new();
    public void Write(AnalyticsEvent e) { }
    public void Flush() { }
}

/// <summary>Keeps events in memory; tests read them back.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> _events = new();
    public IReadOnlyList<AnalyticsEvent> Events { get { lock (_events) return _events.ToArray(); } }
    public void Write(AnalyticsEvent e) { lock (_events) _events.Add(e); }
    public void Flush() { }
    public void Clear() { lock (_events) _events.Clear(); }
}
