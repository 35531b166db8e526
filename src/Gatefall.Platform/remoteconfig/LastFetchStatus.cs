namespace Gatefall.Platform.RemoteConfig;

/// <summary>How the service's last fetch ended, read from <see cref="ConfigInfo.LastFetchStatus"/>.</summary>
public enum LastFetchStatus { Success, Failure, Pending }

/// <summary>Why the last fetch failed: <see cref="Throttled"/> when the server answered "too many requests"
/// (see <see cref="ConfigInfo.ThrottledEndTime"/>), <see cref="Error"/> for any other failure, <see cref="Unknown"/>
/// while nothing failed.</summary>
public enum FetchFailureReason { Unknown, Throttled, Error }
