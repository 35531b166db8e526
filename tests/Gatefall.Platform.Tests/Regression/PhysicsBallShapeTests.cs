using System.Numerics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Regression;

/// <summary>Balls whose boxes the broad phase grows less (<see cref="Physics.BallShape"/>) must give the very
/// trajectories of Jitter2's plain spheres, every body's bits on every step, while the candidate-pair table shrinks.</summary>
[Collection(WorkerPoolCollection.Name)]
public sealed class PhysicsBallShapeTests
{
    private const int Balls = 240, Steps = 200;

    private static (ulong Hash, int[] Bits, bool Moved, int MeanPairs) Run(bool ballShapes, bool mazeIsOneBody, int threads)
    {
        using var f = new PhysicsMazeFixture(Balls, threads, mazeIsOneBody);
        f.Scene.World.ParallelFromBodies = 1;
        f.Scene.World.BallShapes = ballShapes;
        f.Scene.World.HashesTrajectory = true;
        long pairs = 0;
        for (int i = 0; i < Steps; i++)
        {
            f.Scene.Steps(1);
            pairs += f.Scene.World.CandidatePairTable.Pairs;
        }
        var bits = f.Balls.SelectMany(b => Bits(b.Transform.Position).Concat(Bits(b.velocity)).Concat(Bits(b.angularVelocity))).ToArray();
        return (f.Scene.World.TrajectoryHash, bits, f.Balls.Any(b => b.velocity.Length() > 0.5f), (int)(pairs / Steps));
    }

    private static IEnumerable<int> Bits(Vector3 v) =>
        [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];

    [Theory]
    [InlineData(false, 1)] // walls and plates as separate static objects turned by their parent
    [InlineData(true, 1)]  // the maze as one kinematic body, as levels build it
    [InlineData(true, 0)]  // the same on the worker threads
    public void Ball_shapes_give_the_same_bits_as_plain_spheres_with_fewer_candidate_pairs(bool mazeIsOneBody, int threads)
    {
        var plain = Run(ballShapes: false, mazeIsOneBody, threads);
        var balls = Run(ballShapes: true, mazeIsOneBody, threads);
        Assert.True(plain.Moved, "the pile moved, so the comparison means something");
        Assert.Equal(plain.Bits, balls.Bits);
        Assert.Equal(plain.Hash, balls.Hash);
        // The smaller boxes took effect: the turning pile kept markedly fewer candidate pairs.
        Assert.True(balls.MeanPairs < plain.MeanPairs * 0.9, $"pairs {balls.MeanPairs} with ball shapes against {plain.MeanPairs}");
    }
}
