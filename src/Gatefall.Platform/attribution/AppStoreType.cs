namespace Gatefall.Platform.Attribution;

/// <summary>The store an install came from, as the attribution service names it (the names are sent as they stand).</summary>
public enum AppStoreType { unspecified, googleplay, amazon, other }
