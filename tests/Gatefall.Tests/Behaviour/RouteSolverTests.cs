/*
 * Checks the route solver from its parts up to a whole search: the score of one run, the routes it
 * generates, the report on a result, and Solve itself. The first three need no level to be played,
 * as R and hand-built SolveResults stand in for real runs. Randomness comes from fixed seeds, so a
 * failure can be repeated.
 */
using System.Text.Json;
using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;

namespace Gatefall.Tests.Behaviour;

/// <summary>The route solver: how it scores runs, the routes it may try, what it reports, and a small search on level 1.</summary>
public sealed class RouteSolverTests
{
    /// <summary>
    /// Only the verdict and the bucket count vary; the other values are fixed filler, apart from
    /// the flag that turns to 1 once the bucket reaches 6.
    /// </summary>
    private static LevelRunResult R(string verdict, int bucket) => new(1, 0, verdict, bucket, 6, bucket >= 6 ? 1 : 0, 10, 20, 100);

    [Theory]
    [InlineData(LevelRunResult.Success, 10, 10)]
    [InlineData(LevelRunResult.Fail, 4, 1)]
    [InlineData(LevelRunResult.Unfinished, 8, 2)]
    public void A_passed_run_scores_its_bucket_and_any_other_a_quarter(string verdict, int bucket, double score)
    {
        Assert.Equal(score, RouteSolver.Score(R(verdict, bucket)));
    }

    [Fact]
    public void Every_route_it_tries_turns_at_most_half_round_per_step_with_a_speed_and_hold_from_its_sets()
    {
        var rnd = new Random(3);
        var route = RouteSolver.RandomRoute(rnd);
        for (int i = 0; i < 2000; i++)
        {
            // A fresh route every 50 rounds and mutations of mutations between them, up to 49 in a
            // row, so a limit that slips a little with each change would show.
            route = i % 50 == 0 ? RouteSolver.RandomRoute(rnd) : RouteSolver.Mutate(route, rnd);
            Assert.InRange(route.Length, 1, RouteSolver.MaxSteps);
            float prev = 0;
            foreach (var s in route)
            {
                // The turn is measured from the previous step's angle, and from 0 for the first.
                // The lower bound rules out a step that does not turn at all.
                Assert.InRange(Math.Abs(s.Angle - prev), 1e-3f, 180f);
                Assert.Contains(s.Speed, RouteSolver.Speeds);
                Assert.True(s.Hold > 0);
                prev = s.Angle;
            }
        }
    }

    /// <summary>
    /// The limit for an own median of 40 is 44, and it must be exceeded: a median of 44 is no bug,
    /// 45 is. With no own median there is nothing to beat, however high the buckets.
    /// </summary>
    public static TheoryData<int[], double?, bool> Beats => new()
    {
        // the solver route's buckets on the seeds, the level's own best median, whether that is a level bug
        { [40, 40, 41], 40, false },
        { [44, 44, 45], 40, false },
        { [45, 45, 46], 40, true },
        { [90, 90, 90], null, false },
    };

    [Theory]
    [MemberData(nameof(Beats))]
    public void A_route_more_than_ten_percent_above_the_levels_own_best_is_a_level_bug(int[] buckets, double? own, bool bug)
    {
        var r = new SolveResult(9, [new RouteStep(25, 60, 5)], buckets.Select(b => R(LevelRunResult.Success, b)).ToArray(), 10, own);
        Assert.Equal(bug, r.BeatsOwnRoute);
        Assert.Equal(bug, RouteSolver.Line(r, "L09").Contains("LEVEL BUG"));
    }

    [Fact]
    public void A_small_search_finds_a_passing_route_for_the_first_level_in_the_form_a_level_file_takes()
    {
        // The time budget is unlimited so that only the 24 evaluations end the search; a time
        // limit would make the result depend on the machine's speed.
        var options = new SolverOptions { MaxEvaluations = 24, BudgetSeconds = double.MaxValue, Seeds = 2, SearchSeed = 5 };
        var r = RouteSolver.Solve(1, options);

        Assert.Equal(24, r.Evaluations);
        Assert.Equal(2, r.Runs.Count);
        Assert.Equal(r.Runs.Count, r.Passes);
        var parsed = JsonSerializer.Deserialize<RouteStep[]>(r.RouteJson())!;
        Assert.Equal(r.Route.Select(s => (s.Angle, s.Speed, s.Hold)), parsed.Select(s => (s.Angle, s.Speed, s.Hold)));
        // The same search seed plays the same routes.
        Assert.Equal(r.RouteJson(), RouteSolver.Solve(1, options).RouteJson());
    }
}
