using System.Numerics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Regression;

/// <summary>Balls must never leave a closed maze that game code turns through its transform every step.</summary>
[Collection(WorkerPoolCollection.Name)]
public sealed class PhysicsContainmentTests
{
    [Theory]
    [InlineData(40, 5f)]
    [InlineData(500, 20f)]
    public void A_turning_maze_loses_no_ball(int balls, float seconds)
    {
        using var f = new PhysicsMazeFixture(balls);
        int steps = (int)(seconds / PhysicsScene.Dt);
        int worst = 0;
        for (int i = 0; i < steps; i += 25)
        {
            f.Scene.Steps(25);
            worst = Math.Max(worst, f.Escaped());
        }
        Assert.Equal(0, worst);
        // The maze really turned (it was driven, not left standing).
        Assert.NotEqual(Quaternion.Identity, f.Maze.Transform.Rotation);
    }

    [Fact]
    public void The_maze_pushes_balls_around_instead_of_passing_through_them()
    {
        // A ball resting on the floor of a maze that turns a quarter turn ends up resting on what was the side wall.
        using var f = new PhysicsMazeFixture(1);
        var turner = f.Maze.GetComponent<PhysicsTurner>()!;
        turner.amplitude = MathF.PI / 2f;
        turner.rate = 0.5f; // a quarter turn over about 3 s, then back
        f.Scene.Steps(150);
        Assert.Equal(0, f.Escaped());
        Assert.True(f.Balls[0].Transform.Position.Y < 0f);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(40f)]
    [InlineData(120f)]
    public void A_fast_ball_does_not_pass_a_thin_wall(float speed)
    {
        using var s = new PhysicsScene();
        s.Box(new Vector3(0, 0, 0), new Vector3(0.05f, 4, 4), name: "Wall");
        var ball = s.Ball(new Vector3(-1.5f, 0, 0), gravity: false);
        ball.velocity = new Vector3(speed, 0, 0);
        s.Steps(20);
        Assert.True(ball.Transform.Position.X < 0f, $"ball at {ball.Transform.Position} after hitting the wall at {speed} u/s");
    }

    [Fact]
    public void Without_the_guard_the_same_fast_ball_goes_through()
    {
        // Shows the guard is what holds the wall above: the solver alone lets a ball this fast through.
        using var s = new PhysicsScene();
        s.World.ContainmentGuard = false;
        s.Box(new Vector3(0, 0, 0), new Vector3(0.05f, 4, 4), name: "Wall");
        var ball = s.Ball(new Vector3(-1.5f, 0, 0), gravity: false);
        ball.velocity = new Vector3(120f, 0, 0);
        s.Steps(20);
        Assert.True(ball.Transform.Position.X > 0f);
    }
}
