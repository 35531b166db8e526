namespace Gatefall.Advertising;

/// <summary>One entry of an ordered ad list: the adapter to try and the index into its unit ids for the ad type.</summary>
/// <remarks>Main thread only. Inside a list <see cref="AdBase"/> is never null.</remarks>
public sealed class AdShow
{
    public AdShow(AdBase adBase, int idIdx)
    {
        ArgumentNullException.ThrowIfNull(adBase);
        AdBase = adBase;
        IdIdx = idIdx;
    }

    public AdBase AdBase { get; }

    /// <summary>Index into the adapter's unit ids, 0 or more. Bidding resets it to 0 before an interstitial or rewarded walk.</summary>
    public int IdIdx { get; set; }

    /// <summary>"AdMob_0": the network's member name and the unit index, as the request logs write an entry.</summary>
    public override string ToString() => $"{AdBase.Advertiser}_{IdIdx}";
}
