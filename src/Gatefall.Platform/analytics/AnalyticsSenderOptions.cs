namespace Gatefall.Platform.Analytics;

/// <summary>Batching and back-off of the analytics sender.</summary>
public sealed record AnalyticsSenderOptions
{
    /// <summary>Events one POST carries at most (the server takes up to 1,000).</summary>
    public int BatchSize { get; init; } = 100;
    /// <summary>How often an idle sender looks for newly committed events.</summary>
    public TimeSpan IdleInterval { get; init; } = TimeSpan.FromSeconds(1);
    /// <summary>The wait after the first failure; each further failure doubles it up to <see cref="MaxBackoff"/>.</summary>
    public TimeSpan MinBackoff { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromSeconds(60);
    /// <summary>How long one POST may take before it counts as failed (and is sent again).</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);
}
