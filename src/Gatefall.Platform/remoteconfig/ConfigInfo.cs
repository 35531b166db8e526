namespace Gatefall.Platform.RemoteConfig;

/// <summary>
/// What the service knows about its last fetch. <paramref name="FetchTime"/> is the UTC time of the last successful
/// fetch (<see cref="DateTime.MinValue"/> before any); <paramref name="ThrottledEndTime"/> is the UTC time until which
/// the server asked not to be asked again (meaningful when the failure reason is <see cref="FetchFailureReason.Throttled"/>).
/// </summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime, DateTime ThrottledEndTime)
{
    /// <summary>The state before any fetch was asked for.</summary>
    public static ConfigInfo Initial { get; } = new(LastFetchStatus.Pending, FetchFailureReason.Unknown, DateTime.MinValue, DateTime.MinValue);
}
