using Gatefall.Economy;
using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform.Ads;
using Gatefall.Platform.Input;

namespace Gatefall.Tests.Behaviour;

/// <summary>A headless run takes the reward offers on its way from level to level and its last outcome says what it
/// earned: the bonus coins of the three-star levels and the skin of the skin reward after level 5, only when the
/// rewarded videos pay.</summary>
public sealed class HeadlessEconomyTests
{
    private static InputScript? Route(int level) => ReferenceRoute.Build(level, 3, false, out _);

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(0.0, false)]
    public void A_run_of_six_levels_earns_coins_and_a_skin_only_from_rewarded_videos_that_fill(double fill, bool pays)
    {
        var results = LevelRun.RunLevels(new LevelRunOptions
        {
            Level = null,
            Route = Route(1),
            RouteFor = Route,
            Levels = 6,
            Seed = 3,
            MaxSeconds = 40,
            Economy = EconomySummary.Snapshot,
            AdSim = AdSimProfile.Parse($$"""{ "networks": { "admob": { "rewarded": { "fill": {{fill.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "latency": [0.1, 0.2] } } } }"""),
        });

        Assert.Equal([1, 2, 3, 4, 5, 6], results.Select(r => r.Level));
        var earned = results[^1].Earned ?? throw new InvalidOperationException("the run read no economy");
        Assert.Null(results[0].Earned);
        if (pays)
        {
            Assert.True(earned.CoinsEarned >= 5000 && earned.CoinsEarned % 5000 == 0, $"earned {earned.CoinsEarned}");
            var skin = Assert.Single(earned.SkinsGained);
            Assert.Contains($"\"skinsGained\":[\"{skin}\"]", results[^1].ToJson());
        }
        else
        {
            Assert.Equal(0, earned.CoinsEarned);
            Assert.Empty(earned.SkinsGained);
        }
        Assert.Equal(earned.CoinsEarned, earned.Coins);
    }
}
