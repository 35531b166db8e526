using System.CommandLine;
using System.Numerics;
using Gatefall.Desktop.Cli;
using Gatefall.Desktop.Host;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Rendering;

namespace Gatefall.Desktop.Bench;

/// <summary>
/// `gatefall bench frame --balls N`: the real window with the game in play (HUD, level, controller), plus a turning
/// box holding N balls made from the game's ball template in the level's ball container, so gates' counts, the
/// HUD and every ball's own logic see them. Each frame advances 1/60 s of game time whatever the drawing takes,
/// and the bench prints the median and 95th-percentile milliseconds per frame of physics, game logic (the rest of
/// the simulation frame), the scene's drawing, the interface and the present, with frames per second.
/// </summary>
/// <remarks>Needs a display (xvfb-run -a gives software GL, where drawing dominates). The box reaches beyond the
/// view at large counts; the balls off screen are drawn all the same.</remarks>
public sealed class FrameBenchmark : IBenchmark
{
    private const int WarmUp = 60;
    // The splash's waits and the scene load take about 70 frames of 1/60 s; the balls are added when play begins.
    private const int StartFrames = 240;
    private const float Spacing = 0.27f, Thickness = 0.35f, Depth = 0.5f;

    public Command Build()
    {
        var balls = new Option<int>("--balls") { Description = "Balls in the box.", DefaultValueFactory = _ => 2000 };
        var frames = new Option<int>("--frames") { Description = "Frames measured after the balls have settled for a second.", DefaultValueFactory = _ => 300 };
        var sample = new Option<bool>("--allocations") { Description = "Also sample what the measured frames allocate and print the most allocated types." };
        var shot = new Option<FileInfo?>("--screenshot") { Description = "Also write the last frame to this PNG, to see what was measured." };
        var cmd = new Command("frame", "Per-frame physics, game logic, drawing and interface time in the real window with N balls (needs a display).") { balls, frames, shot, sample };
        cmd.Options.Add(GameLauncher.Size);
        CommonOptions.AddTo(cmd);
        cmd.SetAction(parse =>
        {
            if (!GameLauncher.TryReadSettings(parse, null, out var settings)) return 2;
            int n = Math.Max(10, parse.GetValue(frames));
            // Frames enough for the splash and the level to come up, the settling second and the measured frames; the
            // run ends on that count so the host can write the screenshot of the last one.
            return Run(settings with
            {
                Level = 1, ThrowawayData = true, Uncapped = true, FrameSeconds = 1f / 60f, MeshDetail = 8,
                Frames = StartFrames + WarmUp + n + 1, ScreenshotPath = parse.GetValue(shot)?.FullName,
            }, Math.Max(1, parse.GetValue(balls)), n, parse.GetValue(sample));
        });
        return cmd;
    }

    private sealed record Sample(double Physics, double Logic, double Scene, double Interface, double Present, double Total);

    private static int Run(HostSettings settings, int n, int frames, bool sampleAllocations)
    {
        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        var host = new WindowHost();
        var samples = new List<Sample>(frames);
        int since = -1;
        double physicsBefore = 0;
        long startBytes = 0, bytesAtEnd = 0;
        int liveBalls = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        int code = host.Run(settings, (runtime, _) =>
        {
            var world = runtime.GetSystem<PhysicsWorld>();
            double physicsNow = world?.TotalStepMilliseconds ?? 0;
            double physics = physicsNow - physicsBefore;
            physicsBefore = physicsNow;
            double total = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            if (since < 0)
            {
                if (GamePlay.Instance is { IsPlaying: true, Level: { ballPar: not null } level } gp && gp.ball is not null)
                {
                    Fill(runtime, level, gp.ball, n);
                    since = 0;
                }
                return;
            }
            since++;
            if (since <= WarmUp) { startBytes = GC.GetTotalAllocatedBytes(false); sampler?.Reset(); return; }
            if (samples.Count >= frames) return;
            var f = host.LastFrame;
            samples.Add(new Sample(physics, Math.Max(0, f.Simulate - physics), f.Scene, f.Interface, f.Present, total));
            if (samples.Count >= frames)
            {
                liveBalls = GamePlay.Instance?.Level?.ballPar?.ChildCount ?? 0;
                bytesAtEnd = GC.GetTotalAllocatedBytes(false);
            }
        });
        if (code != 0 || samples.Count < frames)
        {
            if (code == 0) Console.Error.WriteLine($"Only {samples.Count} of {frames} frames were measured: the level did not come up in time.");
            return code == 0 ? 1 : code;
        }
        long bytes = bytesAtEnd - startBytes;
        double Median(Func<Sample, double> pick) => Percentile(samples.Select(pick), 0.5);
        double P95(Func<Sample, double> pick) => Percentile(samples.Select(pick), 0.95);
        Console.WriteLine($"{n} balls asked, {liveBalls} in the ball container at the end; {settings.Width}x{settings.Height}, {samples.Count} frames of 1/60 s after {WarmUp} to settle; load average {LoadAverage()}");
        Console.WriteLine("ms/frame    | physics | logic | sim+logic | scene draw | interface | present | whole frame");
        Console.WriteLine($"median      | {Median(s => s.Physics),7:F2} | {Median(s => s.Logic),5:F2} | {Median(s => s.Physics + s.Logic),9:F2} | {Median(s => s.Scene),10:F2} | {Median(s => s.Interface),9:F2} | {Median(s => s.Present),7:F2} | {Median(s => s.Total),11:F2}");
        Console.WriteLine($"95th pct    | {P95(s => s.Physics),7:F2} | {P95(s => s.Logic),5:F2} | {P95(s => s.Physics + s.Logic),9:F2} | {P95(s => s.Scene),10:F2} | {P95(s => s.Interface),9:F2} | {P95(s => s.Present),7:F2} | {P95(s => s.Total),11:F2}");
        Console.WriteLine($"fps {1000.0 / Median(s => s.Total):F1}; {bytes / (double)samples.Count:F0} B allocated per frame; working set {Environment.WorkingSet / 1048576.0:F0} MB");
        if (sampler is not null)
        {
            Console.WriteLine("most allocated types after the settling second (allocation ticks, about one per 100 KB):");
            foreach (var (type, ticks) in sampler.Top(15)) Console.WriteLine($"  {ticks,6}  {type}");
        }
        return 0;
    }

    /// <summary>A square box in place of the level's maze and bucket, rocking about the maze's centre, raised high enough that no ball dips below the floor
    /// of the world, filled with one layer of balls made from the game's ball template.</summary>
    private static void Fill(Runtime runtime, Level level, Ball template, int n)
    {
        runtime.MakeCurrent();
        // The box takes the maze's place; the level's own walls and bucket would cut through it.
        foreach (var name in new[] { "Maze", "Bucket" }) level.Transform.Find(name)?.GameObject.SetActive(false);
        int side = (int)MathF.Ceiling(MathF.Sqrt(n / 0.8f));
        float half = side * Spacing / 2f + Spacing;
        var centre = new Vector3(0f, 6.5f + MathF.Max(0f, half * 1.45f - 6f), 0f);
        var box = new GameObject("Bench Box");
        box.Transform.Position = centre;
        box.AddComponent<Rigidbody>().isKinematic = true;
        box.AddComponent<Rock>();
        var wall = Material.Create("Bench Wall", new Color(0.85f, 0.85f, 0.9f));
        float o = half + Thickness / 2f, span = 2f * half + 2f * Thickness;
        Part(box, wall, new Vector3(-o, 0, 0), new Vector3(Thickness, span, Depth));
        Part(box, wall, new Vector3(o, 0, 0), new Vector3(Thickness, span, Depth));
        Part(box, wall, new Vector3(0, -o, 0), new Vector3(span, Thickness, Depth));
        Part(box, wall, new Vector3(0, o, 0), new Vector3(span, Thickness, Depth));
        var rows = level.ballPar!;
        int made = 0;
        for (int r = 0; r < side && made < n; r++)
            for (int c = 0; c < side && made < n; c++, made++)
            {
                var p = centre + new Vector3(-half + Spacing * (c + 1), -half + Spacing * (r + 1), 0f);
                GameObject.Instantiate(template.GameObject, p, template.Transform.Rotation, rows);
            }
    }

    private static void Part(GameObject box, Material material, Vector3 local, Vector3 size)
    {
        var go = new GameObject("Wall");
        go.Transform.SetParent(box.Transform, false);
        go.Transform.LocalPosition = local;
        go.Transform.LocalScale = size;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = PrimitiveMesh.Cube;
        mr.SharedMaterial = material;
        go.AddComponent<BoxCollider>();
    }

    /// <summary>Rocks the box ±0.6 rad, so the pile keeps moving as it does while a player turns the maze.</summary>
    private sealed class Rock : Behaviour
    {
        private float _t;
        protected override void FixedUpdate()
        {
            _t += Time.FixedDeltaTime;
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f * MathF.Sin(1.5f * _t));
        }
    }

    private static double Percentile(IEnumerable<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }
}
