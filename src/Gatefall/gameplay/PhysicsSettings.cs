using Gatefall.Platform;
using Gatefall.Platform.Physics;

namespace Gatefall.Gameplay;

/// <summary>The scene's physics tuning: substeps per physics step and the solver's iterations per substep, applied when
/// the object wakes; from <see cref="pileFromBodies"/> live balls on, each step solves with the pile's fewer iterations.</summary>
/// <remarks>Main thread. Two substeps keep piles of small balls from sinking into each other while the maze turns; more
/// gave no visible gain for their cost. The solve of one connected pile runs on one thread whatever the core count, so
/// its iterations are what a very large pile costs; a pile of thousands keeps its shape with four and two, while every
/// level (whose explosion bound stays under the threshold) keeps Jitter2's six and four and its tuned trajectories.
/// The choice follows the ball count of the last step, so a replay makes the same choices.</remarks>
public sealed class PhysicsSettings : Behaviour
{
    public int substeps = 2;

    /// <summary>Velocity iterations of each substep.</summary>
    public int solverIterations = 6;

    /// <summary>Relaxation iterations of each substep (the velocity pass after positions move).</summary>
    public int relaxationIterations = 4;

    /// <summary>Live dynamic bodies from which the pile's iterations apply; 0 never.</summary>
    public int pileFromBodies = 1000;

    public int pileSolverIterations = 4;

    public int pileRelaxationIterations = 2;

    /// <summary>Solver threads; 0 uses every core once enough balls are live (see <see cref="PhysicsWorld.ParallelFromBodies"/>).</summary>
    public int threadCount;

    /// <summary>The iterations a step with <paramref name="liveBodies"/> dynamic bodies solves with.</summary>
    public (int Solver, int Relaxation) IterationsFor(int liveBodies) =>
        pileFromBodies > 0 && liveBodies >= pileFromBodies
            ? (pileSolverIterations, pileRelaxationIterations)
            : (solverIterations, relaxationIterations);

    protected override void Awake()
    {
        if (GameObject.Runtime is not { } rt) return;
        var world = PhysicsWorld.For(rt);
        world.Substeps = substeps;
        world.SolverIterations = IterationsFor(0);
        world.ThreadCount = threadCount;
    }

    protected override void FixedUpdate()
    {
        if (GameObject.Runtime is not { } rt) return;
        var world = PhysicsWorld.For(rt);
        world.SolverIterations = IterationsFor(world.LiveDynamicBodies);
    }
}
