namespace Gatefall.Platform.Analytics;

public enum AnalyticsEventKind { Session, Dimension, Design, Progression, Resource, Ad, Service }

public enum ProgressionStatus { Start, Complete, Fail }

/// <summary>Source: the player gained the resource; Sink: the player spent it.</summary>
public enum ResourceFlow { Source, Sink }

public enum AdAction { Request, Loaded, Show, FailedShow, Clicked, RewardReceived }

public enum AdEventType { Banner, Interstitial, RewardedVideo }

/// <summary>
/// One recorded analytics event. Which fields are set depends on <see cref="Kind"/>:
/// design: <see cref="Id"/>; progression: <see cref="Status"/>, <see cref="Id"/> (the parts joined by ":"),
/// <see cref="Part1"/> to <see cref="Part3"/>; resource: <see cref="Status"/> (the flow), <see cref="Currency"/>,
/// <see cref="Amount"/>, <see cref="ItemType"/>, <see cref="ItemId"/>; ad: <see cref="Status"/> (the action),
/// <see cref="AdType"/>, <see cref="Network"/>, <see cref="Placement"/>, <see cref="DurationMs"/>;
/// session and dimension: <see cref="Id"/> (the build, or the dimension value); service (the event log that
/// accompanies the remote-configuration service): <see cref="Id"/> (the event's name).
/// </summary>
public sealed record AnalyticsEvent
{
    /// <summary>The event's own id, unique on this installation and the same on every delivery attempt: the journal
    /// gives one to an event written without it. The live-ops server stores an id once.</summary>
    public string? EventId { get; init; }
    /// <summary>Wall-clock time of the event, milliseconds since the Unix epoch (UTC).</summary>
    public required long TimestampMs { get; init; }
    public required string Session { get; init; }
    public required string Build { get; init; }
    public required AnalyticsEventKind Kind { get; init; }
    public string? Status { get; init; }
    public string? Id { get; init; }
    public string? Part1 { get; init; }
    public string? Part2 { get; init; }
    public string? Part3 { get; init; }
    public double? Amount { get; init; }
    public string? Currency { get; init; }
    public string? ItemType { get; init; }
    public string? ItemId { get; init; }
    public string? AdType { get; init; }
    public string? Network { get; init; }
    public string? Placement { get; init; }
    public long? DurationMs { get; init; }
    /// <summary>Custom dimension 01 as it stood when the event was raised.</summary>
    public string? Dimension01 { get; init; }
}
