using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Regression;

/// <summary>
/// While the maze turned, a ball rolling along the inside of the top wall brushed the inner edge of the top exit's
/// volume and left it back into the maze; it was made heavy and counted exactly as if it had gone out.
/// </summary>
public sealed class ExitBrushTests : RuntimeFixture
{
    /// <summary>A 4 x 6 maze centred on (1, 2), an exit volume in its top wall reaching 0.4 past the edge.</summary>
    private static (Transform Maze, Transform Exit) Maze(float turn)
    {
        var maze = new GameObject("Maze").Transform;
        maze.Position = new Vector3(1f, 2f, 0f);
        var back = new GameObject(Ball.BackPlateName).Transform;
        back.SetParent(maze, worldPositionStays: false);
        back.LocalPosition = new Vector3(0f, 0f, -0.3f);
        back.LocalScale = new Vector3(4f, 6f, 0.1f);
        var exit = new GameObject("Exit 1").Transform;
        exit.SetParent(maze, worldPositionStays: false);
        exit.LocalPosition = new Vector3(0.5f, 3f, 0f);
        exit.LocalScale = new Vector3(1f, 0.8f, 0.5f);
        maze.LocalEulerAngles = new Vector3(0f, 0f, turn);
        return (maze, exit);
    }

    /// <summary>Where a ball is when it leaves the volume, in the maze's frame, and whether that is out of the maze.</summary>
    [Theory]
    [InlineData(0f, 0.5f, 2.45f, false)]   // just under the volume's inner edge, rolling along the top wall
    [InlineData(180f, 0.5f, 2.45f, false)] // the same with the maze upside down
    [InlineData(-135f, 0.9f, 2.6f, false)] // leaving past the volume's inner corner
    [InlineData(0f, 0.5f, 3.55f, true)]    // out through the volume's far face
    [InlineData(180f, 0.5f, 3.55f, true)]
    [InlineData(45f, 1.2f, 3.2f, true)]    // out past the volume's side, already beyond the maze's edge
    public void A_ball_counts_as_gone_only_once_it_is_past_the_maze_edge(float turn, float x, float y, bool outside)
    {
        var (maze, exit) = Maze(turn);
        var world = maze.TransformPoint(new Vector3(x, y, 0f));
        Assert.Equal(outside, Ball.IsOutsideMaze(exit, world));
    }

    /// <summary>The drops in which a ball brushing the top exit was counted as gone and then never reached the
    /// bucket: every ball that really leaves is still made heavy and followed, and none is lost.</summary>
    [Theory]
    [InlineData(22, 1, 180f)]
    [InlineData(23, 1, 180f)]
    [InlineData(24, 1, 180f)]
    public void Only_balls_that_left_the_maze_are_followed_to_the_bucket(int level, int exit, float angle)
    {
        var drop = ExitsCheck.Drop(level, exit, angle);
        Assert.True(drop.Dropped > 0, $"nothing left the maze: {drop}");
        Assert.Equal(0, drop.Lost);
    }
}
