using System.Globalization;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// How a new player plays a maze without reading it: no input at all, holding one tilt, rocking it back and
/// forth, spinning it round. From level 9 on no such strategy may pass a level, breathers aside: stars and
/// passes come from reading the gates.
/// </summary>
/// <remarks>Main thread for <see cref="Play"/>'s caller; the runs themselves go side by side (<see cref="ParallelRuns"/>).</remarks>
public static class NaivePlay
{
    /// <summary>Seeds each strategy is played on (each shakes its angles, speeds and the start balls).</summary>
    public const int DefaultSeeds = 3;

    /// <summary>How long a naive player keeps at it before putting the maze down; the run's limit leaves time to drain.</summary>
    public const float PlaySeconds = 60f, RunSeconds = 90f;

    public static readonly float[] HoldAngles = [20f, 45f, 90f];
    public static readonly float[] RockAngles = [20f, 40f, 70f];
    /// <summary>Pause at each end of a rock, seconds: a quick wobble and a slow sway.</summary>
    public static readonly float[] RockHolds = [0.5f, 2.5f];
    public const float RockSpeed = 90f, SlowSpin = 30f, FastSpin = 180f;

    /// <summary>Every strategy, in report order.</summary>
    public static IReadOnlyList<NaiveStrategy> Strategies { get; } = Build();

    /// <summary>Whether naive play must fail <paramref name="level"/>: from level 9 on, unless it is a breather.</summary>
    public static bool MustFail(int level, LevelSource source) => level >= LevelChecklist.FirstStrictLevel && !source.Breather;

    private static NaiveStrategy[] Build()
    {
        var c = CultureInfo.InvariantCulture;
        var list = new List<NaiveStrategy> { new("no input", []) };
        foreach (float a in HoldAngles)
            foreach (int side in new[] { 1, -1 })
                list.Add(new(string.Format(c, "hold {0}° {1}", a, Side(side)), [new RouteStep(side * a, 60f, PlaySeconds)]));
        foreach (float a in RockAngles)
            foreach (float hold in RockHolds)
                foreach (int side in new[] { 1, -1 })
                    list.Add(new(string.Format(c, "rock ±{0}° {1} s, {2} first", a, hold, Side(side)), Rock(a, hold, side)));
        foreach (var (speed, turns) in new[] { (SlowSpin, 2), (FastSpin, 8) })
            foreach (int side in new[] { 1, -1 })
                list.Add(new(string.Format(c, "spin {0} {1}°/s x{2}", side > 0 ? "clockwise" : "counter-clockwise", speed, turns),
                    [new RouteStep(side * 360f * turns, speed, 5f)]));
        foreach (bool clockwise in new[] { true, false })
            list.Add(new($"once round and back, {(clockwise ? "clockwise" : "counter-clockwise")} first", ChecklistRoutes.Naive(clockwise)));
        return [.. list];
    }

    private static string Side(int side) => side > 0 ? "right" : "left";

    /// <summary>Tilts to one side and the other for <see cref="PlaySeconds"/>, pausing <paramref name="hold"/> at each end, then rests level.</summary>
    public static RouteStep[] Rock(float amplitude, float hold, int firstSide)
    {
        var steps = new List<RouteStep> { new(firstSide * amplitude, RockSpeed, hold) };
        double t = amplitude / RockSpeed + hold;
        int side = -firstSide;
        while (t < PlaySeconds)
        {
            steps.Add(new RouteStep(side * amplitude, RockSpeed, hold));
            t += 2 * amplitude / RockSpeed + hold;
            side = -side;
        }
        steps.Add(new RouteStep(0f, RockSpeed, 5f));
        return [.. steps];
    }

    /// <summary>Plays every strategy on <paramref name="level"/>, seeds 1..<paramref name="seeds"/>; the runs in strategy order,
    /// then seed. <paramref name="jitterBalls"/> is how far each start ball is shaken (world units); <paramref name="jobs"/>
    /// runs go side by side (0: one per core).</summary>
    public static List<NaiveRun> Play(int level, int seeds, float jitterBalls, int jobs = 0)
    {
        return [.. ParallelRuns.Map(Work(seeds), w => new NaiveRun(w.Strategy, w.Seed, PlayOne(level, w.Strategy, w.Seed, jitterBalls)), jobs)];
    }

    /// <summary>Every strategy on seeds 1..<paramref name="seeds"/>, strategy by strategy: the runs <see cref="Play"/> makes, in its order.</summary>
    public static List<(NaiveStrategy Strategy, int Seed)> Work(int seeds) =>
        [.. Strategies.SelectMany(s => Enumerable.Range(1, seeds).Select(seed => (s, seed)))];

    public static LevelRunResult PlayOne(int level, NaiveStrategy strategy, int seed, float jitterBalls)
    {
        var steps = strategy.Steps.Count == 0 ? [] : RouteJitter.Apply(strategy.Steps, seed);
        var script = ReferenceRoute.Build(level, steps, out var error)
            ?? throw new InvalidOperationException(error);
        return LevelRun.Run(new LevelRunOptions { PhysicsThreads = 1, Level = level, Route = script, Seed = seed, MaxSeconds = RunSeconds, JitterBalls = jitterBalls });
    }

    /// <summary>One line per strategy that passed on any seed: its name, how often and its bucket counts.</summary>
    public static List<string> Passing(IReadOnlyList<NaiveRun> runs) =>
        [.. runs.GroupBy(r => r.Strategy).Where(g => g.Any(r => r.Passed)).Select(g =>
            $"naive '{g.Key.Name}' passes {g.Count(r => r.Passed)} of {g.Count()} (buckets {string.Join(" ", g.Select(r => r.Result.Bucket))})")];

    /// <summary>The table cell: how many runs failed.</summary>
    public static string Cell(IReadOnlyList<NaiveRun> runs) => runs.Count == 0 ? "-" : $"{runs.Count(r => !r.Passed)}/{runs.Count} fail";
}
