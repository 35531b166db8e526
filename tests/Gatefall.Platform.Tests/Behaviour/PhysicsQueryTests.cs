/*
 * Checks the geometric answers of colliders and of Bounds: closest points, enclosing boxes and the
 * effect of scale and rotation on them. The expected values are worked out by hand from the half
 * extents of the shape, and collider results are compared within a small distance because rotation
 * brings rounding. Most queries are made without running a step, while the last test steps the
 * scene to show that a resized collider also changes the simulation.
 */
using System.Numerics;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class PhysicsQueryTests
{
    /// <summary>
    /// 45 degrees in radians, at which sine and cosine are equal and a turned box has its widest
    /// bounds along neither axis alone.
    /// </summary>
    private static readonly float Q = MathF.PI / 4f;

    /// <summary>
    /// The half extents are 1, 0.5 and 0.5 along the box's own axes. A point 3 units out along the
    /// turned long axis comes back to 1, and one 2 units out along the short axis comes back to
    /// 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPointCases => new()
    {
        // box 2 x 1 x 1 at (1, 0, 0) turned 45 degrees about z
        { "inside stays put", new Vector3(1.1f, 0.1f, 0), new Vector3(1.1f, 0.1f, 0) },
        { "beyond the end along the long axis", new Vector3(1 + 3 * MathF.Cos(Q), 3 * MathF.Sin(Q), 0), new Vector3(1 + MathF.Cos(Q), MathF.Sin(Q), 0) },
        { "off the side across the short axis", new Vector3(1 - 2 * MathF.Sin(Q), 2 * MathF.Cos(Q), 0), new Vector3(1 - 0.5f * MathF.Sin(Q), 0.5f * MathF.Cos(Q), 0) },
        { "in front, clamped in depth only", new Vector3(1, 0, 5), new Vector3(1, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(ClosestPointCases))]
    public void Closest_point_on_a_turned_box(string scenario, Vector3 query, Vector3 expected)
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(1, 0, 0), new Vector3(2, 1, 1), angleZ: Q);
        var p = box.ClosestPoint(query);
        Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"{scenario}: {p} instead of {expected}");
    }

    [Fact]
    public void Bounds_of_a_turned_scaled_box_enclose_its_corners()
    {
        using var s = new PhysicsScene();
        var box = s.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 1), angleZ: Q);
        box.center = new Vector3(0.5f, 0, 0);
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        var b = box.bounds;
        // Centre moved by the scaled, turned offset; the 4 x 1 face turned 45 degrees spans 5 / sqrt(2) each way.
        var c = new Vector3(1 + MathF.Cos(Q), 2 + MathF.Sin(Q), 3);
        Assert.True(Vector3.Distance(c, b.center) < 1e-4f, $"{b.center}");
        // Half extents 2 and 0.5 each project by cos 45 onto x and y: 2.5 * 0.707 = 1.77, doubled
        // to about 3.54.
        float e = 2.5f * MathF.Sqrt(0.5f) * 2f;
        Assert.True(Vector3.Distance(new Vector3(e, e, 1), b.size) < 1e-4f, $"{b.size}");
    }

    public static TheoryData<Vector3, Vector3> BoundsClosestCases => new()
    {
        { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        { new Vector3(5, 0, 0), new Vector3(1, 0, 0) },
        { new Vector3(-5, -5, 0.5f), new Vector3(-1, -2, 0.5f) },
        { new Vector3(0.5f, 9, -9), new Vector3(0.5f, 2, -3) },
    };

    [Theory]
    [MemberData(nameof(BoundsClosestCases))]
    public void Bounds_closest_point_clamps_to_the_box(Vector3 query, Vector3 expected)
    {
        var b = Bounds.FromMinMax(new Vector3(-1, -2, -3), new Vector3(1, 2, 3));
        Assert.Equal(expected, b.ClosestPoint(query));
        // A point is inside exactly when clamping leaves it unchanged, so the same row serves both
        // methods.
        Assert.Equal(query == expected, b.Contains(query));
    }

    [Fact]
    public void Sphere_bounds_and_closest_point_use_the_scaled_radius()
    {
        using var s = new PhysicsScene();
        var rb = s.Ball(new Vector3(2, 0, 0), radius: 0.25f);
        var col = rb.GetComponent<SphereCollider>()!;
        Assert.Equal(new Vector3(0.5f), col.bounds.size);
        Assert.True(Vector3.Distance(new Vector3(1.75f, 0, 0), col.ClosestPoint(Vector3.Zero)) < 1e-5f);
        // Only 0.1 from the centre, within the radius of 0.25, so the point is returned as it is
        // and not pushed to the surface.
        Assert.Equal(new Vector3(2, 0.1f, 0), col.ClosestPoint(new Vector3(2, 0.1f, 0)));
    }

    [Fact]
    public void Shrinking_a_solid_box_at_run_time_drops_what_rested_on_it()
    {
        using var s = new PhysicsScene();
        var floor = s.Box(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), name: "Floor");
        var rb = s.Ball(new Vector3(3, 0.1f, 0));
        s.Steps(30);
        Assert.InRange(rb.Transform.Position.Y, 0.08f, 0.11f);

        // The floor now ends at x = 1 and the ball at x = 3 has nothing below it. In 30 steps, 0.6
        // seconds, it falls about 1.8 units, well past the limit checked below.
        floor.size = new Vector3(2, 1, 10);
        s.Steps(30);
        Assert.True(rb.Transform.Position.Y < -1f, $"still at {rb.Transform.Position}");
    }
}
