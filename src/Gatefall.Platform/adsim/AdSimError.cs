namespace Gatefall.Platform.Ads;

/// <summary>An error a simulated network answers with: a code and a message, as an ad SDK reports them.</summary>
public sealed record AdSimError(int Code, string Message)
{
    public static readonly AdSimError Internal = new(0, "Internal error.");
    public static readonly AdSimError InvalidRequest = new(1, "Invalid request: no ad unit id.");
    public static readonly AdSimError NetworkError = new(2, "Network error.");
    public static readonly AdSimError NoFill = new(3, "No fill.");
    public static readonly AdSimError Timeout = new(4, "Request timed out.");
    public static readonly AdSimError ShowFailed = new(5, "The ad failed to show.");
    public static readonly AdSimError NotReady = new(6, "The ad is not ready to be shown.");
    public static readonly AdSimError AlreadyShowing = new(7, "Another full-screen ad is already showing.");

    public override string ToString() => $"Code: {Code}, Message: {Message}";
}
