using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Rendering;
using Gatefall.Tests.Support;
using Xunit.Abstractions;

namespace Gatefall.Tests.Regression;

/// <summary>
/// The bucket once looked nearly empty while its counter climbed: a ball resting on the first layer already
/// sat in the recycling band, so it was hidden and, once the floor was covered, parked. Now balls pile up in
/// view until the pile reaches the band just under the throat; only then do later arrivals (already counted)
/// go back to the pool.
/// </summary>
public sealed class BucketPileTests(ITestOutputHelper output)
{
    /// <summary>What the pile holds in view before recycling starts (about 70 on the seeds tried), whatever the
    /// ball sizes drawn.</summary>
    public const int PileInView = 50;

    [Theory]
    [InlineData(20, 1)]
    [InlineData(35, 1)]
    [InlineData(35, 2)]
    [InlineData(50, 3)]
    [InlineData(120, 1)]
    public void Balls_that_reach_the_bucket_stay_in_view_up_to_a_full_pile(int dropped, int seed)
    {
        using var h = GameHarness.Start(new GameHarnessOptions { Level = 1, Seed = seed });
        h.Frames(60);
        var template = Resources.Load<GameObject>("Prefabs/Ball")!;
        for (int i = 0; i < dropped; i++)
        {
            if (i % 2 == 0) h.Frames(4);
            var ball = GameObject.Instantiate(template, h.Level.ballPar);
            ball.Transform.Position = new Vector3(-0.4f + 0.4f * (i % 3), 2.6f, 0f);
            // As if it had just left the maze through an exit, which makes a ball this heavy.
            ball.GetComponent<Rigidbody>()!.mass = Gatefall.Gameplay.Ball.ExitMass;
        }
        h.RunSeconds(5f);

        int counted = h.Level.buckballnum;
        var inBucket = h.Level.bucketBall!.Children.Where(t => t.GameObject.ActiveInHierarchy).ToList();
        int visible = inBucket.Count(t => t.GameObject.GetComponent<MeshRenderer>() is { Enabled: true });
        output.WriteLine($"dropped {dropped}: counted {counted}, in the bucket {inBucket.Count}, visible {visible}");
        Assert.Equal(dropped, counted);
        // No ball in the bucket is hidden, and the pile holds what was counted up to a full bucket: a ball
        // rolling slowly over the pile's top can switch recycling on for a moment, so a few may go early.
        Assert.Equal(inBucket.Count, visible);
        Assert.InRange(visible, Math.Min(dropped, PileInView) * 9 / 10, dropped);
    }
}
