/*
 * Checks the level checklist on made-up results, without playing a level, and the route arithmetic
 * on short hand-made routes. Good builds a row that passes, Case changes it for one named fault,
 * and Evaluate must then return just the message listed beside that name in Cases. The route tests
 * use steps of target angle, speed in degrees per second and hold in seconds, with the maze
 * starting at angle 0. Figures in the expected messages follow from the buckets given here, so the
 * two must be changed together.
 */
using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// The ship checklist's verdict on a level's runs, and the routes it plays besides the level's own:
/// a route cut part way (a mid-run state) and the sweeper taking over from it.
/// </summary>
public sealed class LevelChecklistTests
{
    private static LevelRunResult Run(int bucket, int need, string? verdict = null, int peak = 10)
    {
        // With need 20 the stars come at 20, 25 and 30. They depend on the bucket alone, so a run
        // marked Unfinished with 30 balls still carries three stars, which the "expert unfinished"
        // case uses.
        int stars = bucket >= Math.Ceiling(1.5 * need) ? 3 : bucket >= Math.Ceiling(1.25 * need) ? 2 : bucket >= need ? 1 : 0;
        return new LevelRunResult(9, 9, verdict ?? (bucket >= need ? LevelRunResult.Success : LevelRunResult.Fail), bucket, need, stars, peak, 20, 100);
    }

    private static IReadOnlyList<LevelRunResult> Buckets(int need, params int[] buckets) => buckets.Select(b => Run(b, need)).ToArray();

    /// <summary>
    /// Angles are targets, not increments: Spin makes two full turns, and Rock swings to 30 and
    /// then across to -30.
    /// </summary>
    private static readonly NaiveStrategy Spin = new("spin", [new RouteStep(720, 30, 5)]), Rock = new("rock", [new RouteStep(30, 90, 1), new RouteStep(-30, 90, 1)]);

    // Each bucket is one seed of the strategy, seeds from 1.
    private static IReadOnlyList<NaiveRun> Naive(int need, NaiveStrategy strategy, params int[] buckets) =>
        buckets.Select((b, i) => new NaiveRun(strategy, i + 1, Run(b, need))).ToArray();

    // Level 9, need 20, B 40: a reference spread of 23-25 (median 1.15 x need), an expert at 30 (three stars),
    // naive play and sweepers that empty the maze short of the need, and a level at rest without input.
    private static LevelChecklistRow Good(int level = 9) => new(level, "Fixture", 10, 20, 40,
        Buckets(20, 23, 23, 23, 24, 25), Buckets(20, 30, 30, 31, 30, 30),
        [.. Naive(20, Spin, 12, 8), .. Naive(20, Rock, 0, 3)], [Run(10, 20), Run(22, 20)],
        Run(0, 20, LevelRunResult.Unfinished), 0, [], [new ExitDrop(1, 0, 10, 0), new ExitDrop(1, 45, 10, 0)]);

    /// <summary>
    /// Maps a case name to the only message expected, or to null where the row must pass. A name
    /// added here also needs an arm in Case.
    /// </summary>
    public static TheoryData<string, string?> Cases() => new()
    {
        { "as made", null },
        { "one reference run fails", "reference fails on 1 of 5 seeds (seed 1: unfinished 23)" },
        { "worst run too close to the need", "worst reference run 21 is below need + max(2, 5%) = 22" },
        { "need far below the median", "median 28 is 1.40 x need 20, not about 1.15" },
        { "need above the median", "median 42 is 1.05 x need 40, not about 1.15" },
        { "reference reaches three stars", "1 reference runs reach three stars (30)" },
        { "teaching level with a tight need", "median 24 is below 1.6 x need 20" },
        { "teaching level may reach three stars", null },
        { "expert short of three stars", "expert reaches three stars on 3 of 5 seeds (want 4)" },
        { "expert unfinished", "expert reaches three stars on 3 of 5 seeds (want 4)" },
        { "naive play passes", "naive 'rock' passes 1 of 2 (buckets 3 20)" },
        { "sweeper leaves balls", "sweeper leaves balls in the maze on 1 of 2 runs (mid-run state 1: 4 out)" },
        { "more balls than the bound", "peak 41 balls is above B = 40" },
        { "a chain loads without input", "without input: bucket 0, peak 10 of 10, 1 chains loaded, unfinished" },
        { "a ball counted without input", "without input: bucket 1, peak 10 of 10, 0 chains loaded, unfinished" },
        { "a route that cannot be placed", "Level 9 did not load" },
        { "an exit loses a ball past the funnel", "exit 1 at 90° loses 1 of 10 balls past the funnel" },
        { "a large drop may lose two percent", null },
    };

    /// <summary>
    /// Works on a fresh row and copies it with the change, so cases cannot affect each other. A
    /// name without an arm throws and does not quietly pass as a good row.
    /// </summary>
    private static LevelChecklistRow Case(string name)
    {
        var g = Good();
        // Some of the limits, worked out: need 20 allows a worst run of 20 + max(2, 1) = 22, so 21
        // fails. Level 5 is judged as a teaching level, whose median must reach 1.6 x 20 = 32, so
        // 24 fails and 33 passes. Expert buckets 28 and 26 earn only two stars, leaving 3 of 5.
        // Losing 1 ball of 10 at an exit is 10% and is reported, while 2 of 100 is 2% and is
        // allowed.
        return name switch
        {
            "as made" => g,
            "one reference run fails" => g with { Reference = [Run(23, 20, LevelRunResult.Unfinished), .. Buckets(20, 23, 23, 24, 25)] },
            "worst run too close to the need" => g with { Reference = Buckets(20, 21, 23, 23, 24, 25) },
            "need far below the median" => g with { Reference = Buckets(20, 27, 28, 28, 28, 29) },
            "need above the median" => g with { Need = 40, Reference = Buckets(40, 42, 42, 42, 43, 44) },
            "reference reaches three stars" => g with { Reference = Buckets(20, 23, 23, 23, 24, 30) },
            "teaching level with a tight need" => Good(5) with { Naive = [], Reference = Buckets(20, 23, 23, 24, 25, 26) },
            "teaching level may reach three stars" => Good(5) with { Naive = [], Reference = Buckets(20, 32, 32, 33, 34, 40) },
            "expert short of three stars" => g with { Expert = Buckets(20, 30, 30, 31, 28, 26) },
            "expert unfinished" => g with { Expert = [.. Buckets(20, 30, 30, 31), Run(30, 20, LevelRunResult.Unfinished), Run(31, 20, LevelRunResult.Unfinished)] },
            "naive play passes" => g with { Naive = [.. Naive(20, Spin, 12, 8), .. Naive(20, Rock, 3, 20)] },
            "sweeper leaves balls" => g with { Sweeps = [Run(10, 20), Run(4, 20, LevelRunResult.Unfinished)] },
            "more balls than the bound" => g with { Sweeps = [Run(10, 20), Run(22, 20, peak: 41)] },
            "a chain loads without input" => g with { IdleChains = 1 },
            "a ball counted without input" => g with { Idle = Run(1, 20, LevelRunResult.Unfinished) },
            "a route that cannot be placed" => g with { Faults = ["Level 9 did not load"] },
            "an exit loses a ball past the funnel" => g with { Exits = [.. g.Exits!, new ExitDrop(1, 90, 10, 1)] },
            "a large drop may lose two percent" => g with { Exits = [.. g.Exits!, new ExitDrop(2, 0, 100, 2)] },
            _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such case"),
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_checklist_item_is_reported_on_its_own(string name, string? expected)
    {
        var problems = LevelChecklist.Evaluate(Case(name));
        // Compares the whole list, so a second message set off by the same change fails the case
        // as surely as a missing one.
        Assert.Equal(expected is null ? [] : [expected], problems);
    }

    [Fact]
    public void The_table_line_shows_the_figures_and_the_verdict()
    {
        // The parts follow from Good: 23/23/25 are the lowest, median and highest reference
        // buckets, 4/4 are the naive runs that fail, and "still" means nothing happened without
        // input.
        var line = LevelChecklist.Line(Good());
        foreach (var part in new[] { "Fixture", "23/23/25", "0/5", "5/5", "4/4 fail", "2/2", "still", "2/2 ok", " ok" })
            Assert.Contains(part, line);
        // Rock's second run reaches 20, the need, so only three of the four naive runs still fail.
        Assert.Contains("3/4 fail", LevelChecklist.Line(Case("naive play passes")));
        Assert.Contains("moved", LevelChecklist.Line(Case("a chain loads without input")));
        // The case adds a third exit drop to the two good ones, and that one loses a ball.
        Assert.Contains("2/3 ok", LevelChecklist.Line(Case("an exit loses a ball past the funnel")));
        Assert.Contains("FAIL naive 'rock' passes", LevelChecklist.Line(Case("naive play passes")));
    }

    /// <summary>
    /// Lasts 6.5 s: 25° at 50°/s takes 0.5 s, the hold ends at 2.5 s, the 50° swing back ends at
    /// 3.5 s, and the last hold adds 3 s.
    /// </summary>
    private static readonly RouteStep[] TwoTilts = [new(25, 50, 2), new(-25, 50, 3)];

    /// <summary>
    /// A cut during a turn shortens the angle and drops the hold: 3.0 s is 0.5 s into the swing
    /// back, so the maze is at 25 - 25 = 0. A cut during a hold shortens the hold: 4.5 s leaves 1 s
    /// of the second. 10 s is past the end and keeps the route whole.
    /// </summary>
    public static TheoryData<double, float[], float[], float> Cuts() => new()
    {
        // seconds, angles kept, holds kept, where the maze is left
        { 0, [], [], 0 },
        { 0.25, [12.5f], [0], 12.5f },
        { 1.5, [25], [1], 25 },
        { 3.0, [25, 0], [2, 0], 0 },
        { 4.5, [25, -25], [2, 1], -25 },
        { 10, [25, -25], [2, 3], -25 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_route_cut_part_way_stops_where_the_maze_is_at_that_time(double seconds, float[] angles, float[] holds, float left)
    {
        var cut = ChecklistRoutes.Cut(TwoTilts, seconds, out float angle);
        Assert.Equal(angles, cut.Select(s => s.Angle), (a, b) => Math.Abs(a - b) < 1e-3f);
        Assert.Equal(holds, cut.Select(s => s.Hold), (a, b) => Math.Abs(a - b) < 1e-3f);
        Assert.Equal(left, angle, 1e-3f);
        // The cut route must last as long as was asked, or the full 6.5 s when more was asked.
        Assert.Equal(Math.Min(seconds, ChecklistRoutes.Duration(TwoTilts)), ChecklistRoutes.Duration(cut), 1e-6);
    }

    [Fact]
    public void The_sweeper_rocks_and_turns_round_from_where_the_route_left_the_maze()
    {
        var steps = ChecklistRoutes.SweepFrom(TwoTilts, 1.5);
        // At 1.5 s the cut route is a single step, so skipping one leaves the sweeper's own part.
        var sweep = steps.Skip(1).Select(s => s.Angle).ToArray();
        Assert.Equal([30, -30, 360, 0, 30, -30, 30, -30, 0], sweep);
        // The sweep is centred on the full turn nearest to the start angle: from 25 that is 0,
        // giving 30 and -30, and from 350 it is 360, giving 390 and 330.
        Assert.Equal([390, 330, 720, 360], ChecklistRoutes.Sweeper(350).Take(4).Select(s => s.Angle));
        // Rocking and both full turns fit the sweeper's minute with time left to drain.
        Assert.InRange(ChecklistRoutes.Duration(ChecklistRoutes.Sweeper()), 30, ChecklistRoutes.SweeperSeconds - 3);
    }

    [Theory]
    [InlineData(true, 360)]
    [InlineData(false, -360)]
    public void Naive_play_turns_once_round_and_back(bool clockwiseFirst, float turn)
    {
        var steps = ChecklistRoutes.Naive(clockwiseFirst);
        // The second target is 0, so the maze unwinds the full turn and does not go on round.
        Assert.Equal([turn, 0f], steps.Select(s => s.Angle));
        Assert.All(steps, s => Assert.Equal(ChecklistRoutes.SlowSpeed, s.Speed));
    }
}
