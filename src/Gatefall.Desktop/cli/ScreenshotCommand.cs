using System.CommandLine;
using Gatefall.Desktop.Host;
using Gatefall.Desktop.Render;

namespace Gatefall.Desktop.Cli;

/// <summary>
/// `gatefall screenshot --out FILE.png [--frames N] [--size WxH] [--scene NAME] [--level N] [--input FILE] [--popup NAME] [--open SCREEN]`:
/// runs the real window for a number of frames and saves the last one.
/// </summary>
/// <remarks>Unless a data folder is named (--data-dir or GATEFALL_DATA_DIR) the run plays on a fresh temporary
/// profile, so a shot is the same on every machine and never changes the player's progress.</remarks>
public sealed class ScreenshotCommand : ICliCommand
{
    public int Order => 200;

    public Command Build()
    {
        var outOpt = new Option<FileInfo>("--out") { Description = "PNG file to write.", Required = true };
        var frames = new Option<int>("--frames") { Description = "Frames to run before the shot.", DefaultValueFactory = _ => 60 };
        var level = new Option<int?>("--level") { Description = "Start play at this level (from 1), straight in the game scene." };
        var popup = new Option<string?>("--popup") { Description = "Open a pop-up after the first frames, to look at it: skinshop, skinreward, bonus, progress, settings, pause, success or fail." };
        popup.AcceptOnlyFromAmong(PopupPreview.Names);
        var open = new Option<string?>("--open") { Description = "Screen to bring up first: hall, coin-shop, coin-shop-2 (the shop's second page) or coin-shop-draw (a draw of the first page under way)." };
        open.AcceptOnlyFromAmong(ScreenOpen.Targets);
        var cmd = new Command("screenshot", "Run the window for N frames and save the last frame as PNG.");
        cmd.Options.Add(outOpt);
        cmd.Options.Add(frames);
        cmd.Options.Add(GameLauncher.Size);
        cmd.Options.Add(GameLauncher.Scene);
        cmd.Options.Add(level);
        cmd.Options.Add(GameLauncher.Input);
        cmd.Options.Add(popup);
        cmd.Options.Add(open);
        CommonOptions.AddTo(cmd);
        cmd.SetAction(parse =>
        {
            if (parse.GetValue(CommonOptions.Headless))
            {
                Console.Error.WriteLine("A screenshot needs the window; it cannot be taken with --headless.");
                return 2;
            }
            if (parse.GetValue(level) is < 1)
            {
                Console.Error.WriteLine("--level must be at least 1.");
                return 2;
            }
            if (parse.GetValue(level) is not null && SceneOpener.IsDemo(parse.GetValue(GameLauncher.Scene)))
            {
                Console.Error.WriteLine($"--level plays the game; the {DemoScene.Name} scene has no levels.");
                return 2;
            }
            if (!GameLauncher.TryReadSettings(parse, parse.GetValue(frames), out var settings)) return 2;
            var opener = parse.GetValue(open) is { } target ? new ScreenOpen(target) : null;
            return new WindowHost().Run(settings with
            {
                Scene = parse.GetValue(GameLauncher.Scene),
                Level = parse.GetValue(level),
                ThrowawayData = true,
                ScreenshotPath = parse.GetValue(outOpt)!.FullName,
            }, Hooks(PopupPreview.After(parse.GetValue(popup)), opener));
        });
        return cmd;
    }

    private static Action<Gatefall.Platform.Runtime, SceneRenderer>? Hooks(Action<Gatefall.Platform.Runtime, SceneRenderer>? popup, ScreenOpen? opener) =>
        opener is null ? popup : (rt, renderer) =>
        {
            opener.AfterFrame(rt);
            popup?.Invoke(rt, renderer);
        };
}
