using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform;
using Gatefall.Platform.Device;
using Gatefall.Platform.Rendering;
using Gatefall.Platform.UI;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class ScreenAdaptTests
{
    /// <summary>A bare object (no camera, so nothing to keep in view) 20 units from the origin, facing it,
    /// on a runtime whose window is <paramref name="w"/> x <paramref name="h"/>.</summary>
    private static (Runtime Rt, GameObject Go) Facing(float distance, int w, int h)
    {
        var rt = new Runtime(new ManualClock()) { RethrowHookExceptions = true };
        Screen.SetSize(w, h);
        var go = new GameObject("Cam");
        go.Transform.Position = new Vector3(0, 0, distance);
        go.Transform.EulerAngles = new Vector3(0, 180, 0);
        go.AddComponent<ScreenAdapt>();
        return (rt, go);
    }

    // The rule reads the height the window would have at 1080 pixels wide, so 540x480 is the 960-high phone.
    [Theory]
    [InlineData(1080, 1920, 20f)]
    [InlineData(540, 960, 20f)]
    [InlineData(1080, 960, 10f)]
    [InlineData(540, 480, 10f)]
    [InlineData(1080, 2400, 25f)]
    public void The_camera_ends_at_its_distance_times_the_height_at_1080_wide_over_1920(int w, int h, float expected)
    {
        var (rt, go) = Facing(20f, w, h);
        using (rt)
        {
            rt.RunFrames(1, 0.02f);
            Assert.Equal(expected, go.Transform.Position.Length(), 3);
            Assert.Equal(0f, go.Transform.Position.X, 5);
            Assert.Equal(0f, go.Transform.Position.Y, 5);
            var adapt = go.GetComponent<ScreenAdapt>()!;
            Assert.Equal((float)h, adapt.screenHeight);
            Assert.Equal((float)w, adapt.screenWidth);
        }
    }

    [Fact]
    public void The_camera_is_placed_once_at_one_size_and_again_only_when_the_window_changes()
    {
        var (rt, go) = Facing(20f, 1080, 960);
        using (rt)
        {
            rt.RunFrames(3, 0.02f);
            Assert.Equal(10f, go.Transform.Position.Z, 3);
            // Placed once: a later frame at the same size does not move it again.
            go.Transform.Position += new Vector3(0, 0, 1f);
            rt.RunFrames(3, 0.02f);
            Assert.Equal(11f, go.Transform.Position.Z, 3);
            // A resize places it again from where it started, not from where it was.
            Screen.SetSize(1080, 1920);
            rt.RunFrames(1, 0.02f);
            Assert.Equal(20f, go.Transform.Position.Z, 3);
        }
    }

    [Fact]
    public void After_a_resize_the_maze_turns_about_where_the_new_camera_shows_it()
    {
        using var game = GameHarness.Start(new GameHarnessOptions { Width = 540, Height = 960, Level = 1 });
        game.Frames(5);
        var con = game.Level.GameObject.GetComponentInChildren<TestCon>()!;
        var before = con.screenPos;

        Screen.SetSize(1280, 720);
        game.Frames(1);
        var centre = game.ToScreen(con.Transform.Position);
        Assert.True(Vector2.Distance(centre, new Vector2(before.X, before.Y)) > 100f, "the resize did not move the maze on screen");
        // A quarter circle counter-clockwise about where the maze now shows turns it counter-clockwise.
        game.Drag(centre + new Vector2(200, 0), centre + new Vector2(0, 200), 12);
        Assert.Equal(centre.X, con.screenPos.X, 1);
        Assert.Equal(centre.Y, con.screenPos.Y, 1);
        float z = con.Transform.EulerAngles.Z;
        Assert.InRange(z > 180f ? z - 360f : z, 1f, 90f);
    }

    public static TheoryData<int, int> WindowShapes => new()
    {
        { 540, 960 }, { 1280, 720 }, { 1920, 1080 }, { 800, 1280 }, { 360, 640 }, { 540, 1200 }, { 2560, 1080 },
    };

    /// <summary>
    /// The shipped game scene with its HUD: every angle of the largest maze and the real bucket's walls and floor
    /// project inside the window and below the lowest of the HUD's top badges and counters, and the maze still
    /// fills most of the free height or width (the camera is not simply pulled far back).
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void The_maze_at_any_angle_and_the_bucket_stay_in_view_below_the_hud(int w, int h)
    {
        using var game = GameHarness.Start(new GameHarnessOptions { Width = w, Height = h, Level = 1 });
        game.Frames(5);
        var cam = Camera.Main!;

        float hudBottom = h;
        foreach (var name in new[] { "BtnBack", "LevelText", "BtnResset", "BtnSetting", "BallCounter", "scoreBg", "NeedScore" })
        {
            var rect = FindDeep(game.Runtime, "GameScreen", name).GetComponent<RectTransform>()!.screenRect;
            hudBottom = MathF.Min(hudBottom, rect.Y);
        }
        Assert.InRange(hudBottom, h * 0.6f, h - 1f);

        var kept = new List<(string What, Vector3 World)>();
        for (int deg = 0; deg < 360; deg += 5)
        {
            float a = deg * MathF.PI / 180f;
            foreach (float z in new[] { -0.3f, 0.47f })
                kept.Add(($"maze at {deg}°", LevelLayout.MazeCentre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * LevelLayout.MaxMazeRadius + new Vector3(0, 0, z)));
        }
        var bucket = FindDeep(game.Runtime, "Bucket", "Floor").Transform.Parent!;
        foreach (var part in new[] { "Floor", "Wall L", "Wall R" })
            foreach (var corner in BoxCorners(bucket.Find(part)!))
                kept.Add(($"bucket {part}", corner));

        float top = float.MinValue, bottom = float.MaxValue, left = float.MaxValue, right = float.MinValue;
        foreach (var (what, world) in kept)
        {
            var s = cam.WorldToScreenPoint(world, w, h);
            Assert.True(s.Z > 0f, $"{what} is behind the camera at {w}x{h}");
            Assert.True(s.X >= 0f && s.X <= w && s.Y >= 0f, $"{what} projects to ({s.X:F0}, {s.Y:F0}), outside the {w}x{h} window");
            Assert.True(s.Y <= hudBottom, $"{what} projects to y {s.Y:F0}, under the HUD whose lowest badge ends at {hudBottom:F0} ({w}x{h})");
            if (what.StartsWith("maze", StringComparison.Ordinal))
            {
                top = MathF.Max(top, s.Y); bottom = MathF.Min(bottom, s.Y);
                left = MathF.Min(left, s.X); right = MathF.Max(right, s.X);
            }
        }
        // The maze's circle is the tighter of the free height (less the bucket's share) or the window's width.
        float fill = MathF.Max((top - bottom) / hudBottom, (right - left) / w);
        Assert.True(fill > 0.6f, $"the maze covers only {fill:P0} of the free view at {w}x{h}");
    }

    private static GameObject FindDeep(Runtime rt, string under, string name) =>
        rt.Find(under)?.Transform.FindDeep(name)?.GameObject ?? throw new InvalidOperationException($"No {name} under {under}.");

    private static IEnumerable<Vector3> BoxCorners(Transform t)
    {
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            yield return t.TransformPoint(local);
        }
    }
}
