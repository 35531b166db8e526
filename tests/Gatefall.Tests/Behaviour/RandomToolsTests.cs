/*
 * Checks the random picker for repeatability, even spread, use without an explicit generator, and
 * refusal of an empty list. The tests pass their own seeded GameRandom where the result must be
 * reproducible, so a failure there repeats on every run.
 */
using Gatefall.Framework;
using Gatefall.Platform;

namespace Gatefall.Tests.Behaviour;

public sealed class RandomToolsTests
{
    private static readonly string[] Skins = ["red", "green", "blue", "gold"];

    [Fact]
    public void The_same_seed_picks_the_same_sequence()
    {
        var r1 = new GameRandom(123);
        var r2 = new GameRandom(123);
        var first = Enumerable.Range(0, 50).Select(_ => RandomTools.PickRandomOne(Skins, r1)).ToArray();
        var second = Enumerable.Range(0, 50).Select(_ => RandomTools.PickRandomOne(Skins, r2)).ToArray();
        Assert.Equal(first, second);
        // Guards the comparison above: a picker stuck on one element would also give two equal
        // sequences.
        Assert.True(first.Distinct().Count() > 1, "fifty picks should not all be the same");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void Every_element_is_picked_about_equally_often(int count)
    {
        var values = Enumerable.Range(0, count).ToArray();
        var random = new GameRandom(2024);
        const int perElement = 2000;
        var hits = new int[count];
        for (int i = 0; i < perElement * count; i++) hits[RandomTools.PickRandomOne(values, random)]++;

        // Five standard deviations of a binomial count: a biased or off-by-one index fails this, chance does not.
        double sd = Math.Sqrt(perElement * (1 - 1.0 / count));
        // For two elements sd is sqrt(2000 * 0.5), about 31.6, so each count must lie within about
        // 159 of 2000. For one element sd is 0, and the extra 1 only leaves room for rounding.
        foreach (var h in hits) Assert.InRange(h, perElement - 5 * sd - 1, perElement + 5 * sd + 1);
    }

    [Fact]
    public void The_own_generator_picks_elements_of_the_list()
    {
        // The Runtime is not used by name; it is up for the overload that is called without a
        // generator.
        using var rt = new Runtime(new ManualClock());
        for (int i = 0; i < 100; i++) Assert.Contains(RandomTools.PickRandomOne(Skins), Skins);
    }

    [Fact]
    public void An_empty_list_is_refused_with_a_clear_error()
    {
        var e = Assert.Throws<ArgumentException>(() => RandomTools.PickRandomOne(Array.Empty<int>(), new GameRandom(1)));
        Assert.Contains("empty", e.Message);
    }
}
