namespace Gatefall.Platform.Content;

/// <summary>A resource path that names no file. <see cref="Resources.Load{T}"/> reports it as a
/// warning and yields null; only the throwing variants let it escape.</summary>
public sealed class ResourceMissingException(string message) : Exception(message);
