/*
 * Checks how a Ball reacts to its container, its height and the trigger volumes it meets, together
 * with pooling, custom gravity and the copying of its prefab. Most tests boot a harness on a small
 * fixture level, spawn a ball above or inside one volume, and run frames until a flag, parent or
 * count changes. The volumes stand apart along x, so a spawn position decides which of them a ball
 * can meet. Level holds the state the balls share: the counter buckballnum and the recycling
 * switch DesBall.
 */
using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Content;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Rendering;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class BallTests
{
    // Volumes stacked on a falling ball's path: an exit at y 4, a guide ("Guide2": pushes along -right, which
    // its rotation turns into down) at y 2.5, a fill volume on a floor at y 1 and a destroy volume beside it.
    private const string Volumes = """
        { "name": "V", "components": [ { "type": "Level", "levelNeed": 1, "ballPar": { "ref": "ballPar" }, "bucketBall": { "ref": "Bucket/Counted" } } ],
          "children": [
            { "name": "ballPar", "children": [ { "name": "Holder" } ] },
            { "name": "Exit", "tag": "Exit", "pos": [0, 4, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [1, 0.4, 1] } ] },
            { "name": "Guide2", "tag": "Guide", "pos": [0, 2.5, 0], "rot": [0, 0, 90], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [0.3, 1, 1] } ] },
            { "name": "Pad", "pos": [5, 0.75, 0], "components": [ { "type": "BoxCollider", "size": [4, 0.5, 1] } ] },
            { "name": "Fill", "tag": "Fill", "pos": [5, 1.2, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [1.4, 0.4, 1] } ] },
            { "name": "Bucket Mouth", "tag": "Bucket", "pos": [14, 3, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [1, 0.4, 1] } ] },
            { "name": "Shelf", "pos": [9, 0.75, 0], "components": [ { "type": "BoxCollider", "size": [2, 0.5, 1] } ] },
            { "name": "Destroy", "tag": "Destroy", "pos": [9, 1.2, 0], "components": [ { "type": "BoxCollider", "isTrigger": true, "size": [1.4, 0.4, 1] } ] },
            { "name": "Bucket", "children": [
              { "name": "DestroyTrigger 1", "components": [ { "type": "BoxCollider", "isTrigger": true } ] }, { "name": "Counted" } ] } ] }
        """;

    /// <summary>
    /// Starts level 1 from the fixture text above; each test owns and disposes its harness.
    /// </summary>
    private static GameHarness Boot() =>
        GameHarness.Start(new GameHarnessOptions { Resources = GameHarness.FixtureResources(("V", Volumes)), Level = 1 });

    /// <summary>
    /// Copies the ball prefab into the ball container unless another parent is given. With gravity
    /// off the ball hangs where it was put, which keeps falling out of tests about size or speed.
    /// The ball sets up its own fields in its first frame, so callers run one before using rigi.
    /// </summary>
    private static Ball Spawn(GameHarness h, Vector3 position, Transform? parent = null, bool gravity = true)
    {
        var template = Resources.Load<GameObject>("Prefabs/Ball")!;
        var go = GameObject.Instantiate(template, parent ?? h.Level.ballPar);
        go.Transform.Position = position;
        go.GetComponent<Rigidbody>()!.useGravity = gravity;
        return go.GetComponent<Ball>()!;
    }

    [Fact]
    public void Before_its_first_frame_a_ball_takes_a_size_and_one_of_its_colours()
    {
        using var h = Boot();
        h.Frames(1);
        var sizes = new HashSet<float>();
        for (int i = 0; i < 12; i++)
        {
            // From x 20 on there is no fixture volume, so nothing but the ball's own setup acts on
            // it.
            var ball = Spawn(h, new Vector3(20 + i, 5, 0), gravity: false);
            h.Frames(1);
            var s = ball.Transform.LocalScale;
            Assert.InRange(s.X, Ball.MinScale, Ball.MaxScale);
            Assert.Equal(s.X, s.Y);
            Assert.Equal(s.X, s.Z);
            Assert.Contains(ball.mesh!.SharedMaterial, ball.mas);
            Assert.Same(ball.GetComponent<Rigidbody>(), ball.rigi);
            sizes.Add(s.X);
        }
        // Size is drawn per ball; twelve draws must give at least two values, which rules out a
        // fixed scale.
        Assert.True(sizes.Count > 1);
    }

    /// <summary>
    /// Container, starting x speed and the speed expected afterwards. Inside ballPar 3 becomes 1
    /// and -3 becomes -1, while 0.5 is within the limit and stays. Under the bucket 3 and -3 pass
    /// unchanged.
    /// </summary>
    public static TheoryData<string, float, float> SidewaysCases => new()
    {
        { "ballPar", 3f, 1f },
        { "ballPar", -3f, -1f },
        { "ballPar", 0.5f, 0.5f },
        { "bucket", 3f, 3f },
        { "bucket", -3f, -3f },
    };

    [Theory]
    [MemberData(nameof(SidewaysCases))]
    public void Sideways_speed_is_limited_only_inside_the_ball_container(string container, float vx, float expected)
    {
        using var h = Boot();
        h.Frames(1);
        var ball = Spawn(h, new Vector3(20, 5, 0), gravity: false);
        h.Frames(1);
        // Reparenting after the first frame shows that the limit follows the current parent, not
        // the one the ball was spawned under.
        if (container == "bucket") ball.Transform.SetParent(h.Level.bucketBall);
        ball.rigi!.velocity = new Vector3(vx, 0, 0);
        h.Frames(2);
        Assert.Equal(expected, ball.rigi.velocity.X, 3);
    }

    [Theory]
    [InlineData(0.2f, 2f, true)]
    [InlineData(-0.3f, -1f, true)]
    [InlineData(0.05f, 0.5f, false)]
    public void Out_of_the_maze_plane_a_ball_loses_its_z_speed_but_keeps_its_place(float z, float vz, bool stopped)
    {
        using var h = Boot();
        h.Frames(1);
        var ball = Spawn(h, new Vector3(20, 5, z), gravity: false);
        h.Frames(1);
        ball.rigi!.velocity = new Vector3(0, 0, vz);
        h.Frames(1);
        // Read one frame after the push, since the ball may have drifted outward before it was
        // stopped. The later checks compare with this value: it must hold for three more frames
        // and be no nearer the plane than the start, so the ball is not pulled back.
        float zAfter = ball.Transform.Position.Z;
        h.Frames(3);
        if (stopped)
        {
            Assert.Equal(0f, ball.rigi.velocity.Z, 4);
            Assert.Equal(zAfter, ball.Transform.Position.Z, 4);
            Assert.True(MathF.Abs(zAfter) >= MathF.Abs(z));
        }
        else Assert.Equal(vz, ball.rigi.velocity.Z, 3);
    }

    [Fact]
    public void A_ball_below_height_zero_leaves_its_container_and_is_destroyed()
    {
        using var h = Boot();
        h.Frames(1);
        // There is no floor at x 20, so from y 0.05 the ball drops below zero almost at once.
        var ball = Spawn(h, new Vector3(20, 0.05f, 0));
        // Counted with the new ball included, so its removal shows as exactly one child fewer.
        int before = h.Level.ballPar!.ChildCount;
        h.RunSeconds(0.5f);
        Assert.False(ball.IsLive);
        Assert.Equal(before - 1, h.Level.ballPar.ChildCount);
    }

    [Fact]
    public void Through_an_exit_and_then_a_guide_a_ball_is_counted_once_and_can_be_counted_again_after_reuse()
    {
        using var h = Boot();
        h.Frames(1);
        var level = h.Level;
        var ball = Spawn(h, new Vector3(0, 5, 0));
        // The pattern also covers the time before the ball's first frame, when rigi may still be
        // null; the changed mass marks the pass through the exit.
        Assert.True(h.RunUntil(() => ball.rigi is { mass: Ball.ExitMass }, 2f));
        Assert.False(ball.IS);
        h.Frames(1);
        Assert.Equal(1, level.buckballnum);
        Assert.Same(level.bucketBall, ball.Transform.Parent);
        // The turned guide is 0.3 high and centred on y 2.5, so its top is at 2.65 and the ball is
        // about to enter it or already touching it.
        Assert.True(h.RunUntil(() => ball.Transform.Position.Y < 2.7f, 2f));
        h.Frames(1);
        Assert.True(ball.IsLive);
        // Still 1 after both volumes, so the guide does not count a ball that the exit has
        // counted.
        Assert.Equal(1, level.buckballnum);

        // Park deactivates the ball and stores it under its name, which is why the pool lookup
        // below uses ball.Name and gets the same object back.
        ball.Park();
        Assert.False(ball.GameObject.ActiveSelf);
        var again = DuiXiangChi.Instance.GetInPool(ball.Name)!;
        Assert.Same(ball.GameObject, again);
        // Resets the state left by the first trip; the second count at the end depends on it.
        ball.Init();
        Assert.True(ball.IS && ball.isfirst && ball.mesh!.Enabled);
        // Container, position and velocity are put back by hand so that the second fall starts
        // like the first, without the old speed.
        again.Transform.SetParent(level.ballPar);
        again.Transform.Position = new Vector3(0, 5, 0);
        ball.rigi!.velocity = Vector3.Zero;
        Assert.True(h.RunUntil(() => level.buckballnum == 2, 3f));
    }

    [Fact]
    public void A_ball_reports_its_arrival_at_the_bucket_once()
    {
        using var h = Boot();
        h.Frames(1);
        // One unit above the bucket volume, so the ball enters it from free fall.
        var ball = Spawn(h, new Vector3(14, 4, 0));
        Assert.True(ball.isfirst);
        Assert.True(h.RunUntil(() => !ball.isfirst, 2f));
        Assert.True(ball.IS); // the bucket volume itself counts nothing
        Assert.Equal(0, h.Level.buckballnum);
    }

    [Fact]
    public void Custom_gravity_replaces_the_platform_gravity_whatever_the_mass()
    {
        using var h = Boot();
        h.Frames(1);
        var light = Spawn(h, new Vector3(30, 8, 0));
        var heavy = Spawn(h, new Vector3(32, 8, 0));
        foreach (var b in new[] { light, heavy })
        {
            var g = b.GameObject.AddComponent<CustomGravity>();
            g.Rigidbody = b.GetComponent<Rigidbody>();
            g.gravityScale = 0.5f;
        }
        // The masses now differ, so the equal speeds at the end show that the pull acts as an
        // acceleration and not as a fixed force.
        heavy.GetComponent<Rigidbody>()!.mass = 20f;
        // The component needs to run before it switches platform gravity off; measuring starts
        // after that, so the switch doesn't enter the result.
        h.Frames(2);
        Assert.False(light.rigi!.useGravity);
        float v0 = light.rigi.velocity.Y;
        h.Frames(10);
        float dv = light.rigi.velocity.Y - v0;
        // Speed gained is gravity times scale times elapsed time, here 9.81 * 0.5 over ten frames;
        // two decimals leave room for small integration differences.
        Assert.Equal(-9.81f * 0.5f * 10 * GameHarness.FrameSeconds, dv, 2);
        Assert.Equal(light.rigi.velocity.Y, heavy.rigi!.velocity.Y, 3);
    }

    [Fact]
    public void One_ball_leaving_a_fill_volume_switches_recycling_off_for_all()
    {
        using var h = Boot();
        h.Frames(1);
        var level = h.Level;
        // The pad's top is at y 1 and the fill volume spans x 4.3 to 5.7, so both balls come to
        // rest inside it.
        var a = Spawn(h, new Vector3(4.7f, 1.2f, 0));
        var b = Spawn(h, new Vector3(5.3f, 1.2f, 0));
        h.Frames(5);
        // Being inside is not enough at first: recycling comes on only after the balls have stayed
        // for a while.
        Assert.False(level.DesBall);
        Assert.True(h.RunUntil(() => level.DesBall, 0.5f));

        // Moves one ball out and freezes it, so that it neither falls back into a volume nor drops
        // below zero and is destroyed.
        a.Transform.Position = new Vector3(20, 5, 0);
        a.rigi!.useGravity = false;
        a.rigi.velocity = Vector3.Zero;
        h.Frames(2);
        Assert.False(level.DesBall);
        // Still off after 0.1 s, so the stay is timed afresh once a ball has left, and the ball
        // that remained turns recycling on again.
        h.RunSeconds(0.1f);
        Assert.False(level.DesBall);
        Assert.True(h.RunUntil(() => level.DesBall, 0.4f));
        Assert.True(b.IsLive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_a_destroy_volume_a_ball_hides_and_is_parked_only_while_recycling_is_on(bool recycling)
    {
        using var h = Boot();
        h.Frames(1);
        var level = h.Level;
        var ball = Spawn(h, new Vector3(9, 1.5f, 0));
        h.Frames(1);
        // Sets the switch directly, so the case doesn't depend on a fill volume.
        level.DesBall = recycling;
        h.RunSeconds(0.5f);
        // Parked as it enters while recycling is on; otherwise it rolls on, hidden.
        Assert.Equal(recycling, ball.mesh!.Enabled);
        Assert.Equal(!recycling, ball.GameObject.ActiveSelf);
        // Parking also moves the ball under the controller's DuiXiang; without recycling it stays
        // in the ball container.
        Assert.Equal(recycling ? h.Controller.DuiXiang : level.ballPar, ball.Transform.Parent);
        Assert.Equal(recycling ? 1 : 0, DuiXiangChi.Instance.CountOf(ball.Name));
    }

    [Fact]
    public void An_instantiated_ball_keeps_its_template_settings()
    {
        using var h = GameHarness.Start();
        h.Frames(1);
        var template = Resources.Load<GameObject>("Prefabs/Ball")!;
        var copy = GameObject.Instantiate(template, h.Level.ballPar);
        Assert.Equal("Ball(Clone)", copy.Name);
        Assert.Equal(Ball.BallTag, copy.Tag);
        var rb = copy.GetComponent<Rigidbody>()!;
        var trb = template.GetComponent<Rigidbody>()!;
        Assert.Equal(trb.mass, rb.mass);
        Assert.Equal(trb.drag, rb.drag);
        Assert.Equal(trb.constraints, rb.constraints);
        var col = copy.GetComponent<SphereCollider>()!;
        Assert.Equal(template.GetComponent<SphereCollider>()!.radius, col.radius);
        Assert.Equal(template.GetComponent<SphereCollider>()!.material.dynamicFriction, col.material.dynamicFriction);
        var ball = copy.GetComponent<Ball>()!;
        Assert.True(ball.mas.Length >= 6);
        // The reference has to point at the copy's own renderer; one still bound to the template
        // would recolour or hide the wrong object.
        Assert.Same(copy.GetComponent<MeshRenderer>(), ball.mesh);
        Assert.Equal(PrimitiveMesh.Sphere, ball.mesh!.Mesh);
    }
}
