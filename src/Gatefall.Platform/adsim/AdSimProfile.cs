namespace Gatefall.Platform.Ads;

/// <summary>
/// What the simulated ad networks do: per network and format a fill rate, a load latency range and a failure mode,
/// plus the timings of the full-screen overlays and of the headless viewer. <see cref="Default"/> looks like a healthy
/// network; <see cref="Parse(string)"/> reads a JSON profile.
/// </summary>
/// <remarks>Immutable once built; share it freely.</remarks>
public sealed partial class AdSimProfile
{
    /// <summary>Largest profile document accepted, in bytes.</summary>
    public const int MaxDocumentBytes = 64 * 1024;

    /// <summary>The networks the simulator knows, by the key a profile uses.</summary>
    public static readonly IReadOnlyList<string> Networks = ["admob", "fban", "unity"];

    private readonly Dictionary<(string Network, AdSimFormat Format), AdSimRule> _rules;
    private readonly Dictionary<string, string> _adapters;

    private AdSimProfile(Dictionary<(string, AdSimFormat), AdSimRule> rules, Dictionary<string, string> adapters)
    {
        _rules = rules;
        _adapters = adapters;
    }

    /// <summary>Every network healthy, seed 1.</summary>
    public static AdSimProfile Default { get; } = new(new(), new());

    /// <summary>Seed of the simulator's own random sequence (fills, latencies).</summary>
    public int Seed { get; private init; } = 1;

    /// <summary>Seconds after which a request that fails by <see cref="AdSimFailure.Timeout"/> answers.</summary>
    public double TimeoutSeconds { get; private init; } = 8;

    /// <summary>Seconds before an interstitial's close button appears (Esc closes at once).</summary>
    public double InterstitialCloseDelay { get; private init; } = 2;

    /// <summary>Length of a rewarded video's countdown; the reward is earned only when it runs out.</summary>
    public double RewardedSeconds { get; private init; } = 5;

    /// <summary>Amount of the reward a rewarded ad grants.</summary>
    public double RewardAmount { get; private init; } = 1;

    /// <summary>Headless viewer: seconds an interstitial stays open once its close button shows.</summary>
    public double ViewerInterstitialSeconds { get; private init; } = 1;

    /// <summary>Headless viewer: seconds after which a rewarded video is closed; at or past the countdown it earns.</summary>
    public double ViewerRewardedSeconds { get; private init; } = 5.5;

    /// <summary>The rule for <paramref name="network"/>'s <paramref name="format"/>; a healthy one when the profile names none.</summary>
    public AdSimRule Rule(string network, AdSimFormat format) =>
        _rules.TryGetValue((network, format), out var rule) ? rule : AdSimRule.Healthy;

    /// <summary>The mediation adapter the network reports as having served its ads.</summary>
    public string AdapterName(string network) =>
        _adapters.TryGetValue(network, out var name) ? name : "HouseAds" + network + "Adapter";

    /// <summary>Reads a profile file; a missing or unreadable file is an <see cref="AdSimProfileException"/> naming it.</summary>
    public static AdSimProfile Load(string path)
    {
        byte[] bytes;
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.Length > MaxDocumentBytes) throw new AdSimProfileException($"{path}: the profile is larger than the limit of {MaxDocumentBytes} bytes.");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AdSimProfileException($"{path}: {e.Message}", e);
        }
        try { return Parse(bytes); }
        catch (AdSimProfileException e) { throw new AdSimProfileException($"{path}: {e.Message}", e); }
    }
}
