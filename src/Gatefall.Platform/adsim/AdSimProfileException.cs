namespace Gatefall.Platform.Ads;

/// <summary>A simulator profile that cannot be used; the message names the place in the document and what is wrong.</summary>
public sealed class AdSimProfileException(string message, Exception? inner = null) : Exception(message, inner);
