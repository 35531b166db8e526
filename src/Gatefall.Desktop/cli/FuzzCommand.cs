using System.CommandLine;
using Gatefall.Desktop.Fuzz;

namespace Gatefall.Desktop.Cli;

/// <summary>
/// `gatefall fuzz TARGET|all --seconds S [--seed N] [--out DIR]`: a timed mutation fuzz of the parsers of outside
/// documents (<see cref="FuzzTargets"/>). Prints one JSON line per target; each crash's input is kept in the findings
/// folder (default "fuzz-findings"), to be added to the regression cases. Exit code 0 with no crash, 1 with one,
/// 2 for bad arguments, 3 when an input hung.
/// </summary>
public sealed class FuzzCommand : ICliCommand
{
    public int Order => 400;

    public Command Build()
    {
        var target = new Argument<string>("target") { Description = "A parser (" + string.Join(", ", FuzzTargets.All.Select(t => t.Name)) + ") or all." };
        var seconds = new Option<double>("--seconds") { Description = "How long to fuzz each target.", DefaultValueFactory = _ => 30 };
        var seed = new Option<int>("--seed") { Description = "Seed of the mutations; the same seed and time give about the same run.", DefaultValueFactory = _ => 1 };
        var output = new Option<DirectoryInfo?>("--out") { Description = "Folder for the inputs that crashed or hung (default: fuzz-findings)." };
        var cmd = new Command("fuzz", "Fuzz the parsers of level files, ad documents, remote configuration, input scripts, stored lists and command lines for a set time.");
        cmd.Arguments.Add(target);
        cmd.Options.Add(seconds);
        cmd.Options.Add(seed);
        cmd.Options.Add(output);
        cmd.SetAction(parse =>
        {
            var name = parse.GetValue(target)!;
            var targets = name == "all" ? FuzzTargets.All : FuzzTargets.Find(name) is { } one ? [one] : [];
            if (targets.Count == 0)
            {
                Console.Error.WriteLine($"No fuzz target '{name}'; the targets are {string.Join(", ", FuzzTargets.All.Select(t => t.Name))} and all.");
                return 2;
            }
            double s = parse.GetValue(seconds);
            if (!(s > 0) || s > 86400)
            {
                Console.Error.WriteLine("--seconds must be above 0 and at most 86400.");
                return 2;
            }
            var findings = parse.GetValue(output)?.FullName ?? Path.GetFullPath("fuzz-findings");
            int crashes = 0;
            foreach (var t in targets)
            {
                var report = FuzzRun.Run(t, TimeSpan.FromSeconds(s), parse.GetValue(seed), findings, Console.Error);
                crashes += report.Crashes.Count;
                Console.WriteLine(report.ToJson());
            }
            return crashes == 0 ? 0 : 1;
        });
        return cmd;
    }
}
