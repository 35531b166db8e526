/*
 * Holds the shared options as single static instances: AddTo registers them on a command, and
 * actions read values back through the same instances, as the analytics report does with DataDir.
 * Two options also carry validators, so a bad network list or country code becomes a parse error,
 * which CommandLineApp.Run turns into exit code 2.
 */
using System.CommandLine;
using Gatefall.Desktop.Host;

namespace Gatefall.Desktop.Cli;

/// <summary>Options every game-running command accepts.</summary>
public static class CommonOptions
{
    public static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window, GPU or audio device." };
    public static readonly Option<DirectoryInfo?> DataDir = new("--data-dir") { Description = "Folder for the save file, logs and journal (default: the per-user data folder; GATEFALL_DATA_DIR overrides it too)." };

    public static readonly Option<FileInfo?> RemoteConfig = new("--remote-config") { Description = "JSON file of remote tuning values, key to text (GATEFALL_REMOTE_CONFIG names one too; none: every value takes its default)." };

    public static readonly Option<FileInfo?> AdSim = new("--ad-sim") { Description = "JSON profile of the simulated ad networks: fill rates, load latencies and failure modes per network and format (GATEFALL_AD_SIM names one too; none: healthy networks)." };

    public static readonly Option<string?> LiveOps = new("--live-ops") { Description = "Live-ops server to fetch the remote configuration from: https://..., or http:// to this machine (http://127.0.0.1:5180). GATEFALL_LIVE_OPS or the LiveOpsServer setting name one too; none: offline." };

    public static readonly Option<string?> Country = new("--country")
    {
        Description = "Two-letter country code whose ad rules apply (over the AdCountry setting and the region of the system).",
    };

    public static readonly Option<string?> AdNetworks = new("--ad-networks")
    {
        Description = "Ad networks to make live for testing, as letters a (AdMob), f (FBAd) and u (UnityAd) separated by commas, such as a,f,u (over the AdNetworks setting; none: only the first network).",
    };

    /// <summary>
    /// Runs once, after the field initialisers above, so the options exist by now and each
    /// validator is attached a single time however many commands share the option.
    /// </summary>
    static CommonOptions()
    {
        // An absent option yields null and passes. Otherwise the parser's own error text is
        // reported behind the option name, and the parsed selection is discarded here.
        AdNetworks.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } text && !Advertising.AdNetworkSelection.TryParse(text, out _, out var error))
                result.AddError("--ad-networks " + error);
        });
        Country.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } code && !HostSettings.IsCountryCode(code))
                result.AddError($"--country takes a two-letter country code such as de or BR, not '{code}'.");
        });
    }

    /// <summary>
    /// A new common option has to be added here as well as declared, or the command line will not
    /// recognise it.
    /// </summary>
    public static void AddTo(Command command)
    {
        command.Options.Add(Headless);
        command.Options.Add(DataDir);
        command.Options.Add(RemoteConfig);
        command.Options.Add(AdSim);
        command.Options.Add(LiveOps);
        command.Options.Add(Country);
        command.Options.Add(AdNetworks);
    }
}
