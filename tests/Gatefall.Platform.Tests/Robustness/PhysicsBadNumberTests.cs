/*
 * Feeds a physics scene numbers it cannot work with, such as an overflowing force, NaN, a mass of
 * zero or a box without size, and checks that the harm stays with the body concerned. Each test
 * builds its own PhysicsScene, advances it with Steps and then reads the bodies or the counters of
 * the world. The theory also listens to the static Log, so its sink has to come off again even
 * when an assertion fails.
 */
using System.Numerics;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Robustness;

public sealed class PhysicsBadNumberTests
{
    public static TheoryData<string> Cases => new() { "infinite force", "NaN velocity change", "NaN position" };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_body_that_turns_non_finite_is_logged_once_and_taken_out(string scenario)
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            using var s = new PhysicsScene();
            s.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "Floor");
            var bad = s.Ball(new Vector3(0, 0.1f, 0), name: "Bad");
            var good = s.Ball(new Vector3(1, 0.1f, 0), name: "Good");
            s.Steps(5);
            switch (scenario)
            {
                // Both forces are finite by themselves. Only their sum on X, MaxValue + MaxValue,
                // overflows to infinity, so looking at one argument alone would not reveal it.
                case "infinite force": bad.AddForce(new Vector3(float.MaxValue, float.MaxValue, 0)); bad.AddForce(new Vector3(float.MaxValue, 0, 0)); break;
                case "NaN velocity change": bad.AddForce(new Vector3(float.NaN, 0, 0), ForceMode.VelocityChange); break;
                default: bad.Transform.Position = new Vector3(float.NaN, 0, 0); break;
            }
            s.Steps(20);

            Assert.Equal(1, s.World.QuarantinedBodies);
            // Twenty steps follow the bad number, so a report repeated per step would leave more
            // than one line here.
            Assert.Single(sink.Lines, l => l.Contains("'Bad'", StringComparison.Ordinal));
            Assert.True(JitterLikeFinite(good.Transform.Position), $"{good.Transform.Position}");
            // The floor is 1 high and centred at -0.5, so its top is at 0 and the ball should
            // still rest near its starting height of 0.1.
            Assert.InRange(good.Transform.Position.Y, 0.05f, 0.15f);
        }
        finally { Log.RemoveSink(sink); }
    }

    private static bool JitterLikeFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void Non_positive_mass_is_refused()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.mass = float.NaN);
        Assert.Equal(1f, rb.mass);
    }

    [Fact]
    public void A_degenerate_box_does_not_break_the_step()
    {
        using var s = new PhysicsScene();
        s.Box(Vector3.Zero, Vector3.Zero, name: "Flat");
        var rb = s.Ball(new Vector3(0, 2, 0));
        s.Steps(60);
        Assert.Equal(0, s.World.QuarantinedBodies);
        Assert.True(float.IsFinite(rb.Transform.Position.Y));
    }

    [Fact]
    public void A_destroyed_body_can_still_be_read_and_written()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(Vector3.Zero, gravity: false);
        rb.velocity = new Vector3(1, 0, 0);
        s.Steps(1);
        GameObject.DestroyImmediate(rb.GameObject);
        rb.mass = 1f; // a chain platform resets masses of balls that may be gone
        rb.AddForce(Vector3.One);
        // Gravity is off, so the velocity can be compared exactly; the force added after the
        // destruction must not show up in it.
        Assert.Equal(new Vector3(1, 0, 0), rb.velocity);
        s.Steps(1);
        Assert.Equal(0, s.World.BodyCount);
    }
}
