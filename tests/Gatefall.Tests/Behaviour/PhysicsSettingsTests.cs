/*
 * Checks which pair of solver and relaxation iterations the physics world holds after stepping
 * with a given number of balls. Each test adds a PhysicsSettings with its own threshold, runs a
 * few fixed steps and reads the pair back from PhysicsWorld.
 */
using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Physics;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>A large pile solves with fewer iterations than a level's few balls; the choice follows the balls of the
/// last step.</summary>
public sealed class PhysicsSettingsTests : RuntimeFixture
{
    private const float Step = 0.02f;

    private PhysicsSettings Settings(int pileFrom)
    {
        var s = new GameObject("Physics").AddComponent<PhysicsSettings>();
        s.pileFromBodies = pileFrom;
        return s;
    }

    /// <summary>
    /// Balls are small, spaced 0.5 apart and free of gravity, so they stay where they are put and
    /// only their number matters.
    /// </summary>
    private static GameObject Ball(int i)
    {
        var go = new GameObject("Ball") { Tag = "Ball" };
        go.Transform.Position = new Vector3(i * 0.5f, 0f, 0f);
        go.Transform.LocalScale = new Vector3(0.2f);
        go.AddComponent<SphereCollider>();
        go.AddComponent<Rigidbody>().useGravity = false;
        return go;
    }

    [Theory]
    [InlineData(0, 3, 6, 4)]
    [InlineData(2, 3, 6, 4)]
    [InlineData(3, 3, 4, 2)]
    [InlineData(5, 3, 4, 2)]
    [InlineData(5, 0, 6, 4)]
    public void Steps_with_at_least_the_pile_count_of_balls_take_the_pile_iterations(int balls, int pileFrom, int solver, int relaxation)
    {
        // The threshold is inclusive: with 3, two balls give (6, 4) and three give (4, 2). A
        // threshold of 0 turns the switch off, so five balls keep (6, 4).
        Settings(pileFrom);
        for (int i = 0; i < balls; i++) Ball(i);
        Frames(3, Step);
        Assert.Equal((solver, relaxation), PhysicsWorld.For(Rt).SolverIterations);
    }

    [Fact]
    public void A_pile_that_shrinks_below_the_count_goes_back_to_the_level_iterations()
    {
        Settings(3);
        var balls = Enumerable.Range(0, 4).Select(Ball).ToList();
        Frames(3, Step);
        Assert.Equal((4, 2), PhysicsWorld.For(Rt).SolverIterations);
        GameObject.Destroy(balls[0]);
        GameObject.Destroy(balls[1]);
        // Two of four balls are left, below the threshold of 3.
        Frames(3, Step);
        Assert.Equal((6, 4), PhysicsWorld.For(Rt).SolverIterations);
    }
}
