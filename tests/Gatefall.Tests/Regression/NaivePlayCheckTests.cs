using Gatefall.Gameplay.Levels;
using Xunit.Abstractions;

namespace Gatefall.Tests.Regression;

/// <summary>
/// From level 9 on no naive strategy passes a shipped level that is not a breather: a small run of what
/// `gatefall levels check` plays. Each level gets every fifth strategy on one seed, the choice shifted by the
/// level, so five neighbouring levels between them meet every strategy; the command plays all of them on three seeds.
/// </summary>
public sealed class NaivePlayCheckTests(ITestOutputHelper output)
{
    private const int Stride = 5;

    public static TheoryData<int> StrictLevels()
    {
        var data = new TheoryData<int>();
        for (int level = LevelChecklist.FirstStrictLevel; ReferenceRoute.SourceFor(level, out _) is { } source; level++)
            if (NaivePlay.MustFail(level, source)) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(StrictLevels))]
    public void No_naive_strategy_passes_the_level(int level)
    {
        var strategies = NaivePlay.Strategies.Where((_, i) => i % Stride == level % Stride).ToList();
        var runs = ParallelRuns.Map(strategies, st => new NaiveRun(st, 1, NaivePlay.PlayOne(level, st, 1, new Gatefall.Gameplay.LevelRunOptions().JitterBalls)));
        Assert.NotEmpty(runs);
        foreach (var r in runs) output.WriteLine($"{r.Strategy.Name}: {r.Result.Verdict} {r.Result.Bucket}");
        var passing = NaivePlay.Passing(runs);
        Assert.True(passing.Count == 0, string.Join("\n", passing));
    }
}
