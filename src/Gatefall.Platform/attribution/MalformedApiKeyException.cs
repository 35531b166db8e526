namespace Gatefall.Platform.Attribution;

/// <summary>The attribution API key is not 32 upper-case letters and digits. The message describes the text's
/// shape only: the key itself is never written to a log.</summary>
public sealed class MalformedApiKeyException : Exception
{
    public MalformedApiKeyException(string message) : base(message) { }
}
