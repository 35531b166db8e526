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
            int lastFrame = parse.GetValue(frames);
            return new WindowHost().Run(settings with
            {
                Scene = parse.GetValue(GameLauncher.Scene),
                Level = parse.GetValue(level),
                ThrowawayData = true,
                ScreenshotPath = parse.GetValue(outOpt)!.FullName,
                // A script's events are timed in frames of 1/60 s of game time, as `levels route` and the headless
                // play measure them. On the wall clock a slow (software-drawn) frame advances the game further, so the
                // level would go live, and the balls fall, frames apart from where the route expects them.
                FrameSeconds = settings.Input is null ? null : HeadlessHost.FrameSeconds,
            }, Hooks(PopupPreview.After(parse.GetValue(popup)), opener, MazeReport(lastFrame)));
        });
        return cmd;
    }

    private static Action<Gatefall.Platform.Runtime, SceneRenderer> Hooks(Action<Gatefall.Platform.Runtime, SceneRenderer>? popup, ScreenOpen? opener,
        Action<Gatefall.Platform.Runtime> report) =>
        (rt, renderer) =>
        {
            opener?.AfterFrame(rt);
            popup?.Invoke(rt, renderer);
            report(rt);
        };

    /// <summary>After the shot's frame, a line saying how far the maze of the level in play has turned and how many
    /// balls are in the bucket, so a designer can tell which moment of a route the picture shows.</summary>
    private static Action<Gatefall.Platform.Runtime> MazeReport(int lastFrame)
    {
        int frame = 0;
        return _ =>
        {
            if (++frame != lastFrame) return;
            if (Gatefall.Gameplay.GamePlay.Instance is not { Level: { } level } game) return;
            if (level.GetComponentInChildren<Gatefall.Gameplay.TestCon>() is not { } maze) return;
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"level {game.CurrentLevel} at frame {frame}: maze at {MazeDegrees(maze.Transform.LocalEulerAngles.Z):F1} degrees, {level.buckballnum} of {level.levelNeed} balls in the bucket"));
        };
    }

    /// <summary>An angle in degrees brought into (-180, 180].</summary>
    public static float MazeDegrees(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
