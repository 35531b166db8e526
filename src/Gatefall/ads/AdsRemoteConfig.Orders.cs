using System.Text.Json;
using Gatefall.Analytics;
using Gatefall.Framework;
using Gatefall.Platform.Analytics;

namespace Gatefall.Advertising;

public static partial class AdsRemoteConfig
{
    private static readonly JsonDocumentOptions JsonOptions = new();

    /// <summary>The banner order string for the device country.</summary>
    public static string GetBannerOrder() => GetConfigStr(Document(ad_banner, local_banner_order_str), AdPlacement.Banner);

    /// <summary>The interstitial order string for the device country.</summary>
    public static string GetInterstitialOrder() => GetConfigStr(Document(ad_inter, local_interstitial_order_str), AdPlacement.Interstitial);

    /// <summary>The rewarded order string of <paramref name="placement"/> for the device country.</summary>
    public static string GetRewardedVideoOrder(AdPlacement placement) =>
        GetConfigStr(Document(GetRemoteConfigKey(placement), local_rewarded_video_order_str), placement);

    // The service's value is read afresh each time: a fetch activated later takes effect at the next read.
    private static string Document(string key, string builtIn)
    {
        var s = S;
        return s.Initialized && s.Service is { } service ? service.GetString(key) : builtIn;
    }

    /// <summary>The country's order string from an order document: its member, else "default", else
    /// <see cref="default_config"/> (also when the document cannot be read).</summary>
    private static string GetConfigStr(string jsonText, AdPlacement placement)
    {
        var country = CountryLower();
        try
        {
            using var doc = JsonDocument.Parse(jsonText, JsonOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"the order document is a {root.ValueKind}, not an object");
            ConfigGetEvent(!root.TryGetProperty(local, out _), placement);
            if (root.TryGetProperty(country, out var own)) return StringValue(own, country);
            if (root.TryGetProperty("default", out var fallback)) return StringValue(fallback, "default");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Logger.Log("GetConfigStr failed: " + e.Message);
        }
        ConfigGetEvent(false, placement);
        return default_config;
    }

    private static string StringValue(JsonElement value, string member) =>
        value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new FormatException($"the member \"{member}\" is a {value.ValueKind}, not an order string");

    /// <summary>Reports which configuration a read used: the service's event log once it is in use, a design event
    /// while <see cref="Ads.DEBUG"/> is set and analytics is up, and the ad log.</summary>
    private static void ConfigGetEvent(bool remote, AdPlacement placement)
    {
        var s = S;
        if (s.Initialized) s.Service?.LogEvent(remote ? "remote ad config" : "local ad config");
        if (Ads.DEBUG && GAWrapper.Inited)
            AnalyticsSdk.Shared.AddDesignEvent((remote ? "ads:config:remote:" : "ads:config:local:") + placement);
        Logger.Log(remote ? "got remote config" : "got local config");
    }
}
