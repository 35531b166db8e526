/*
 * Checks how rigid bodies answer forces, gravity, mass changes, parking, teleports and kinematic
 * motion. Each test builds its own PhysicsScene, adds bodies through its helpers or by hand,
 * advances it with Steps and compares velocity and position with values worked out from the 0.02
 * second step. Forces are consumed by the step that applies them, so a lasting push has to be
 * added again before each step. Changes made between steps, such as a new position or mass, are
 * judged by what the next step does with them.
 */
using System.Numerics;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class PhysicsBodyTests
{
    /// <summary>
    /// Adds its force from inside the first FixedUpdate only. The test can fill in the fields after
    /// AddComponent because the hook does not run before the first step.
    /// </summary>
    private sealed class PushOnce : Platform.Behaviour
    {
        public Vector3 force;
        public ForceMode mode;
        private bool _done;

        protected internal override void FixedUpdate()
        {
            if (_done) return;
            _done = true;
            GetComponent<Rigidbody>()!.AddForce(force, mode);
        }
    }

    /// <summary>
    /// With a step of 0.02 seconds, Force gives amount * 0.02 / mass (3000 * 0.02 / 2 = 30),
    /// Acceleration leaves out the mass, Impulse gives amount / mass (10 / 4 = 2.5) and
    /// VelocityChange adds the amount as it is.
    /// </summary>
    public static TheoryData<ForceMode, float, float, float> ForceCases => new()
    {
        // mode, mass, amount along x, velocity after the step the force was added in
        { ForceMode.Force, 1f, 3000f, 60f },
        { ForceMode.Force, 2f, 3000f, 30f },
        { ForceMode.Acceleration, 2f, 3000f, 60f },
        { ForceMode.Impulse, 4f, 10f, 2.5f },
        { ForceMode.VelocityChange, 4f, 10f, 10f },
    };

    [Theory]
    [MemberData(nameof(ForceCases))]
    public void A_force_added_in_a_step_hook_takes_effect_in_that_step(ForceMode mode, float mass, float amount, float expected)
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero, gravity: false);
        rb.mass = mass;
        var push = rb.GameObject.AddComponent<PushOnce>();
        push.force = new Vector3(amount, 0, 0);
        push.mode = mode;

        s.Steps(1);
        Assert.Equal(expected, rb.velocity.X, 3);
        s.Steps(1);
        Assert.Equal(expected, rb.velocity.X, 3); // applied once, not again
        // Both steps move the body at the full new velocity, so velocity is updated before
        // position within a step: 60 * 2 * 0.02 = 2.4.
        Assert.Equal(expected * 2 * PhysicsScene.Dt, rb.Transform.Position.X, 3);
    }

    [Fact]
    public void A_force_added_outside_the_step_waits_for_the_next_step()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero, gravity: false);
        rb.AddForce(new Vector3(0, 0, 500f));
        // AddForce only queues the push; the step then turns it into 500 * 0.02 = 10 for a body of
        // mass 1.
        Assert.Equal(0f, rb.velocity.Z);
        s.Steps(1);
        Assert.Equal(10f, rb.velocity.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Gravity_pulls_a_body_down_unless_switched_off(bool gravity)
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(0, 10, 0), gravity: gravity);
        // Fifty steps make one second. Updating velocity first gives a drop of about 5.0 rather
        // than the exact 4.9, which is why the range below reaches 5.1.
        s.Steps(50);
        if (gravity)
        {
            Assert.Equal(-9.81f, rb.velocity.Y, 2);
            // One second of free fall: 4.9 units, give or take the integrator's half step.
            Assert.InRange(10f - rb.Transform.Position.Y, 4.8f, 5.1f);
        }
        else
        {
            Assert.Equal(Vector3.Zero, rb.velocity);
            Assert.Equal(10f, rb.Transform.Position.Y, 5);
        }
    }

    [Fact]
    public void Custom_gravity_by_acceleration_does_not_depend_on_mass()
    {
        using var s = new PhysicsScene();
        var light = s.Ball(new Vector3(-1, 0, 0), gravity: false);
        var heavy = s.Ball(new Vector3(1, 0, 0), gravity: false);
        light.mass = 0.01f;
        heavy.mass = 20f;
        for (int i = 0; i < 10; i++)
        {
            light.AddForce(new Vector3(0, -9.81f, 0), ForceMode.Acceleration);
            heavy.AddForce(new Vector3(0, -9.81f, 0), ForceMode.Acceleration);
            s.Steps(1);
        }
        // Ten steps of 0.02 seconds at 9.81 give 1.962, for masses 2000 times apart.
        Assert.Equal(-1.962f, light.velocity.Y, 3);
        Assert.Equal(light.velocity, heavy.velocity);
    }

    [Fact]
    public void Colliders_on_children_form_one_body_with_the_nearest_rigidbody_above()
    {
        using var s = new PhysicsScene();
        s.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "Floor");
        var root = new GameObject("Body");
        root.Transform.Position = new Vector3(0, 3, 0);
        var rb = root.AddComponent<Rigidbody>();
        var foot = new GameObject("Foot");
        foot.Transform.SetParent(root.Transform, false);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        var footCollider = foot.AddComponent<SphereCollider>();
        var head = new GameObject("Head");
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        head.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        // Without this the body could topple off its single round foot and the heights below would
        // not hold.
        rb.constraints = RigidbodyConstraints.FreezeRotation;

        // Three seconds, ample for the fall of 1.5 units and for settling.
        s.Steps(150);

        Assert.Same(rb, footCollider.attachedRigidbody);
        Assert.Equal(2, s.World.BodyCount); // the floor and the one body
        // Resting on the foot: its sphere (radius 0.5) touches the floor, one unit below the body.
        Assert.Equal(1.5f, root.Transform.Position.Y, 1);
        Assert.Equal(new Vector3(0, 2.5f, 0).Y, head.Transform.Position.Y, 1);
    }

    [Fact]
    public void Object_scale_scales_the_collider()
    {
        using var s = new PhysicsScene();
        s.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "Floor");
        var rb = s.Ball(new Vector3(0, 1, 0), radius: 0.2f);
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        s.Steps(100);
        // Resting on its scaled radius, less the solver's small allowed penetration.
        Assert.InRange(rb.Transform.Position.Y, 0.18f, 0.205f);
    }

    [Fact]
    public void A_parked_body_leaves_the_simulation_and_comes_back_with_its_velocity()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero, gravity: false);
        rb.velocity = new Vector3(1, 2, 0);
        s.Steps(1);
        Assert.Equal(1, s.World.BodyCount);

        rb.GameObject.SetActive(false);
        // The body leaves the world inside SetActive, without waiting for a step.
        Assert.Equal(0, s.World.BodyCount);
        var parkedAt = rb.Transform.Position;
        s.Steps(5);
        Assert.Equal(parkedAt, rb.Transform.Position);

        rb.Transform.Position = new Vector3(5, 0, 0);
        rb.GameObject.SetActive(true);
        s.Steps(1);
        Assert.Equal(new Vector3(1, 2, 0), rb.velocity);
        // The position set while parked is where the body resumes, and one step at the kept
        // velocity of 1 adds 0.02.
        Assert.Equal(5.02f, rb.Transform.Position.X, 4);
    }

    [Fact]
    public void Moving_a_dynamic_body_through_its_transform_teleports_it()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero, gravity: false);
        rb.velocity = new Vector3(1, 0, 0);
        s.Steps(1);
        rb.Transform.Position = new Vector3(0, 7, 0);
        s.Steps(1);
        // The velocity survives the move: x restarts from the assigned 0 and gains one step of
        // 0.02, while y stays at the assigned 7.
        Assert.Equal(new Vector3(0.02f, 7f, 0f), rb.position);
    }

    [Fact]
    public void Changing_mass_changes_the_response_to_later_forces()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero, gravity: false);
        rb.mass = 0.01f;
        rb.AddForce(new Vector3(1, 0, 0));
        s.Steps(1);
        // 1 * 0.02 / 0.01 = 2. The heavier body then gains 1000 * 0.02 / 20 = 1 on top of the
        // velocity it already has, which makes 3.
        Assert.Equal(2f, rb.velocity.X, 3);
        rb.mass = 20f;
        rb.AddForce(new Vector3(1000, 0, 0));
        s.Steps(1);
        Assert.Equal(3f, rb.velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_platform_moved_by_MovePosition_carries_what_rests_on_it()
    {
        using var s = new PhysicsScene();
        var lift = new GameObject("Lift");
        lift.AddComponent<BoxCollider>().size = new Vector3(4, 0.4f, 4);
        var body = lift.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var ball = s.Ball(new Vector3(0, 0.3f, 0));
        // Lets the ball settle on the lift before it moves. The lift's top is at 0.2 and the
        // ball's radius is 0.1, so it rests near 0.3.
        s.Steps(20);
        for (int i = 1; i <= 50; i++)
        {
            // The target rises by 0.02 per step, one unit per second, and has to be given anew
            // before each step. The ball should end near 1 + 0.3.
            body.MovePosition(new Vector3(0, i * 0.02f, 0));
            s.Steps(1);
        }
        Assert.Equal(1f, lift.Transform.Position.Y, 3);
        Assert.InRange(ball.Transform.Position.Y, 1.25f, 1.32f);
    }

    [Fact]
    public void A_kinematic_body_placed_after_it_was_added_does_not_sweep_there()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0, -2.5f, 0), gravity: false); // right in the path from y = 0 to y = -5
        var plate = new GameObject("Plate");
        plate.AddComponent<BoxCollider>().size = new Vector3(4, 1, 4);
        plate.AddComponent<Rigidbody>().isKinematic = true;
        plate.Transform.Position = new Vector3(0, -5, 0); // placed in the same frame, before any step
        s.Steps(3);
        // The ball starts at rest without gravity, so a velocity here could only come from the
        // plate hitting it on the way down.
        Assert.Equal(Vector3.Zero, ball.velocity);
        Assert.Equal(-5f, plate.Transform.Position.Y, 4);
    }
}
