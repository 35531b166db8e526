using System.CommandLine;
using Gatefall.Desktop.Cli;

namespace Gatefall.Desktop.Host;

/// <summary>
/// What the bare `gatefall` command does: opens the window (or runs headless) on the first scene.
/// Adds its options to the root command and installs itself as <see cref="CommandLineApp.PlayAction"/>.
/// </summary>
public static class GameLauncher
{
    public static readonly Option<string?> Scene = new("--scene") { Description = "Scene to open (default: the demo scene)." };
    public static readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames (headless runs until quit otherwise)." };
    public static readonly Option<string> Size = new("--size") { Description = "Window size WxH.", DefaultValueFactory = _ => "540x960" };

    /// <summary>Wires the play action into a freshly built root command.</summary>
    public static RootCommand Install(RootCommand root)
    {
        root.Options.Add(Scene);
        root.Options.Add(Frames);
        root.Options.Add(Size);
        CommandLineApp.PlayAction = Play;
        return root;
    }

    public static int Play(ParseResult parse)
    {
        if (!HostSettings.TryParseSize(parse.GetValue(Size)!, out int w, out int h))
        {
            Console.Error.WriteLine($"--size must look like 540x960, got '{parse.GetValue(Size)}'.");
            return 2;
        }
        var settings = new HostSettings { Width = w, Height = h, Frames = parse.GetValue(Frames), Scene = parse.GetValue(Scene) };
        if (settings.Frames is < 1)
        {
            Console.Error.WriteLine("--frames must be at least 1.");
            return 2;
        }
        return parse.GetValue(CommonOptions.Headless) ? new HeadlessHost().Run(settings) : new WindowHost().Run(settings);
    }
}
