namespace Gatefall.Platform.Analytics;

/// <summary>Where the analytics stand-in sends its events.</summary>
/// <remarks><see cref="Write"/> is called on the frame thread and must return at once; it may be called
/// from any thread. <see cref="Flush"/> makes everything written so far durable before it returns.</remarks>
public interface IAnalyticsSink
{
    void Write(AnalyticsEvent e);
    void Flush();
}
