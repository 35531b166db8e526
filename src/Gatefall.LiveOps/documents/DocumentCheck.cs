namespace Gatefall.LiveOps.Documents;

/// <summary>The verdict on one document: accepted (no <see cref="Error"/>), or refused with a named error and a
/// message that says where.</summary>
public sealed record DocumentCheck(DocumentError? Error, string Message)
{
    public static DocumentCheck Accepted { get; } = new(null, "accepted");

    public bool IsAccepted => Error is null;

    public static DocumentCheck Refuse(DocumentError error, string message) => new(error, message);

    public override string ToString() => Error is { } e ? $"{e}: {Message}" : Message;
}
