namespace Gatefall.Platform.Analytics;

/// <summary>Drops every event: the sink in use when no journal could be opened.</summary>
public sealed class NullAnalyticsSink : IAnalyticsSink
{
    public static NullAnalyticsSink Instance { get; } = new();
    public void Write(AnalyticsEvent e) { }
    public void Flush() { }
}
