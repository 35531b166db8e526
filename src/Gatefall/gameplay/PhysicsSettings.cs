using Gatefall.Platform;
using Gatefall.Platform.Physics;

namespace Gatefall.Gameplay;

/// <summary>The scene's physics tuning: substeps per physics step, applied when the object wakes.</summary>
/// <remarks>Main thread. Two substeps keep piles of small balls from sinking into each other while the
/// maze turns; more gave no visible gain for their cost.</remarks>
public sealed class PhysicsSettings : Behaviour
{
    public int substeps = 2;

    /// <summary>Solver threads; 0 uses every core once enough balls are live (see <see cref="PhysicsWorld.ParallelFromBodies"/>).</summary>
    public int threadCount;

    protected override void Awake()
    {
        if (GameObject.Runtime is not { } rt) return;
        var world = PhysicsWorld.For(rt);
        world.Substeps = substeps;
        world.ThreadCount = threadCount;
    }
}
