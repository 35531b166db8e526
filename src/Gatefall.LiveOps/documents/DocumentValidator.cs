using System.Globalization;
using System.Text.Json;

namespace Gatefall.LiveOps.Documents;

/// <summary>
/// Checks a document's shape by its key before it is stored. The ad order documents ("ad_banner", "ad_inter",
/// "ad_config") are JSON objects of texts (country code, "default" or "local" to an order string). The interstitial
/// rule document ("ad_inter_country") is a JSON object whose member names are rules "start|interval" (two whole
/// numbers; blanks around the rule are allowed) or the marker "local", and whose values are arrays of lower-case
/// country codes. Every other key is a tuning value ("show_ad", "in_startlv", ...): any text.
/// </summary>
public static class DocumentValidator
{
    public static readonly IReadOnlySet<string> OrderKeys = new HashSet<string>(StringComparer.Ordinal) { "ad_banner", "ad_inter", "ad_config" };
    public const string RuleKey = "ad_inter_country";
    public const string LocalMarker = "local";

    public static DocumentCheck Check(string key, string text)
    {
        if (string.IsNullOrEmpty(key) || !key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'))
            return DocumentCheck.Refuse(DocumentError.BadKey, $"the key '{key}' may hold only letters, digits, '_', '-' and '.'");
        bool order = OrderKeys.Contains(key);
        if (!order && key != RuleKey) return DocumentCheck.Accepted;

        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { return DocumentCheck.Refuse(DocumentError.NotJson, $"{key} is not valid JSON: {e.Message}"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return DocumentCheck.Refuse(DocumentError.NotAnObject, $"{key} must be a JSON object, not {doc.RootElement.ValueKind}");
            return order ? CheckOrders(key, doc.RootElement) : CheckRules(doc.RootElement);
        }
    }

    private static DocumentCheck CheckOrders(string key, JsonElement root)
    {
        foreach (var m in root.EnumerateObject())
            if (m.Value.ValueKind != JsonValueKind.String)
                return DocumentCheck.Refuse(DocumentError.OrderNotText, $"{key}: the order of \"{m.Name}\" must be a text such as \"a1,a2,f1,f2,u\", not {m.Value.ValueKind}");
        return DocumentCheck.Accepted;
    }

    private static DocumentCheck CheckRules(JsonElement root)
    {
        foreach (var m in root.EnumerateObject())
        {
            if (m.Name != LocalMarker && !IsRule(m.Name))
                return DocumentCheck.Refuse(DocumentError.MalformedRule, $"{RuleKey}: \"{m.Name}\" is not a rule \"start|interval\" of two whole numbers (nor \"{LocalMarker}\")");
            if (m.Value.ValueKind != JsonValueKind.Array)
                return DocumentCheck.Refuse(DocumentError.RuleNotArray, $"{RuleKey}: the countries of \"{m.Name}\" must be an array, not {m.Value.ValueKind}");
            foreach (var code in m.Value.EnumerateArray())
            {
                var text = code.ValueKind == JsonValueKind.String ? code.GetString()! : null;
                if (text is null || text.Length == 0 || !text.All(c => char.IsAsciiLetterLower(c)))
                    return DocumentCheck.Refuse(DocumentError.BadCountryCode, $"{RuleKey}: \"{m.Name}\" lists {code.GetRawText()}, not a lower-case country code such as \"us\" or \"default\"");
            }
        }
        return DocumentCheck.Accepted;
    }

    /// <summary>"N|N" with blanks allowed around the whole rule, as the game reads it.</summary>
    private static bool IsRule(string name)
    {
        var parts = name.Trim().Split('|');
        return parts.Length == 2 && parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit)
            && int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _));
    }
}
