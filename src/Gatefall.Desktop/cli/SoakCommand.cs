using System.CommandLine;
using Gatefall.Desktop.Soak;

namespace Gatefall.Desktop.Cli;

/// <summary>
/// `gatefall soak [--attempts N] [--seed S] [--data-dir DIR] [--max-seconds T] [--report-every K] [--draw-every D]`: plays N attempts of
/// random levels headless (<see cref="SoakRun"/>) on one data folder (a new temporary one unless given), printing
/// memory and file sizes every K attempts and a JSON report at the end; every --draw-every attempts it buys a coin-shop
/// draw and checks it. Exit code 0 when no exception escaped an attempt and every draw was whole, 1 otherwise, 2 for
/// bad arguments.
/// </summary>
public sealed class SoakCommand : ICliCommand
{
    public int Order => 410;

    public Command Build()
    {
        var attempts = new Option<int>("--attempts") { Description = "How many level attempts to play.", DefaultValueFactory = _ => 10_000 };
        var seed = new Option<int>("--seed") { Description = "Seed of the level, route and input draws.", DefaultValueFactory = _ => 1 };
        var maxSeconds = new Option<float>("--max-seconds") { Description = "Simulated seconds one attempt may take.", DefaultValueFactory = _ => 40f };
        var every = new Option<int>("--report-every") { Description = "Measure memory and file sizes every this many attempts.", DefaultValueFactory = _ => 1000 };
        var drawEvery = new Option<int>("--draw-every") { Description = "Buy a coin-shop draw every this many attempts (0: none).", DefaultValueFactory = _ => 20 };
        var echo = new Option<bool>("--echo-saves") { Description = "After each attempt print the store's contents (for the kill harness)." };
        var cmd = new Command("soak", "Play many attempts of random levels headless and report exceptions, warnings per kind, memory and file sizes.");
        cmd.Options.Add(attempts);
        cmd.Options.Add(seed);
        cmd.Options.Add(maxSeconds);
        cmd.Options.Add(every);
        cmd.Options.Add(echo);
        cmd.Options.Add(drawEvery);
        cmd.Options.Add(CommonOptions.Headless);
        cmd.Options.Add(CommonOptions.DataDir);
        cmd.SetAction(parse =>
        {
            int n = parse.GetValue(attempts), k = parse.GetValue(every);
            float max = parse.GetValue(maxSeconds);
            if (n < 1 || k < 1 || parse.GetValue(drawEvery) < 0 || !(max > 0f) || max > 3600f)
            {
                Console.Error.WriteLine("--attempts and --report-every must be at least 1, --draw-every at least 0, --max-seconds above 0 and at most 3600.");
                return 2;
            }
            var dir = parse.GetValue(CommonOptions.DataDir)?.FullName ?? Directory.CreateTempSubdirectory("gatefall-soak-").FullName;
            Console.Error.WriteLine($"soak: {n} attempts in {dir}");
            var report = SoakRun.Run(new SoakOptions
            {
                Attempts = n, Seed = parse.GetValue(seed), DataDir = dir, MaxSeconds = max, ReportEvery = k, EchoSaves = parse.GetValue(echo), DrawEvery = parse.GetValue(drawEvery),
            }, Console.Out);
            Console.WriteLine(report.ToJson());
            return report.Exceptions.Count == 0 && report.DrawFaults?.Count is null or 0 ? 0 : 1;
        });
        return cmd;
    }
}
