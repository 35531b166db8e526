using System.Globalization;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// The ship checklist's machine items, as `gatefall levels check --strict` plays them: the reference route's
/// spread against the need, the expert route's three stars, naive play failing from level 9, the sweeper
/// emptying the maze, the ball bound and a level at rest before any input.
/// </summary>
/// <remarks>
/// Main thread; the runs of a level go side by side, each on a runtime of its own (<see cref="ParallelRuns"/>).
/// The thresholds: the worst reference run is at least need + max(2, 5 %); the median is at least 1.6 × need on
/// the teaching levels (1–8) and 1.10–1.25 × need after (the star policy's 1.15 with its rounding); from level 9
/// no reference run reaches three stars (1.5 × need); the expert route reaches three stars on 80 % of the seeds;
/// naive play never passes; the sweeper empties the maze in 60 s; no run carries more than B balls; five seconds
/// without input count, multiply and load nothing; balls dropped out of any exit at any 45° pose lose at most 2 % past
/// the funnel; no two levels share a maze outline.
/// </remarks>
public static class LevelChecklist
{
    public const int FirstStrictLevel = 9;
    public const double TeachingMedian = 1.6, MedianLow = 1.10, MedianHigh = 1.25, ExpertShare = 0.8;
    public const int DefaultMidStates = 5;
    public const float IdleSeconds = 5f;
    /// <summary>How far the checklist's runs move each start ball (world units): the guide's ±0.05, wider than the plain check's.</summary>
    public const float SpawnJitter = 0.05f;

    /// <summary>Plays the checklist on levels <paramref name="only"/> (all when null), one table line per level.</summary>
    public static List<LevelChecklistRow> Run(int seeds, int midStates = DefaultMidStates, TextWriter? output = null, IReadOnlyCollection<int>? only = null,
        int naiveSeeds = NaivePlay.DefaultSeeds, int jobs = 0)
    {
        if (seeds < 1) throw new ArgumentOutOfRangeException(nameof(seeds), seeds, "at least one seed");
        ArgumentOutOfRangeException.ThrowIfNegative(midStates);
        var table = Platform.Content.Resources.Load<LevelTable_LevelDatas>(LevelTable_LevelDatas.Path)
            ?? throw new InvalidOperationException($"The level table {LevelTable_LevelDatas.Path} could not be loaded.");
        output?.WriteLine(Header);
        var rows = new List<LevelChecklistRow>();
        var sources = Enumerable.Range(1, table.LevelDatas.Count)
            .Select(l => (Level: l, Source: ReferenceRoute.SourceFor(l, out _))).Where(t => t.Source is not null)
            .Select(t => (t.Level, t.Source!)).ToList();
        var shared = LevelOutline.Shared(sources);
        for (int level = 1; level <= table.LevelDatas.Count; level++)
        {
            if (only is not null && !only.Contains(level)) continue;
            var row = CheckLevel(level, seeds, midStates, naiveSeeds, jobs);
            var twins = shared.Where(p => p.First == level || p.Second == level).Select(p => p.First == level ? p.Second : p.First).ToList();
            if (twins.Count > 0)
                row = row with { Faults = [.. row.Faults, $"maze outline shared with level {string.Join(", level ", twins)}"] };
            rows.Add(row);
            output?.WriteLine(Line(row));
            output?.Flush();
        }
        return rows;
    }

    public static LevelChecklistRow CheckLevel(int level, int seeds, int midStates = DefaultMidStates, int naiveSeeds = NaivePlay.DefaultSeeds, int jobs = 0)
    {
        var faults = new List<string>();
        var source = ReferenceRoute.SourceFor(level, out var error);
        if (source is null) return new LevelChecklistRow(level, "?", 0, 0, 0, [], [], [], [], null, 0, [error]);
        foreach (var issue in LevelValidator.Validate(source).Where(i => i.Severity == LevelIssueSeverity.Error))
            faults.Add(issue.ToString()!);
        if (faults.Count > 0) return new LevelChecklistRow(level, source.Name, source.Start, source.Need, 0, [], [], [], [], null, 0, faults);

        // Every run of the level is independent: they go side by side, each on its own runtime, and are
        // sorted back into their lists afterwards.
        var work = new List<Func<LevelRunResult>>();
        var seedList = Enumerable.Range(1, seeds).ToList();
        int refAt = work.Count;
        foreach (int seed in seedList) work.Add(() => Play(level, seed, ReferenceRoute.Build(level, seed, false, out var e), e, faults));
        int expAt = work.Count;
        if (source.Expert is { Length: > 0 })
            foreach (int seed in seedList) work.Add(() => Play(level, seed, ReferenceRoute.Build(level, seed, true, out var e), e, faults));
        int naiveAt = work.Count;
        var naiveWork = NaivePlay.MustFail(level, source)
            ? NaivePlay.Strategies.SelectMany(st => Enumerable.Range(1, naiveSeeds).Select(seed => (st, seed))).ToList()
            : [];
        foreach (var (st, seed) in naiveWork) work.Add(() => NaivePlay.PlayOne(level, st, seed, SpawnJitter));
        int sweepAt = work.Count;
        work.Add(() => PlaySteps(level, 1, ChecklistRoutes.Sweeper(), faults, 0));
        var refSteps = source.Reference ?? [];
        for (int i = 1; i <= midStates && refSteps.Length > 0; i++)
        {
            int n = i;
            var route = RouteJitter.Apply(refSteps, n);
            var rnd = new Random(unchecked(level * 7919 + n));
            double cut = rnd.NextDouble() * ChecklistRoutes.Duration(route);
            work.Add(() => PlaySteps(level, n, ChecklistRoutes.SweepFrom(route, cut), faults, cut));
        }
        int idleAt = work.Count;
        int idleChains = 0;
        work.Add(() => LevelRun.Run(new LevelRunOptions
        {
            PhysicsThreads = 1,
            Level = level, Seed = 1, MaxSeconds = IdleSeconds,
            Observe = lv => idleChains = Math.Max(idleChains, lv.GetComponentsInChildren<ChainMan>()
                .Count(c => c.CurrCount > 0 || c.Chain is null || !c.Chain.IsLive)),
        }));

        var results = ParallelRuns.Map(work, run => run(), jobs);
        var exits = ExitsCheck.Run(level, jobs);
        var naive = naiveWork.Select((w, i) => new NaiveRun(w.st, w.seed, results[naiveAt + i])).ToList();
        return new LevelChecklistRow(level, source.Name, source.Start, source.Need, LevelValidator.Bound(source),
            results[refAt..expAt], results[expAt..naiveAt], naive, results[sweepAt..idleAt], results[idleAt], idleChains, faults.Distinct().ToList(), exits);
    }

    /// <summary>The sweeper (or any route ending in it) on <paramref name="level"/>, given its minute from
    /// <paramref name="sweepAfter"/> seconds into the route.</summary>
    public static LevelRunResult Sweep(int level, int seed, IReadOnlyList<RouteStep> steps, double sweepAfter)
    {
        var faults = new List<string>();
        var r = PlaySteps(level, seed, steps, faults, sweepAfter);
        if (faults.Count > 0) throw new InvalidOperationException(string.Join("; ", faults));
        return r;
    }

    // A sweeper run gets its 60 s from where it takes over (after `sweepAfter` seconds of the reference route);
    // other runs play to the usual limit.
    private static LevelRunResult PlaySteps(int level, int seed, IReadOnlyList<RouteStep> steps, List<string> faults, double? sweepAfter)
    {
        var script = ReferenceRoute.Build(level, steps, out var error);
        float limit = 90f;
        if (script is { Events.Count: > 0 } && sweepAfter is { } after)
            limit = (float)(script.Events[0].Frame * LevelRun.FrameSeconds + after + ChecklistRoutes.SweeperSeconds);
        return Play(level, seed, script, error, faults, limit);
    }

    private static LevelRunResult Play(int level, int seed, Platform.Input.InputScript? script, string error, List<string> faults, float maxSeconds = 90f)
    {
        if (script is null)
        {
            lock (faults) faults.Add(error);
            return new LevelRunResult(level, -1, LevelRunResult.Unfinished, 0, 0, 0, 0, 0, 0);
        }
        return LevelRun.Run(new LevelRunOptions { PhysicsThreads = 1, Level = level, Route = script, Seed = seed, MaxSeconds = maxSeconds, JitterBalls = SpawnJitter });
    }

    /// <summary>What is wrong with a level's checklist runs; empty when it ships.</summary>
    public static List<string> Evaluate(LevelChecklistRow row)
    {
        var c = CultureInfo.InvariantCulture;
        var p = new List<string>(row.Faults);
        int need = row.Need;
        var refs = row.Reference;
        if (refs.Count == 0 && row.Faults.Count == 0) p.Add("no reference runs");
        if (refs.Count > 0)
        {
            int fails = refs.Count(r => !Passed(r));
            if (fails > 0) p.Add($"reference fails on {fails} of {refs.Count} seeds ("
                + string.Join(", ", refs.Select((r, i) => (r, seed: i + 1)).Where(t => !Passed(t.r)).Select(t => $"seed {t.seed}: {t.r.Verdict} {t.r.Bucket}")) + ")");
            double worst = refs.Min(r => r.Bucket), median = LevelCheckRow.Median(refs.Select(r => (double)r.Bucket));
            double margin = need + Math.Max(2.0, 0.05 * need);
            if (worst < margin) p.Add(string.Format(c, "worst reference run {0} is below need + max(2, 5%) = {1:0.#}", worst, margin));
            if (row.Level < FirstStrictLevel)
            {
                if (median < TeachingMedian * need) p.Add(string.Format(c, "median {0:0.#} is below {1} x need {2}", median, TeachingMedian, need));
            }
            else
            {
                if (need > 0 && (median < MedianLow * need || median > MedianHigh * need))
                    p.Add(string.Format(c, "median {0:0.#} is {1:0.00} x need {2}, not about 1.15", median, median / need, need));
                int three = ThreeStars(need);
                int high = refs.Count(r => r.Bucket >= three);
                if (high > 0) p.Add($"{high} reference runs reach three stars ({three})");
            }
        }
        if (row.Expert.Count > 0)
        {
            int three = row.Expert.Count(r => Passed(r) && r.Stars >= 3);
            int want = (int)Math.Ceiling(ExpertShare * row.Expert.Count - 1e-9);
            if (three < want) p.Add($"expert reaches three stars on {three} of {row.Expert.Count} seeds (want {want})");
        }
        p.AddRange(NaivePlay.Passing(row.Naive));
        var stuck = row.Sweeps.Select((r, i) => (r, i)).Where(t => t.r.Verdict == LevelRunResult.Unfinished).ToList();
        if (stuck.Count > 0)
            p.Add($"sweeper leaves balls in the maze on {stuck.Count} of {row.Sweeps.Count} runs ("
                + string.Join(", ", stuck.Select(t => (t.i == 0 ? "from the start" : $"mid-run state {t.i}") + $": {t.r.Bucket} out")) + ")");
        foreach (var d in row.Exits ?? [])
            if (d.LossShare > ExitsCheck.MaxLoss)
                p.Add(string.Format(c, "exit {0} at {1}° loses {2} of {3} balls past the funnel", d.Exit, d.Angle, d.Lost, d.Dropped));
        if (row.Bound > 0 && row.PeakBalls > row.Bound) p.Add(string.Format(c, "peak {0} balls is above B = {1}", row.PeakBalls, row.Bound));
        if (row.Idle is { } idle && (idle.Bucket != 0 || idle.PeakBalls != row.Start || idle.Verdict != LevelRunResult.Unfinished || row.IdleChains > 0))
            p.Add($"without input: bucket {idle.Bucket}, peak {idle.PeakBalls} of {row.Start}, {row.IdleChains} chains loaded, {idle.Verdict}");
        return p;
    }

    public static bool Passed(LevelRunResult r) => r.Verdict == LevelRunResult.Success && r.Stars >= 1;

    public static int ThreeStars(int need) => (int)Math.Ceiling(1.5 * need);

    public const string Header = "level name               need     B  ref worst/median/best  ref3*  expert3*  naive  sweeper  peak  idle   exits45  verdict";

    public static string Line(LevelChecklistRow r)
    {
        var c = CultureInfo.InvariantCulture;
        string refs = r.Reference.Count == 0 ? "-" : string.Format(c, "{0}/{1:0.#}/{2}",
            r.Reference.Min(x => x.Bucket), LevelCheckRow.Median(r.Reference.Select(x => (double)x.Bucket)), r.Reference.Max(x => x.Bucket));
        string ref3 = r.Reference.Count == 0 ? "-" : $"{r.Reference.Count(x => x.Bucket >= ThreeStars(r.Need))}/{r.Reference.Count}";
        string exp = r.Expert.Count == 0 ? "-" : $"{r.Expert.Count(x => Passed(x) && x.Stars >= 3)}/{r.Expert.Count}";
        string naive = NaivePlay.Cell(r.Naive);
        string sweep = r.Sweeps.Count == 0 ? "-" : $"{r.Sweeps.Count(x => x.Verdict != LevelRunResult.Unfinished)}/{r.Sweeps.Count}";
        string idle = r.Idle is not { } i ? "-" : i.Bucket == 0 && i.PeakBalls == r.Start && i.Verdict == LevelRunResult.Unfinished && r.IdleChains == 0 ? "still" : "moved";
        string exits = r.Exits is not { } e ? "-" : $"{e.Count(d => d.LossShare <= ExitsCheck.MaxLoss)}/{e.Count} ok";
        var problems = r.Problems;
        string s = string.Format(c, "{0,5} {1,-18} {2,4} {3,5:0} {4,22} {5,6} {6,9} {7,6} {8,8} {9,5}  {10,-5} {11,8}  {12}",
            r.Level, r.Name, r.Need, r.Bound, refs, ref3, exp, naive, sweep, r.PeakBalls, idle, exits, problems.Count == 0 ? "ok" : "FAIL " + string.Join("; ", problems));
        return s;
    }
}
