namespace Gatefall.LiveOps.Players;

/// <summary>
/// One analytics event of one installation as the server stores and exports it: the game's event fields, the
/// installation it came from and the id the game gave it (unique per installation, the same on every retry).
/// </summary>
/// <remarks>The server does not interpret the event: <see cref="Kind"/> and <see cref="Status"/> are the game's
/// names, kept as texts, so a newer game's kinds are stored without a server change.</remarks>
public sealed record PlayerEvent
{
    public string Install { get; init; } = "";
    public string EventId { get; init; } = "";
    public long TimestampMs { get; init; }
    public string Session { get; init; } = "";
    public string Build { get; init; } = "";
    public string Kind { get; init; } = "";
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
    public string? Dimension01 { get; init; }
}
