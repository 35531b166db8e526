namespace Gatefall.Platform.Ads;

/// <summary>How one network serves one format: the share of requests that fill, the load latency range in seconds
/// and how the others fail.</summary>
public sealed record AdSimRule(double FillRate, double LatencyMin, double LatencyMax, AdSimFailure Failure)
{
    /// <summary>A healthy network: nine loads in ten fill, all answer within 0.2 to 0.9 s.</summary>
    public static readonly AdSimRule Healthy = new(0.9, 0.2, 0.9, AdSimFailure.NoFill);
}
