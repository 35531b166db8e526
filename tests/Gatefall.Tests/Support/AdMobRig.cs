using Gatefall.Advertising;
using Gatefall.Analytics;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Device;

namespace Gatefall.Tests.Support;

/// <summary>
/// The ad facade with the real first-network adapter over the simulator on a profile (the other two networks keep
/// their test adapters), an analytics wrapper, and the window at 540×960. Frames are counted as in <see cref="AdsRig"/>.
/// </summary>
public sealed class AdMobRig : IDisposable
{
    /// <summary>The rewarded placement the rig configures when asked for rewarded units.</summary>
    public const AdPlacement Rewarded = (AdPlacement)2;

    public AdMobRig(string? profile = null, Action<AdMob>? configure = null)
    {
        (Ads, Sim) = Simulated(profile, Advertiser.AdMob, () =>
        {
            var a = new AdMob();
            configure?.Invoke(a);
            return a;
        });
    }

    /// <summary>An ad rig on the simulator with <paramref name="profile"/> (the default one when null), the window at
    /// 540×960, <paramref name="network"/> made by <paramref name="adapter"/> and an analytics wrapper.</summary>
    internal static (AdsRig Ads, AdSimulator Sim) Simulated(string? profile, Advertiser network, Func<AdBase> adapter)
    {
        var ads = new AdsRig();
        Screen.SetSize(540, 960);
        var sim = AdSimulator.Install(ads.Runtime, profile is null ? AdSimProfile.Default : AdSimProfile.Parse(profile));
        AdNetworks.Register(network, adapter);
        new GameObject("GA").AddComponent<GAWrapper>();
        return (ads, sim);
    }

    public AdsRig Ads { get; }
    public AdSimulator Sim { get; }
    public AdMob AdMob => (AdMob)Ads.Ads.Adapters[0];
    public Ads Facade => Ads.Ads;

    public void Frames(int n) => Ads.Frames(n);
    public void Seconds(double s) => Ads.Seconds(s);
    public int Frame => Ads.Frame;

    public AdSimCounts Counts(AdSimFormat format) => Sim.Counts("admob", format);

    /// <summary>Design event ids sent so far, in order.</summary>
    public List<string> Design => Ads.Analytics.Events.Where(e => e.Kind == AnalyticsEventKind.Design).Select(e => e.Id!).ToList();

    /// <summary>Ad events sent so far as "action type placement".</summary>
    public List<string> AdEvents => Ads.Analytics.Events.Where(e => e.Kind == AnalyticsEventKind.Ad)
        .Select(e => $"{e.Status} {e.AdType} {e.Placement}" + (e.DurationMs is { } d ? " " + d : "")).ToList();

    public void Dispose() => Ads.Dispose();
}
