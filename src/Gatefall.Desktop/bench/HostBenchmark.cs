using System.CommandLine;
using System.Diagnostics;
using Gatefall.Desktop.Cli;
using Gatefall.Desktop.Host;

namespace Gatefall.Desktop.Bench;

/// <summary>
/// `gatefall bench host [--scene NAME] [--frames N] [--size WxH] [--input FILE]`: the real window host, uncapped,
/// on a throwaway profile; prints the whole frame (input, simulation, drawing, interface, swap) in milliseconds.
/// </summary>
/// <remarks>Needs a display (xvfb-run -a gives software GL). The first frames (loading, shader and texture set-up) are left out.</remarks>
public sealed class HostBenchmark : IBenchmark
{
    private const int WarmUp = 30;

    public Command Build()
    {
        var frames = new Option<int>("--frames") { Description = "Frames measured after the warm-up.", DefaultValueFactory = _ => 300 };
        var cmd = new Command("host", "Frame time of the real window host running the game or the demo (needs a display).");
        cmd.Options.Add(GameLauncher.Scene);
        cmd.Options.Add(frames);
        cmd.Options.Add(GameLauncher.Size);
        cmd.Options.Add(GameLauncher.Input);
        CommonOptions.AddTo(cmd);
        cmd.SetAction(parse =>
        {
            int n = parse.GetValue(frames);
            if (!GameLauncher.TryReadSettings(parse, n, out var settings)) return 2;
            return Run(settings with { Scene = parse.GetValue(GameLauncher.Scene), Frames = n + WarmUp, ThrowawayData = true, Uncapped = true });
        });
        return cmd;
    }

    private static int Run(HostSettings settings)
    {
        var times = new List<double>();
        var watch = new Stopwatch();
        int frame = 0;
        int code = new WindowHost().Run(settings, (_, _) =>
        {
            if (++frame > WarmUp) times.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
        });
        if (code != 0 || times.Count == 0) return code == 0 ? 1 : code;
        times.Sort();
        double mean = times.Average();
        double p95 = times[(int)Math.Min(times.Count - 1, Math.Ceiling(times.Count * 0.95) - 1)];
        Console.WriteLine($"scene {settings.Scene ?? GameBoot.FirstScene}, {settings.Width}x{settings.Height}, {times.Count} frames after {WarmUp} warm-up");
        Console.WriteLine($"ms/frame  mean {mean:F2}  median {times[times.Count / 2]:F2}  p95 {p95:F2}  max {times[^1]:F2}  ({1000 / mean:F0} fps)");
        return 0;
    }
}
