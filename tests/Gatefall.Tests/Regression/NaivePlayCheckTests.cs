using Gatefall.Gameplay.Levels;
using Xunit.Abstractions;

namespace Gatefall.Tests.Regression;

/// <summary>
/// From level 9 on no naive strategy passes a shipped level that is not a breather: a small run of what
/// `gatefall levels check` plays (every strategy on one seed here; the command's default is three).
/// </summary>
public sealed class NaivePlayCheckTests(ITestOutputHelper output)
{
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
        var runs = NaivePlay.Play(level, seeds: 1, new Gatefall.Gameplay.LevelRunOptions().JitterBalls);
        Assert.Equal(NaivePlay.Strategies.Count, runs.Count);
        foreach (var r in runs) output.WriteLine($"{r.Strategy.Name}: {r.Result.Verdict} {r.Result.Bucket}");
        var passing = NaivePlay.Passing(runs);
        Assert.True(passing.Count == 0, string.Join("\n", passing));
    }
}
