using Gatefall.LiveOps.Players;

namespace Gatefall.LiveOps.Api;

/// <summary>The body of <c>POST /v1/apps/{app}/events</c>: one installation's events.</summary>
public sealed record IngestBatch(string? Install, List<PlayerEvent>? Events);
