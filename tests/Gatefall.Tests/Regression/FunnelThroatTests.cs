using Gatefall.Gameplay.Levels;

namespace Gatefall.Tests.Regression;

/// <summary>
/// Balls were lost just above the bucket's throat: the guide reached over the ends of the funnel arms, so a ball
/// resting on an arm's lip was slammed down onto the lip's corner and it, or the ball falling beside it, was thrown
/// sideways off the funnel at about 21 u/s.
/// </summary>
public sealed class FunnelThroatTests
{
    /// <summary>Drops that each lost one ball that way (level, exit, maze angle).</summary>
    [Theory]
    [InlineData(2, 1, -45f)]
    [InlineData(5, 1, 45f)]
    [InlineData(11, 1, 45f)]
    [InlineData(15, 1, -45f)]
    [InlineData(17, 1, 45f)]
    [InlineData(19, 1, -45f)]
    [InlineData(23, 2, 45f)]
    [InlineData(25, 1, -135f)]
    public void Every_ball_dropped_out_of_the_exit_lands_in_the_bucket(int level, int exit, float angle)
    {
        var drop = ExitsCheck.Drop(level, exit, angle);
        Assert.True(drop.Dropped > 0, $"nothing left the maze: {drop}");
        Assert.Equal(0, drop.Lost);
    }
}
