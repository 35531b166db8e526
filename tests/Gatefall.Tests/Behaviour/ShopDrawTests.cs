/*
 * Checks the plan that ShopDraw.Plan returns: the candidate index for each hop, a pause for each
 * hop and the winner. The picking function is passed in and draws from a seeded GameRandom, so
 * every run repeats.
 */
using Gatefall.Economy;
using Gatefall.Platform;
using Gatefall.Platform.Tweening;

namespace Gatefall.Tests.Behaviour;

/// <summary>The coin-shop draw's plan: how many hops, over which candidates, with which pauses.</summary>
public sealed class ShopDrawTests
{
    /// <summary>
    /// Two or more candidates give one hop more than the turn count; a single one gives 1 hop, and
    /// none gives 0.
    /// </summary>
    public static TheoryData<int, int, int> Cases => new()
    {
        // candidates, turn count, hops expected
        { 0, 12, 0 },
        { 1, 12, 1 },
        { 2, 12, 13 },
        { 5, 12, 13 },
        { 9, 4, 5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_plan_hops_over_the_candidates_never_twice_in_a_row_with_pauses_from_shortest_to_longest(int candidates, int turns, int hopCount)
    {
        var random = new GameRandom(candidates * 31 + turns);
        var plan = ShopDraw.Plan(candidates, turns, 0.1f, 0.5f, ShopDraw.Curve(Ease.InQuad), l => l[random.Range(0, l.Count)]);
        Assert.Equal(hopCount, plan.Hops.Count);
        Assert.Equal(hopCount, plan.Pauses.Count);
        Assert.All(plan.Hops, i => Assert.InRange(i, 0, candidates - 1));
        Assert.All(plan.Hops.Zip(plan.Hops.Skip(1)), p => Assert.NotEqual(p.First, p.Second));
        // The winner is the last hop, or -1 when there was nothing to draw from.
        Assert.Equal(candidates == 0 ? -1 : plan.Hops[^1], plan.Winner);
        if (candidates == 1) Assert.Equal([ShopDraw.SingleRevealSeconds], plan.Pauses);
        if (candidates < 2) return;
        // Hop k waits 0.1 + 0.4 * k²/turns² (clamped at the longest); the pauses never shorten.
        for (int k = 1; k <= hopCount; k++)
            Assert.Equal(0.1f + 0.4f * MathF.Min(1f, (float)k * k / (turns * turns)), plan.Pauses[k - 1], 4);
        // With 12 turns, hop 6 waits 0.1 + 0.4 * 36/144 = 0.2 s, hop 12 reaches 0.5 and hop 13 is
        // held there.
        Assert.Equal(0.5f, plan.Pauses[^1], 4);
    }

    [Fact]
    public void With_two_candidates_the_highlight_alternates_and_either_can_win()
    {
        var winners = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            var random = new GameRandom(seed);
            var plan = ShopDraw.Plan(2, 12, 0.1f, 0.5f, ShopDraw.Curve(Ease.Linear), l => l[random.Range(0, l.Count)]);
            // Barring repeats leaves one choice per hop, so only the first pick is open; after 12
            // swaps the thirteenth hop equals it.
            for (int i = 1; i < plan.Hops.Count; i++) Assert.Equal(1 - plan.Hops[i - 1], plan.Hops[i]);
            winners.Add(plan.Winner);
        }
        Assert.Equal([0, 1], winners.Order());
    }
}
