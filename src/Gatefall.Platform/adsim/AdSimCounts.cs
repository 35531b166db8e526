namespace Gatefall.Platform.Ads;

/// <summary>What one network's format did so far: load requests, fills, load failures, shows and failed shows.</summary>
public sealed class AdSimCounts
{
    public int Requests { get; internal set; }
    public int Fills { get; internal set; }
    public int Failures { get; internal set; }
    public int Shows { get; internal set; }
    public int ShowFailures { get; internal set; }

    public override string ToString() => $"requests {Requests}, fills {Fills}, failures {Failures}, shows {Shows}, failed shows {ShowFailures}";
}

/// <summary>A reward a rewarded ad grants: its type and amount.</summary>
public readonly record struct AdSimReward(string Type, double Amount);
