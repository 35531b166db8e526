namespace Gatefall.Platform.RemoteConfig;

/// <summary>How one of the service's asynchronous operations ended, as its callback reports it.</summary>
public enum ServiceTaskOutcome { Completed, Faulted, Canceled }
