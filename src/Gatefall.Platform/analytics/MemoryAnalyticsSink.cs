/*
 * Collects events in a list whose own lock guards each access; readers get a copied array, so
 * later writes or clears leave it unchanged.
 */
namespace Gatefall.Platform.Analytics;

/// <summary>Keeps events in memory; tests read them back.</summary>
public sealed class MemoryAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> _events = new();
    public IReadOnlyList<AnalyticsEvent> Events { get { lock (_events) return _events.ToArray(); } }
    public void Write(AnalyticsEvent e) { lock (_events) _events.Add(e); }
    public void Flush() { }
    public void Clear() { lock (_events) _events.Clear(); }
}
