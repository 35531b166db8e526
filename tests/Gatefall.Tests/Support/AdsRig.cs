using Gatefall.Advertising;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Device;
using Gatefall.Platform.RemoteConfig;
using Gatefall.Platform.Storage;

namespace Gatefall.Tests.Support;

/// <summary>
/// The ad facade on a runtime of its own: a scripted remote-configuration service, test adapters for the three
/// networks, the ad log switched on and captured, and a manual clock that moves with every frame as the headless
/// host's does. Frames are counted: <see cref="Frames"/> runs whole frames of the real loop.
/// </summary>
public sealed class AdsRig : IDisposable
{
    public const float Dt = 1f / 16f;

    private readonly MemoryLogSink _log = new();

    /// <param name="region">The device's region code ("" for a device that names none).</param>
    public AdsRig(string region = "US")
    {
        Runtime = new Runtime(Clock) { RethrowHookExceptions = true };
        Preferences.Store = Store;
        AnalyticsSdk.Shared = new AnalyticsSdk(Analytics, Remote, new ManualClock(), () => DateTimeOffset.FromUnixTimeMilliseconds(1_700_000_000_000));
        DeviceServices.Use(new FixedRegionDevice(region));
        Service = new ScriptedRemoteConfigService(Runtime.MainThread);
        RemoteConfigService.Use(Service);
        Logger.Enable = true;
        Logger.Toast = null;
        Log.AddSink(_log);
        foreach (var network in AdNetworks.ConstructionOrder)
        {
            var adapter = new TestAdapter(network);
            Adapters[network] = adapter;
            AdNetworks.Register(network, () => { Made.Add(network); return adapter; });
        }
    }

    public ManualClock Clock { get; } = new();
    public Runtime Runtime { get; }
    public MemoryPreferenceStore Store { get; } = new();
    public MemoryAnalyticsSink Analytics { get; } = new();
    public RemoteConfigSource Remote { get; } = new();
    public ScriptedRemoteConfigService Service { get; }
    public Dictionary<Advertiser, TestAdapter> Adapters { get; } = new();

    /// <summary>Networks whose factory the facade called, in order.</summary>
    public List<Advertiser> Made { get; } = new();

    public TestAdapter AdMob => Adapters[Advertiser.AdMob];
    public TestAdapter FB => Adapters[Advertiser.FBAd];
    public TestAdapter Unity => Adapters[Advertiser.UnityAd];

    public Ads Ads => Ads.Instance ?? throw new InvalidOperationException("no live ad facade");

    /// <summary>The ad log's lines without their "[ads]" prefix.</summary>
    public List<string> AdLog => _log.Lines.Where(l => l.StartsWith("[ads]", StringComparison.Ordinal)).Select(l => l[5..]).ToList();

    public IReadOnlyList<string> DebugLog => _log.Lines;

    /// <summary>Creates the facade as content does; <paramref name="configure"/> runs on it before it wakes (the disabled lists).</summary>
    public Ads Start(Action<Ads>? configure = null)
    {
        var obj = new GameObject("Ads");
        obj.SetActive(false);
        var ads = obj.AddComponent<Ads>();
        configure?.Invoke(ads);
        obj.SetActive(true);
        return ads;
    }

    /// <summary>Every network live (none disabled anywhere), for the lists' own rules.</summary>
    public static void AllLive(Ads ads)
    {
        ads.adDisabled.Clear();
        ads.bannerDisabled.Clear();
    }

    /// <summary>Starts the facade and runs the frames the service needs to take its defaults and answer its fetch.</summary>
    public Ads StartReady(Action<Ads>? configure = null)
    {
        var ads = Start(configure);
        Frames(4);
        if (!AdsRemoteConfig.isRemoteConfigInitialized) throw new InvalidOperationException("the remote ad configuration did not start");
        return ads;
    }

    public int Frame => Runtime.Time.FrameCount;

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(Dt);
            Runtime.Frame();
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of the clock.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Dt));

    /// <summary>A callback that records each call with its frame.</summary>
    public AdCallback Record(List<(bool Succ, bool Rewarded, Advertiser Ad, int Frame)> into) =>
        (succ, rewarded, ad) => into.Add((succ, rewarded, ad, Frame));

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Runtime.Dispose();
    }

    private sealed class FixedRegionDevice(string region) : IDeviceServices
    {
        public RuntimePlatform Platform => RuntimePlatform.Linux;
        public string Model => "test";
        public string PackageIdentifier => "com.gatefall.test";
        public string RegionCode => region;
        public void Vibrate() { }
        public bool OpenUrl(string url) => false;
    }
}
