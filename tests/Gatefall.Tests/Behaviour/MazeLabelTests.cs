using System.Numerics;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform;
using Gatefall.Platform.Rendering;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class MazeLabelTests
{
    /// <summary>Every shipped level; on level 13 the X6 and /2 gates (on 25 the X5 and the -10) stand one above the
    /// other in a shaft too narrow for either label to slide aside, so their upright labels cross near a quarter
    /// turn. On 27 the X2 and on 31 and 33 an X2 sits so near a chain's count that neither slides clear and
    /// shrinking them apart would leave them too small to read, so they too cross while turning.</summary>
    public static TheoryData<int, bool> Levels()
    {
        var data = new TheoryData<int, bool>();
        int count = LevelLibrary.LoadSources(Path.Combine(LevelLibrary.DefaultResourceRoot, LevelLibrary.SourceFolder)).Count;
        for (int level = 1; level <= count; level++) data.Add(level, level is not (13 or 25 or 27 or 31 or 33));
        return data;
    }

    /// <summary>How far a label may reach into a wall's outline on screen, pixels: less than half a pixel of
    /// overlap does not show once the edges are smoothed.</summary>
    private const float Tolerance = 0.5f;

    /// <summary>
    /// Each shipped level as the game loads it, in screen pixels at the smallest window, with the maze turned
    /// to several angles (the labels stay upright while it turns): every gate and chain label's inked text, at
    /// the widest it will show, clears every wall and every other label and stays big enough to read. The
    /// walls come from the level's drawn boxes, the labels from their drawn size and turn.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Labels_clear_the_walls_and_each_other_at_every_angle_and_stay_legible(int level, bool apartWhileTurning)
    {
        const int w = 360, h = 640;
        using var game = GameHarness.Start(new GameHarnessOptions { Width = w, Height = h, Level = level });
        game.Frames(2);
        // Time stands still while the maze is turned by hand: no ball moves, no gate counts, and the labels
        // still turn upright at the end of each frame.
        game.Runtime.Time.TimeScale = 0f;
        var cam = Camera.Main!;
        var maze = game.Level.Transform.Find("Maze")!;
        var labelled = maze.GameObject.GetComponentsInChildren<WorldLabel>();
        if (level > 1) Assert.NotEmpty(labelled);

        foreach (float angle in new[] { 0f, 30f, 45f, 60f, 90f, 135f, 180f, -45f, -100f })
        {
            maze.EulerAngles = new Vector3(0, 0, angle);
            game.Frames(1);
            // A wall is a unit cube scaled by its object. Seen in perspective it shows its front face and the
            // inner sides that face the middle of the view: what it covers on screen is the outline of all
            // eight corners.
            var walls = maze.Find("Walls")!.Children
                .Select(t => (t.GameObject.Name, Quad: Outline(cam, w, h, t)))
                .ToList();
            var labels = new List<(string Text, Vector2[] Quad, Transform Owner)>();
            foreach (var label in labelled)
            {
                string text = WidestText(label.Text);
                var (c, size) = LabelMetrics.InkBox(text, label.FontSize, label.Alignment);
                // Drawn as the window draws it: along the camera's right axis, turned by the label's own up.
                var f = Vector3.Normalize(cam.ViewDirection);
                var lu = label.Transform.Up;
                var up = Vector3.Normalize(lu - Vector3.Dot(lu, f) * f);
                var right = Vector3.Cross(f, up);
                var p = label.Transform.Position;
                var quad = Quad(cam, w, h, x => p + right * (c.X + x.X * size.X) + up * (c.Y + x.Y * size.Y));
                float height = Vector2.Distance(quad[0], quad[3]);
                Assert.True(height >= 8f, $"level {level}: label {text} is {height:F1} pixels high at {w}x{h}");
                labels.Add((text, quad, label.Transform));
            }
            foreach (var (text, quad, _) in labels)
                foreach (var (name, wall) in walls)
                {
                    float depth = Depth(quad, wall);
                    Assert.True(depth <= Tolerance, $"level {level} at {angle}°: label {text} is drawn {depth:F1} pixels over {name}");
                }
            // A chain's count keeps clear of the two bolts drawn across its platform's face.
            foreach (var (text, quad, owner) in labels)
            {
                if (owner.Parent?.Find("Links") is not { } links) continue;
                foreach (var bolt in links.Children)
                    Assert.False(Overlap(quad, Quad(cam, w, h, x => bolt.TransformPoint(new Vector3(x, 0.5f)))),
                        $"level {level} at {angle}°: chain count {text} is drawn over {bolt.GameObject.Name}");
            }
            if (angle != 0f && !apartWhileTurning) continue;
            for (int i = 0; i < labels.Count; i++)
            for (int j = i + 1; j < labels.Count; j++)
                Assert.False(Overlap(labels[i].Quad, labels[j].Quad), $"level {level} at {angle}°: labels {labels[i].Text} and {labels[j].Text} overlap");
        }
    }

    [Fact]
    public void A_label_in_a_narrow_shaft_shrinks_to_fit_it_and_two_near_labels_part()
    {
        // A shaft 0.6 wide between two walls, a gate label at its middle and another 0.3 below it.
        var walls = new List<CellRect> { new(-1f, -2f, -0.3f, 2f), new(0.3f, -2f, 1f, 2f) };
        var labels = new List<MazeLabel> { new(Vector2.Zero, "X5", 0.5f), new(new Vector2(0, -0.3f), "/2", 0.5f) };
        var sizes = MazeLabelFit.Fit(walls, labels).Select(p => p.Size).ToArray();
        for (int i = 0; i < labels.Count; i++)
        {
            Assert.InRange(sizes[i], 0.1f, 0.5f);
            float reach = sizes[i] * MazeLabelFit.Reach(labels[i].Text);
            Assert.All(walls, wall => Assert.True(MazeLabelFit.Distance(labels[i].At, wall) >= reach + MazeLabelFit.Gap - 1e-4f));
        }
        Assert.True(sizes[0] < 0.5f, "X5 kept its full size in a shaft too narrow for it");
        Assert.False(MazeLabelFit.Overlaps(MazeLabelFit.InkBox(labels[0], sizes[0]), MazeLabelFit.InkBox(labels[1], sizes[1])));

        // With room to spare the label keeps its size.
        Assert.Equal(new LabelPlace(0.5f, 0f), MazeLabelFit.Fit([], [new MazeLabel(Vector2.Zero, "X2", 0.5f)])[0]);
    }

    [Fact]
    public void A_gate_label_under_a_chain_label_slides_along_its_gate_until_the_two_never_meet()
    {
        // A room 4 wide; a chain's count 0.5 above a gate that spans the room.
        var walls = new List<CellRect> { new(-2.3f, -1f, -2f, 1.5f), new(2f, -1f, 2.3f, 1.5f) };
        var chain = new MazeLabel(new Vector2(0, 0.5f), "12/12", 0.35f);
        var gate = new MazeLabel(Vector2.Zero, "X3", 0.5f, Vector2.UnitX, 2f);
        var places = MazeLabelFit.Fit(walls, [gate, chain]);
        Assert.Equal(0.5f, places[0].Size);
        Assert.Equal(0.35f, places[1].Size);
        Assert.NotEqual(0f, places[0].Offset);
        var at = gate.At + gate.Slide * places[0].Offset;
        Assert.True(Vector2.Distance(at, chain.At) >= MazeLabelFit.Turning(gate, 0.5f, chain, 0.35f));
        Assert.True(walls.All(w => MazeLabelFit.Distance(at, w) >= 0.5f * MazeLabelFit.Reach("X3") + MazeLabelFit.Gap));
    }

    /// <summary>Two labels that cannot slide, side by side in open space: a little too near to turn past each
    /// other they shrink together until they can; far too near (they would have to shrink past the floor) they
    /// keep their size and are only parted at rest.</summary>
    [Theory]
    [InlineData(0.75f, true)]
    [InlineData(0.45f, false)]
    public void Two_labels_that_cannot_slide_shrink_together_to_turn_past_each_other_unless_too_near(float apart, bool shrink)
    {
        var a = new MazeLabel(Vector2.Zero, "X3", 0.5f);
        var b = new MazeLabel(new Vector2(apart, 0f), "-6", 0.5f);
        Assert.True(apart < MazeLabelFit.Turning(a, 0.5f, b, 0.5f), "the fixture's labels already turn past each other");
        var places = MazeLabelFit.Fit([], [a, b]);
        Assert.Equal(places[0].Size, places[1].Size);
        if (shrink)
        {
            Assert.InRange(places[0].Size, 0.5f * MazeLabelFit.MinTurningScale, 0.4999f);
            Assert.True(apart >= MazeLabelFit.Turning(a, places[0].Size, b, places[1].Size) - 1e-4f);
        }
        else
        {
            Assert.True(places[0].Size > 0.5f * MazeLabelFit.MinTurningScale, $"{places[0].Size} fell below the floor");
            Assert.False(MazeLabelFit.Overlaps(MazeLabelFit.InkBox(a, places[0].Size), MazeLabelFit.InkBox(b, places[1].Size)));
        }
    }

    /// <summary>A chain label counts up to its need ("0/6" becomes "6/6"); a gate's label only gets shorter.</summary>
    private static string WidestText(string text) =>
        text.StartsWith("0/", StringComparison.Ordinal) ? text[2..] + text[1..] : text;

    /// <summary>The screen corners <paramref name="corner"/> gives for (-0.5, -0.5), (0.5, -0.5), (0.5, 0.5),
    /// (-0.5, 0.5), in that order round the quad.</summary>
    private static Vector2[] Quad(Camera cam, int w, int h, Func<Vector2, Vector3> corner)
    {
        var local = new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f) };
        return local.Select(x => { var s = cam.WorldToScreenPoint(corner(x), w, h); return new Vector2(s.X, s.Y); }).ToArray();
    }

    /// <summary>The convex outline on screen of a unit cube scaled and placed by <paramref name="box"/>.</summary>
    private static Vector2[] Outline(Camera cam, int w, int h, Transform box)
    {
        var corners = new List<Vector2>();
        foreach (float x in new[] { -0.5f, 0.5f })
        foreach (float y in new[] { -0.5f, 0.5f })
        foreach (float z in new[] { -0.5f, 0.5f })
        {
            var s = cam.WorldToScreenPoint(box.TransformPoint(new Vector3(x, y, z)), w, h);
            corners.Add(new Vector2(s.X, s.Y));
        }
        // Monotone chain: the lower hull left to right, then the upper hull back.
        corners = corners.OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        var hull = new List<Vector2>();
        foreach (var pass in new[] { corners, Enumerable.Reverse(corners).ToList() })
        {
            int start = hull.Count;
            foreach (var p in pass)
            {
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        return hull.ToArray();
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>How deep two convex polygons overlap, pixels: the least overlap along any edge's normal of either,
    /// 0 where an edge separates them.</summary>
    private static float Depth(Vector2[] a, Vector2[] b)
    {
        float least = float.MaxValue;
        foreach (var poly in new[] { a, b })
            for (int i = 0; i < poly.Length; i++)
            {
                var e = poly[(i + 1) % poly.Length] - poly[i];
                var n = Vector2.Normalize(new Vector2(-e.Y, e.X));
                float aMin = a.Min(p => Vector2.Dot(n, p)), aMax = a.Max(p => Vector2.Dot(n, p));
                float bMin = b.Min(p => Vector2.Dot(n, p)), bMax = b.Max(p => Vector2.Dot(n, p));
                float overlap = MathF.Min(aMax - bMin, bMax - aMin);
                if (overlap <= 0f) return 0f;
                least = MathF.Min(least, overlap);
            }
        return least;
    }

    /// <summary>Whether two convex quads share more than an edge: no edge of either separates them.</summary>
    private static bool Overlap(Vector2[] a, Vector2[] b) => !Separated(a, b) && !Separated(b, a);

    private static bool Separated(Vector2[] a, Vector2[] b)
    {
        for (int i = 0; i < a.Length; i++)
        {
            var e = a[(i + 1) % a.Length] - a[i];
            var n = new Vector2(-e.Y, e.X);
            float aMin = a.Min(p => Vector2.Dot(n, p)), aMax = a.Max(p => Vector2.Dot(n, p));
            float bMin = b.Min(p => Vector2.Dot(n, p)), bMax = b.Max(p => Vector2.Dot(n, p));
            if (aMax <= bMin || bMax <= aMin) return true;
        }
        return false;
    }
}
