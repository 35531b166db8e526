using Gatefall.Platform.Physics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>Jitter2's workers spin between parallel steps only while some world keeps stepping in parallel; they must
/// not keep cores busy in a paused game, in the hall, or after the world is gone.</summary>
[Collection(WorkerPoolCollection.Name)]
public sealed class PhysicsWorkerPoolTests
{
    private const int Balls = 200;

    private static void WithIdleSpin(TimeSpan limit, Action body)
    {
        var was = PhysicsWorld.WorkerIdleSpin;
        PhysicsWorld.WorkerIdleSpin = limit;
        try { body(); }
        finally { PhysicsWorld.WorkerIdleSpin = was; }
    }

    private static PhysicsMazeFixture ParallelPile()
    {
        var f = new PhysicsMazeFixture(Balls, threads: 0);
        f.Scene.Steps(3);
        Assert.True(f.Scene.World.LastStepParallel, "the pile is large enough to step on the workers");
        return f;
    }

    [Fact]
    public void Workers_sleep_once_no_world_has_stepped_in_parallel_for_the_idle_limit()
    {
        WithIdleSpin(TimeSpan.FromMilliseconds(40), () =>
        {
            using var f = ParallelPile();
            // The game stops stepping (paused, or gone to the hall) but the world stays.
            Eventually.Holds(() => !WorkerPool.Spinning && WorkerPool.WorkersAsleep, "the workers sleep", limit: TimeSpan.FromSeconds(10));
            // Stepping again wakes them for the step and leaves them spinning for the next.
            f.Scene.Steps(1);
            Assert.True(f.Scene.World.LastStepParallel);
        });
    }

    [Fact]
    public void A_world_going_away_puts_the_workers_to_sleep_at_once()
    {
        WithIdleSpin(TimeSpan.FromSeconds(30), () =>
        {
            var f = ParallelPile();
            Assert.True(WorkerPool.Spinning, "within the idle limit the workers spin between steps");
            f.Dispose();
            Assert.False(WorkerPool.Spinning);
            Assert.True(WorkerPool.WorkersAsleep);
        });
    }

    [Theory]
    [InlineData(0, 0)]     // no idle spin: asleep after every parallel step
    [InlineData(30000, 1)] // a world stepping on its calling thread: Jitter2 puts them to sleep after its step
    public void Workers_are_asleep_after_a_step_that_leaves_no_reason_to_spin(int idleSpinMs, int lastStepThreads)
    {
        WithIdleSpin(TimeSpan.FromMilliseconds(idleSpinMs), () =>
        {
            using var f = ParallelPile();
            if (lastStepThreads == 1)
            {
                using var small = new PhysicsMazeFixture(20, threads: 1);
                small.Scene.Steps(1);
                Assert.False(small.Scene.World.LastStepParallel);
            }
            Assert.True(WorkerPool.WorkersAsleep);
        });
    }
}
