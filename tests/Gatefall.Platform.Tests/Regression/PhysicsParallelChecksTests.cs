using System.Numerics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Regression;

/// <summary>The checks after a step (bodies gone non-finite, balls the containment guard puts back) run on the
/// workers after a parallel step; they must take out the same bodies and put back the same balls, to the bit, as
/// the same checks on one thread.</summary>
[Collection(WorkerPoolCollection.Name)]
public sealed class PhysicsParallelChecksTests
{
    private const int Balls = 200, Steps = 150;

    private static (int[] Bits, long Fixes, int Quarantined, int MostParts) Run(int threads)
    {
        using var f = new PhysicsMazeFixture(Balls, threads);
        // Fast enough that the pile is pressed into the walls and the guard has work.
        var turner = f.Maze.GetComponent<PhysicsTurner>()!;
        turner.amplitude = 2.5f;
        turner.rate = 3f;
        f.Scene.World.ParallelFromBodies = 0;
        f.Scene.World.CheckItemsPerPart = 16;
        // A ball on its own outside the maze, to be given a velocity that is not a number.
        var lone = f.Scene.Ball(new Vector3(10f, 0f, 0f), gravity: false, name: "Lone");
        int most = 0;
        for (int i = 0; i < Steps; i++)
        {
            // The solver carries the velocity into its position; the check after the step takes it out.
            if (i == 40) lone.velocity = new Vector3(float.NaN, 0f, 0f);
            f.Scene.Steps(1);
            most = Math.Max(most, f.Scene.World.LastCheckParts);
        }
        var bits = f.Balls.SelectMany(b => Bits(b.Transform.Position).Concat(Bits(b.velocity))).ToArray();
        return (bits, f.Scene.World.GuardCorrections, f.Scene.World.QuarantinedBodies, most);
    }

    private static IEnumerable<int> Bits(Vector3 v) =>
        [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];

    [Fact]
    public void Checks_split_over_the_workers_match_the_checks_on_one_thread()
    {
        var one = Run(threads: 1);
        var split = Run(threads: 0);
        Assert.Equal(1, one.MostParts);
        Assert.InRange(split.MostParts, 2, int.MaxValue);
        Assert.InRange(one.Fixes, 20, long.MaxValue);
        Assert.Equal((one.Fixes, 1), (split.Fixes, split.Quarantined));
        Assert.Equal(1, one.Quarantined);
        Assert.Equal(one.Bits, split.Bits);
    }
}
