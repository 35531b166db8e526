/*
 * Measures two costs of the tween system: advancing tweens that keep running, then starting and
 * finishing short tweens and sequences. Build hands the two options to Run, which creates its own
 * runtime on a manual clock, warms it up, measures the first phase, kills those tweens and reuses
 * the same objects for the second. Time comes from a Stopwatch and memory from the calling
 * thread's allocation counter, so allocations on other threads are not counted.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Gatefall.Desktop.Cli;
using Gatefall.Platform;
using Gatefall.Platform.Tweening;

namespace Gatefall.Desktop.Bench;

/// <summary>`gatefall bench tween`: cost of advancing running tweens, and of creating tweens and sequences from the pool.</summary>
public sealed class TweenBenchmark : IBenchmark
{
    private static readonly Option<int> Count = new("--tweens") { Description = "Tweens running at once.", DefaultValueFactory = _ => 1000 };
    private static readonly Option<int> Frames = new("--frames") { Description = "Measured frames.", DefaultValueFactory = _ => 1000 };

    public Command Build()
    {
        var cmd = new Command("tween", "Per-frame cost of running tweens and the cost of starting them.");
        cmd.Options.Add(Count);
        cmd.Options.Add(Frames);
        // One tween is the least because results are divided by count; ten frames is the least
        // because the second phase runs frames / 10 passes and divides by what they started.
        cmd.SetAction(parse => Run(Math.Max(1, parse.GetValue(Count)), Math.Max(10, parse.GetValue(Frames))));
        return cmd;
    }

    private static int Run(int count, int frames)
    {
        Log.MinimumLevel = LogLevel.Warning;
        using var rt = new Runtime(new ManualClock());
        var objects = new Transform[count];
        for (int i = 0; i < count; i++) objects[i] = new GameObject("t").Transform;
        // Loops of -1 never end, so the number of running tweens stays at count through the
        // warm-up and the measurement.
        foreach (var t in objects) t.DOMove(new Vector3(1, 2, 3), 1f).SetLoops(-1, LoopType.Yoyo);
        Warm(rt);
        var sw = new Stopwatch();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        rt.RunFrames(frames, 1f / 60f);
        double run = sw.Elapsed.TotalSeconds;
        long runBytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"{count} running position tweens: {run / frames * 1e6:F2} µs/frame, {run / frames / count * 1e9:F1} ns per tween, {runBytes} bytes over {frames} frames");
        TweenSystem.Of(rt).KillAll();
        rt.Frame(0f);

        // Start and finish: each frame starts `count` short tweens and `count / 10` sequences that end within the frame after.
        Action done = static () => { };
        // Both rounds do the same work, but only the second is printed; the first fills the pools.
        for (int round = 0; round < 2; round++)
        {
            bytes0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            int started = 0;
            for (int f = 0; f < frames / 10; f++)
            {
                for (int i = 0; i < count; i++) { objects[i].DOScale(1.2f, 0.01f).OnComplete(done); started++; }
                for (int i = 0; i < count / 10; i++)
                {
                    var s = Tween.Sequence();
                    s.Append(objects[i].DOLocalMoveX(1f, 0.005f)).AppendCallback(done).Append(objects[i].DOLocalMoveX(0f, 0.005f));
                    // A sequence counts as one start although it holds two tweens and a callback.
                    // With the defaults, 100 passes of 1000 tweens and 100 sequences make 110000.
                    started++;
                }
                rt.Frame(1f / 60f);
            }
            double t = sw.Elapsed.TotalSeconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            if (round == 1)
                Console.WriteLine($"start + finish: {t / started * 1e9:F0} ns per tween or sequence (incl. the frames), {b} bytes for {started} started (pooled after warm-up)");
        }
        return 0;
    }

    private static void Warm(Runtime rt)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 500) rt.RunFrames(20, 1f / 60f);
    }
}
