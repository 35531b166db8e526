using System.CommandLine;

namespace Gatefall.Desktop.Bench;

/// <summary>One subcommand of `gatefall bench`; found by reflection like the top-level commands.</summary>
public interface IBenchmark
{
    Command Build();
}
