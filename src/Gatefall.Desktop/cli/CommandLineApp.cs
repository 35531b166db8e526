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

    /// <summary>Exit code for arguments the game cannot take (a parse error or a value a command refuses).</summary>
    public const int BadArguments = 2;

    /// <summary>How the game reads its arguments. Response files are off: the game has none, and with them on an
    /// argument starting with @ (a folder, a file that cannot be read) was read as a file to expand and threw
    /// instead of being refused.</summary>
    public static ParserConfiguration Parsing { get; } = new() { ResponseFileTokenReplacer = null };

    /// <summary>Parses <paramref name="args"/> the way the game does.</summary>
    public static ParseResult Parse(RootCommand root, IReadOnlyList<string> args) => root.Parse(args, Parsing);

    /// <summary>Runs the command line: bad arguments print their errors and the usage and exit with
    /// <see cref="BadArguments"/>, like the values the commands themselves refuse.</summary>
    public static int Run(RootCommand root, IReadOnlyList<string> args)
    {
        var parse = Parse(root, args);
        int code = parse.Invoke();
        return parse.Errors.Count > 0 ? BadArguments : code;
    }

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
