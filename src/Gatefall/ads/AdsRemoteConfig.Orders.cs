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
        var read = ReadOrder(jsonText, CountryLower());
        if (read.IsObject) ConfigGetEvent(!read.HasLocal, placement);
        if (read.Order is { } order) return order;
        if (read.Error is { } error) Logger.Log("GetConfigStr failed: " + error);
        ConfigGetEvent(false, placement);
        return default_config;
    }

    /// <summary>What one order document says for one country.</summary>
    /// <param name="IsObject">The text is a JSON object (the source is reported only then, before its members are read).</param>
    /// <param name="HasLocal">It has the "local" marker.</param>
    /// <param name="Order">The country's order string, else the "default" one; null when neither is there or the document failed.</param>
    /// <param name="Error">Why the document could not be read, with the place in it; null when it could.</param>
    internal readonly record struct OrderRead(bool IsObject, bool HasLocal, string? Order, string? Error);

    /// <summary>Reads an order document for <paramref name="country"/> (lower case). Never throws: a document that is
    /// too long, not JSON, not an object or whose member is not a text gives its reason in <see cref="OrderRead.Error"/>.</summary>
    internal static OrderRead ReadOrder(string jsonText, string country)
    {
        if (jsonText.Length > Platform.OutsideDocument.AdDocumentChars)
            return new OrderRead(false, false, null, "the order document " + Platform.OutsideDocument.TooLarge(jsonText.Length, Platform.OutsideDocument.AdDocumentChars, "characters"));
        bool isObject = false, hasLocal = false;
        try
        {
            using var doc = Platform.JsonText.Parse(jsonText, JsonOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException($"the order document is a {root.ValueKind}, not an object");
            isObject = true;
            hasLocal = root.TryGetProperty(local, out _);
            if (root.TryGetProperty(country, out var own)) return new OrderRead(true, hasLocal, StringValue(own, country), null);
            if (root.TryGetProperty("default", out var fallback)) return new OrderRead(true, hasLocal, StringValue(fallback, "default"), null);
            return new OrderRead(true, hasLocal, null, null);
        }
        catch (Exception e) when (e is JsonException or FormatException || Platform.JsonText.IsBrokenText(e))
        {
            return new OrderRead(isObject, hasLocal, null, e.Message);
        }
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
