using System.Globalization;
using System.Text.Json;
using Gatefall.Framework;

namespace Gatefall.Advertising;

public static partial class AdsRemoteConfig
{
    /// <summary>
    /// The device country's interstitial rule: the rule whose array lists the country (the last such member wins),
    /// else the one listing "default"; 3 and 15 when the service is not in use, when no rule applies or a rule is not
    /// two integers "start|interval". Both values are set together.
    /// </summary>
    public static void GetInterstitialRuler(out int startLevel, out int interval)
    {
        startLevel = default_interstitial_start_level;
        interval = default_interstitial_start_interval;
        var s = S;
        if (!s.Initialized || s.Service is not { } service)
        {
            Logger.Log("GetInterstitialRuler: remote config not initialized");
            return;
        }
        var text = service.GetString(ad_inter_country);
        var country = CountryLower();
        var rule = FindRule(text, country, out var error);
        if (error is not null) Logger.Log("GetInterstitialRuler failed: " + error);
        if (rule is null)
        {
            Logger.Log("ruler:null");
            return;
        }
        if (TryReadRule(rule, out int start, out int seconds))
        {
            startLevel = start;
            interval = seconds;
            return;
        }
        Logger.Log("ruler parse failed: " + rule);
    }

    /// <summary>A rule "start|interval" (blanks around the whole allowed): both integers, or false and neither.</summary>
    internal static bool TryReadRule(string rule, out int startLevel, out int interval)
    {
        interval = 0;
        var parts = rule.Trim().Split('|');
        if (parts.Length >= 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out startLevel)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out interval))
            return true;
        startLevel = interval = 0;
        return false;
    }

    // Walks members and their arrays in document order. A reading failure is logged and skips the fallback: a
    // member that is no array ends the walk with whatever the country matched before it.
    // Never throws: a document too long or unreadable leaves its reason in error.
    internal static string? FindRule(string text, string country, out string? error)
    {
        error = null;
        string? matched = null, fallback = null;
        if (text.Length > Platform.OutsideDocument.AdDocumentChars)
        {
            error = "the rule document " + Platform.OutsideDocument.TooLarge(text.Length, Platform.OutsideDocument.AdDocumentChars, "characters");
            return null;
        }
        try
        {
            using var doc = Platform.JsonText.Parse(text, JsonOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"the rule document is a {doc.RootElement.ValueKind}, not an object");
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Array)
                    throw new FormatException($"the rule \"{member.Name}\" lists no array but a {member.Value.ValueKind}");
                foreach (var element in member.Value.EnumerateArray())
                {
                    var code = element.ValueKind == JsonValueKind.String ? element.GetString() : element.GetRawText();
                    if (code == country) matched = member.Name;
                    else if (code == "default") fallback = member.Name;
                }
            }
        }
        catch (Exception e) when (e is JsonException or FormatException || Platform.JsonText.IsBrokenText(e))
        {
            error = e.Message;
            return matched;
        }
        return string.IsNullOrWhiteSpace(matched) ? fallback : matched;
    }
}
