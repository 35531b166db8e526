/*
 * Finds the concrete IBenchmark types in this assembly by reflection and adds each one's command
 * under bench, in ordinal name order. A new benchmark needs no registration, only a public
 * parameterless constructor.
 */
using System.CommandLine;
using Gatefall.Desktop.Bench;

namespace Gatefall.Desktop.Cli;

/// <summary>`gatefall bench NAME`: speed and memory measurements (never part of the tests).</summary>
public sealed class BenchCommand : ICliCommand
{
    public int Order => 900;

    public Command Build()
    {
        var bench = new Command("bench", "Measure speed and memory of a subsystem.");
        var all = typeof(BenchCommand).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => ((IBenchmark)Activator.CreateInstance(t)!).Build())
            .OrderBy(c => c.Name, StringComparer.Ordinal);
        foreach (var c in all) bench.Subcommands.Add(c);
        return bench;
    }
}
