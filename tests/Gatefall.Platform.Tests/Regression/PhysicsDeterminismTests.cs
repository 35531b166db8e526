using System.Numerics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Regression;

/// <summary>A replay of the same inputs must give the same bits, whatever the thread count, and whether a run
/// crosses the body count from which the step goes onto the worker threads.</summary>
[Collection(WorkerPoolCollection.Name)]
public sealed class PhysicsDeterminismTests
{
    private const int Balls = 120, Steps = 150;

    /// <summary>Runs the pile; the step is parallel from <paramref name="parallelFrom"/> live bodies, lowered to
    /// <paramref name="parallelFromLater"/> half-way.</summary>
    private static (Vector3[] Positions, Vector3[] Velocities, bool[] Parallel) Run(int threads, int parallelFrom, int parallelFromLater)
    {
        using var f = new PhysicsMazeFixture(Balls, threads);
        var parallel = new bool[Steps];
        f.Scene.World.ParallelFromBodies = parallelFrom;
        for (int i = 0; i < Steps; i++)
        {
            if (i == Steps / 2) f.Scene.World.ParallelFromBodies = parallelFromLater;
            f.Scene.Steps(1);
            parallel[i] = f.Scene.World.LastStepParallel;
        }
        return (f.Balls.Select(b => b.Transform.Position).ToArray(), f.Balls.Select(b => b.velocity).ToArray(), parallel);
    }

    [Theory]
    // threads, from, from later: the two runs compared
    [InlineData(1, 0, 0, 1, 0, 0)]                  // single-threaded twice
    [InlineData(0, 0, 0, 0, 0, 0)]                  // all cores twice
    [InlineData(1, 0, 0, 0, 0, 0)]                  // single against all cores
    [InlineData(1, 0, 0, 0, Balls + 1, 0)]          // all cores only from half-way, as a pile grows past the threshold
    [InlineData(0, Balls + 1, Balls + 1, 0, 0, 0)]  // below the threshold the step stays on the calling thread
    public void Two_runs_give_bit_identical_results(int threadsA, int fromA, int laterA, int threadsB, int fromB, int laterB)
    {
        var a = Run(threadsA, fromA, laterA);
        var b = Run(threadsB, fromB, laterB);
        Assert.Equal(Bits(a.Positions), Bits(b.Positions));
        Assert.Equal(Bits(a.Velocities), Bits(b.Velocities));
        // The pile actually moved, so the comparison means something.
        Assert.Contains(a.Velocities, v => v.Length() > 0.1f);
        Assert.Equal(Expected(threadsB, fromB, laterB), b.Parallel);
    }

    private static bool[] Expected(int threads, int from, int later) =>
        Enumerable.Range(0, Steps).Select(i => threads != 1 && Balls >= (i < Steps / 2 ? from : later)).ToArray();

    private static int[] Bits(Vector3[] v) =>
        v.SelectMany(x => new[] { BitConverter.SingleToInt32Bits(x.X), BitConverter.SingleToInt32Bits(x.Y), BitConverter.SingleToInt32Bits(x.Z) }).ToArray();
}
