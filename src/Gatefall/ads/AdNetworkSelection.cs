using Gatefall.Platform;
using Gatefall.Platform.Storage;

namespace Gatefall.Advertising;

/// <summary>
/// Which ad networks a test run makes live: the <c>--ad-networks</c> option, else the <see cref="SettingKey"/> setting,
/// each a comma-separated list of the letters a (AdMob), f (FBAd) and u (UnityAd). Without either the facade keeps its
/// shipped disabled lists (only the first network live).
/// </summary>
/// <remarks>Main thread only; the option belongs to the current runtime and is read when the facade wakes. A setting
/// that does not parse is logged and ignored; the option is checked by the command line before the game starts.</remarks>
public static class AdNetworkSelection
{
    /// <summary>The preference key a tester sets to choose the live networks (<c>gatefall prefs set AdNetworks a,f</c>).</summary>
    public const string SettingKey = "AdNetworks";

    private sealed class State
    {
        public string? Option;
    }

    private static State S => Runtime.CurrentState<State>("The ad network selection");

    /// <summary>The value given with <c>--ad-networks</c>; it wins over the setting. Null: none given.</summary>
    public static string? Option { get => S.Option; set => S.Option = value; }

    /// <summary>Reads a list such as "a,f,u" into networks in construction order; false with a message when a part is
    /// not one of the letters or is empty.</summary>
    public static bool TryParse(string? text, out IReadOnlyList<Advertiser> networks, out string error)
    {
        networks = [];
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "names no network: give letters a, f or u separated by commas, such as a,f.";
            return false;
        }
        var chosen = new HashSet<Advertiser>();
        foreach (string raw in text.Split(','))
        {
            string part = raw.Trim();
            Advertiser? network = part switch
            {
                "a" or "A" => Advertiser.AdMob,
                "f" or "F" => Advertiser.FBAd,
                "u" or "U" => Advertiser.UnityAd,
                _ => null,
            };
            if (network is null)
            {
                error = part.Length == 0
                    ? $"'{text}' has an empty entry: give letters a, f or u separated by commas, such as a,f."
                    : $"'{part}' is not a network: use a (AdMob), f (FBAd) or u (UnityAd), separated by commas.";
                return false;
            }
            chosen.Add(network.Value);
        }
        networks = AdNetworks.ConstructionOrder.Where(chosen.Contains).ToList();
        return true;
    }

    /// <summary>The networks to make live, or null to keep the shipped lists: the option, else a valid setting.</summary>
    public static IReadOnlyList<Advertiser>? Chosen()
    {
        string? text = Option;
        string source = "--ad-networks";
        if (string.IsNullOrWhiteSpace(text))
        {
            text = Preferences.GetString(SettingKey, "");
            source = "the " + SettingKey + " setting";
            if (string.IsNullOrWhiteSpace(text)) return null;
        }
        if (TryParse(text, out var networks, out string error)) return networks;
        Log.Warning("Ad networks: " + source + " " + error + " The shipped networks stay live.");
        return null;
    }

    /// <summary>Makes exactly <paramref name="live"/> live on <paramref name="ads"/>: every other network is disabled,
    /// and the live ones are taken off the banner list's exclusions too. The other lists are left alone.</summary>
    public static void Apply(Ads ads, IReadOnlyList<Advertiser> live)
    {
        ads.adDisabled.Clear();
        ads.adDisabled.AddRange(AdNetworks.ConstructionOrder.Where(n => !live.Contains(n)));
        ads.bannerDisabled.RemoveAll(live.Contains);
    }
}
