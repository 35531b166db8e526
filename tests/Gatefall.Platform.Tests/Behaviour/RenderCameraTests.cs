/*
 * Checks the camera's mapping between world and screen on a 540 by 960 view. The constructor puts
 * the camera at z = 10 and turns it half round to look at the origin, so the plane z = 0 lies 10
 * in front and world x and y grow to the right and up on screen. Expected points are worked out
 * from the 60 degree vertical field of view. Other tests send rays back through the projection and
 * check how Camera.Main is chosen.
 */
using System.Numerics;
using Gatefall.Platform.Rendering;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class RenderCameraTests : IDisposable
{
    private const int W = 540, H = 960;
    private readonly Runtime _rt = new(new ManualClock()) { RethrowHookExceptions = true };
    private readonly Camera _cam;

    public RenderCameraTests()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        go.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        _cam = go.AddComponent<Camera>();
        _cam.FieldOfView = 60f;
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Tangent of half the vertical field of view. At depth d the view reaches d * Tan30 above the
    /// centre and that times W / H to the side: at depth 10 about 5.77 up and 3.25 across.
    /// </summary>
    private static readonly float Tan30 = MathF.Tan(MathF.PI / 6f);

    /// <summary>
    /// The expected Z is the depth in front of the camera, not world z. In the last row the point
    /// is at z = 5, so its depth is 5, the view there is half as wide, and an x of about 1.62
    /// already reaches the right edge.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Projections => new()
    {
        { "origin lands mid-screen, 10 in front", Vector3.Zero, new Vector3(W / 2f, H / 2f, 10f) },
        { "top edge of the view", new Vector3(0f, 10f * Tan30, 0f), new Vector3(W / 2f, H, 10f) },
        { "right edge of the view", new Vector3(10f * Tan30 * W / H, 0f, 0f), new Vector3(W, H / 2f, 10f) },
        { "bottom-left corner", new Vector3(-10f * Tan30 * W / H, -10f * Tan30, 0f), new Vector3(0f, 0f, 10f) },
        { "nearer point is farther out", new Vector3(5f * Tan30 * W / H, 0f, 5f), new Vector3(W, H / 2f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Projections))]
    public void World_to_screen_is_in_pixels_from_the_bottom_left(string name, Vector3 world, Vector3 expected)
    {
        var s = _cam.WorldToScreenPoint(world, W, H);
        Assert.True(Vector3.Distance(expected, s) < 0.05f, $"{name}: expected {expected}, got {s}");
    }

    [Fact]
    public void World_to_screen_uses_the_screen_size_when_none_is_given()
    {
        // Reset first, so that the result does not hang on a screen size set earlier.
        Device.Screen.Reset();
        Assert.Equal(_cam.WorldToScreenPoint(new Vector3(1f, 2f, 0f), Device.Screen.Width, Device.Screen.Height),
            _cam.WorldToScreenPoint(new Vector3(1f, 2f, 0f)));
    }

    [Fact]
    public void A_point_behind_the_camera_has_negative_depth()
    {
        // The camera is at z = 10 and looks towards smaller z, so z = 20 is 10 behind it.
        Assert.True(_cam.WorldToScreenPoint(new Vector3(0f, 0f, 20f), W, H).Z < 0f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(90f)]
    [InlineData(-45f)]
    public void A_positive_turn_about_z_is_counter_clockwise_on_screen(float degrees)
    {
        var maze = new GameObject("Maze");
        var tip = new GameObject("Tip");
        tip.Transform.SetParent(maze.Transform, false);
        tip.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        // The maze stays at the origin, so its screen point is the pivot. Subtracting it turns the
        // tip's pixels into an arm that can be compared before and after the turn.
        var centre = _cam.WorldToScreenPoint(maze.Transform.Position, W, H);
        var before = _cam.WorldToScreenPoint(tip.Transform.Position, W, H) - centre;
        maze.Transform.EulerAngles = new Vector3(0f, 0f, degrees);
        var after = _cam.WorldToScreenPoint(tip.Transform.Position, W, H) - centre;
        float cross = before.X * after.Y - before.Y * after.X; // y up: positive is counter-clockwise
        Assert.Equal(MathF.Sign(degrees), MathF.Sign(cross));
        // The cross and dot products give the signed angle between the two arms. For 30 degrees
        // the arm is about 166 pixels long, the cross product is positive, and Atan2 returns about
        // 30; for -45 both signs flip.
        float screenAngle = MathF.Atan2(cross, before.X * after.X + before.Y * after.Y) * 180f / MathF.PI;
        Assert.InRange(screenAngle, degrees - 0.5f, degrees + 0.5f);
    }

    [Fact]
    public void Screen_x_runs_along_world_x_and_screen_y_along_world_y()
    {
        var o = _cam.WorldToScreenPoint(Vector3.Zero, W, H);
        var x = _cam.WorldToScreenPoint(Vector3.UnitX, W, H);
        var y = _cam.WorldToScreenPoint(Vector3.UnitY, W, H);
        Assert.True(x.X > o.X && MathF.Abs(x.Y - o.Y) < 1e-3f);
        Assert.True(y.Y > o.Y && MathF.Abs(y.X - o.X) < 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(270f, 480f)]
    [InlineData(500f, 20f)]
    [InlineData(13f, 900f)]
    public void A_ray_through_a_pixel_projects_back_onto_it(float px, float py)
    {
        var ray = _cam.ScreenPointToRay(new Vector3(px, py, 0f), W, H);
        Assert.True(MathF.Abs(ray.Direction.Length() - 1f) < 1e-4f);
        // The distance 7 is arbitrary: each point on the ray ahead of the camera falls on the same
        // pixel.
        var back = _cam.WorldToScreenPoint(ray.GetPoint(7f), W, H);
        Assert.True(MathF.Abs(back.X - px) < 0.05f && MathF.Abs(back.Y - py) < 0.05f, $"got {back}");
    }

    [Fact]
    public void Main_is_the_camera_tagged_main_even_when_another_came_first()
    {
        // The constructor gave _cam the main tag, so it has to lose it before the other camera can
        // be the sole tagged one.
        _cam.Tag = "Untagged";
        var other = new GameObject("Other") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(other, Camera.Main);
        other.GameObject.SetActive(false);
        // With the tagged camera inactive, Main falls back to an active camera even though it is
        // untagged.
        Assert.Same(_cam, Camera.Main);
    }

    /// <summary>
    /// The setter clamps instead of throwing: 0 becomes 1 and 250 becomes 179. At 0 the view would
    /// have no height, and at 180 the tangent of the half angle has no finite value.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(250f, 179f)]
    public void Field_of_view_stays_within_a_usable_range(float set, float expected)
    {
        _cam.FieldOfView = set;
        Assert.Equal(expected, _cam.FieldOfView);
    }
}
