/*
 * Times one physics step of the game's seam against the same scene built directly on Jitter2.
 * Build's action checks the options, sets the process-wide worker idle time, runs a small
 * unprinted measurement for the JIT and then calls Measure per ball count. Measure builds a
 * SeamSim and a RawSim from the same geometry helpers and the same Setup and steps them
 * alternately through ISim. A change to the maze, the balls or the solver settings has to reach
 * both simulations, or the ratio compares different work. RunToggles and IdleBurn then measure
 * ball reuse and idle workers on worlds of their own.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Gatefall.Desktop.Cli;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Platform.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Gatefall.Desktop.Bench;

/// <summary>
/// `gatefall bench physics`: a closed maze turning back and forth (up to 3 rad/s) with N balls and 20 thin
/// trigger volumes, built like a level (one layer of balls held in the maze plane between glass plates, the ball
/// template's friction, bounce and drag, two substeps), stepped through our physics seam and through raw Jitter2
/// set up the same way, in turn. Prints per ball count the median and 99th-percentile milliseconds per step of
/// each, their ratio, bytes allocated per step, escaped balls and the containment guard's corrections.
/// </summary>
public sealed partial class PhysicsBenchmark : IBenchmark
{
    /// <summary>
    /// A Dt of 0.02 makes 50 steps one simulated second. PlateInner is the distance from the maze
    /// plane to the glass, which leaves a ball of radius 0.1 a gap of 0.07 on each side.
    /// </summary>
    private const float Dt = 0.02f, Depth = 0.5f, Thickness = 0.3f, Radius = 0.1f, PlateInner = 0.17f;
    // The ball template's body: low friction, a little bounce, light drag, held in the maze plane.
    private const float Friction = 0.15f, Bounce = 0.1f, Drag = 0.1f, AngularDrag = 0.05f;
    /// <summary>
    /// TriggerBoxes lays these out in 5 columns and 4 rows with the divisors written in, so another
    /// count needs a new grid there.
    /// </summary>
    private const int Triggers = 20;

    public Command Build()
    {
        var balls = new Option<int[]>("--balls") { Description = "Ball counts to measure.", DefaultValueFactory = _ => [250, 500, 1000, 2000, 4000, 8000], AllowMultipleArgumentsPerToken = true };
        var threads = new Option<string>("--threads") { Description = "all, or a thread count (1 steps on the calling thread).", DefaultValueFactory = _ => "all" };
        var seconds = new Option<float>("--seconds") { Description = "Simulated seconds measured per ball count (after 1 s of warm-up).", DefaultValueFactory = _ => 4f };
        var substeps = new Option<int>("--substeps") { Description = "Substeps per step; the game scene uses 2.", DefaultValueFactory = _ => 2 };
        var iterations = new Option<string>("--iterations") { Description = "Solver and relaxation iterations per substep, as S,R, or game: what the game scene solves that many balls with.", DefaultValueFactory = _ => "game" };
        var profile = new Option<bool>("--profile") { Description = "Also print where each step's time goes: the seam's stages and Jitter2's own." };
        var idleSpin = new Option<int>("--idle-spin") { Description = "Milliseconds the workers spin after a parallel step before they sleep (both worlds); 0 puts them to sleep after every step.", DefaultValueFactory = _ => (int)PhysicsWorld.WorkerIdleSpin.TotalMilliseconds };
        var whatIf = new Option<string[]>("--what-if") { Description = "Raw Jitter2 only, to size a change of trajectories: sleep (settled balls sleep), no-aux (no extra contact points), regular (regular solver), still (the maze stops after the warm-up), ball-boxes (balls as the seam's BallShape, whose boxes the broad phase does not stretch; the same trajectories).", AllowMultipleArgumentsPerToken = true };
        var hash = new Option<bool>("--hash") { Description = "Also print a hash of every ball's position bits at the end of each row (compare builds)." };
        var cmd = new Command("physics", "Step time of the physics seam against raw Jitter2 in a turning maze, stepped in turn.") { balls, threads, seconds, substeps, iterations, profile, idleSpin, whatIf, hash };
        // Bad option text returns 2 before anything is simulated; numbers out of range are raised
        // to the nearest usable value.
        cmd.SetAction(r =>
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            var t = r.GetValue(threads) ?? "all";
            if (!(t == "all" || int.TryParse(t, inv, out _))) { Console.Error.WriteLine($"--threads: expected all or a number, got {t}"); return 2; }
            // 0 stands for all threads from here on, so a typed 0 or negative number becomes 1,
            // which steps on the calling thread.
            int threadCount = t == "all" ? 0 : Math.Max(1, int.Parse(t, inv));
            var itText = r.GetValue(iterations) ?? "game";
            var game = GameSettings();
            int si = 0, ri = 0;
            var it = itText.Split(',');
            // "6,4" gives 6 solver and 4 relaxation iterations; "6" or "6,x" is refused.
            if (itText != "game" && (it.Length != 2 || !int.TryParse(it[0], inv, out si) || !int.TryParse(it[1], inv, out ri))) { Console.Error.WriteLine("--iterations: expected S,R such as 6,4, or game"); return 2; }
            // The values for a small ball count serve the JIT run and IdleBurn; the rows below ask
            // again with their own count.
            if (itText == "game") (si, ri) = game.IterationsFor(0);
            if (!TryParseWhatIf(r.GetValue(whatIf) ?? [], out var what)) return 2;
            // Must be set before any simulation is built, since RawSim's constructor picks its
            // thread model from it.
            PhysicsWorld.WorkerIdleSpin = TimeSpan.FromMilliseconds(Math.Max(0, r.GetValue(idleSpin)));
            var setup = new Setup(threadCount, Math.Max(1, r.GetValue(substeps)), (si, ri), what);
            // The floor of 0.1 s leaves a few steps to measure, so the averages per step do not
            // divide by zero.
            float s = Math.Max(0.1f, r.GetValue(seconds));
            string itNote = itText == "game"
                ? $"iterations as the game scene: {game.solverIterations},{game.relaxationIterations} below {game.pileFromBodies} balls, {game.pileSolverIterations},{game.pileRelaxationIterations} from {game.pileFromBodies}"
                : $"iterations {si},{ri}";
            Console.WriteLine($"threads {(threadCount == 0 ? $"all ({Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion})" : threadCount.ToString(inv))}, substeps {setup.Substeps}, {itNote}, " +
                              $"deterministic solver, {s} s simulated per row at dt {Dt}; workers spin {PhysicsWorld.WorkerIdleSpin.TotalMilliseconds:F0} ms between steps; " +
                              $"seam and raw stepped in turn; load average {LoadAverage()}" + (what == WhatIf.None ? "" : $"; raw Jitter2 what-if: {what}"));
            // Compile both paths before measuring, or the first row pays for the JIT.
            Measure(200, setup, 1f);
            // Set after the JIT run, so that run prints no profile or hash. SeamSim reads
            // PrintHash in its constructor, so it also has to be set before the rows.
            Profile = r.GetValue(profile);
            PrintHash = r.GetValue(hash);
            Console.WriteLine("balls | seam ms | raw ms | ratio | seam p99 | raw p99 | seam B/step | raw B/step | escaped seam/raw | guard fixes");
            foreach (var n in r.GetValue(balls) ?? [2000])
            {
                // In game mode the iterations depend on the ball count, so a large pile is solved
                // with the settings the scene uses for it; the rest of the setup stays the same.
                var (seam, raw) = Measure(n, itText == "game" ? setup with { Iterations = game.IterationsFor(n) } : setup, s);
                Console.WriteLine($"{n} | {seam.Median:F2} | {raw.Median:F2} | {seam.Median / raw.Median:F2} | {seam.P99:F2} | {raw.P99:F2} | {seam.BytesPerStep:F0} | {raw.BytesPerStep:F0} | {seam.Escaped}/{raw.Escaped} | {seam.GuardFixes}");
            }
            // One thread, because RunToggles counts the bytes allocated by the calling thread and
            // would miss those of workers.
            var (micros, bytes) = RunToggles(1);
            Console.WriteLine($"parking and reusing a ball (deactivate + activate, body rebuilt at the next step): {micros:F1} µs, {bytes:F0} B per cycle");
            // A single-threaded run has no workers whose idling could be measured.
            if (threadCount != 1) Console.WriteLine(IdleBurn(setup));
            return 0;
        });
        return cmd;
    }

    /// <summary>The physics tuning the game scene carries, as its template loads (the scene file's values over the
    /// class defaults), so `--iterations game` solves as the game does.</summary>
    /// <exception cref="ContentException">The scene has no <see cref="PhysicsSettings"/>.</exception>
    internal static PhysicsSettings GameSettings(ResourceStore? store = null)
    {
        // Without a store the shared one is used. The resources are prepared before the scene
        // template is loaded from it.
        store ??= Resources.Store;
        GameBoot.PrepareResources(store);
        var scene = ContentLoader.LoadTemplateOrThrow(SceneTemplates.Folder + GameBoot.GameScene, store);
        return scene.GetComponentInChildren<PhysicsSettings>(includeInactive: true)
               ?? throw new ContentException($"Scene '{GameBoot.GameScene}' has no PhysicsSettings to bench its iterations with.");
    }

    /// <summary>
    /// The first field of Linux's /proc/loadavg is the one-minute average. On systems without that
    /// file the read throws an IOException and the header shows "?".
    /// </summary>
    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }

    /// <summary>
    /// Set by the command's action, read by Measure and, for the trigger hooks, by SeamSim's
    /// constructor.
    /// </summary>
    private static bool Profile, PrintHash;

    /// <summary>
    /// Threads is 0 for all and 1 for the calling thread. WhatIf reaches RawSim and leaves the seam
    /// as it is.
    /// </summary>
    private readonly record struct Setup(int Threads, int Substeps, (int Solver, int Relaxation) Iterations, WhatIf WhatIf);

    /// <summary>One stepped simulation: build it, step it once, read its outcome at the end.</summary>
    private interface ISim : IDisposable
    {
        void Step();
        /// <summary>Milliseconds of the last step by stage.</summary>
        void AddStages(double[] sums);
        /// <summary>
        /// Judged from where the balls are when called, so a ball that left the maze and came back
        /// is not counted.
        /// </summary>
        int Escaped();
        long GuardFixes { get; }
        /// <summary>Hash of every ball's position bits.</summary>
        string Hash();
        /// <summary>Pairs in the broad phase's candidate table, and its slots.</summary>
        (int Pairs, int Slots) PairTable { get; }
    }

    /// <summary>Builds the seam's and raw Jitter2's world for <paramref name="n"/> balls and steps them in turn, so
    /// both see the same machine load; which one goes first alternates every step.</summary>
    private static (Result Seam, Result Raw) Measure(int n, Setup setup, float seconds)
    {
        using var seam = new SeamSim(n, setup);
        using var raw = new RawSim(n, setup);
        // These 50 unmeasured steps let the balls start falling and the buffers grow. They match
        // WarmUpSteps, so under the still option the maze stops just as measuring begins.
        for (int i = 0; i < 50; i++) { seam.Step(); raw.Step(); }
        // The default 4 s at 0.02 s a step gives 200 samples per simulation.
        int steps = (int)(seconds / Dt);
        var ts = new double[steps];
        var tr = new double[steps];
        long bs = 0, br = 0;
        var seamStages = new double[SeamSim.Stages.Length];
        var rawStages = new double[RawSim.Stages.Length];
        for (int i = 0; i < steps; i++)
        {
            // Swapping the order spreads the cost of caches left cold by the other simulation over
            // both of them.
            if ((i & 1) == 0) { ts[i] = Timed(seam, ref bs); tr[i] = Timed(raw, ref br); }
            else { tr[i] = Timed(raw, ref br); ts[i] = Timed(seam, ref bs); }
            // Stage times are collected after both timed steps, so this bookkeeping falls in
            // neither sample.
            seam.AddStages(seamStages);
            raw.AddStages(rawStages);
        }
        // The step count includes the warm-up, so hashes can be compared between runs with the
        // same ball count and seconds.
        if (PrintHash) Console.WriteLine($"  position hash after {steps + 50} steps: seam {seam.Hash()}, raw {raw.Hash()}");
        if (Profile)
        {
            Console.WriteLine("  seam, mean ms: " + string.Join(", ", SeamSim.Stages.Select((name, k) => $"{name} {seamStages[k] / steps:F2}")));
            Console.WriteLine("  Jitter2 (raw), mean ms: " + string.Join(", ", RawSim.Stages.Select((name, k) => $"{name} {rawStages[k] / steps:F2}")));
            Console.WriteLine($"  candidate pairs at the end: seam {seam.PairTable.Pairs} in {seam.PairTable.Slots} slots, raw {raw.PairTable.Pairs} in {raw.PairTable.Slots} slots");
        }
        return (new Result(Percentile(ts, 0.5), Percentile(ts, 0.99), seam.Escaped(), (double)bs / steps, seam.GuardFixes),
                new Result(Percentile(tr, 0.5), Percentile(tr, 0.99), raw.Escaped(), (double)br / steps, 0));
    }

    /// <summary>
    /// Returns the step's milliseconds and adds what it allocated to bytes. The count covers all
    /// threads, workers included, and is precise, which is slow, so both readings are taken outside
    /// the timed span.
    /// </summary>
    private static double Timed(ISim sim, ref long bytes)
    {
        long b0 = GC.GetTotalAllocatedBytes(true);
        long t0 = Stopwatch.GetTimestamp();
        sim.Step();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        bytes += GC.GetTotalAllocatedBytes(true) - b0;
        return ms;
    }

    private readonly record struct Result(double Median, double P99, int Escaped, double BytesPerStep, long GuardFixes);

    /// <summary>Half size of a square maze whose single layer of balls fills about two thirds of it.</summary>
    private static float HalfFor(int balls) => 0.5f + 0.12f * MathF.Sqrt(Math.Max(balls, 50));

    /// <summary>
    /// The angle swings between -1.5 and 1.5 rad, and its rate, 3 cos(2t), peaks at 3 rad/s. Both
    /// simulations take their angle from here; at step 50, t is 1 s and the angle is about 1.36
    /// rad.
    /// </summary>
    private static float AngleAt(int step) => 1.5f * MathF.Sin(2f * step * Dt);

    /// <summary>Wall boxes (centre, size) of the maze in its own frame: four sides and a shelf.</summary>
    private static List<(Vector3 Center, Vector3 Size)> Walls(float half)
    {
        // o puts a wall's inner face exactly at half, and span makes the walls overlap in the
        // corners so no gap opens there. With half = 2, o is 2.15 and span is 4.6.
        float o = half + Thickness / 2f, span = 2f * half + 2f * Thickness;
        return
        [
            (new Vector3(-o, 0, 0), new Vector3(Thickness, span, Depth)),
            (new Vector3(o, 0, 0), new Vector3(Thickness, span, Depth)),
            (new Vector3(0, -o, 0), new Vector3(span, Thickness, Depth)),
            (new Vector3(0, o, 0), new Vector3(span, Thickness, Depth)),
            (new Vector3(-half / 3f, 0, 0), new Vector3(half, Thickness, Depth)),
        ];
    }

    /// <summary>The glass in front of and behind the balls, turning with the maze as levels have it.</summary>
    private static List<(Vector3 Center, Vector3 Size)> Glass(float half)
    {
        // The plate's centre lies half a thickness behind its inner face: 0.17 + 0.15 = 0.32.
        float span = 2f * half + 2f * Thickness, z = PlateInner + Thickness / 2f;
        return [(new Vector3(0, 0, -z), new Vector3(span, span, Thickness)), (new Vector3(0, 0, z), new Vector3(span, span, Thickness))];
    }

    /// <summary>Thin trigger slabs spread over the maze, in its frame.</summary>
    private static List<(Vector3 Center, Vector3 Size)> TriggerBoxes(float half)
    {
        var list = new List<(Vector3, Vector3)>();
        for (int i = 0; i < Triggers; i++)
        {
            // Centres of a grid of 5 columns by 4 rows, with i / 5 an integer division. For i = 7
            // the column is 2 and the row 1, so x = 0 and y = -half / 4.
            float x = -half + (i % 5 + 0.5f) * (2f * half / 5f);
            float y = -half + (i / 5 + 0.5f) * (2f * half / 4f);
            list.Add((new Vector3(x, y, 0), new Vector3(0.04f, 0.4f, Depth)));
        }
        return list;
    }

    /// <summary>
    /// Fills rows from the bottom left until n balls are placed. Both simulations call it with the
    /// same arguments, so ball i starts at the same point in each.
    /// </summary>
    private static List<Vector3> BallStarts(int n, float half)
    {
        var list = new List<Vector3>(n);
        // Slightly more than the diameter of 0.2, so no two balls start in contact.
        const float spacing = 0.21f;
        for (float y = -half + spacing; y < half - Radius && list.Count < n; y += spacing)
            for (float x = -half + spacing; x < half - Radius && list.Count < n; x += spacing)
            {
                // Leaves out places on the shelf: a centre within 0.15 + 0.1 + 0.02 = 0.27 of its
                // middle line would start in or against it. The shelf ends at x = half / 6, so the
                // skipped stretch runs a little past its end.
                if (MathF.Abs(y) < Thickness / 2 + Radius + 0.02f && x < half / 3f + 0.2f) continue;
                list.Add(new Vector3(x, y, 0f));
            }
        // A short list would put a wrong ball count in the table, so it throws.
        if (list.Count < n) throw new InvalidOperationException($"Only {list.Count} of {n} balls fit the maze.");
        return list;
    }

    /// <summary>
    /// Takes positions in the maze's frame. A ball resting on a side wall has its centre at half -
    /// 0.1, so a centre beyond half is a whole radius deep in the wall or past it.
    /// </summary>
    private static int Outside(IEnumerable<Vector3> localPositions, float half) =>
        localPositions.Count(p => MathF.Abs(p.X) > half || MathF.Abs(p.Y) > half || MathF.Abs(p.Z) > Depth / 2);

    /// <summary>
    /// Turns the seam's maze by one step per FixedUpdate. The counter rises before the angle is
    /// read, as in RawSim.Step, so both mazes stand at the same angle after the same number of
    /// steps.
    /// </summary>
    private sealed class Turner : Behaviour
    {
        private int _step;
        protected override void FixedUpdate() => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, AngleAt(++_step));
    }

    private sealed class TriggerCounter : Behaviour
    {
        public int Events;
        /// <summary>With --hash: folds each hook (trigger, ball, enter or exit) into the order hash.</summary>
        [NonSerialized] public HookOrder? Order;
        /// <summary>
        /// The trigger's place in TriggerBoxes, set by SeamSim, so the order hash names triggers
        /// the same way in each run.
        /// </summary>
        [NonSerialized] public int Index;
        /// <summary>
        /// The last argument is the kind of hook that goes into the hash: 1 for an enter, 2 for an
        /// exit.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) { Events++; Order?.Add(Index, other, 1); }
        protected override void OnTriggerExit(Collider other) { Events++; Order?.Add(Index, other, 2); }
    }

    /// <summary>A hash of the trigger hooks in the order they came, to compare builds.</summary>
    private sealed class HookOrder(Dictionary<GameObject, int> balls)
    {
        /// <summary>
        /// Depends on order: the same hooks arriving in another sequence are meant to give another
        /// hash, which position hashes alone would not show.
        /// </summary>
        private readonly WordHash _hash = new();
        public int Count { get; private set; }

        public void Add(int trigger, Collider other, int kind)
        {
            // The dictionary belongs to SeamSim, which fills it after creating this object, so the
            // lookup happens at each hook. A collider that is no ball gets -1.
            int ball = balls.TryGetValue(other.GameObject, out int i) ? i : -1;
            // Each as its 32 bits (an unknown ball as FFFFFFFF), as the hashes printed so far were folded.
            _hash.Add((uint)trigger).Add((uint)ball).Add((uint)kind);
            Count++;
        }

        public override string ToString() => $"{Count} hooks {_hash}";
    }

    /// <summary>
    /// The maze built from game objects and stepped through the runtime, as a level would be.
    /// Walls, glass and triggers are children of one maze object, so Turner's single rotation moves
    /// them all.
    /// </summary>
    private sealed class SeamSim : ISim
    {
        private readonly Runtime _rt = new(new ManualClock());
        private readonly PhysicsWorld _world;
        private readonly GameObject _maze;
        private readonly List<GameObject> _balls;
        private readonly float _half;
        private readonly HookOrder? _hooks;
        private readonly Dictionary<GameObject, int> _ballIndex = new();
        private int _triggerCount;

        public SeamSim(int n, Setup setup)
        {
            // Without --hash this stays null, and a trigger hook costs a counter and a null check.
            if (PrintHash) _hooks = new HookOrder(_ballIndex);
            _half = HalfFor(n);
            _world = PhysicsWorld.For(_rt);
            // The same Setup values go to RawSim; a setting applied to one side alone would show
            // up as a difference in the ratio.
            _world.ThreadCount = setup.Threads;
            _world.Substeps = setup.Substeps;
            _world.SolverIterations = setup.Iterations;
            _maze = new GameObject("Maze");
            _maze.AddComponent<Turner>();
            foreach (var (c, s) in Walls(_half))
            {
                var w = new GameObject("Wall");
                w.Transform.SetParent(_maze.Transform, false);
                w.Transform.LocalPosition = c;
                w.AddComponent<BoxCollider>().size = s;
            }
            foreach (var (c, s) in Glass(_half)) Solid(_maze.Transform, c, s);
            foreach (var (c, s) in TriggerBoxes(_half))
            {
                var t = new GameObject("Trigger");
                t.Transform.SetParent(_maze.Transform, false);
                t.Transform.LocalPosition = c;
                var box = t.AddComponent<BoxCollider>();
                box.size = s;
                box.isTrigger = true;
                var counter = t.AddComponent<TriggerCounter>();
                counter.Order = _hooks;
                counter.Index = _triggerCount++;
            }
            _balls = new List<GameObject>(n);
            foreach (var p in BallStarts(n, _half))
            {
                var b = new GameObject("Ball");
                b.Transform.Position = p;
                // The scale is the diameter, 0.2, so a sphere of unit diameter becomes the ball of
                // radius 0.1 that RawSim creates directly.
                b.Transform.LocalScale = new Vector3(2f * Radius);
                b.AddComponent<SphereCollider>().material = new PhysicMaterial { dynamicFriction = Friction, staticFriction = Friction, bounciness = Bounce };
                var rb = b.AddComponent<Rigidbody>();
                rb.drag = Drag;
                rb.angularDrag = AngularDrag;
                // Holds the ball in the maze plane; RawSim does the same by leaving LinearZ out of
                // the allowed motion.
                rb.constraints = RigidbodyConstraints.FreezePositionZ;
                // Recorded before the ball is added, so the count equals the ball's index in the
                // list.
                _ballIndex[b] = _balls.Count;
                _balls.Add(b);
            }
        }

        private static void Solid(Transform parent, Vector3 center, Vector3 size)
        {
            var w = new GameObject("Plate");
            w.Transform.SetParent(parent, false);
            w.Transform.LocalPosition = center;
            w.AddComponent<BoxCollider>().size = size;
        }

        public void Step() => _rt.Frame(Dt);

        /// <summary>
        /// The names are paired by position with the sums in AddStages, so the two must change
        /// together.
        /// </summary>
        public static readonly string[] Stages = ["prepare", "Jitter2 step", "guard and write-back", "trigger pass"];

        public void AddStages(double[] sums)
        {
            sums[0] += _world.LastPrepareMilliseconds;
            sums[1] += _world.LastSolveMilliseconds;
            sums[2] += _world.LastWriteBackMilliseconds;
            sums[3] += _world.LastTriggerMilliseconds;
        }

        /// <summary>
        /// Brings the balls into the maze's frame first, because the limits in Outside hold for an
        /// unturned maze.
        /// </summary>
        public int Escaped() => Outside(_balls.Select(b => _maze.Transform.InverseTransformPoint(b.Transform.Position)), _half);

        public string Hash() => HashOf(_balls.Select(b => b.Transform.Position)) + (_hooks is null ? "" : $" (trigger {_hooks})");

        public long GuardFixes => _world.GuardCorrections;

        public (int Pairs, int Slots) PairTable => _world.CandidatePairTable;

        public void Dispose() => _rt.Dispose();
    }

    /// <summary>The ball pool's pattern: every step park 20 balls and bring back 20 parked ones.</summary>
    private static (double Micros, double Bytes) RunToggles(int threads)
    {
        // 200 steps of 20 balls make 4,000 cycles; going round 500 balls takes 25 steps, so each
        // ball is parked 8 times.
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
            // With no gravity, no maze and no ball touching another, nothing moves, so a step
            // without toggles is a steady baseline.
            b.AddComponent<Rigidbody>().useGravity = false;
            list.Add(b);
        }
        // Runs one frame before timing, so the first creation of 500 bodies is not charged to the
        // toggles.
        rt.Frame(Dt);
        double ticks = 0;
        long bytes = 0;
        int cycles = 0;
        for (int i = 0; i < steps; i++)
        {
            // Cost of a cycle = the calls themselves + how much longer the next step takes than a quiet one.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // All 20 are parked before any comes back, so they are out together. The modulo wraps
            // the window: step 24 takes balls 480 to 499 and step 25 starts at 0 again.
            for (int k = 0; k < perStep; k++) list[(i * perStep + k) % list.Count].SetActive(false);
            for (int k = 0; k < perStep; k++) list[(i * perStep + k) % list.Count].SetActive(true);
            long t1 = Stopwatch.GetTimestamp();
            // This step handles the toggled balls; the one after it has nothing new to do and
            // serves as the quiet step to subtract.
            world.Step(Dt);
            long t2 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt);
            long t3 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            // If the calls take 30 µs, this step 100 and the quiet one 80, then 30 + 20 = 50 µs
            // are charged to 20 cycles, 2.5 µs each. The floor of 0 keeps a quiet step that
            // happened to be slower from giving time back.
            ticks += (t1 - t0) + Math.Max(0, (t2 - t1) - (t3 - t2));
            // a1 - a0 covers the toggles and the step after them, and a2 - a1 the quiet step, so
            // the difference is what the toggles allocated.
            bytes += Math.Max(0, (a1 - a0) - (a2 - a1));
            cycles += perStep;
        }
        // Dividing Stopwatch ticks by Frequency gives seconds, and 1e6 turns them into
        // microseconds before the division by cycles.
        return (ticks * 1e6 / Stopwatch.Frequency / cycles, (double)bytes / cycles);
    }

    /// <summary>
    /// The same scene on a bare Jitter2 world, with the wall motion, the gravity and the trigger
    /// overlaps written out in Step. It is the yardstick, so work added here makes the seam look
    /// cheaper.
    /// </summary>
    private sealed class RawSim : ISim
    {
        private readonly JWorld _world;
        private readonly bool _multi;
        private readonly WhatIf _what;
        private readonly List<(RigidBody Body, Vector3 Local)> _walls = new();
        private readonly List<(Vector3 Center, Vector3 Size)> _triggers;
        private readonly List<RigidBody> _balls;
        /// <summary>
        /// One flag per ball and trigger from the last step, at index ball * trigger count +
        /// trigger.
        /// </summary>
        private readonly bool[] _inside;
        private readonly float _half;
        /// <summary>
        /// The maze angle reached by the last step: the starting point of the next move and the
        /// frame Escaped measures in.
        /// </summary>
        private float _angle;
        private int _step;

        public int Events { get; private set; }

        /// <summary>
        /// A stage is read from the world's timings or from the tree's, and the unused index is -1.
        /// The tree's stages are parts of the broad phase, so adding up the whole printed line
        /// would count them twice.
        /// </summary>
        private static readonly (string Name, int World, int Tree)[] StageMap =
        [
            ("broad phase", (int)JWorld.Timings.BroadPhase, -1),
            ("of it: bounding boxes", -1, (int)Jitter2.Collision.DynamicTree.Timings.UpdateBoundingBoxes),
            ("moved proxies", -1, (int)Jitter2.Collision.DynamicTree.Timings.ScanMoved),
            ("reinserting moved", -1, (int)Jitter2.Collision.DynamicTree.Timings.UpdateProxies),
            ("overlap scan", -1, (int)Jitter2.Collision.DynamicTree.Timings.ScanOverlaps),
            ("stale pairs", -1, (int)Jitter2.Collision.DynamicTree.Timings.PruneInvalidPairs),
            ("narrow phase", (int)JWorld.Timings.NarrowPhase, -1),
            ("add arbiters", (int)JWorld.Timings.AddArbiter, -1),
            ("reorder contacts", (int)JWorld.Timings.ReorderContacts, -1),
            ("solve", (int)JWorld.Timings.Solve, -1),
            ("remove arbiters", (int)JWorld.Timings.RemoveArbiter, -1),
            ("update contacts", (int)JWorld.Timings.UpdateContacts, -1),
            ("update bodies", (int)JWorld.Timings.UpdateBodies, -1),
        ];

        /// <summary>
        /// Static initializers run in the order they are written, so this has to stay below
        /// StageMap.
        /// </summary>
        public static readonly string[] Stages = StageMap.Select(s => s.Name).ToArray();

        public void AddStages(double[] sums)
        {
            var w = _world.DebugTimings;
            var t = _world.DynamicTree.DebugTimings;
            for (int k = 0; k < StageMap.Length; k++)
                sums[k] += StageMap[k].World >= 0 ? w[StageMap[k].World] : t[StageMap[k].Tree];
        }

        public RawSim(int n, Setup setup)
        {
            _half = HalfFor(n);
            // Same solver settings as the seam: deterministic, no sleeping, gravity applied before the step.
            _world = new JWorld { SolveMode = SolveMode.Deterministic, AllowDeactivation = false, Gravity = JVector.Zero };
            // Substeps and iterations are the ones SeamSim gives its world.
            _world.SubstepCount = setup.Substeps;
            _world.SolverIterations = setup.Iterations;
            // 0 (all threads) counts as multi-threaded; a count of 1 steps without the pool.
            _multi = setup.Threads != 1;
            // The seam's thread model: workers spin between parallel steps unless told to sleep after each.
            _world.ThreadModel = PhysicsWorld.WorkerIdleSpin > TimeSpan.Zero ? JWorld.ThreadModelType.Persistent : JWorld.ThreadModelType.Regular;
            // Comes after the world's defaults are set, since the what-if flags override some of
            // them, such as the solver mode and sleeping.
            Apply(_what = setup.WhatIf, _world);
            // The pool is a shared instance, so its thread count is not private to this world.
            if (_multi) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(setup.Threads > 1 ? setup.Threads : Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion);
            // One kinematic body per wall and glass plate, as the seam builds it from one object per wall.
            foreach (var (c, s) in Walls(_half).Concat(Glass(_half)))
            {
                var w = _world.CreateRigidBody();
                w.AddShape(new BoxShape(s.X, s.Y, s.Z));
                w.Position = new JVector(c.X, c.Y, c.Z);
                w.MotionType = MotionType.Kinematic;
                w.Friction = 0.6f; w.Restitution = 0f;
                _walls.Add((w, c));
            }
            _triggers = TriggerBoxes(_half);
            _balls = new List<RigidBody>(n);
            foreach (var p in BallStarts(n, _half))
            {
                var b = _world.CreateRigidBody();
                b.AddShape(_what.HasFlag(WhatIf.BallBoxes) ? new BallShape(Radius) : new SphereShape(Radius));
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.SetMassInertia(1f);
                b.Friction = Friction; b.Restitution = Bounce;
                // Turns a drag per second into the share of velocity lost in a step, so that v
                // becomes v / (1 + drag * Dt). For a drag of 0.1 that is 0.002 / 1.002, about
                // 0.001996.
                b.Damping = (Drag * Dt / (1f + Drag * Dt), AngularDrag * Dt / (1f + AngularDrag * Dt));
                b.AllowedMotion = MotionAxes.All & ~MotionAxes.LinearZ;
                _balls.Add(b);
            }
            // Starts as all false, so a ball that begins inside a trigger counts as entering on
            // the first step.
            _inside = new bool[_balls.Count * _triggers.Count];
        }

        /// <summary>
        /// The order matters: walls get their velocities and balls their gravity, then the world
        /// steps, and then _angle moves on and the triggers are tested at the new angle.
        /// </summary>
        public void Step()
        {
            float target = RawAngleAt(++_step, _what);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, target);
            foreach (var (w, local) in _walls)
            {
                // Walls are moved by velocity and not by setting their position, so contacts feel
                // them move. The velocity runs from where the wall really is to where it should
                // be, so rounding errors do not add up over the steps.
                var to = Vector3.Transform(local, turn);
                var from = new Vector3(w.Position.X, w.Position.Y, w.Position.Z);
                // A maze that stands still is given no velocity at all, as the seam does, so it can rest (and a
                // pile touching it sleep); the rounding of its last move would otherwise keep it moving.
                var v = target == _angle ? Vector3.Zero : (to - from) / Dt;
                w.Velocity = new JVector(v.X, v.Y, v.Z);
                // On the first step the target is 1.5 sin(0.04), about 0.06 rad, which over 0.02 s
                // gives about 3 rad/s.
                w.AngularVelocity = new JVector(0, 0, (target - _angle) / Dt);
            }
            // The world's own gravity is zero, so a step's worth of it, 0.196 m/s, is added by
            // hand here.
            var g = new JVector(0, -9.81f * Dt, 0);
            // A sleeping body keeps what it is given for when it wakes; the seam gives gravity to awake bodies only.
            foreach (var b in _balls) if (b.IsActive) b.Velocity += g;
            _world.Step(Dt, _multi);
            // Updated after the step because the velocities above needed the old angle, while the
            // trigger test and Escaped need the new one.
            _angle = target;
            // The overlap pass written the plain way: every ball against every trigger in the trigger's frame.
            var q = JQuaternion.CreateRotationZ(_angle);
            for (int t = 0; t < _triggers.Count; t++)
            {
                var (c, s) = _triggers[t];
                // The trigger's centre is turned into the world once per trigger; each ball is
                // then turned back into the trigger's frame, where the box is aligned with the
                // axes.
                var wc = JVector.Transform(new JVector(c.X, c.Y, c.Z), q);
                for (int i = 0; i < _balls.Count; i++)
                {
                    var local = JVector.ConjugatedTransform(_balls[i].Position - wc, q);
                    // How far the ball's centre lies outside the box on each axis, 0 when within
                    // it. For a slab 0.04 thick, a centre at x = 0.1 gives dx = 0.08, and 0.0064
                    // is below 0.01, so they overlap; at x = 0.13 the square is 0.0121 and they do
                    // not.
                    float dx = MathF.Max(MathF.Abs(local.X) - s.X / 2, 0), dy = MathF.Max(MathF.Abs(local.Y) - s.Y / 2, 0), dz = MathF.Max(MathF.Abs(local.Z) - s.Z / 2, 0);
                    bool now = dx * dx + dy * dy + dz * dz < Radius * Radius;
                    // A reference into the table, so writing was below stores the new state for
                    // the next step.
                    ref bool was = ref _inside[i * _triggers.Count + t];
                    // Counts changes in both directions, as the enter and exit hooks of
                    // TriggerCounter do.
                    if (now != was) { Events++; was = now; }
                }
            }
        }

        public int Escaped()
        {
            // The maze turns about the origin and does not shift, so undoing the rotation is
            // enough to reach its frame.
            var qm = JQuaternion.CreateRotationZ(_angle);
            return Outside(_balls.Select(b =>
            {
                var l = JVector.ConjugatedTransform(b.Position, qm);
                return new Vector3(l.X, l.Y, l.Z);
            }), _half);
        }

        /// <summary>
        /// This simulation has no containment guard, so there is nothing to count.
        /// </summary>
        public long GuardFixes => 0;

        public (int Pairs, int Slots) PairTable => (_world.DynamicTree.HashSetInfo.Count, _world.DynamicTree.HashSetInfo.TotalSize);

        public string Hash() => HashOf(_balls.Select(b => new Vector3(b.Position.X, b.Position.Y, b.Position.Z)));

        public void Dispose() => _world.Dispose();
    }

    /// <summary>
    /// Sorts a copy, so the caller's samples keep their step order. With 200 samples the median is
    /// index 100 and the 99th percentile is index 198, the second slowest step; Min keeps q = 1
    /// inside the array, and no samples give 0.
    /// </summary>
    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }
}
