using System.Numerics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Regression;

/// <summary>A replay of the same inputs must give the same bits, whatever the thread count.</summary>
public sealed class PhysicsDeterminismTests
{
    private static (Vector3[] Positions, Vector3[] Velocities) Run(int threads)
    {
        using var f = new PhysicsMazeFixture(120, threads);
        f.Scene.Steps(150);
        return (f.Balls.Select(b => b.Transform.Position).ToArray(), f.Balls.Select(b => b.velocity).ToArray());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    public void Two_identical_runs_give_bit_identical_results(int threadsA, int threadsB)
    {
        var a = Run(threadsA);
        var b = Run(threadsB);
        Assert.Equal(Bits(a.Positions), Bits(b.Positions));
        Assert.Equal(Bits(a.Velocities), Bits(b.Velocities));
        // The pile actually moved, so the comparison means something.
        Assert.Contains(a.Velocities, v => v.Length() > 0.1f);
    }

    private static int[] Bits(Vector3[] v) =>
        v.SelectMany(x => new[] { BitConverter.SingleToInt32Bits(x.X), BitConverter.SingleToInt32Bits(x.Y), BitConverter.SingleToInt32Bits(x.Z) }).ToArray();
}
