using System.CommandLine;
using Gatefall.Desktop.Host;

namespace Gatefall.Desktop.Cli;

/// <summary>`gatefall screenshot --out FILE.png`: runs the real window for a number of frames and saves the last one.</summary>
public sealed class ScreenshotCommand : ICliCommand
{
    public int Order => 200;

    public Command Build()
    {
        var outOpt = new Option<FileInfo>("--out") { Description = "PNG file to write.", Required = true };
        var frames = new Option<int>("--frames") { Description = "Frames to run before the shot.", DefaultValueFactory = _ => 60 };
        var size = new Option<string>("--size") { Description = "Window size WxH.", DefaultValueFactory = _ => "540x960" };
        var scene = new Option<string?>("--scene") { Description = "Scene to open (default: the demo scene)." };
        var cmd = new Command("screenshot", "Run the window for N frames and save the last frame as PNG.");
        cmd.Options.Add(outOpt);
        cmd.Options.Add(frames);
        cmd.Options.Add(size);
        cmd.Options.Add(scene);
        CommonOptions.AddTo(cmd);
        cmd.SetAction(parse =>
        {
            if (!HostSettings.TryParseSize(parse.GetValue(size)!, out int w, out int h))
            {
                Console.Error.WriteLine($"--size must look like 540x960, got '{parse.GetValue(size)}'.");
                return 2;
            }
            int n = parse.GetValue(frames);
            if (n < 1)
            {
                Console.Error.WriteLine("--frames must be at least 1.");
                return 2;
            }
            if (parse.GetValue(CommonOptions.Headless))
            {
                Console.Error.WriteLine("A screenshot needs the window; it cannot be taken with --headless.");
                return 2;
            }
            var file = parse.GetValue(outOpt)!;
            return new WindowHost().Run(new HostSettings
            {
                Width = w, Height = h, Frames = n, Scene = parse.GetValue(scene), ScreenshotPath = file.FullName,
            });
        });
        return cmd;
    }
}
