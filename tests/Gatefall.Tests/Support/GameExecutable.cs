namespace Gatefall.Tests.Support;

/// <summary>The built game executable (gatefall.dll), for tests that run the real program as a child process
/// with <c>dotnet exec</c>. This project references the desktop project, so the executable, its runtime
/// configuration and its dependencies sit beside the test assembly.</summary>
public static class GameExecutable
{
    public static string Path { get; } = typeof(Desktop.Cli.CommandLineApp).Assembly.Location;
}
