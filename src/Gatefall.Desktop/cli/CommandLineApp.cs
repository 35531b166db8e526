using System.CommandLine;
using System.Reflection;

namespace Gatefall.Desktop.Cli;

/// <summary>The command line. Every command that runs the game accepts --headless and --data-dir
/// (see <see cref="CommonOptions"/>); with no command the window opens.</summary>
public static class CommandLineApp
{
    /// <summary>Set by the window host: runs the game in a window (or headless) with the parsed common options.</summary>
    public static Func<ParseResult, int>? PlayAction { get; set; }

    private const string Description =
        "Gatefall: turn the maze, feed the gates, fill the bucket.\n" +
        "With no command the game opens in a window. Controls: drag with the mouse (or hold Left/Right, A/D) to turn the maze, " +
        "R resets the level, P pauses, Esc goes back, F3 shows the colliders and triggers, F11 toggles fullscreen.";

    public static RootCommand Build()
    {
        var root = new RootCommand(Description);
        CommonOptions.AddTo(root);
        root.SetAction(parse => PlayAction?.Invoke(parse) ?? Fail("The window host is not available in this build."));
        var commands = typeof(CommandLineApp).Assembly.GetTypes()
            .Where(t => typeof(ICliCommand).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (ICliCommand)Activator.CreateInstance(t)!)
            .OrderBy(c => c.Order)
            .ThenBy(c => c.GetType().Name, StringComparer.Ordinal);
        foreach (var c in commands) root.Subcommands.Add(c.Build());
        return root;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 1;
    }
}
