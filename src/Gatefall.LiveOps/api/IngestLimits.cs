namespace Gatefall.LiveOps.Api;

/// <summary>How big one ingest batch may be; a larger one is answered 413 "batch_too_large" (the game splits it).</summary>
public static class IngestLimits
{
    public const int MaxCompressedBytes = 1 << 20;
    public const int MaxInflatedBytes = 16 << 20;
    public const int MaxEvents = 1000;

    /// <summary>Longest event id and longest text field; the game's are far shorter.</summary>
    public const int MaxEventIdLength = 128;
    public const int MaxTextLength = 4096;
}
