using System.Numerics;
using Gatefall.Gameplay.Levels;
using Gatefall.Platform;
using Gatefall.Platform.Rendering;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

[Collection(ProcessStateCollection.Name)]
public sealed class MazeLabelTests
{
    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 15));

    /// <summary>
    /// Each shipped level as the game loads it, in screen pixels at the smallest window: every gate and chain
    /// label's inked text (at the widest it will show) clears every wall and every other label, and stays big
    /// enough to read. The walls come from the level's drawn boxes, the labels from their drawn font size.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Labels_clear_the_walls_and_each_other_and_stay_legible(int level)
    {
        const int w = 360, h = 640;
        using var game = GameHarness.Start(new GameHarnessOptions { Width = w, Height = h, Level = level });
        game.Frames(2);
        var cam = Camera.Main!;
        var maze = game.Level.Transform.Find("Maze")!;

        // A wall is a unit cube scaled by its object; its front face, nearest the camera, looks largest.
        var walls = maze.Find("Walls")!.Children
            .Select(t => (t.GameObject.Name, Rect: ScreenBox(cam, w, h, x => t.TransformPoint(new Vector3(x, 0.5f)))))
            .ToList();
        var labels = new List<(string Text, Rect Rect, float Height)>();
        foreach (var label in maze.GameObject.GetComponentsInChildren<WorldLabel>())
        {
            string text = WidestText(label.Text);
            var (c, s) = LabelMetrics.InkBox(text, label.FontSize, label.Alignment);
            var t = label.Transform;
            var r = ScreenBox(cam, w, h, x => t.Position + Vector3.Transform(new Vector3(c + x * s, 0f), t.Rotation));
            labels.Add((text, r, r.Height));
        }
        if (level > 1) Assert.NotEmpty(labels);

        foreach (var (text, rect, height) in labels)
        {
            Assert.True(height >= 8f, $"level {level}: label {text} is {height:F1} pixels high at {w}x{h}");
            foreach (var (name, wall) in walls)
                Assert.False(Overlap(rect, wall), $"level {level}: label {text} at {rect} is drawn over {name} at {wall}");
        }
        for (int i = 0; i < labels.Count; i++)
        for (int j = i + 1; j < labels.Count; j++)
            Assert.False(Overlap(labels[i].Rect, labels[j].Rect), $"level {level}: labels {labels[i].Text} and {labels[j].Text} overlap");
    }

    [Fact]
    public void A_label_in_a_narrow_shaft_shrinks_to_fit_it_and_two_near_labels_part()
    {
        // A shaft 0.6 wide between two walls, a gate label at its middle and another 0.3 below it.
        var walls = new List<CellRect> { new(-1f, -2f, -0.3f, 2f), new(0.3f, -2f, 1f, 2f) };
        var labels = new List<MazeLabel> { new(Vector2.Zero, "X5", 0.5f), new(new Vector2(0, -0.3f), "/2", 0.5f) };
        var sizes = MazeLabelFit.Fit(walls, labels);
        for (int i = 0; i < labels.Count; i++)
        {
            Assert.InRange(sizes[i], 0.1f, 0.5f);
            var box = MazeLabelFit.InkBox(labels[i], sizes[i]);
            Assert.All(walls, wall => Assert.False(MazeLabelFit.Overlaps(box, wall)));
        }
        Assert.True(sizes[0] < 0.5f, "X5 kept its full size in a shaft too narrow for it");
        Assert.False(MazeLabelFit.Overlaps(MazeLabelFit.InkBox(labels[0], sizes[0]), MazeLabelFit.InkBox(labels[1], sizes[1])));

        // With room to spare the label keeps its size.
        Assert.Equal(0.5f, MazeLabelFit.Fit([], [new MazeLabel(Vector2.Zero, "X2", 0.5f)])[0]);
    }

    /// <summary>A chain label counts up to its need ("0/6" becomes "6/6"); a gate's label only gets shorter.</summary>
    private static string WidestText(string text) =>
        text.StartsWith("0/", StringComparison.Ordinal) ? text[2..] + text[1..] : text;

    /// <summary>The screen rectangle round the four corners <paramref name="corner"/> gives for (±0.5, ±0.5).</summary>
    private static Rect ScreenBox(Camera cam, int w, int h, Func<Vector2, Vector3> corner)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var s = cam.WorldToScreenPoint(corner(new Vector2((i & 1) - 0.5f, (i >> 1) - 0.5f)), w, h);
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
