/*
 * Turns a JSON profile into an AdSimProfile, stopping at the first problem with an exception that
 * names its place. Parse checks the size, builds the document and hands its root to Read, which
 * fills a set of defaults and passes the nested objects on to ReadViewer and ReadNetworks.
 * ReadNetworks stores one rule per network and format, each built by ReadRule on top of a
 * fallback. State travels only through locals, ref parameters and the two dictionaries, so a
 * failed read leaves no half-built profile behind.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gatefall.Platform.Ads;

public sealed partial class AdSimProfile
{
    /// <summary>
    /// ReadNetworks uses the keys to recognise formats and the values to give each format a rule,
    /// so a format absent here could not be configured by a profile. Matching is case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, AdSimFormat> FormatKeys = new()
    {
        ["banner"] = AdSimFormat.Banner,
        ["bigbanner"] = AdSimFormat.BigBanner,
        ["interstitial"] = AdSimFormat.Interstitial,
        ["rewarded"] = AdSimFormat.Rewarded,
        ["rewardedinterstitial"] = AdSimFormat.RewardedInterstitial,
    };

    private static readonly Dictionary<string, AdSimFailure> FailureKeys = new()
    {
        ["nofill"] = AdSimFailure.NoFill,
        ["network"] = AdSimFailure.NetworkError,
        ["timeout"] = AdSimFailure.Timeout,
        ["showfails"] = AdSimFailure.ShowFails,
        ["never"] = AdSimFailure.NeverAnswers,
        ["twice"] = AdSimFailure.AnswersTwice,
        ["throws"] = AdSimFailure.Throws,
    };

    public static AdSimProfile Parse(string json) => Parse(JsonText.Utf8(json));

    /// <summary>Reads a JSON profile. Unknown keys, values out of range and syntax errors are an
    /// <see cref="AdSimProfileException"/> naming the key path (and, for syntax, the line and column).</summary>
    public static AdSimProfile Parse(ReadOnlySpan<byte> utf8)
    {
        // Checked before ToArray copies the input, so an oversized document costs no second
        // buffer. Exactly MaxDocumentBytes is still accepted.
        if (utf8.Length > MaxDocumentBytes) throw new AdSimProfileException($"the profile is larger than the limit of {MaxDocumentBytes} bytes.");
        JsonDocument doc;
        // The deepest valid profile nests five levels (root, networks, network, format, latency
        // array), so 8 leaves room. Deeper nesting raises a JsonException and is reported as a
        // syntax error.
        try { doc = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e)
        {
            // JsonException counts lines and bytes from zero, hence the + 1; the column counts
            // bytes, not characters. Cutting the message at its first full stop drops the position
            // the library appends.
            throw new AdSimProfileException($"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: not valid JSON ({e.Message.Split('.')[0]}).", e);
        }
        using (doc)
        {
            // JSON strings are decoded only when a name or value is read, so undecodable text
            // surfaces here and not in JsonDocument.Parse. Other InvalidOperationExceptions pass
            // through unchanged.
            try { return Read(doc.RootElement); }
            catch (InvalidOperationException e) when (JsonText.IsBrokenText(e)) { throw new AdSimProfileException(JsonText.BrokenTextMessage(e) + ".", e); }
        }
    }

    private static AdSimProfile Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Bad("(document)", "must be an object");
        var rules = new Dictionary<(string, AdSimFormat), AdSimRule>();
        var adapters = new Dictionary<string, string>();
        // These defaults match the property initializers in the other half of the class. Read
        // assigns each of those properties, so the values here win for parsed profiles; change
        // both together.
        int seed = 1;
        double timeout = 8, closeDelay = 2, rewarded = 5, viewInter = 1, viewRewarded = 5.5, amount = 1;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "seed": seed = Int(p.Value, "seed"); break;
                case "timeout": timeout = Number(p.Value, "timeout", 0, 600); break;
                case "interstitialCloseDelay": closeDelay = Number(p.Value, p.Name, 0, 60); break;
                case "rewardedSeconds": rewarded = Number(p.Value, p.Name, 0.5, 120); break;
                case "rewardAmount": amount = Number(p.Value, p.Name, 0, 1e6); break;
                case "viewer": ReadViewer(p.Value, ref viewInter, ref viewRewarded); break;
                case "networks": ReadNetworks(p.Value, rules, adapters); break;
                default: throw Bad(p.Name, "is not a profile key (seed, timeout, interstitialCloseDelay, rewardedSeconds, rewardAmount, viewer, networks)");
            }
        }
        return new AdSimProfile(rules, adapters)
        {
            Seed = seed, TimeoutSeconds = timeout, InterstitialCloseDelay = closeDelay, RewardedSeconds = rewarded,
            ViewerInterstitialSeconds = viewInter, ViewerRewardedSeconds = viewRewarded, RewardAmount = amount,
        };
    }

    /// <summary>
    /// A key that is absent leaves the caller's value as it was, which is how the defaults survive
    /// a partial viewer object.
    /// </summary>
    private static void ReadViewer(JsonElement e, ref double inter, ref double rewarded)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Bad("viewer", "must be an object");
        foreach (var p in e.EnumerateObject())
        {
            string path = "viewer." + p.Name;
            switch (p.Name)
            {
                case "interstitialSeconds": inter = Number(p.Value, path, 0, 600); break;
                case "rewardedSeconds": rewarded = Number(p.Value, path, 0, 600); break;
                default: throw Bad(path, "is not a viewer key (interstitialSeconds, rewardedSeconds)");
            }
        }
    }

    private static void ReadNetworks(JsonElement e, Dictionary<(string, AdSimFormat), AdSimRule> rules, Dictionary<string, string> adapters)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Bad("networks", "must be an object");
        foreach (var net in e.EnumerateObject())
        {
            string np = "networks." + net.Name;
            if (!Networks.Contains(net.Name)) throw Bad(np, "is not a network (" + string.Join(", ", Networks) + ")");
            if (net.Value.ValueKind != JsonValueKind.Object) throw Bad(np, "must be an object");
            var fallback = AdSimRule.Healthy;
            // The network's "default" applies to every format it does not name, wherever it stands.
            if (net.Value.TryGetProperty("default", out var d)) fallback = ReadRule(d, np + ".default", AdSimRule.Healthy);
            // Seeds all the network's formats first, so the loop below only overwrites the ones it
            // names. With a default of latency [1, 2] and a banner of fill 0.5, banner gets 0.5
            // and 1 to 2 s, while the others keep fill 0.9 with 1 to 2 s.
            foreach (var f in FormatKeys.Values) rules[(net.Name, f)] = fallback;
            foreach (var p in net.Value.EnumerateObject())
            {
                string path = np + "." + p.Name;
                if (p.Name == "default") continue;
                if (p.Name == "adapter")
                {
                    if (p.Value.ValueKind != JsonValueKind.String || p.Value.GetString() is not { Length: > 0 and <= 100 } name) throw Bad(path, "must be a text of 1 to 100 characters");
                    adapters[net.Name] = name;
                    continue;
                }
                if (!FormatKeys.TryGetValue(p.Name, out var format))
                    throw Bad(path, "is not a format (default, adapter, " + string.Join(", ", FormatKeys.Keys) + ")");
                // Starts from the fallback each time, so a repeated format key replaces the
                // earlier rule whole and does not merge with it.
                rules[(net.Name, format)] = ReadRule(p.Value, path, fallback);
            }
        }
    }

    private static AdSimRule ReadRule(JsonElement e, string path, AdSimRule fallback)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Bad(path, "must be an object");
        // Each with expression makes a copy, so the fallback shared by several formats, often
        // AdSimRule.Healthy, stays unchanged.
        var rule = fallback;
        foreach (var p in e.EnumerateObject())
        {
            string pp = path + "." + p.Name;
            switch (p.Name)
            {
                case "fill": rule = rule with { FillRate = Number(p.Value, pp, 0, 1) }; break;
                case "latency":
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2) throw Bad(pp, "must be [min, max] in seconds");
                    double lo = Number(p.Value[0], pp + "[0]", 0, 600), hi = Number(p.Value[1], pp + "[1]", 0, 600);
                    // Equal bounds are allowed and give a fixed latency, since Roll scales the
                    // difference by its random draw.
                    if (hi < lo) throw Bad(pp, "max is below min");
                    rule = rule with { LatencyMin = lo, LatencyMax = hi };
                    break;
                case "failure":
                    if (p.Value.ValueKind != JsonValueKind.String || !FailureKeys.TryGetValue(p.Value.GetString()!, out var failure))
                        throw Bad(pp, "must be one of " + string.Join(", ", FailureKeys.Keys));
                    rule = rule with { Failure = failure };
                    break;
                default: throw Bad(pp, "is not a rule key (fill, latency, failure)");
            }
        }
        return rule;
    }

    private static double Number(JsonElement e, string path, double min, double max)
    {
        // The kind is tested first because TryGetDouble throws on anything but a number. Both
        // bounds are inclusive, and a literal too large for a double is refused.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double v) || !double.IsFinite(v) || v < min || v > max)
            throw Bad(path, $"must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    /// <summary>
    /// Negative seeds pass; 1.5 or 3000000000 is refused, not rounded or wrapped.
    /// </summary>
    private static int Int(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw Bad(path, "must be a 32-bit integer");

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so it also fits in throw
    /// expressions as in Int.
    /// </summary>
    private static AdSimProfileException Bad(string path, string what) => new($"{path}: {what}.");
}
