using Gatefall.Desktop.Cli;

namespace Gatefall.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLineApp.Build().Parse(args).Invoke();
}
