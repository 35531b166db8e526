/*
 * Looks for memory growth by playing many short level attempts in one process. Build declares the
 * options, and its action runs the headless host with a per-frame callback that counts frames,
 * prints a row of figures at each mark and starts the next level until the total is reached. The
 * callback keeps its progress in captured counters, and CountObjects supplies the scene size for
 * each row.
 */
using System.CommandLine;
using System.Diagnostics;
using Gatefall.Desktop.Cli;
using Gatefall.Desktop.Host;
using Gatefall.Gameplay;
using Gatefall.Platform;

namespace Gatefall.Desktop.Bench;

/// <summary>
/// `gatefall bench attempts [--attempts 200] [--seconds 4]`: one headless game session that starts level after level
/// (1 to 15 and round again, as the level list would), each attempt played for a few seconds of game time, and
/// prints after every 50 attempts the working set and the managed heap after a full collection, so growth over a
/// long session shows.
/// </summary>
public sealed class AttemptsBenchmark : IBenchmark
{
    public Command Build()
    {
        var attempts = new Option<int>("--attempts") { Description = "Level attempts in the session.", DefaultValueFactory = _ => 200 };
        var seconds = new Option<float>("--seconds") { Description = "Game seconds each attempt plays.", DefaultValueFactory = _ => 4f };
        var every = new Option<int>("--every") { Description = "Print the memory figures after this many attempts.", DefaultValueFactory = _ => 50 };
        var sample = new Option<bool>("--allocations") { Description = "Also sample what the session allocates and print the most allocated types at the end." };
        var cmd = new Command("attempts", "Memory over many level attempts in one headless session.") { attempts, seconds, every, sample };
        CommonOptions.AddTo(cmd);
        cmd.SetAction(parse =>
        {
            int total = Math.Max(1, parse.GetValue(attempts)), step = Math.Max(1, parse.GetValue(every));
            // The division truncates to whole frames, and an attempt lasts at least one frame even
            // for zero seconds.
            int framesPer = Math.Max(1, (int)(parse.GetValue(seconds) / HeadlessHost.FrameSeconds));
            using var sampler = parse.GetValue(sample) ? new AllocationSampler() : null;
            var host = new HeadlessHost();
            int frame = 0, done = 0;
            // The byte mark is this thread's own counter, so the later subtraction holds only
            // while the host calls back on the thread that entered Run.
            long framesRun = 0, bytesAtMark = GC.GetAllocatedBytesForCurrentThread(), framesAtMark = 0;
            var watch = Stopwatch.StartNew();
            Log.MinimumLevel = LogLevel.Warning;
            Console.WriteLine($"{total} attempts of {framesPer} frames; after each {step}: working set and managed heap after a full collection");
            Console.WriteLine("attempts | working set MB | managed heap MB | scene objects | physics bodies | B/frame (game thread, level loads included) | wall s");
            int code = host.Run(new HostSettings { Level = 1, ThrowawayData = true }, (runtime, _) =>
            {
                framesRun++;
                // While there is no GamePlay the increment is short-circuited, so those frames
                // count in framesRun but not towards an attempt.
                if (GamePlay.Instance is not { } gp || ++frame < framesPer) return;
                frame = 0;
                done++;
                // The last attempt reports even off the step: 120 attempts with a step of 50 print
                // at 50, 100 and 120.
                if (done % step == 0 || done == total)
                {
                    long allocated = GC.GetAllocatedBytesForCurrentThread() - bytesAtMark;
                    double perFrame = allocated / (double)Math.Max(1, framesRun - framesAtMark);
                    long heap = GC.GetTotalMemory(forceFullCollection: true);
                    using var self = Process.GetCurrentProcess();
                    self.Refresh();
                    Console.WriteLine($"{done} | {self.WorkingSet64 / 1048576.0:F0} | {heap / 1048576.0:F1} | {CountObjects(runtime)} | {runtime.GetSystem<Platform.Physics.PhysicsWorld>()?.BodyCount ?? 0} | {perFrame:F0} | {watch.Elapsed.TotalSeconds:F1}");
                    // The marks are retaken after printing, so the report's own allocations are
                    // not charged to the next interval.
                    bytesAtMark = GC.GetAllocatedBytesForCurrentThread();
                    framesAtMark = framesRun;
                }
                if (done >= total) { host.RequestQuit(); return; }
                // The session opens on level 1, so the first finished attempt leads to level 2,
                // the 14th to 15 and the 15th back to 1.
                gp.Play(done % 15 + 1);
            });
            if (sampler is not null)
            {
                Console.WriteLine("most allocated types (allocation ticks, about one per 100 KB):");
                foreach (var (type, ticks) in sampler.Top(15)) Console.WriteLine($"  {ticks,6}  {type}");
            }
            return code;
        });
        return cmd;
    }

    private static int CountObjects(Runtime runtime)
    {
        // An explicit stack replaces recursion, so a deep hierarchy cannot exhaust the call stack;
        // each pop counts one object, roots included.
        int n = 0;
        var stack = new Stack<Transform>(runtime.Roots.Select(r => r.Transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            n++;
            foreach (var c in t.Children) stack.Push(c);
        }
        return n;
    }
}
