using Gatefall.Framework;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// A run booted with a seed repeats the picks of the reward pop-ups and the coin shop as well as the game's own
/// draws: the pick generator used to seed itself from the wall clock's milliseconds even then, so the skin a
/// reward offered changed from run to run.
/// </summary>
public sealed class SeededPickTests
{
    private static readonly int[] Values = Enumerable.Range(0, 1000).ToArray();

    private static int[] Picks(int seed)
    {
        using var h = GameHarness.Start(new GameHarnessOptions
        {
            Seed = seed,
            Resources = GameHarness.FixtureResources(("L1", GameHarness.HoldingLevel("L1"))),
        });
        return Enumerable.Range(0, 8).Select(_ => RandomTools.PickRandomOne(Values)).ToArray();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void The_same_seed_draws_the_same_picks_and_another_seed_other_picks(int seed)
    {
        var first = Picks(seed);
        // The second boot must fall in another millisecond, or a wall-clock seed would repeat the picks too.
        int ms = DateTime.Now.Millisecond;
        SpinWait.SpinUntil(() => DateTime.Now.Millisecond != ms);
        Assert.Equal(first, Picks(seed));
        Assert.NotEqual(first, Picks(seed + 1));
    }
}
