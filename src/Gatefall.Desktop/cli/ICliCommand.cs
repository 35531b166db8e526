using System.CommandLine;

namespace Gatefall.Desktop.Cli;

/// <summary>One top-level command of the command line. Implementations are found by reflection, so
/// adding a command is adding a file.</summary>
public interface ICliCommand
{
    /// <summary>Position in --help (ascending).</summary>
    int Order => 100;
    Command Build();
}
