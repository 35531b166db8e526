using System.CommandLine;
using Gatefall.Desktop.Cli;
using Gatefall.Desktop.Render;

namespace Gatefall.Desktop.Host;

/// <summary>
/// What the bare `gatefall` command does: opens the window (or runs headless) on the game's first scene.
/// Adds its options to the root command and installs itself as <see cref="CommandLineApp.PlayAction"/>.
/// </summary>
public static class GameLauncher
{
    public static readonly Option<string?> Scene = new("--scene") { Description = $"Scene to open (default: the game; {DemoScene.Name}: the demo scene)." };
    public static readonly Option<int?> Frames = new("--frames") { Description = "Stop after N frames (headless runs until quit otherwise)." };
    public static readonly Option<string> Size = new("--size") { Description = $"Window size WxH, at least {HostSettings.MinWidth}x{HostSettings.MinHeight}.", DefaultValueFactory = _ => "540x960" };
    public static readonly Option<FileInfo?> Input = new("--input") { Description = "Play this input script (a recording, or a level route) instead of the mouse and keyboard." };
    public static readonly Option<bool> ExitAfterFirstFrame = new("--exit-after-first-frame") { Description = "Print the time from launch to the first drawn frame and quit (start-up measurement)." };
    public static readonly Option<bool> ExitWhenPlayable = new("--exit-when-playable") { Description = "Print the times from launch to the first frame and to the first frame with a level in play, then quit." };
    public static readonly Option<FileInfo?> Record = new("--record") { Description = "Save the session's pointer and key input to this file when the run ends (replay it with --input)." };

    /// <summary>Wires the play action into a freshly built root command.</summary>
    public static RootCommand Install(RootCommand root)
    {
        root.Options.Add(Scene);
        root.Options.Add(Frames);
        root.Options.Add(Size);
        root.Options.Add(Input);
        root.Options.Add(Record);
        root.Options.Add(ExitAfterFirstFrame);
        root.Options.Add(ExitWhenPlayable);
        CommandLineApp.PlayAction = Play;
        return root;
    }

    public static int Play(ParseResult parse)
    {
        if (!TryReadSettings(parse, parse.GetValue(Frames), out var settings)) return 2;
        settings = settings with { Scene = parse.GetValue(Scene), RecordPath = parse.GetValue(Record)?.FullName };
        if (parse.GetValue(CommonOptions.Headless)) return new HeadlessHost().Run(settings);
        bool first = parse.GetValue(ExitAfterFirstFrame), playable = parse.GetValue(ExitWhenPlayable);
        if (!first && !playable) return new WindowHost().Run(settings);
        var host = new WindowHost();
        var probe = new StartupProbe(host, stopAtFirstFrame: first && !playable);
        int code = host.Run(settings, probe.AfterFrame);
        probe.Report(Console.Out);
        return code;
    }

    /// <summary>The settings every game-running command shares: <see cref="Size"/>, <see cref="Input"/>, the common
    /// options and the frame count the command read from its own option.</summary>
    /// <remarks>A command that runs the game adds <see cref="Size"/> and <see cref="Input"/> to itself, so they read alike everywhere.</remarks>
    /// <returns>False, with a message naming the option on stderr, when a value is wrong (the command exits with 2).</returns>
    public static bool TryReadSettings(ParseResult parse, int? frames, out HostSettings settings)
    {
        if (TryReadSettings(parse, frames, out settings, out var error)) return true;
        Console.Error.WriteLine(error);
        return false;
    }

    /// <summary><see cref="TryReadSettings(ParseResult, int?, out HostSettings)"/> with the message returned instead of printed.</summary>
    public static bool TryReadSettings(ParseResult parse, int? frames, out HostSettings settings, out string error) =>
        TryReadSettings(parse, parse.GetValue(Size)!, frames, parse.GetValue(Input)?.FullName, out settings, out error);

    private static bool TryReadSettings(ParseResult parse, string size, int? frames, string? inputPath, out HostSettings settings, out string error)
    {
        settings = new HostSettings();
        if (!HostSettings.TryParseWindowSize(size, out int w, out int h, out error)) return false;
        if (frames is < 1)
        {
            error = "--frames must be at least 1.";
            return false;
        }
        if (!HostSettings.TryLoadInput(inputPath, out var script, out error)) return false;
        var liveOps = parse.GetValue(CommonOptions.LiveOps);
        if (liveOps is not null && !Platform.RemoteConfig.LiveOpsAddress.TryParse(liveOps, out _, out error))
        {
            error = "--live-ops: " + error;
            return false;
        }
        if (!HostSettings.TryLoadAdSim(parse.GetValue(CommonOptions.AdSim)?.FullName, out var adSim, out error)) return false;
        settings = new HostSettings
        {
            AdSim = adSim,
            Width = w,
            Height = h,
            Frames = frames,
            DataDir = parse.GetValue(CommonOptions.DataDir)?.FullName,
            RemoteConfig = parse.GetValue(CommonOptions.RemoteConfig)?.FullName,
            LiveOps = liveOps,
            Country = parse.GetValue(CommonOptions.Country),
            AdNetworks = parse.GetValue(CommonOptions.AdNetworks),
            Input = script,
        };
        return true;
    }
}
