namespace Gatefall.Platform.RemoteConfig;

/// <summary>
/// The answer of <see cref="IRemoteConfigService.CheckAndFixDependencies"/>. Only <see cref="Available"/> lets the
/// game use the service; every other value means the service stays unused for the run.
/// </summary>
/// <remarks>The desktop client answers <see cref="UnavailableMissing"/> when no server address is configured and
/// <see cref="UnavailableInvalid"/> when the configured address is refused (not https, not loopback).</remarks>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}
