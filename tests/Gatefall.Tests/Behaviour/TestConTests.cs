using System.Numerics;
using Gatefall.Gameplay;
using Gatefall.Platform;
using Gatefall.Platform.Ads;
using Gatefall.Platform.UI;
using Gatefall.Tests.Support;
using Color = Gatefall.Platform.Color;

namespace Gatefall.Tests.Behaviour;

public sealed class TestConTests
{
    public static TheoryData<Vector2, Vector2, int, float> Drags => new()
    {
        // 10 right and 5 down from a point right of the centre: travel 15, clockwise.
        { new(600, 500), new(610, 495), 1080, -3f },
        // the same move from above the centre is clockwise too
        { new(500, 600), new(510, 595), 1080, -3f },
        // straight up from the right of the centre circles counter-clockwise
        { new(600, 500), new(600, 510), 1080, 2f },
        // along a line through the centre: no circling, the positive angle
        { new(600, 500), new(700, 500), 1080, 20f },
        { new(400, 400), new(300, 300), 1080, 40f },
        // half the reference width: the same finger move is twice the reference pixels
        { new(600, 500), new(610, 495), 540, -6f },
        { new(600, 500), new(600, 500), 1080, 0f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_turn_is_the_travel_times_the_gain_with_the_sign_of_the_circling(Vector2 from, Vector2 to, int width, float degrees)
    {
        var centre = new Vector3(500, 500, 0);
        float turn = TestCon.TurnDegrees(new Vector3(from, 0), new Vector3(to, 0), centre, width);
        Assert.Equal(degrees, turn, 4);
    }

    private const string MazeLevel = """
        { "name": "M", "components": [ { "type": "Level", "levelNeed": 1, "ballPar": { "ref": "ballPar" }, "bucketBall": { "ref": "Bucket/Counted" } } ],
          "children": [
            { "name": "Maze", "pos": [0, 6, 0], "components": [ { "type": "TestCon" } ],
              "children": [ { "name": "Wall", "components": [ { "type": "BoxCollider" } ] } ] },
            { "name": "ballPar", "children": [ { "name": "Holder" } ] },
            { "name": "Bucket", "children": [
              { "name": "DestroyTrigger 1", "components": [ { "type": "BoxCollider", "isTrigger": true } ] }, { "name": "Counted" } ] } ] }
        """;

    private static GameHarness Boot() =>
        GameHarness.Start(new GameHarnessOptions { Resources = GameHarness.FixtureResources(("M", MazeLevel)), Level = 1 });

    private static Transform Maze(GameHarness h) => h.Level.Transform.Find("Maze")!;

    /// <summary>Signed turn of the maze about z, in degrees (-180 to 180).</summary>
    private static float Angle(Transform t)
    {
        var q = t.LocalRotation;
        return 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    // Above the maze's screen position, then 50 pixels to the right: clockwise, 10 degrees at 1080 wide.
    private static void DragRight(GameHarness h, Vector2 start)
    {
        h.Press(start.X, start.Y);
        h.Frames(1);
        h.Move(start.X + 50, start.Y);
        h.Frames(1);
        h.Release(start.X + 50, start.Y);
        h.Frames(1);
    }

    [Fact]
    public void A_drag_turns_the_maze_and_the_first_touch_starts_play()
    {
        using var h = Boot();
        h.Frames(2);
        var maze = Maze(h);
        var con = maze.GameObject.GetComponent<TestCon>()!;
        var centre = h.ToScreen(maze.Position);
        Assert.Equal(centre.X, con.screenPos.X, 2);
        Assert.Equal(centre.Y, con.screenPos.Y, 2);

        DragRight(h, centre + new Vector2(0, 300));
        Assert.False(con.isstart);
        Assert.Equal(-10f, Angle(maze), 2);
    }

    [Fact]
    public void While_a_full_screen_ad_covers_the_game_a_drag_does_not_turn_the_maze_and_time_stands_still()
    {
        using var h = Boot();
        h.Frames(2);
        var maze = Maze(h);
        var sim = AdSimulator.For(h.Runtime);
        sim.AutoView = false;
        var ad = new SimFullScreenAd("admob", AdSimFormat.Interstitial, AdSimulator.TestUnitPrefix + "cover", sim);
        ad.Loaded += ad.Show;
        ad.Load();
        h.RunSeconds(1.2f);
        Assert.NotNull(sim.Overlay);
        double scaled = h.Runtime.Time.ScaledTime;

        var start = h.ToScreen(maze.Position) + new Vector2(0, 300);
        DragRight(h, start);
        Assert.Equal(0f, Angle(maze), 3);
        Assert.Equal(scaled, h.Runtime.Time.ScaledTime);

        sim.CloseOverlay();
        h.Frames(1);
        DragRight(h, start);
        Assert.Equal(-10f, Angle(maze), 2);
    }

    [Fact]
    public void No_turning_in_the_result_state()
    {
        using var h = Boot();
        h.Frames(2);
        var maze = Maze(h);
        h.Controller.GameState = GameState.Result;
        DragRight(h, h.ToScreen(maze.Position) + new Vector2(0, 300));
        Assert.Equal(0f, Angle(maze), 3);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(1, true)]
    public void The_first_touch_counts_as_on_the_interface_only_with_two_or_more_hits(int images, bool accepted)
    {
        using var h = Boot();
        h.Frames(2);
        var maze = Maze(h);
        var press = h.ToScreen(maze.Position) + new Vector2(0, 300);
        var canvas = UiFactory.CreateCanvas("HUD");
        Component parent = canvas;
        for (int i = 0; i < images; i++)
            parent = UiFactory.CreateImage($"Button {i}", parent, i == 0 ? press - new Vector2(540, 960) : Vector2.Zero, new Vector2(200, 200), Color.White);
        h.Frames(1);
        var hits = new List<RaycastResult>();
        EventSystem.current!.RaycastAll(new PointerEventData(EventSystem.current) { position = press }, hits);
        Assert.Equal(images, hits.Count);

        var con = maze.GameObject.GetComponent<TestCon>()!;
        h.Press(press.X, press.Y);
        h.Frames(1);
        Assert.Equal(!accepted, con.isstart);
        Assert.Equal(0f, Angle(maze), 3);
        // Only the press step is checked: holding and moving turns the maze either way.
        h.Move(press.X + 50, press.Y);
        h.Frames(1);
        h.Release(press.X + 50, press.Y);
        h.Frames(1);
        Assert.Equal(-10f, Angle(maze), 2);
        Assert.Equal(!accepted, con.isstart);
        if (accepted) return;

        // The next touch, off the interface, is accepted.
        DragRight(h, press + new Vector2(0, 150));
        Assert.False(con.isstart);
        Assert.Equal(-20f, Angle(maze), 2);

        // Later touches are not checked: a drag starting on the buttons turns the maze too.
        DragRight(h, press);
        Assert.Equal(-30f, Angle(maze), 2);
    }
}
