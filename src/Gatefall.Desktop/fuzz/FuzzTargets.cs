using System.CommandLine;
using Gatefall.Advertising;
using Gatefall.Framework;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Input;
using Gatefall.Platform.RemoteConfig;

namespace Gatefall.Desktop.Fuzz;

/// <summary>
/// Every parser of a document from outside the code, as a fuzz target: level descriptions, ad order and interstitial
/// rule documents, the live-ops answer and its cache file, the tuning file, the ad-simulator profile, input scripts,
/// stored int lists and command lines. The tests and `gatefall fuzz` run the same targets.
/// </summary>
/// <remarks>Main thread. The ad documents are read for the country "us", which the built-in documents name.</remarks>
public static class FuzzTargets
{
    private static readonly Lazy<RootCommand> Parser = new(() => Host.GameLauncher.Install(Cli.CommandLineApp.Build()));

    public static IReadOnlyList<FuzzTarget> All { get; } =
    [
        new("level", LevelSeeds(), Level),
        new("ad-order", [AdsRemoteConfig.local_banner_order_str, AdsRemoteConfig.local_interstitial_order_str, AdsRemoteConfig.local_rewarded_video_order_str], AdOrder),
        new("ad-rule", [AdsRemoteConfig.local_interstitial_ruler_str, """{"2|30": ["us", "gb"], " 4|60 ": ["default"], "local": []}"""], AdRule),
        new("remote-answer", ["""{"ad_banner": "{\"default\": \"a1,u\"}", "show_ad": "1", "in_startlv": "5"}""", "{}"], RemoteAnswer),
        new("remote-cache", ["""{"fetchTime": "2026-12-01T08:30:00Z", "values": {"show_ad": "0", "banner": "1"}}"""], RemoteCache),
        new("tuning", ["""{"show_ad": "0", "in_startlv": 5, "ad_inter": {"default": "a1"}, "gone": null}"""], Tuning),
        new("ad-sim", ["""{"seed": 7, "timeout": 8, "viewer": {"interstitialSeconds": 1}, "networks": {"admob": {"default": {"fill": 0.9, "latency": [0.2, 0.9], "failure": "nofill"}, "interstitial": {"fill": 0.5, "failure": "showfails"}}}}"""], AdSim),
        new("input-script", [new InputScript().Drag(2, (100, 200), (300, 260), 20).Click(40, 270, 480, 3).ToJson()], Script),
        new("int-list", ["3|12|7", "3||5| 7 |x", "-7", ""], IntList),
        new("command-line", ["play --headless --level 3 --seed 4 --levels 2", "--headless --frames 10 --size 540x960 --country de", "prefs set LevelNum 3 --int", "fuzz level --seconds 5"], CommandLine),
    ];

    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    private static IReadOnlyList<string> LevelSeeds()
    {
        var folder = Path.Combine(LevelLibrary.DefaultResourceRoot, LevelLibrary.SourceFolder);
        var seeds = Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList() : [];
        if (seeds.Count == 0) seeds.Add("""{"id": 1, "name": "Seed", "need": 2, "grid": ["#####", "#.o.#", "#...#", "#.B.#", "#####"]}""");
        return seeds;
    }

    private static FuzzOutcome Level(string text)
    {
        try
        {
            LevelLibrary.ExpandChecked(LevelSourceReader.Read(text, "fuzz.json"));
            return FuzzOutcome.Accept;
        }
        catch (LevelFormatException e) { return FuzzOutcome.Refuse(e.Message); }
    }

    private static FuzzOutcome AdOrder(string text)
    {
        var read = AdsRemoteConfig.ReadOrder(text, "us");
        return read.Error is { } error ? FuzzOutcome.Refuse(error) : FuzzOutcome.Accept;
    }

    private static FuzzOutcome AdRule(string text)
    {
        var rule = AdsRemoteConfig.FindRule(text, "us", out var error);
        if (error is not null) return FuzzOutcome.Refuse(error);
        if (rule is not null && !AdsRemoteConfig.TryReadRule(rule, out _, out _)) return FuzzOutcome.Refuse("the rule '" + rule + "' is not start|interval");
        return FuzzOutcome.Accept;
    }

    private static FuzzOutcome RemoteAnswer(string text) => Refusing<FormatException>(() => ConfigAnswer.Parse(text));

    private static FuzzOutcome RemoteCache(string text) => Refusing<FormatException>(() => RemoteConfigCache.Parse(text));

    private static FuzzOutcome Tuning(string text) => Refusing<FormatException>(() => RemoteConfigSource.ParseJson(text));

    private static FuzzOutcome AdSim(string text) => Refusing<AdSimProfileException>(() => AdSimProfile.Parse(text));

    private static FuzzOutcome Script(string text) => Refusing<FormatException>(() => InputScript.FromJson(text));

    // Lenient by design: every text reads as some list, and the list read back from what it writes is the same list.
    private static FuzzOutcome IntList(string text)
    {
        var once = ListText.Format(ListText.Parse(text));
        var twice = ListText.Format(ListText.Parse(once));
        if (once != twice) throw new InvalidOperationException($"int list text is not stable: '{once}' reads back as '{twice}'");
        return FuzzOutcome.Accept;
    }

    // Parsing only: a command line that parses is never run here.
    private static FuzzOutcome CommandLine(string text)
    {
        var result = Cli.CommandLineApp.Parse(Parser.Value, text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
        return result.Errors.Count == 0 ? FuzzOutcome.Accept : FuzzOutcome.Refuse(result.Errors[0].Message);
    }

    private static FuzzOutcome Refusing<TError>(Action parse) where TError : Exception
    {
        try
        {
            parse();
            return FuzzOutcome.Accept;
        }
        catch (TError e) { return FuzzOutcome.Refuse(e.Message); }
    }
}
