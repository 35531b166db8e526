using System.CommandLine;
using Gatefall.Desktop.Kill;

namespace Gatefall.Desktop.Cli;

/// <summary>
/// `gatefall kill-test [--rounds N] [--seed S] [--data-dir DIR]`: kills the game with SIGKILL at random moments of
/// play and of coin-shop draws (<see cref="KillHarness"/>) and checks the store, the draws and the journal after each
/// kill. Prints a line per round and a JSON summary; exit code 0 with no fault, 1 with one, 2 for bad arguments.
/// </summary>
public sealed class KillTestCommand : ICliCommand
{
    public int Order => 420;

    public Command Build()
    {
        var rounds = new Option<int>("--rounds") { Description = "How many kills.", DefaultValueFactory = _ => 300 };
        var seed = new Option<int>("--seed") { Description = "Seed of the kinds of rounds and the moments of the kills.", DefaultValueFactory = _ => 1 };
        var cmd = new Command("kill-test", "Kill the headless game at random moments and check that nothing saved was lost or torn.");
        cmd.Options.Add(rounds);
        cmd.Options.Add(seed);
        cmd.Options.Add(CommonOptions.DataDir);
        cmd.SetAction(parse =>
        {
            int n = parse.GetValue(rounds);
            if (n < 1)
            {
                Console.Error.WriteLine("--rounds must be at least 1.");
                return 2;
            }
            var dir = parse.GetValue(CommonOptions.DataDir)?.FullName ?? Directory.CreateTempSubdirectory("gatefall-kill-").FullName;
            Console.Error.WriteLine($"kill-test: {n} rounds in {dir}");
            var results = new KillHarness(dir, parse.GetValue(seed), Console.Out).Run(n);
            int faults = results.Sum(r => r.Faults.Count);
            Console.WriteLine($$"""{"rounds":{{results.Count}},"play":{{results.Count(r => r.Kind == "play")}},"buy":{{results.Count(r => r.Kind == "buy")}},"drawsStored":{{results.Count(r => r.Detail == "the draw was stored")}},"exitedBeforeKill":{{results.Count(r => r.ExitedBeforeKill)}},"faults":{{faults}}}""");
            return faults == 0 ? 0 : 1;
        });
        return cmd;
    }
}
