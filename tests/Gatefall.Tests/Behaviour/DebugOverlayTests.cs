/*
 * Compares the collider outlines of the debug view with positions computed independently by
 * Pinhole. The constructor makes a runtime current and places one camera, which each test projects
 * through after building its own colliders. Boxes are checked corner by corner, spheres by centre
 * and radius, and the remaining tests cover colliders reaching behind the camera, labels, and
 * which colliders a whole scene yields in what order.
 */
using System.Numerics;
using Gatefall.Desktop.Debug;
using Gatefall.Platform;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Rendering;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

/// <summary>The F3 view's geometry: colliders projected through the main camera, checked against a pinhole worked out by hand.</summary>
public sealed class DebugOverlayTests : IDisposable
{
    private const int W = 400, H = 600;
    private const float Fov = 60f, CameraZ = 10f;
    private readonly Runtime _rt = new(new ManualClock());
    private readonly Camera _camera;

    public DebugOverlayTests()
    {
        // The runtime has to be current before the first GameObject is created, since the objects
        // and the camera are made without being handed one.
        _rt.MakeCurrent();
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 0f, CameraZ);
        // Half a turn about y makes the camera look down -z from z 10 towards the origin, the view
        // that Pinhole assumes.
        cam.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        _camera = cam.AddComponent<Camera>();
        _camera.FieldOfView = Fov;
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>Where a world point lands for a camera on +z looking at the origin: x right, y up, origin bottom-left.</summary>
    private static Vector2 Pinhole(Vector3 p)
    {
        // Distance along the view direction: 10 at the origin, less for points nearer the camera.
        // It has to be positive for the result to mean anything.
        float depth = CameraZ - p.Z;
        // Pixels per world unit at that depth. Dividing by 360 halves the angle and turns it into
        // radians, so at the origin this is 300 / tan 30° / 10, about 51.96. The field of view is
        // vertical, which is why H sets the scale for x as well.
        float k = H / 2f / MathF.Tan(Fov * MathF.PI / 360f) / depth;
        return new Vector2(W / 2f + p.X * k, H / 2f + p.Y * k);
    }

    /// <summary>
    /// The second row by hand: the centre 0.5 scaled by 2 lies at x 1, and the half width 0.5
    /// scaled by 2 is 1, so x runs from 0 to 2. In y the position 1 with half height 1 gives 0 to
    /// 2. In the third row corner 0, local (-2, -1, -1), turns to (1, -2, -1).
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3, Vector3, Vector3[]> Boxes => new()
    {
        // name, position, scale, z rotation, collider centre, collider size, the world corners expected (index bits: +x, +y, +z)
        { "plain", new(1f, 0f, 0f), Vector3.One, 0f, Vector3.Zero, new(2f, 2f, 2f),
            [new(0, -1, -1), new(2, -1, -1), new(0, 1, -1), new(2, 1, -1), new(0, -1, 1), new(2, -1, 1), new(0, 1, 1), new(2, 1, 1)] },
        { "scaled and centred off the origin", new(0f, 1f, 0f), new(2f, 1f, 1f), 0f, new(0.5f, 0f, 0f), new(1f, 2f, 1f),
            [new(0, 0, -0.5f), new(2, 0, -0.5f), new(0, 2, -0.5f), new(2, 2, -0.5f), new(0, 0, 0.5f), new(2, 0, 0.5f), new(0, 2, 0.5f), new(2, 2, 0.5f)] },
        // A quarter turn counter-clockwise maps local +x to world +y and local +y to world -x.
        { "turned a quarter about z", Vector3.Zero, Vector3.One, 90f, Vector3.Zero, new(4f, 2f, 2f),
            [new(1, -2, -1), new(1, 2, -1), new(-1, -2, -1), new(-1, 2, -1), new(1, -2, 1), new(1, 2, 1), new(-1, -2, 1), new(-1, 2, 1)] },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void A_box_projects_to_the_pinhole_image_of_its_world_corners(string name, Vector3 position, Vector3 scale, float zDegrees, Vector3 centre, Vector3 size, Vector3[] worldCorners)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.Transform.EulerAngles = new Vector3(0f, 0f, zDegrees);
        var box = go.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = size;

        var outline = ColliderProjection.Project(box, _camera, W, H);

        Assert.NotNull(outline);
        Assert.False(outline.IsSphere);
        // The order of corners is part of what is checked: bit 0 picks +x, bit 1 +y and bit 2 +z,
        // so corner 5 is (+x, -y, +z).
        for (int i = 0; i < 8; i++)
        {
            var expected = Pinhole(worldCorners[i]);
            Assert.True(Vector2.Distance(expected, outline.Corners[i]) < 0.05f, $"corner {i}: expected {expected}, got {outline.Corners[i]}");
        }
        // The collider's centre is scaled first, then turned, then moved by the position. In the
        // second row (0.5, 0, 0) becomes (1, 0, 0) and ends at (1, 1, 0).
        var mid = Pinhole(position + Vector3.Transform(centre * scale, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, zDegrees * MathF.PI / 180f)));
        Assert.True(Vector2.Distance(mid, outline.Center) < 0.05f, $"centre: expected {mid}, got {outline.Center}");
    }

    [Fact]
    public void A_box_under_a_scaled_turning_parent_follows_the_parent()
    {
        var parent = new GameObject("Maze");
        parent.Transform.Position = new Vector3(-1f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        var child = new GameObject("Wall");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var box = child.AddComponent<BoxCollider>();
        // The parent turns after the child and its collider are in place, so the projection has to
        // use the current transforms and not those from when the box was added.
        parent.Transform.EulerAngles = new Vector3(0f, 0f, 90f);

        var outline = ColliderProjection.Project(box, _camera, W, H)!;

        // The child sits 2 units along the parent's turned x, which is world +y: at (-1, 2, 0), 2 units wide.
        Assert.True(Vector2.Distance(Pinhole(new Vector3(-1f, 2f, 0f)), outline.Center) < 0.05f, $"centre {outline.Center}");
        // Corner 0 of the unit box is (-1, -1, -1) once doubled, and the quarter turn makes that
        // (1, -1, -1). Added to the centre (-1, 2, 0) it gives (0, 1, -1).
        Assert.True(Vector2.Distance(Pinhole(new Vector3(0f, 1f, -1f)), outline.Corners[0]) < 0.05f, $"corner 0 {outline.Corners[0]}");
    }

    [Fact]
    public void A_sphere_takes_the_largest_scale_axis_for_its_screen_radius()
    {
        var go = new GameObject("Ball") { Tag = "Ball" };
        go.Transform.Position = new Vector3(2f, -1f, 0f);
        go.Transform.LocalScale = new Vector3(1f, 3f, 2f);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;

        var outline = ColliderProjection.Project(sphere, _camera, W, H)!;

        Assert.True(outline.IsSphere);
        Assert.True(Vector2.Distance(Pinhole(go.Transform.Position), outline.Center) < 0.05f);
        // Radius 0.5 times the largest scale, 3, is 1.5 world units. At the ball's depth of 10
        // that is about 77.9 pixels, found as the height of a point 1.5 above the view axis.
        float expected = Pinhole(new Vector3(0f, 1.5f, 0f)).Y - H / 2f;
        Assert.InRange(outline.Radius, expected * 0.99f, expected * 1.01f);
        Assert.Equal("Ball", outline.Label);
    }

    [Theory]
    [InlineData(9.5f)] // straddles the camera
    [InlineData(14f)] // wholly behind it
    public void Colliders_reaching_behind_the_camera_are_left_out_instead_of_mirrored(float z)
    {
        var go = new GameObject("Near");
        // At z 9.5 the unit box reaches z 10, the camera's own plane, where depth is 0 and a
        // perspective divide has no result. At 14 depth is negative, and dividing by it would flip
        // the image.
        go.Transform.Position = new Vector3(0f, 0f, z);
        Assert.Null(ColliderProjection.Project(go.AddComponent<BoxCollider>(), _camera, W, H));
        var ball = new GameObject("NearBall");
        ball.Transform.Position = new Vector3(0f, 0f, z);
        Assert.Null(ColliderProjection.Project(ball.AddComponent<SphereCollider>(), _camera, W, H));
    }

    /// <summary>
    /// "Untagged" counts as having no tag. A trigger then falls back to its name, while a solid
    /// gets an empty label; a real tag wins over the name, as with "Exit 2" shown as "Exit".
    /// </summary>
    public static TheoryData<string, string, bool, string> Labels => new()
    {
        { "Bucket", "Untagged", true, "Bucket" },
        { "Exit 2", "Exit", true, "Exit" },
        { "Wall", "Untagged", false, "" },
        { "Ball", "Ball", false, "Ball" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void Triggers_show_their_tag_or_name_and_solids_only_a_tag(string name, string tag, bool trigger, string label)
    {
        var go = new GameObject(name) { Tag = tag };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        var outline = ColliderProjection.Project(box, _camera, W, H)!;
        Assert.Equal(trigger, outline.IsTrigger);
        Assert.Equal(label, outline.Label);
    }

    [Fact]
    public void The_whole_scene_lists_enabled_colliders_of_active_objects_with_triggers_last()
    {
        // The trigger is created before the solid, so the expected order cannot come from creation
        // order alone.
        var zone = new GameObject("Zone");
        zone.AddComponent<BoxCollider>().isTrigger = true;
        new GameObject("Floor").AddComponent<BoxCollider>();
        new GameObject("Off").AddComponent<BoxCollider>().enabled = false;
        var hidden = new GameObject("Hidden");
        hidden.AddComponent<SphereCollider>();
        hidden.SetActive(false);

        var all = ColliderProjection.ProjectAll(_rt, _camera, W, H);

        // Two outlines remain, Floor and then Zone; the disabled collider and the one on the
        // inactive object would each add an entry.
        Assert.Equal([false, true], all.Select(o => o.IsTrigger));
    }
}
