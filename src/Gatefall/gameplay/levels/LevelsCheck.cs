using System.Globalization;
using Gatefall.Platform.Content;

namespace Gatefall.Gameplay.Levels;

/// <summary>One level's line in a <see cref="LevelsCheck"/> report.</summary>
/// <param name="Level">The level number, from 1.</param>
/// <param name="Name">The level's template name.</param>
/// <param name="Need">The level's requirement.</param>
/// <param name="Runs">One result per seed, in seed order.</param>
/// <param name="Problems">Geometry errors and route faults; any makes the level fail the check.</param>
/// <param name="Naive">Naive play on a level that must not yield to it (none on the others, or when not asked for).</param>
public sealed record LevelCheckRow(int Level, string Name, int Need, IReadOnlyList<LevelRunResult> Runs, IReadOnlyList<string> Problems,
    IReadOnlyList<NaiveRun>? Naive = null)
{
    public int Passes => Runs.Count(r => r.Verdict == LevelRunResult.Success && r.Stars >= 1);
    public IReadOnlyList<string> NaivePasses => Naive is null ? [] : NaivePlay.Passing(Naive);
    public bool Ok => Problems.Count == 0 && Runs.Count > 0 && Passes == Runs.Count && NaivePasses.Count == 0;
    public int MinBucket => Runs.Count == 0 ? 0 : Runs.Min(r => r.Bucket);
    public double MedianBucket => Median(Runs.Select(r => (double)r.Bucket));
    public int MinStars => Runs.Count == 0 ? 0 : Runs.Min(r => r.Stars);
    public int PeakBalls => Runs.Count == 0 ? 0 : Runs.Max(r => r.PeakBalls);
    public double SimSeconds => Runs.Sum(r => r.SimSeconds);
    public long WallMs => Runs.Sum(r => r.WallMs);
    /// <summary>Simulated time over wall time, over all runs of the level.</summary>
    public double Speed => WallMs <= 0 ? double.PositiveInfinity : SimSeconds * 1000.0 / WallMs;

    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        if (v.Length == 0) return 0;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}

/// <summary>
/// The machine proof of the shipped levels: every description passes the geometry check, and its
/// reference route, played through the real game loop on several seeds (each shaking the start balls
/// and the route), passes with at least one star every time; and from level 9 on (breathers aside) no
/// naive strategy (<see cref="NaivePlay"/>) passes it.
/// </summary>
/// <remarks>Main thread; the runs of a level go side by side, each on a runtime of its own (<see cref="ParallelRuns"/>).</remarks>
public static class LevelsCheck
{
    public const int DefaultSeeds = 5;

    /// <summary>Checks levels <paramref name="only"/> (all table rows when null) on seeds 1..<paramref name="seeds"/>,
    /// writing one table line per level to <paramref name="output"/> as it goes.</summary>
    /// <remarks><paramref name="naiveSeeds"/>: seeds each naive strategy is played on, 0 leaves naive play out;
    /// <paramref name="jobs"/>: runs side by side, 0 uses every core. The runs of every level go into one queue, so the
    /// cores stay busy across levels (alone, a level with three seeds and no naive play keeps three of them busy);
    /// the lines still come in level order, each once its level's runs are done.</remarks>
    public static List<LevelCheckRow> Run(int seeds, TextWriter? output = null, IReadOnlyCollection<int>? only = null, bool expert = false, float maxSeconds = 90f,
        int naiveSeeds = NaivePlay.DefaultSeeds, int jobs = 0)
    {
        if (seeds < 1) throw new ArgumentOutOfRangeException(nameof(seeds), seeds, "at least one seed");
        var table = Resources.Load<LevelTable_LevelDatas>(LevelTable_LevelDatas.Path)
            ?? throw new InvalidOperationException($"The level table {LevelTable_LevelDatas.Path} could not be loaded.");
        output?.WriteLine(Header);
        var plans = new List<LevelPlan>();
        for (int level = 1; level <= table.LevelDatas.Count; level++)
            if (only is null || only.Contains(level)) plans.Add(Plan(level, seeds, expert, maxSeconds, naiveSeeds));
        var queue = plans.SelectMany(p => p.Work).ToList();
        var playing = Task.Run(() => ParallelRuns.Map(queue, w => w.Play(), jobs));
        var rows = new List<LevelCheckRow>();
        foreach (var plan in plans)
        {
            plan.Done.Wait();
            // A run that threw leaves its level short: the queue's exception says why, once the runs under way end.
            if (plan.Failed) playing.GetAwaiter().GetResult();
            var row = plan.Row();
            rows.Add(row);
            output?.WriteLine(Line(row));
            output?.Flush();
        }
        playing.GetAwaiter().GetResult();
        return rows;
    }

    public static LevelCheckRow CheckLevel(int level, int seeds, bool expert = false, float maxSeconds = 90f, int naiveSeeds = 0, int jobs = 0)
    {
        var plan = Plan(level, seeds, expert, maxSeconds, naiveSeeds);
        ParallelRuns.Map(plan.Work, w => w.Play(), jobs);
        return plan.Row();
    }

    // A level's problems found before play, and its reference and naive runs still to play.
    private static LevelPlan Plan(int level, int seeds, bool expert, float maxSeconds, int naiveSeeds)
    {
        var source = ReferenceRoute.SourceFor(level, out var error);
        if (source is null) return new LevelPlan(level, "?", 0, [error], [], null, maxSeconds);
        var problems = LevelValidator.Validate(source).Where(i => i.Severity == LevelIssueSeverity.Error).Select(i => i.ToString()!).ToList();
        if (problems.Count > 0) return new LevelPlan(level, source.Name, source.Need, problems, [], null, maxSeconds);
        var routes = new List<Platform.Input.InputScript>();
        for (int seed = 1; seed <= seeds; seed++)
        {
            var route = ReferenceRoute.Build(level, seed, expert, out error);
            if (route is null) { problems.Add(error); break; }
            routes.Add(route);
        }
        var naive = naiveSeeds > 0 && NaivePlay.MustFail(level, source) ? NaivePlay.Work(naiveSeeds) : null;
        return new LevelPlan(level, source.Name, source.Need, problems, routes, naive, maxSeconds);
    }

    // Runs write their results into the plan's own slots, so the row keeps seed and strategy order whatever order they finish in.
    private sealed class LevelPlan
    {
        private readonly int _level, _need;
        private readonly string _name;
        private readonly List<string> _problems;
        private readonly LevelRunResult[] _runs;
        private readonly NaiveRun[]? _naive;

        public LevelPlan(int level, string name, int need, List<string> problems, IReadOnlyList<Platform.Input.InputScript> routes,
            IReadOnlyList<(NaiveStrategy Strategy, int Seed)>? naive, float maxSeconds)
        {
            (_level, _name, _need, _problems) = (level, name, need, problems);
            _runs = new LevelRunResult[routes.Count];
            _naive = naive is null ? null : new NaiveRun[naive.Count];
            var work = new List<QueuedRun>();
            for (int i = 0; i < routes.Count; i++)
            {
                int index = i;
                var route = routes[i];
                work.Add(new QueuedRun(this, () => _runs[index] =
                    LevelRun.Run(new LevelRunOptions { PhysicsThreads = 1, Level = level, Route = route, Seed = index + 1, MaxSeconds = maxSeconds })));
            }
            float jitter = new LevelRunOptions().JitterBalls;
            for (int i = 0; naive is not null && i < naive.Count; i++)
            {
                int index = i;
                var (strategy, seed) = naive[i];
                work.Add(new QueuedRun(this, () => _naive![index] = new NaiveRun(strategy, seed, NaivePlay.PlayOne(level, strategy, seed, jitter))));
            }
            Work = work;
            Done = new CountdownEvent(work.Count);
        }

        public IReadOnlyList<QueuedRun> Work { get; }

        /// <summary>Set once every run of the level has finished or thrown.</summary>
        public CountdownEvent Done { get; }

        public volatile bool Failed;

        public LevelCheckRow Row() => new(_level, _name, _need, _runs, _problems, _naive);
    }

    private sealed class QueuedRun(LevelPlan plan, Action play)
    {
        public bool Play()
        {
            try { play(); }
            catch { plan.Failed = true; throw; }
            finally { plan.Done.Signal(); }
            return true;
        }
    }

    public const string Header = "level name               passes  min  median  need  stars  peak  simSeconds  wallMs   speed  naive";

    public static string Line(LevelCheckRow r)
    {
        var c = CultureInfo.InvariantCulture;
        string s = string.Format(c, "{0,5} {1,-18} {2,3}/{3,-3} {4,4} {5,7:0.#} {6,5} {7,6} {8,5} {9,11:0.0} {10,7} {11,6:0}x  {12}",
            r.Level, r.Name, r.Passes, r.Runs.Count, r.MinBucket, r.MedianBucket, r.Need, r.MinStars, r.PeakBalls, r.SimSeconds, r.WallMs, r.Speed,
            r.Naive is null ? "-" : NaivePlay.Cell(r.Naive));
        if (!r.Ok)
        {
            var fails = r.Runs.Select((x, i) => (x, seed: i + 1)).Where(t => t.x.Verdict != LevelRunResult.Success || t.x.Stars < 1)
                .Select(t => string.Format(c, "seed {0}: {1} {2}", t.seed, t.x.Verdict, t.x.Bucket));
            s += "  FAIL " + string.Join("; ", r.Problems.Concat(fails).Concat(r.NaivePasses));
        }
        return s;
    }
}
