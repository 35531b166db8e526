/*
 * Checks the rules and reports of NaivePlay without playing a level. The strategies are inspected
 * as data: lists of route steps, each with an angle, a speed and a hold. The reports are computed
 * from hand-built run results, so the expected texts follow from the verdicts and bucket counts
 * given here. Two small level descriptions are parsed to see where the breather mark comes from.
 */
using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;

namespace Gatefall.Tests.Behaviour;

/// <summary>
/// The naive strategies the level check plays against every level from 9 on: which levels must fail them,
/// what the strategies do with the maze, and how a pass is reported.
/// </summary>
public sealed class NaivePlayTests
{
    [Theory]
    [InlineData(8, false, false)]
    [InlineData(9, false, true)]
    [InlineData(16, true, false)]
    [InlineData(17, false, true)]
    public void Naive_play_must_fail_from_level_nine_except_on_breathers(int level, bool breather, bool mustFail)
    {
        // Both conditions are needed: level 8 is exempt by number and level 16 by its breather
        // mark, while 9 and 17 must fail naive play.
        Assert.Equal(mustFail, NaivePlay.MustFail(level, new LevelSource { Name = "Fixture", Breather = breather }));
    }

    [Fact]
    public void A_description_marks_a_breather()
    {
        Assert.True(LevelSourceReader.Read("""{"name": "L16_Fixture", "breather": true}""", "L16_Fixture").Breather);
        Assert.False(LevelSourceReader.Read("""{"name": "L17_Fixture"}""", "L17_Fixture").Breather);
    }

    [Fact]
    public void The_strategies_cover_no_input_holding_rocking_and_spinning_both_ways()
    {
        var all = NaivePlay.Strategies;
        // A pass is reported by strategy name alone, so two strategies sharing a name could not be
        // told apart.
        Assert.Equal(all.Count, all.Select(s => s.Name).Distinct().Count());
        Assert.Contains(all, s => s.Steps.Count == 0);
        // Every held or rocked tilt, and every spin, is played starting to each side.
        foreach (var s in all.Where(s => s.Steps.Count > 0))
            Assert.Contains(all, o => o.Steps.Count == s.Steps.Count && o.Steps.Zip(s.Steps).All(p => p.First.Angle == -p.Second.Angle));
        Assert.Contains(all, s => s.Steps.Count == 1 && Math.Abs(s.Steps[0].Angle) < 180 && s.Steps[0].Hold >= 30);
        Assert.Contains(all, s => s.Steps.Count == 1 && Math.Abs(s.Steps[0].Angle) >= 720 && s.Steps[0].Speed <= NaivePlay.SlowSpin);
        Assert.Contains(all, s => s.Steps.Count == 1 && Math.Abs(s.Steps[0].Angle) >= 720 && s.Steps[0].Speed >= NaivePlay.FastSpin);
        Assert.True(all.Count(s => s.Name.StartsWith("rock", StringComparison.Ordinal)) >= 6);
    }

    [Theory]
    [InlineData(20f, 0.5f, 1)]
    [InlineData(70f, 2.5f, -1)]
    public void Rocking_swings_between_the_two_sides_for_a_minute_and_ends_level(float amplitude, float hold, int first)
    {
        var steps = NaivePlay.Rock(amplitude, hold, first);
        // The last step only brings the maze back to level. It is cut off here because its angle
        // of 0 would break the mirrored-angle check below.
        var swings = steps[..^1];
        Assert.Equal(first * amplitude, swings[0].Angle);
        Assert.All(swings.Zip(swings.Skip(1)), p => Assert.Equal(-p.First.Angle, p.Second.Angle));
        Assert.All(swings, s => Assert.Equal(hold, s.Hold));
        Assert.Equal(0f, steps[^1].Angle);
        // Swings are whole, so the total may overshoot the play time by at most one: a turn from
        // side to side of twice the amplitude, plus its hold.
        Assert.InRange(ChecklistRoutes.Duration(swings), NaivePlay.PlaySeconds, NaivePlay.PlaySeconds + 2 * amplitude / NaivePlay.RockSpeed + hold);
    }

    [Fact]
    public void A_pass_names_the_strategy_and_its_counts_and_a_fail_names_nothing()
    {
        static LevelRunResult R(int bucket, string verdict) => new(9, 8, verdict, bucket, 20, bucket >= 20 ? 1 : 0, 30, 30, 100);
        var hold = new NaiveStrategy("hold 20° right", [new RouteStep(20, 60, 60)]);
        var none = new NaiveStrategy("no input", []);
        var runs = new[]
        {
            new NaiveRun(hold, 1, R(24, LevelRunResult.Success)), new NaiveRun(hold, 2, R(12, LevelRunResult.Fail)),
            // Enough balls in the bucket but the maze never emptied: no verdict, so no pass.
            new NaiveRun(none, 1, R(22, LevelRunResult.Unfinished)), new NaiveRun(none, 2, R(0, LevelRunResult.Unfinished)),
        };
        Assert.Equal(["naive 'hold 20° right' passes 1 of 2 (buckets 24 12)"], NaivePlay.Passing(runs));
        Assert.Equal("3/4 fail", NaivePlay.Cell(runs));
        // Without the first run no Success verdict is left, so nothing is reported despite the
        // bucket of 22.
        Assert.Empty(NaivePlay.Passing(runs[1..]));
    }
}
