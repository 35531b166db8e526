using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Platform.Attribution;
using Gatefall.Platform.Storage;

namespace Gatefall.Analytics;

/// <summary>
/// Asks the attribution service, once per installation, where the player came from (the deferred deep link), and
/// connects the install only when the player clicked a tracked ad of TikTok or Kwai for Business.
/// </summary>
/// <remarks>
/// <para>On an object that survives scene loads (made by the launch scene). Main thread only: the deep-link answer
/// arrives through the main-thread queue in a later frame.</para>
/// <para>"TenjinHasConnected" is set when an answer arrives, not when the request leaves: a first start without a
/// server, or with the server down, asks again at the next start. A run asks at most once, however often the game
/// resumes. The API key comes from the <see cref="ApiKeySetting"/> setting, else the build's key; a malformed one is
/// reported by name (the key itself is never logged) and nothing is asked.</para>
/// </remarks>
public sealed class TenjinScript : Behaviour
{
    /// <summary>The save-file setting that replaces the build's API key.</summary>
    public const string ApiKeySetting = "AttributionApiKey";

    private static readonly string[] ConnectNetworks = ["TikTok", "Kwai for Business"];

    public readonly BoolAttrValue TenjinHasConnected = new("TenjinHasConnected", false);

    private string m_apiKey = "";
    private bool m_asked;

    /// <summary>True once this run has asked for the deep link (or found the key malformed).</summary>
    public bool AskedThisRun => m_asked;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad();
        TenjinHasConnected.Init();
        m_apiKey = Preferences.GetString(ApiKeySetting, GameInfo.AttributionApiKey);
        // Whatever line might come to quote it (an SDK's exception text), the log shows the key hidden.
        Redaction.AddSecret(m_apiKey);
    }

    protected override void Start() => TenjinConnectCheck();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) TenjinConnectCheck();
    }

    public void TenjinConnectCheck()
    {
        if (TenjinHasConnected.Value || m_asked) return;
        m_asked = true;
        AttributionSdk sdk;
        try { sdk = AttributionSdk.GetInstance(m_apiKey); }
        catch (MalformedApiKeyException e)
        {
            Log.Error($"{nameof(MalformedApiKeyException)}: {e.Message} No deferred deep link is asked for.");
            return;
        }
        sdk.GetDeeplink(DeferredDeeplinkCallback);
    }

    public void DeferredDeeplinkCallback(Dictionary<string, string> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        TenjinHasConnected.Value = true;
        Log.Info("DeferredDeeplinkCallback");
        foreach (var (key, value) in data) Log.Info(key + "| " + value);

        bool connect = false;
        if (data.TryGetValue("clicked_tenjin_link", out var clickedText))
        {
            bool clicked = IsTrue(clickedText);
            Log.Info("===> DeferredDeeplinkCallback ---> clicked_tenjin_link: " + YesNo(clicked));
            if (clicked && data.TryGetValue("ad_network", out var network))
            {
                Log.Info(network);
                connect = ConnectNetworks.Any(n => string.Equals(network.ToLowerInvariant(), n.ToLowerInvariant(), StringComparison.Ordinal));
            }
        }
        if (data.TryGetValue("is_first_session", out var first))
            Log.Info("===> DeferredDeeplinkCallback ---> is_first_session: " + YesNo(IsTrue(first)));
        if (data.TryGetValue("ad_network", out var adNetwork)) Log.Info("===> DeferredDeeplinkCallback ---> adNetwork: " + adNetwork);
        if (data.TryGetValue("campaign_id", out var campaign)) Log.Info("===> DeferredDeeplinkCallback ---> campaignId: " + campaign);
        if (data.TryGetValue("advertising_id", out var advertising)) Log.Info("===> DeferredDeeplinkCallback ---> advertisingId: " + advertising);
        if (data.TryGetValue("deferred_deeplink_url", out var url)) Log.Info("===> DeferredDeeplinkCallback ---> deferredDeeplink: " + url);
        if (connect) TenjinConnect();
    }

    private void TenjinConnect()
    {
        AttributionSdk sdk;
        try { sdk = AttributionSdk.GetInstance(m_apiKey); }
        catch (MalformedApiKeyException e)
        {
            Log.Error($"{nameof(MalformedApiKeyException)}: {e.Message} The install is not connected.");
            return;
        }
        sdk.SetAppStoreType(AppStoreType.googleplay);
        sdk.Connect();
    }

    private static bool IsTrue(string text) => text.ToLowerInvariant() == "true";

    // The log shows the flag as the engine prints a bool.
    private static string YesNo(bool value) => value ? "True" : "False";
}
