using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Gatefall.Desktop.Cli;
using Gatefall.Platform;
using Gatefall.Platform.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Gatefall.Desktop.Bench;

/// <summary>
/// `gatefall bench physics`: a closed maze turning back and forth (up to 3 rad/s) with N balls and 20 thin
/// trigger volumes, stepped through our physics seam and through raw Jitter2 side by side. Prints the median
/// milliseconds per step of each, their ratio, escaped balls and bytes allocated per step.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const float Dt = 0.02f, Depth = 0.5f, Thickness = 0.3f, Radius = 0.1f;
    private const int Triggers = 20;

    public Command Build()
    {
        var balls = new Option<int[]>("--balls") { Description = "Ball counts to measure.", DefaultValueFactory = _ => [250, 1000, 2000], AllowMultipleArgumentsPerToken = true };
        var threads = new Option<string>("--threads") { Description = "1 or all.", DefaultValueFactory = _ => "all" };
        var seconds = new Option<float>("--seconds") { Description = "Simulated seconds measured per run (after 1 s of warm-up).", DefaultValueFactory = _ => 10f };
        var cmd = new Command("physics", "Step time of the physics seam against raw Jitter2 in a turning maze.") { balls, threads, seconds };
        cmd.SetAction(r =>
        {
            var t = r.GetValue(threads) ?? "all";
            int threadCount = t == "1" ? 1 : 0;
            float s = Math.Max(0.1f, r.GetValue(seconds));
            Console.WriteLine($"threads: {(threadCount == 1 ? "1" : Environment.ProcessorCount.ToString())}, {s} s simulated per run, dt {Dt}");
            // Compile both paths before measuring, or the first run pays for the JIT.
            RunSeam(200, threadCount, 1f);
            RunRaw(200, threadCount, 1f);
            Console.WriteLine("balls | seam ms/step | (of it Jitter2) | raw ms/step | ratio | seam escaped | raw escaped | seam B/step | raw B/step | guard fixes");
            foreach (var n in r.GetValue(balls) ?? [2000])
            {
                var seam = RunSeam(n, threadCount, s);
                var raw = RunRaw(n, threadCount, s);
                Console.WriteLine($"{n} | {seam.Median:F2} | {seam.SolveMedian:F2} | {raw.Median:F2} | {seam.Median / raw.Median:F2} | {seam.Escaped} | {raw.Escaped} | {seam.BytesPerStep:F0} | {raw.BytesPerStep:F0} | {seam.GuardFixes}");
            }
            var (micros, bytes) = RunToggles(1);
            Console.WriteLine($"parking and reusing a ball (deactivate + activate, body rebuilt at the next step): {micros:F1} µs, {bytes:F0} B per cycle");
            return 0;
        });
        return cmd;
    }

    private readonly record struct Result(double Median, int Escaped, double BytesPerStep, long GuardFixes, double SolveMedian = 0);

    private static float HalfFor(int balls) => 2f * MathF.Sqrt(Math.Max(balls, 50) / 500f);

    private static float AngleAt(int step) => 1.5f * MathF.Sin(2f * step * Dt);

    /// <summary>Wall boxes (centre, size) of the maze in its own frame: four sides, back and front plates, a shelf.</summary>
    private static List<(Vector3 Center, Vector3 Size)> Walls(float half)
    {
        float o = half + Thickness / 2f, span = 2f * half + 2f * Thickness, oz = Depth / 2f + Thickness / 2f;
        return
        [
            (new Vector3(-o, 0, 0), new Vector3(Thickness, span, Depth + 2 * Thickness)),
            (new Vector3(o, 0, 0), new Vector3(Thickness, span, Depth + 2 * Thickness)),
            (new Vector3(0, -o, 0), new Vector3(span, Thickness, Depth + 2 * Thickness)),
            (new Vector3(0, o, 0), new Vector3(span, Thickness, Depth + 2 * Thickness)),
            (new Vector3(0, 0, -oz), new Vector3(span, span, Thickness)),
            (new Vector3(0, 0, oz), new Vector3(span, span, Thickness)),
            (new Vector3(-half / 3f, 0, 0), new Vector3(half, Thickness, Depth)),
        ];
    }

    /// <summary>Thin trigger slabs spread over the maze, in its frame.</summary>
    private static List<(Vector3 Center, Vector3 Size)> TriggerBoxes(float half)
    {
        var list = new List<(Vector3, Vector3)>();
        for (int i = 0; i < Triggers; i++)
        {
            float x = -half + (i % 5 + 0.5f) * (2f * half / 5f);
            float y = -half + (i / 5 + 0.5f) * (2f * half / 4f);
            list.Add((new Vector3(x, y, 0), new Vector3(0.04f, 0.4f, Depth)));
        }
        return list;
    }

    private static List<Vector3> BallStarts(int n, float half)
    {
        var list = new List<Vector3>(n);
        const float spacing = 0.21f;
        for (float z = -0.12f; z <= 0.13f && list.Count < n; z += 0.24f)
            for (float y = -half + spacing; y < half - Radius && list.Count < n; y += spacing)
                for (float x = -half + spacing; x < half - Radius && list.Count < n; x += spacing)
                {
                    if (MathF.Abs(y) < Thickness / 2 + Radius + 0.02f && x < half / 3f + 0.2f) continue;
                    list.Add(new Vector3(x, y, z));
                }
        return list;
    }

    private static int Outside(IEnumerable<Vector3> localPositions, float half) =>
        localPositions.Count(p => MathF.Abs(p.X) > half || MathF.Abs(p.Y) > half || MathF.Abs(p.Z) > Depth / 2);

    private sealed class Turner : Behaviour
    {
        private int _step;
        protected override void FixedUpdate() => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, AngleAt(++_step));
    }

    private sealed class TriggerCounter : Behaviour
    {
        public int Events;
        protected override void OnTriggerEnter(Collider other) => Events++;
        protected override void OnTriggerExit(Collider other) => Events++;
    }

    private static Result RunSeam(int n, int threads, float seconds)
    {
        float half = HalfFor(n);
        using var rt = new Runtime(new ManualClock());
        var world = PhysicsWorld.For(rt);
        world.ThreadCount = threads;
        var maze = new GameObject("Maze");
        maze.AddComponent<Turner>();
        foreach (var (c, s) in Walls(half))
        {
            var w = new GameObject("Wall");
            w.Transform.SetParent(maze.Transform, false);
            w.Transform.LocalPosition = c;
            w.AddComponent<BoxCollider>().size = s;
        }
        foreach (var (c, s) in TriggerBoxes(half))
        {
            var t = new GameObject("Trigger");
            t.Transform.SetParent(maze.Transform, false);
            t.Transform.LocalPosition = c;
            var box = t.AddComponent<BoxCollider>();
            box.size = s;
            box.isTrigger = true;
            t.AddComponent<TriggerCounter>();
        }
        var balls = new List<GameObject>(n);
        foreach (var p in BallStarts(n, half))
        {
            var b = new GameObject("Ball");
            b.Transform.Position = p;
            b.Transform.LocalScale = new Vector3(2f * Radius);
            b.AddComponent<SphereCollider>();
            b.AddComponent<Rigidbody>();
            balls.Add(b);
        }
        for (int i = 0; i < 50; i++) rt.Frame(Dt);
        int steps = (int)(seconds / Dt);
        var times = new double[steps];
        var solve = new double[steps];
        long before = GC.GetTotalAllocatedBytes(true);
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            solve[i] = world.LastSolveMilliseconds;
        }
        long bytes = GC.GetTotalAllocatedBytes(true) - before;
        int escaped = Outside(balls.Select(b => maze.Transform.InverseTransformPoint(b.Transform.Position)), half);
        return new Result(Median(times), escaped, (double)bytes / steps, world.GuardCorrections, Median(solve));
    }

    /// <summary>The ball pool's pattern: every step park 20 balls and bring back 20 parked ones.</summary>
    private static (double Micros, double Bytes) RunToggles(int threads)
    {
        const int balls = 500, perStep = 20, steps = 200;
        float half = HalfFor(balls);
        using var rt = new Runtime(new ManualClock());
        var world = PhysicsWorld.For(rt);
        world.ThreadCount = threads;
        var list = new List<GameObject>();
        foreach (var p in BallStarts(balls, half))
        {
            var b = new GameObject("Ball");
            b.Transform.Position = p;
            b.Transform.LocalScale = new Vector3(2f * Radius);
            b.AddComponent<SphereCollider>();
            b.AddComponent<Rigidbody>().useGravity = false;
            list.Add(b);
        }
        rt.Frame(Dt);
        double ticks = 0;
        long bytes = 0;
        int cycles = 0;
        for (int i = 0; i < steps; i++)
        {
            // Cost of a cycle = the calls themselves + how much longer the next step takes than a quiet one.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int k = 0; k < perStep; k++) list[(i * perStep + k) % list.Count].SetActive(false);
            for (int k = 0; k < perStep; k++) list[(i * perStep + k) % list.Count].SetActive(true);
            long t1 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            long t2 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt);
            long t3 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            ticks += (t1 - t0) + Math.Max(0, (t2 - t1) - (t3 - t2));
            bytes += Math.Max(0, (a1 - a0) - (a2 - a1));
            cycles += perStep;
        }
        return (ticks * 1e6 / Stopwatch.Frequency / cycles, (double)bytes / cycles);
    }

    private static Result RunRaw(int n, int threads, float seconds)
    {
        float half = HalfFor(n);
        // Same solver settings as the seam: deterministic, no sleeping.
        var world = new JWorld { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };
        try
        {
            bool multi = threads != 1;
            if (multi) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion);
            // One kinematic body per wall, as the seam builds it from one object per wall.
            var walls = new List<(RigidBody Body, Vector3 Local)>();
            foreach (var (c, s) in Walls(half))
            {
                var w = world.CreateRigidBody();
                w.AddShape(new BoxShape(s.X, s.Y, s.Z));
                w.Position = new JVector(c.X, c.Y, c.Z);
                w.MotionType = MotionType.Kinematic;
                w.Friction = 0.6f; w.Restitution = 0f;
                walls.Add((w, c));
            }
            var triggers = TriggerBoxes(half);
            var balls = new List<RigidBody>(n);
            foreach (var p in BallStarts(n, half))
            {
                var b = world.CreateRigidBody();
                b.AddShape(new SphereShape(Radius));
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.SetMassInertia(1f);
                b.Friction = 0.6f; b.Restitution = 0f; b.Damping = (0f, 0.001f);
                balls.Add(b);
            }
            var inside = new bool[balls.Count * triggers.Count];
            int events = 0;
            float angle = 0f;
            void Step(int index)
            {
                float target = AngleAt(index);
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, target);
                foreach (var (w, local) in walls)
                {
                    var to = Vector3.Transform(local, turn);
                    var from = new Vector3(w.Position.X, w.Position.Y, w.Position.Z);
                    var v = (to - from) / Dt;
                    w.Velocity = new JVector(v.X, v.Y, v.Z);
                    w.AngularVelocity = new JVector(0, 0, (target - angle) / Dt);
                }
                world.Step(Dt, multi);
                angle = target;
                // The same overlap pass the seam runs: every ball against every trigger in the trigger's frame.
                var q = JQuaternion.CreateRotationZ(angle);
                var mazePosition = JVector.Zero;
                for (int t = 0; t < triggers.Count; t++)
                {
                    var (c, s) = triggers[t];
                    var wc = mazePosition + JVector.Transform(new JVector(c.X, c.Y, c.Z), q);
                    for (int i = 0; i < balls.Count; i++)
                    {
                        var local = JVector.ConjugatedTransform(balls[i].Position - wc, q);
                        float dx = MathF.Max(MathF.Abs(local.X) - s.X / 2, 0), dy = MathF.Max(MathF.Abs(local.Y) - s.Y / 2, 0), dz = MathF.Max(MathF.Abs(local.Z) - s.Z / 2, 0);
                        bool now = dx * dx + dy * dy + dz * dz < Radius * Radius;
                        ref bool was = ref inside[i * triggers.Count + t];
                        if (now != was) { events++; was = now; }
                    }
                }
            }
            for (int i = 1; i <= 50; i++) Step(i);
            int steps = (int)(seconds / Dt);
            var times = new double[steps];
            long before = GC.GetTotalAllocatedBytes(true);
            for (int i = 0; i < steps; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Step(51 + i);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            long bytes = GC.GetTotalAllocatedBytes(true) - before;
            var qm = JQuaternion.CreateRotationZ(angle);
            int escaped = Outside(balls.Select(b =>
            {
                var l = JVector.ConjugatedTransform(b.Position, qm);
                return new Vector3(l.X, l.Y, l.Z);
            }), half);
            GC.KeepAlive(events);
            return new Result(Median(times), escaped, (double)bytes / steps, 0);
        }
        finally { world.Dispose(); }
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[sorted.Length / 2];
    }
}
