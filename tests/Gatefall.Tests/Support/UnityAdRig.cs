using Gatefall.Advertising;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;

namespace Gatefall.Tests.Support;

/// <summary>
/// The ad facade with the real third-network adapter over the simulator on a profile, made live the way the facade
/// allows (its lists built with the network enabled); the first network keeps its test adapter, which hands every task
/// on, so each request walks a real waterfall down to the third network. The window is 540×960 and frames are counted
/// as in <see cref="AdsRig"/>.
/// </summary>
public sealed class UnityAdRig : IDisposable
{
    /// <summary>The rewarded placement the rig configures, with <see cref="RewardId"/> as its placement id.</summary>
    public const AdPlacement Rewarded = (AdPlacement)2;

    public const string RewardId = "Rewarded_Android";

    public UnityAdRig(string? profile = null, Action<UnityAd>? configure = null)
    {
        (Ads, Sim) = AdMobRig.Simulated(profile, Advertiser.UnityAd, () =>
        {
            var a = new UnityAd();
            configure?.Invoke(a);
            return a;
        });
    }

    public AdsRig Ads { get; }
    public AdSimulator Sim { get; }
    public UnityAd Unity => Facade.Adapters.OfType<UnityAd>().Single();
    public Ads Facade => Ads.Ads;

    /// <summary>Starts the facade with the third network live (and, with <paramref name="rewarded"/>, the rig's rewarded
    /// placement built and preloaded).</summary>
    public Ads Start(bool rewarded = false) => Ads.StartReady(a =>
    {
        a.adDisabled.Remove(Advertiser.UnityAd);
        if (rewarded) a.rewardedVideoPlacements.Add(Rewarded);
    });

    public void Frames(int n) => Ads.Frames(n);
    public void Seconds(double s) => Ads.Seconds(s);
    public int Frame => Ads.Frame;

    public AdSimCounts Counts(AdSimFormat format) => Sim.Counts(UnityAd.Network, format);

    /// <summary>Ad events sent so far as "action type network placement".</summary>
    public List<string> AdEvents => Ads.Analytics.Events.Where(e => e.Kind == AnalyticsEventKind.Ad)
        .Select(e => $"{e.Status} {e.AdType} {e.Network} {e.Placement}").ToList();

    public void Dispose() => Ads.Dispose();
}
