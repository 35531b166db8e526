using Gatefall.Desktop.Cli;
using Gatefall.Desktop.Host;

namespace Gatefall.Desktop;

public static class Program
{
    public static int Main(string[] args) => GameLauncher.Install(CommandLineApp.Build()).Parse(args).Invoke();
}
