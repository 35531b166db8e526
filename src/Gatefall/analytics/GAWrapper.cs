using System.Globalization;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;

namespace Gatefall.Analytics;

/// <summary>
/// The game's single gateway to analytics: starts the SDK, assigns the A/B group, reads the remote
/// tuning values, times rewarded videos and turns every reportable moment into one named operation.
/// The event texts live only in this class.
/// </summary>
/// <remarks>
/// One component on an object that survives scene loads; a later duplicate destroys its own object.
/// Main thread only. The remote tuning values and the thirteen ad counters are static and work before
/// the wrapper exists (they then read defaults and count into <see cref="AnalyticsSdk.Shared"/>); every
/// other operation is called on <see cref="Instance"/> and reads none of its state. Each runtime has its own
/// wrapper; with no runtime current <see cref="Instance"/> is null and <see cref="Inited"/> false.
/// </remarks>
public sealed partial class GAWrapper : Behaviour
{
    private AnalyticsSdk? _subscribedSdk;

    private sealed class Slot
    {
        public GAWrapper? Instance;
        public bool Inited;
    }

    private Slot Own => GameObject.Runtime!.State<Slot>();

    /// <summary>The single wrapper; null until one has been created.</summary>
    public static GAWrapper? Instance => Runtime.CurrentStateOrNull<Slot>()?.Instance;

    /// <summary>True once a wrapper has finished its creation; stays true for the run.</summary>
    public static bool Inited => Runtime.CurrentStateOrNull<Slot>()?.Inited ?? false;

    /// <summary>The player's A/B group.</summary>
    public ABTest ABTest { get; private set; } = new();

    /// <summary>The rewarded video being timed; null when no timer runs.</summary>
    public string? currentRewardedVideoPlacement { get; private set; }

    private static AnalyticsSdk Sdk => AnalyticsSdk.Shared;

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        var slot = Own;
        if (slot.Instance is { IsLive: true } live && live != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad();
        slot.Instance = this;

        var sdk = Sdk;
        sdk.Initialize(GameInfo.Build);
        _subscribedSdk = sdk;
        sdk.RemoteConfigsUpdated += OnRemoteConfigUpdated;
        OnRemoteConfigUpdated();

        ABTest = new ABTest();
        ABTest.Init("ABTest");
        sdk.SetCustomDimension01(ABTest.A ? "level-a" : "level-b");
        slot.Inited = true;
    }

    protected override void OnDestroy()
    {
        var slot = Own;
        if (slot.Instance != this) return;
        if (_subscribedSdk is not null) _subscribedSdk.RemoteConfigsUpdated -= OnRemoteConfigUpdated;
        _subscribedSdk = null;
        slot.Instance = null;
    }

    // Values are read afresh on every access, so an update only needs noting.
    private void OnRemoteConfigUpdated()
    {
        Log.Info("onCommandCenterUpdate");
        if (!Sdk.IsRemoteConfigsReady) Log.Info("IsCommandCenterReady false");
    }

    /// <summary>Only the timed rewarded video is paused and resumed with the application; a pause also
    /// commits the analytics journal, since the player may never come back.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (currentRewardedVideoPlacement is { } placement)
        {
            if (paused) Sdk.PauseTimer(placement);
            else Sdk.ResumeTimer(placement);
        }
        if (paused) Sdk.Flush();
    }

    /// <summary>A rewarded video opened: times it under <paramref name="adid"/> (replacing any tracked one).</summary>
    public void StartRewardTimer(string adid)
    {
        currentRewardedVideoPlacement = adid;
        Sdk.StartTimer(adid);
    }

    /// <summary>A rewarded video closed: the milliseconds it was shown, pauses left out.</summary>
    public long StopRewardTimer(string adid)
    {
        long elapsed = Sdk.StopTimer(adid);
        currentRewardedVideoPlacement = null;
        return elapsed;
    }

    /// <summary>The remote value of <paramref name="key"/> as an int: <paramref name="defaultValue"/> when
    /// nothing is ready, the key is missing or the text is not a 32-bit decimal integer.</summary>
    public static int GetRemoteInt(string key, int defaultValue)
    {
        if (!Sdk.IsRemoteConfigsReady) return defaultValue;
        var text = Sdk.GetRemoteConfigsValueAsString(key, N(defaultValue));
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;
    }

    /// <summary>The remote text of <paramref name="key"/>, or <paramref name="defaultValue"/> when nothing is ready.</summary>
    public static string GetRemoteString(string key, string defaultValue) =>
        Sdk.IsRemoteConfigsReady ? Sdk.GetRemoteConfigsValueAsString(key, defaultValue) : defaultValue;

    /// <summary>Purchases are accepted and not reported.</summary>
    public void NewBusinessEvent(string currency, int amount, string itemType, string productId, string cardType, string receipt) { }

    /// <summary>Purchases are accepted and not reported.</summary>
    public void NewBusinessEvent(string currency, int amount, string itemType, string productId, string cardType, string receipt, string signature) { }

    /// <summary>Forgets the current runtime's wrapper (tests start each case from a fresh state).</summary>
    internal static void ResetForTests() => Runtime.Current?.ResetState<Slot>();
}
