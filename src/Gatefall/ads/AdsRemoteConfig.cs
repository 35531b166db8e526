using System.Globalization;
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.RemoteConfig;

namespace Gatefall.Advertising;

/// <summary>
/// Per device country: the order in which the networks are tried for banners, interstitials and rewarded videos,
/// and the level and interval from which interstitials may play. The values come from the remote-configuration
/// service once it has taken its defaults, and from the built-in documents before that (the same documents are the
/// service's defaults).
/// </summary>
/// <remarks>
/// Main thread only: the service answers on the main thread. The state belongs to the current runtime; using it
/// with no current runtime is an <see cref="InvalidOperationException"/>. The facade starts it (<see cref="Init"/>)
/// and asks for an order string each time it rebuilds a list; the country is looked up at every read.
/// One fetch is made per run and never retried.
/// </remarks>
public static partial class AdsRemoteConfig
{
    /// <summary>The marker member that only the built-in documents carry.</summary>
    public const string local = "local";
    public const string ad_banner = "ad_banner";
    public const string ad_inter = "ad_inter";
    public const string ad_config = "ad_config";
    public const string ad_inter_country = "ad_inter_country";

    /// <summary>The remote key per rewarded placement; a placement without one reads <see cref="ad_config"/>.</summary>
    public static readonly IReadOnlyDictionary<AdPlacement, string> ad_config_keys = new Dictionary<AdPlacement, string>
    {
        [AdPlacement.Banner] = ad_banner,
        [AdPlacement.Interstitial] = ad_inter,
    };

    private sealed class State
    {
        public bool Initialized;
        public DependencyStatus DependencyStatus = DependencyStatus.UnavailableOther;
        public bool EnableRemoteConfig = true;
        public bool EnableNewInterstitialRuler = true;
        public IRemoteConfigService? Service;
        public string? CountryOption;
    }

    private static State S => Runtime.CurrentState<State>("The remote ad configuration");

    /// <summary>Set once the service has taken its defaults; from then on values are read from the service.</summary>
    public static bool isRemoteConfigInitialized => S.Initialized;

    /// <summary>The answer of the service's dependency check; unavailable for another reason until it arrives.</summary>
    public static DependencyStatus dependencyStatus => S.DependencyStatus;

    /// <summary>Use the service at all. Read by <see cref="Init"/>.</summary>
    public static bool EnableRemoteConfig { get => S.EnableRemoteConfig; set => S.EnableRemoteConfig = value; }

    /// <summary>Pace interstitials by the country rule (on in the shipped game) instead of the remote tuning values.</summary>
    public static bool EnableNewInterstitialRuler { get => S.EnableNewInterstitialRuler; set => S.EnableNewInterstitialRuler = value; }

    /// <summary>Starts the service: the dependency check, then the defaults, then one fetch. Nothing happens while
    /// <see cref="EnableRemoteConfig"/> is off; unavailable dependencies leave the built-in documents in force for the run.</summary>
    public static void Init()
    {
        var s = S;
        if (!s.EnableRemoteConfig) return;
        var service = RemoteConfigService.Current;
        service.CheckAndFixDependencies(status =>
        {
            s.DependencyStatus = status;
            if (status == DependencyStatus.Available)
            {
                InitializeRemoteConfig(s, service);
                return;
            }
            Logger.Log("Could not resolve all remote config dependencies: " + status);
        });
    }

    private static void InitializeRemoteConfig(State s, IRemoteConfigService service)
    {
        var defaults = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [ad_banner] = local_banner_order_str,
            [ad_inter] = local_interstitial_order_str,
            [ad_config] = local_rewarded_video_order_str,
            [ad_inter_country] = local_interstitial_ruler_str,
        };
        foreach (var key in ad_config_keys.Values)
            if (key is not (ad_banner or ad_inter or ad_config)) defaults[key] = local_rewarded_video_order_str;
        service.SetDefaults(defaults, outcome =>
        {
            // A service that did not take its defaults would answer "" for every key; the built-in documents stay instead.
            if (outcome != ServiceTaskOutcome.Completed)
            {
                Logger.Log("RemoteConfig defaults not set: " + outcome);
                return;
            }
            Logger.Log("RemoteConfig configured and ready!");
            s.Service = service;
            s.Initialized = true;
            FetchDataAsync(service);
        });
        service.LogEvent("[qv]init ads");
    }

    private static void FetchDataAsync(IRemoteConfigService service)
    {
        Logger.Log("Fetching data...");
        service.Fetch(TimeSpan.Zero, outcome => FetchComplete(service, outcome));
    }

    private static void FetchComplete(IRemoteConfigService service, ServiceTaskOutcome outcome)
    {
        switch (outcome)
        {
            case ServiceTaskOutcome.Canceled: Logger.Log("Fetch canceled."); break;
            case ServiceTaskOutcome.Faulted: Logger.Log("Fetch encountered an error."); break;
            case ServiceTaskOutcome.Completed: Logger.Log("Fetch completed successfully!"); break;
        }
        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                service.Activate();
                Logger.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                Logger.Log("Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                Logger.Log("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                Logger.Log("Latest Fetch call still pending.");
                break;
        }
    }

    /// <summary>The remote key of a rewarded placement's order document.</summary>
    public static string GetRemoteConfigKey(AdPlacement placement) => ad_config_keys.GetValueOrDefault(placement, ad_config);

    /// <summary>Forgets the current runtime's state (tests start from a fresh one).</summary>
    internal static void ResetForTests() => Runtime.Current?.ResetState<State>();
}
