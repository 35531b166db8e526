using System.Globalization;
using System.Text;

namespace Gatefall.Gameplay.Levels;

/// <summary>What <see cref="RouteSolver"/> found: the best route, its bucket counts on the seeds, and the level's own routes beside it.</summary>
/// <param name="Level">The level number.</param>
/// <param name="Route">The best route found, as a level file's steps.</param>
/// <param name="Runs">The route on seeds 1..N.</param>
/// <param name="Evaluations">Routes played during the search (on one seed each).</param>
/// <param name="OwnBest">Median bucket of the level's expert route (its reference route when it has none) on the same seeds; null when it has neither.</param>
public sealed record SolveResult(int Level, IReadOnlyList<RouteStep> Route, IReadOnlyList<LevelRunResult> Runs, int Evaluations, double? OwnBest)
{
    public double Median => LevelCheckRow.Median(Runs.Select(r => (double)r.Bucket));
    public int Min => Runs.Count == 0 ? 0 : Runs.Min(r => r.Bucket);
    public int Max => Runs.Count == 0 ? 0 : Runs.Max(r => r.Bucket);
    public int Passes => Runs.Count(LevelChecklist.Passed);

    /// <summary>A solver route more than 10 % above the level's best own route on the median: the level has a cheap route nobody designed.</summary>
    public bool BeatsOwnRoute => OwnBest is { } own && Median > own * (1 + RouteSolver.BeatMargin);

    /// <summary>The route as a level file's "expert" or "reference" value.</summary>
    public string RouteJson()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("[");
        for (int i = 0; i < Route.Count; i++)
        {
            var s = Route[i];
            if (i > 0) sb.Append(", ");
            sb.Append(string.Format(c, "{{\"angle\": {0:0.#}, \"speed\": {1:0.#}, \"hold\": {2:0.#}}}", s.Angle, s.Speed, s.Hold));
        }
        return sb.Append(']').ToString();
    }
}

/// <summary>How long <see cref="RouteSolver"/> searches and how it checks what it finds.</summary>
public sealed record SolverOptions
{
    /// <summary>Wall-clock seconds the search may take (the final check on every seed comes after).</summary>
    public double BudgetSeconds { get; init; } = 120;
    /// <summary>Routes to play at most during the search; 0 leaves only the time budget. Fixed counts make a search repeatable.</summary>
    public int MaxEvaluations { get; init; }
    /// <summary>Seeds the best routes are checked on at the end.</summary>
    public int Seeds { get; init; } = 5;
    /// <summary>Seeds the search's own random draws.</summary>
    public int SearchSeed { get; init; } = 1;
    /// <summary>Routes played side by side; 0 uses every core.</summary>
    public int Jobs { get; init; }
}

/// <summary>
/// Searches turn sequences (target angle, turn speed, hold) on the headless game for the route that lands the most
/// balls, from a cold start: it knows nothing of the level but what its runs count. Random routes first, then the best
/// ones changed a step at a time (turn further or less, hold longer or shorter, add or drop a step), each played on
/// one seed; the few best are played on every seed at the end and the one with the best median wins.
/// </summary>
/// <remarks>Main thread for the caller; the runs go side by side on runtimes of their own (<see cref="ParallelRuns"/>).
/// Every step turns at most 180° from the last, as a level's own routes do.</remarks>
public static class RouteSolver
{
    public const double BeatMargin = 0.10;
    public const int MaxSteps = 7, Population = 24, Survivors = 8, Finalists = 3;
    public static readonly float[] Turns = [-180, -150, -120, -90, -60, -45, -25, 25, 45, 60, 90, 120, 150, 180];
    public static readonly float[] Speeds = [45, 60, 90];
    public static readonly float[] Holds = [1, 2, 4, 6, 8];
    /// <summary>Simulated seconds a run gets after its route ends, to drain.</summary>
    public const float DrainSeconds = 15f;

    public static SolveResult Solve(int level, SolverOptions? options = null, TextWriter? log = null)
    {
        var o = options ?? new SolverOptions();
        var source = ReferenceRoute.SourceFor(level, out var error) ?? throw new ArgumentException(error, nameof(level));
        var rnd = new Random(o.SearchSeed);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var scored = new Dictionary<string, (RouteStep[] Route, double Score)>();
        int evaluations = 0;

        bool Spent() => (o.MaxEvaluations > 0 && evaluations >= o.MaxEvaluations) || watch.Elapsed.TotalSeconds >= o.BudgetSeconds;

        void Evaluate(List<RouteStep[]> batch)
        {
            var fresh = batch.Where(r => !scored.ContainsKey(Key(r))).GroupBy(Key).Select(g => g.First()).ToList();
            if (o.MaxEvaluations > 0) fresh = fresh.Take(Math.Max(0, o.MaxEvaluations - evaluations)).ToList();
            var results = ParallelRuns.Map(fresh, r => Play(level, r, 1), o.Jobs);
            for (int i = 0; i < fresh.Count; i++) scored[Key(fresh[i])] = (fresh[i], Score(results[i]));
            evaluations += fresh.Count;
        }

        var population = Enumerable.Range(0, Population).Select(_ => RandomRoute(rnd)).ToList();
        Evaluate(population);
        int generation = 0;
        while (!Spent())
        {
            var best = scored.Values.OrderByDescending(v => v.Score).ThenBy(v => v.Route.Length).Take(Survivors).ToList();
            var next = new List<RouteStep[]>();
            foreach (var (route, _) in best)
                for (int k = 0; k < Population / Survivors; k++) next.Add(Mutate(route, rnd));
            next.Add(RandomRoute(rnd));
            int before = evaluations;
            Evaluate(next);
            generation++;
            log?.WriteLine(string.Format(CultureInfo.InvariantCulture, "generation {0}: {1} routes played, best {2:0.#}", generation, evaluations, best[0].Score));
            if (evaluations == before && o.MaxEvaluations > 0) break;
        }

        var finalists = scored.Values.OrderByDescending(v => v.Score).ThenBy(v => v.Route.Length).Take(Finalists).Select(v => v.Route).ToList();
        // Checked the way a level's own routes are: every seed shakes the route as well as the balls.
        var checks = finalists.Select(r => ParallelRuns.Map(Enumerable.Range(1, o.Seeds).ToList(), s => Play(level, RouteJitter.Apply(r, s), s), o.Jobs)).ToList();
        int winner = Enumerable.Range(0, finalists.Count)
            .OrderByDescending(i => checks[i].Count(LevelChecklist.Passed))
            .ThenByDescending(i => LevelCheckRow.Median(checks[i].Select(r => (double)r.Bucket))).First();

        var own = source.Expert is { Length: > 0 } ? source.Expert : source.Reference is { Length: > 0 } ? source.Reference : null;
        double? ownBest = own is null ? null
            : LevelCheckRow.Median(ParallelRuns.Map(Enumerable.Range(1, o.Seeds).ToList(), s => Play(level, RouteJitter.Apply(own, s), s), o.Jobs).Select(r => (double)r.Bucket));
        return new SolveResult(level, finalists[winner], checks[winner], evaluations, ownBest);
    }

    /// <summary>A passed run scores its bucket; a run that fails or never empties the maze scores a quarter of it, so
    /// the search climbs towards passing routes but still learns from what a half-good one lands.</summary>
    public static double Score(LevelRunResult r) => LevelChecklist.Passed(r) ? r.Bucket : r.Bucket * 0.25;

    public static LevelRunResult Play(int level, IReadOnlyList<RouteStep> route, int seed)
    {
        var script = ReferenceRoute.Build(level, route, out var error) ?? throw new InvalidOperationException(error);
        float seconds = (float)(ChecklistRoutes.Duration(route) + DrainSeconds + 2);
        return LevelRun.Run(new LevelRunOptions { PhysicsThreads = 1, Level = level, Route = script, Seed = seed, MaxSeconds = seconds });
    }

    public static RouteStep[] RandomRoute(Random rnd)
    {
        int n = rnd.Next(1, 5);
        var steps = new List<RouteStep>();
        float angle = 0;
        for (int i = 0; i < n; i++)
        {
            angle += Pick(Turns, rnd);
            steps.Add(new RouteStep(angle, Pick(Speeds, rnd), Pick(Holds, rnd)));
        }
        return [.. steps];
    }

    /// <summary>One change to a route: a step turned further or less (the steps after it keep their own turns), a speed or
    /// hold changed, a step added or dropped. Every step still turns at most 180° from the one before.</summary>
    public static RouteStep[] Mutate(IReadOnlyList<RouteStep> route, Random rnd)
    {
        var turns = new List<(float Turn, float Speed, float Hold)>();
        float prev = 0;
        foreach (var s in route) { turns.Add((s.Angle - prev, s.Speed, s.Hold)); prev = s.Angle; }
        int i = rnd.Next(turns.Count);
        switch (rnd.Next(turns.Count >= MaxSteps ? 4 : 5))
        {
            case 0: turns[i] = (Math.Clamp(turns[i].Turn + Pick([-45f, -20f, 20f, 45f], rnd), -180f, 180f), turns[i].Speed, turns[i].Hold); break;
            case 1: turns[i] = (turns[i].Turn, Pick(Speeds, rnd), turns[i].Hold); break;
            case 2: turns[i] = (turns[i].Turn, turns[i].Speed, Pick(Holds, rnd)); break;
            case 3 when turns.Count > 1: turns.RemoveAt(i); break;
            default: turns.Insert(rnd.Next(turns.Count + 1), (Pick(Turns, rnd), Pick(Speeds, rnd), Pick(Holds, rnd))); break;
        }
        var steps = new List<RouteStep>();
        float angle = 0;
        foreach (var t in turns)
        {
            // A step that no longer turns adds its hold to the one before (or goes, at the start).
            if (t.Turn == 0)
            {
                if (steps.Count > 0) steps[^1] = steps[^1] with { Hold = steps[^1].Hold + t.Hold };
                continue;
            }
            angle += t.Turn;
            steps.Add(new RouteStep(angle, t.Speed, t.Hold));
        }
        return steps.Count == 0 ? [new RouteStep(Pick(Turns, rnd), Pick(Speeds, rnd), Pick(Holds, rnd))] : [.. steps];
    }

    private static T Pick<T>(T[] values, Random rnd) => values[rnd.Next(values.Length)];

    private static string Key(IReadOnlyList<RouteStep> r) =>
        string.Join(";", r.Select(s => string.Format(CultureInfo.InvariantCulture, "{0:0.#},{1:0.#},{2:0.#}", s.Angle, s.Speed, s.Hold)));

    public static string Line(SolveResult r, string name)
    {
        var c = CultureInfo.InvariantCulture;
        string own = r.OwnBest is { } o ? string.Format(c, "{0:0.#}", o) : "-";
        return string.Format(c, "{0,5} {1,-20} {2,3}/{3,-3} {4,4} {5,7:0.#} {6,4} {7,8} {8,6}  {9}{10}",
            r.Level, name, r.Passes, r.Runs.Count, r.Min, r.Median, r.Max, own, r.Evaluations, r.RouteJson(),
            r.BeatsOwnRoute ? "  LEVEL BUG: beats the level's own best route by more than 10%" : "");
    }

    public const string Header = "level name                 passes  min  median  max  ownBest  evals  route";
}
