using System.Numerics;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Regression;

/// <summary>Around a parallel step the per-body work runs on the spinning workers too: before the step the plain
/// bodies' gravity and start positions, after it the checks for bodies gone non-finite and for balls the
/// containment guard puts back. Whatever game code does meanwhile, the result must be the same bits, the same
/// bodies taken out and the same balls put back as with all of it on one thread.</summary>
[Collection(WorkerPoolCollection.Name)]
public sealed class PhysicsWorkSplitTests
{
    private const int Balls = 200, Steps = 150;

    private sealed record Outcome(int[] Bits, long Fixes, int Quarantined, int MostPrepareParts, int MostCheckParts);

    private static Outcome Run(int threads)
    {
        using var f = new PhysicsMazeFixture(Balls, threads);
        // Fast enough that the pile is pressed into the walls and the guard has work.
        var turner = f.Maze.GetComponent<PhysicsTurner>()!;
        turner.amplitude = 2.5f;
        turner.rate = 3f;
        var w = f.Scene.World;
        w.ParallelFromBodies = 0;
        w.WorkItemsPerPart = 16;
        // On their own outside the maze: a ball to be given a velocity that is not a number (the solver carries
        // it into its position, the check after the step takes it out), and a kinematic paddle moved by target.
        var lone = f.Scene.Ball(new Vector3(10f, 0f, 0f), gravity: false, name: "Lone");
        var paddle = f.Scene.Ball(new Vector3(-10f, 0f, 0f), gravity: false, name: "Paddle");
        paddle.isKinematic = true;
        var spawned = new List<Rigidbody>();
        int mostPrepare = 0, mostCheck = 0;
        for (int i = 0; i < Steps; i++)
        {
            // Game code between steps, on bodies spread over the list: forces, a teleport, a sleeping ball, new balls.
            if (i % 7 == 0) f.Balls[(i * 13) % Balls].AddForce(new Vector3(0f, 40f, 0f));
            if (i % 11 == 0) f.Balls[(i * 29) % Balls].velocity = new Vector3(3f, 1f, 0f);
            if (i == 30) f.Balls[150].Transform.Position = new Vector3(0.5f, 1.5f, 0f);
            if (i == 35) f.Balls[60].Sleep();
            if (i == 45) f.Balls[60].WakeUp();
            if (i % 20 == 5) spawned.Add(f.Scene.Ball(new Vector3(-1.5f + 0.2f * spawned.Count, 1.7f, 0f), name: $"New{i}"));
            if (i == 40) lone.velocity = new Vector3(float.NaN, 0f, 0f);
            paddle.MovePosition(new Vector3(-10f, MathF.Sin(i * 0.1f), 0f));
            f.Scene.Steps(1);
            mostPrepare = Math.Max(mostPrepare, w.LastPrepareParts);
            mostCheck = Math.Max(mostCheck, w.LastCheckParts);
        }
        var bits = f.Balls.Concat(spawned).Append(paddle)
            .SelectMany(b => Bits(b.Transform.Position).Concat(Bits(b.velocity))).ToArray();
        return new Outcome(bits, w.GuardCorrections, w.QuarantinedBodies, mostPrepare, mostCheck);
    }

    private static IEnumerable<int> Bits(Vector3 v) =>
        [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];

    [Fact]
    public void Work_split_over_the_workers_matches_the_same_work_on_one_thread()
    {
        var one = Run(threads: 1);
        var split = Run(threads: 0);
        Assert.Equal((1, 1), (one.MostPrepareParts, one.MostCheckParts));
        Assert.InRange(split.MostPrepareParts, 2, int.MaxValue);
        Assert.InRange(split.MostCheckParts, 2, int.MaxValue);
        Assert.InRange(one.Fixes, 20, long.MaxValue);
        Assert.Equal(1, one.Quarantined);
        Assert.Equal((one.Fixes, one.Quarantined), (split.Fixes, split.Quarantined));
        Assert.Equal(one.Bits, split.Bits);
    }

    // The split before a step follows the live balls that decide whether the step goes onto the workers, not the
    // bodies the world holds: a few balls among many walls step on the calling thread, and waking the workers for
    // their prepare would leave every core spinning through that step.
    [Fact]
    public void Prepare_goes_onto_the_workers_only_when_the_step_does()
    {
        using var s = new PhysicsScene(threads: 0);
        var w = s.World;
        w.ParallelFromBodies = 32;
        w.WorkItemsPerPart = 4;
        for (int i = 0; i < 40; i++) s.Box(new Vector3(i * 0.5f, -1f, 0f), new Vector3(0.4f, 0.2f, 0.4f), name: $"Wall{i}");
        for (int i = 0; i < 10; i++) s.Ball(new Vector3(i * 0.3f, 0f, 0f), gravity: false);
        s.Steps(3);
        Assert.True(w.BodyCount >= w.ParallelFromBodies, $"{w.BodyCount} bodies");
        Assert.False(w.LastStepParallel);
        Assert.Equal(1, w.LastPrepareParts);
        for (int i = 0; i < 30; i++) s.Ball(new Vector3(i * 0.3f, 2f, 0f), gravity: false);
        s.Steps(2);
        Assert.True(w.LastStepParallel);
        Assert.InRange(w.LastPrepareParts, 2, int.MaxValue);
    }
}
