using System.Numerics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>The trajectory hash folds every step's bodies: the same run gives the same hash, and a difference of one
/// bit in one ball's start, or one step more, gives another.</summary>
public sealed class PhysicsTrajectoryHashTests
{
    private static (ulong Hash, long Steps) Run(bool hashes, int steps, float nudge = 0f)
    {
        using var s = new PhysicsScene();
        s.World.HashesTrajectory = hashes;
        s.Box(new Vector3(0, -0.5f, 0), new Vector3(3f, 0.2f, 1f), name: "Floor");
        for (int i = 0; i < 6; i++) s.Ball(new Vector3(-0.6f + 0.22f * i, 0.2f + 0.05f * i, 0f));
        var last = s.Ball(new Vector3(0.1f, 0.8f, 0f));
        // One unit in the last place of x: too little to see, enough to change the bits downstream.
        if (nudge != 0f) last.Transform.Position = new Vector3(MathF.BitIncrement(0.1f), 0.8f, 0f);
        s.Steps(steps);
        return (s.World.TrajectoryHash, s.World.HashedSteps);
    }

    [Fact]
    public void The_same_run_gives_the_same_hash_and_any_difference_another()
    {
        var a = Run(hashes: true, steps: 60);
        Assert.Equal(a, Run(hashes: true, steps: 60));
        Assert.Equal(60, a.Steps);
        Assert.NotEqual(a.Hash, Run(hashes: true, steps: 60, nudge: 1f).Hash);
        Assert.NotEqual(a.Hash, Run(hashes: true, steps: 61).Hash);
        // Off, nothing is folded.
        var off = Run(hashes: false, steps: 60);
        Assert.Equal(0, off.Steps);
        using var fresh = new PhysicsScene();
        Assert.Equal(fresh.World.TrajectoryHash, off.Hash);
    }
}
