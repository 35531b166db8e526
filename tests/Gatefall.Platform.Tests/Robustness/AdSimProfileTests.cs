/*
 * Feeds JSON text to AdSimProfile.Parse, and an oversized file and a missing path to
 * AdSimProfile.Load, then checks the parsed values or the message of the AdSimProfileException.
 * Rules are read back through Rule(network, format), which also answers for networks and formats
 * the document leaves out. The error cases pin how a message begins, so renaming a key or
 * rewording a reason breaks them. The tests share no state and can run in any order.
 */
using Gatefall.Platform.Ads;

namespace Gatefall.Platform.Tests.Robustness;

/// <summary>Simulator profiles: what a good one sets, and the error a bad one gives, naming its place.</summary>
public sealed class AdSimProfileTests
{
    [Fact]
    public void A_profile_sets_rules_per_network_and_format_over_the_network_default()
    {
        var p = AdSimProfile.Parse("""
            {"seed": 9, "timeout": 4, "interstitialCloseDelay": 1.5, "rewardedSeconds": 3,
             "viewer": {"interstitialSeconds": 0.5, "rewardedSeconds": 2},
             "networks": {"unity": {"adapter": "UnityMediation", "default": {"fill": 0.2},
                                    "banner": {"latency": [1, 2], "failure": "network"}}}}
            """);
        Assert.Equal((9, 4.0, 1.5, 3.0, 0.5, 2.0), (p.Seed, p.TimeoutSeconds, p.InterstitialCloseDelay, p.RewardedSeconds, p.ViewerInterstitialSeconds, p.ViewerRewardedSeconds));
        // Two layers meet here: the fill of 0.2 comes from unity's "default" entry, while the
        // latency of 1 to 2 and the failure come from "banner". A format entry therefore overrides
        // only the fields it sets.
        Assert.Equal(new AdSimRule(0.2, 1, 2, AdSimFailure.NetworkError), p.Rule("unity", AdSimFormat.Banner));
        // Rewarded has no entry of its own, so it takes the network default, and the fields that
        // default leaves out come from Healthy.
        Assert.Equal(AdSimRule.Healthy with { FillRate = 0.2 }, p.Rule("unity", AdSimFormat.Rewarded));
        Assert.Equal(AdSimRule.Healthy, p.Rule("admob", AdSimFormat.Banner));
        Assert.Equal("UnityMediation", p.AdapterName("unity"));
    }

    [Fact]
    public void The_default_profile_looks_like_a_healthy_network()
    {
        var rule = AdSimProfile.Default.Rule("admob", AdSimFormat.Interstitial);
        Assert.True(rule.FillRate >= 0.8 && rule.LatencyMax <= 1.0, rule.ToString());
    }

    /// <summary>
    /// Positions count from 1: on the second line of the broken document two spaces, the quoted
    /// key, a colon, a space and the brace fill columns 1 to 15, so the stray comma stands at
    /// column 16.
    /// </summary>
    [Theory]
    [InlineData("[]", "(document): must be an object.")]
    [InlineData("{\"seed\": 1,\n  \"networks\": {,}}", "line 2, column 16: not valid JSON")]
    [InlineData("{\"speed\": 1}", "speed: is not a profile key")]
    [InlineData("{\"seed\": 1.5}", "seed: must be a 32-bit integer.")]
    [InlineData("{\"timeout\": -1}", "timeout: must be a number from 0 to 600.")]
    [InlineData("{\"viewer\": {\"rewarded\": 1}}", "viewer.rewarded: is not a viewer key")]
    [InlineData("{\"networks\": {\"adcolony\": {}}}", "networks.adcolony: is not a network (admob, fban, unity).")]
    [InlineData("{\"networks\": {\"admob\": {\"video\": {}}}}", "networks.admob.video: is not a format")]
    [InlineData("{\"networks\": {\"admob\": {\"banner\": {\"fill\": 1.5}}}}", "networks.admob.banner.fill: must be a number from 0 to 1.")]
    [InlineData("{\"networks\": {\"admob\": {\"banner\": {\"fill\": \"0.5\"}}}}", "networks.admob.banner.fill: must be a number from 0 to 1.")]
    [InlineData("{\"networks\": {\"admob\": {\"default\": {\"latency\": [2, 1]}}}}", "networks.admob.default.latency: max is below min.")]
    [InlineData("{\"networks\": {\"admob\": {\"banner\": {\"latency\": [1]}}}}", "networks.admob.banner.latency: must be [min, max] in seconds.")]
    [InlineData("{\"networks\": {\"fban\": {\"interstitial\": {\"failure\": \"crash\"}}}}", "networks.fban.interstitial.failure: must be one of nofill, network, timeout, showfails, never, twice, throws.")]
    [InlineData("{\"networks\": {\"fban\": {\"adapter\": \"\"}}}", "networks.fban.adapter: must be a text of 1 to 100 characters.")]
    public void A_bad_profile_names_where_it_is_wrong(string json, string message)
    {
        var e = Assert.Throws<AdSimProfileException>(() => AdSimProfile.Parse(json));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_profile_past_the_size_bound_is_refused_before_it_is_read()
    {
        // Spaces are legal there in JSON, so the text is well formed and only its length,
        // MaxDocumentBytes plus 11, can get it refused.
        string big = "{\"seed\": 1" + new string(' ', AdSimProfile.MaxDocumentBytes) + "}";
        Assert.Contains("larger than", Assert.Throws<AdSimProfileException>(() => AdSimProfile.Parse(big)).Message);

        string path = Path.Combine(Path.GetTempPath(), "adsim-" + Guid.NewGuid() + ".json");
        File.WriteAllText(path, big);
        try { Assert.Contains("larger than", Assert.Throws<AdSimProfileException>(() => AdSimProfile.Load(path)).Message); }
        finally { File.Delete(path); }
        // A missing file must surface as the profile's own exception with the file named, not as a
        // bare file system error.
        Assert.Contains("nowhere.json", Assert.Throws<AdSimProfileException>(() => AdSimProfile.Load("nowhere.json")).Message);
    }
}
