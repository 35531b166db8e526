/*
 * Passes the built command line through the launcher's install step, runs it on the arguments and
 * returns its result as the process exit code.
 */
using Gatefall.Desktop.Cli;
using Gatefall.Desktop.Host;

namespace Gatefall.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLineApp.Run(GameLauncher.Install(CommandLineApp.Build()), args);
}
