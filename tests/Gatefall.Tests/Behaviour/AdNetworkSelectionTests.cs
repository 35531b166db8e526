/*
 * Tests the choice of live ad networks at three depths: the list parser alone, the command line
 * that checks such a list, and a started facade. The first two need no rig. The third puts the
 * setting and the option in place before it starts the facade, then reads the choice back from the
 * adapters that were kept and the banner exclusions.
 */
using Gatefall.Advertising;
using Gatefall.Desktop.Host;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>Naming the live ad networks for a test run: the option, the setting, what each accepts, and the facade's
/// disabled lists it leaves behind.</summary>
public sealed class AdNetworkSelectionTests
{
    /// <summary>
    /// A null in the second column means the text must be refused. "u, a" gives AdMob before
    /// UnityAd, so the result does not follow the typed order, and "f,f" gives one FBAd.
    /// </summary>
    [Theory]
    [InlineData("a,f,u", "AdMob,FBAd,UnityAd")]
    [InlineData("u, a", "AdMob,UnityAd")]
    [InlineData("F", "FBAd")]
    [InlineData("f,f", "FBAd")]
    [InlineData("a,x", null)]
    [InlineData("af", null)]
    [InlineData("a,,f", null)]
    [InlineData("", null)]
    public void A_list_takes_the_letters_a_f_and_u_separated_by_commas(string text, string? live)
    {
        bool ok = AdNetworkSelection.TryParse(text, out var networks, out var error);
        Assert.Equal(live is not null, ok);
        // Shortens the phrase with the full network names to the bare letters, so either wording
        // of the error passes.
        if (ok) Assert.Equal(live, string.Join(",", networks));
        else Assert.Contains("a, f or u", error.Replace("a (AdMob), f (FBAd) or u (UnityAd)", "a, f or u"));
    }

    [Theory]
    [InlineData("a,f", true)]
    [InlineData("a;f", false)]
    [InlineData("admob", false)]
    public void The_command_line_refuses_a_list_it_cannot_read_and_passes_a_good_one_to_the_game(string text, bool ok)
    {
        var root = GameLauncher.Install(Gatefall.Desktop.Cli.CommandLineApp.Build());
        var parse = root.Parse(["--ad-networks", text]);

        Assert.Equal(ok, parse.Errors.Count == 0);
        if (!ok) Assert.StartsWith("--ad-networks ", parse.Errors[0].Message);
        else
        {
            Assert.True(GameLauncher.TryReadSettings(parse, null, out var settings, out _));
            Assert.Equal(text, settings.AdNetworks);
        }
    }

    // option, setting, networks made, banner exclusions left
    [Theory]
    [InlineData(null, "", "AdMob", "FBAd")]
    [InlineData(null, "f,u", "FBAd,UnityAd", "")]
    [InlineData("a,u", "f", "AdMob,UnityAd", "FBAd")]
    [InlineData(null, "nonsense", "AdMob", "FBAd")]
    public void The_option_wins_over_the_setting_and_without_either_only_the_first_network_is_live(
        string? option, string setting, string live, string bannerDisabled)
    {
        using var rig = new AdsRig();
        rig.Store.SetString(AdNetworkSelection.SettingKey, setting);
        // Option is static, so null rows assign it too and do not depend on what an earlier row
        // left there.
        AdNetworkSelection.Option = option;
        var ads = rig.StartReady();

        Assert.Equal(live, string.Join(",", ads.Adapters.Select(a => a.Advertiser)));
        Assert.Equal(bannerDisabled, string.Join(",", ads.bannerDisabled));
        Assert.Equal(setting == "nonsense", rig.DebugLog.Any(l => l.Contains("the AdNetworks setting 'nonsense' is not a network", StringComparison.Ordinal)));
    }
}
