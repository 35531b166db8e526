using System.Globalization;
using Gatefall.Platform.Content;

namespace Gatefall.Gameplay.Levels;

/// <summary>One level's line in a <see cref="LevelsCheck"/> report.</summary>
/// <param name="Level">The level number, from 1.</param>
/// <param name="Name">The level's template name.</param>
/// <param name="Need">The level's requirement.</param>
/// <param name="Runs">One result per seed, in seed order.</param>
/// <param name="Problems">Geometry errors and route faults; any makes the level fail the check.</param>
public sealed record LevelCheckRow(int Level, string Name, int Need, IReadOnlyList<LevelRunResult> Runs, IReadOnlyList<string> Problems)
{
    public int Passes => Runs.Count(r => r.Verdict == LevelRunResult.Success && r.Stars >= 1);
    public bool Ok => Problems.Count == 0 && Runs.Count > 0 && Passes == Runs.Count;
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
/// and the route), passes with at least one star every time.
/// </summary>
/// <remarks>Main thread; each run uses process-wide state the way <see cref="LevelRun"/> does.</remarks>
public static class LevelsCheck
{
    public const int DefaultSeeds = 5;

    /// <summary>Checks levels <paramref name="only"/> (all table rows when null) on seeds 1..<paramref name="seeds"/>,
    /// writing one table line per level to <paramref name="output"/> as it goes.</summary>
    public static List<LevelCheckRow> Run(int seeds, TextWriter? output = null, IReadOnlyCollection<int>? only = null, bool expert = false, float maxSeconds = 90f)
    {
        if (seeds < 1) throw new ArgumentOutOfRangeException(nameof(seeds), seeds, "at least one seed");
        var table = Resources.Load<LevelTable_LevelDatas>(LevelTable_LevelDatas.Path)
            ?? throw new InvalidOperationException($"The level table {LevelTable_LevelDatas.Path} could not be loaded.");
        output?.WriteLine(Header);
        var rows = new List<LevelCheckRow>();
        for (int level = 1; level <= table.LevelDatas.Count; level++)
        {
            if (only is not null && !only.Contains(level)) continue;
            var row = CheckLevel(level, seeds, expert, maxSeconds);
            rows.Add(row);
            output?.WriteLine(Line(row));
            output?.Flush();
        }
        return rows;
    }

    public static LevelCheckRow CheckLevel(int level, int seeds, bool expert = false, float maxSeconds = 90f)
    {
        var problems = new List<string>();
        var source = ReferenceRoute.SourceFor(level, out var error);
        if (source is null) return new LevelCheckRow(level, "?", 0, [], [error]);
        foreach (var issue in LevelValidator.Validate(source).Where(i => i.Severity == LevelIssueSeverity.Error))
            problems.Add(issue.ToString()!);
        var runs = new List<LevelRunResult>();
        if (problems.Count == 0)
        {
            for (int seed = 1; seed <= seeds; seed++)
            {
                var route = ReferenceRoute.Build(level, seed, expert, out error);
                if (route is null) { problems.Add(error); break; }
                runs.Add(LevelRun.Run(new LevelRunOptions { Level = level, Route = route, Seed = seed, MaxSeconds = maxSeconds }));
            }
        }
        return new LevelCheckRow(level, source.Name, source.Need, runs, problems);
    }

    public const string Header = "level name               passes  min  median  need  stars  peak  simSeconds  wallMs   speed";

    public static string Line(LevelCheckRow r)
    {
        var c = CultureInfo.InvariantCulture;
        string s = string.Format(c, "{0,5} {1,-18} {2,3}/{3,-3} {4,4} {5,7:0.#} {6,5} {7,6} {8,5} {9,11:0.0} {10,7} {11,6:0}x",
            r.Level, r.Name, r.Passes, r.Runs.Count, r.MinBucket, r.MedianBucket, r.Need, r.MinStars, r.PeakBalls, r.SimSeconds, r.WallMs, r.Speed);
        if (!r.Ok)
        {
            var fails = r.Runs.Select((x, i) => (x, seed: i + 1)).Where(t => t.x.Verdict != LevelRunResult.Success || t.x.Stars < 1)
                .Select(t => string.Format(c, "seed {0}: {1} {2}", t.seed, t.x.Verdict, t.x.Bucket));
            s += "  FAIL " + string.Join("; ", r.Problems.Concat(fails));
        }
        return s;
    }
}
