using System.Numerics;
using Gatefall.Platform.Rendering;

namespace Gatefall.Gameplay.Levels;

/// <summary>One label of a maze, in the maze plane at the start pose: where it sits, the widest text it will
/// show, and the largest font size it may have.</summary>
public readonly record struct MazeLabel(Vector2 At, string Text, float MaxSize);

/// <summary>
/// Sizes a maze's labels so that none is drawn over a wall or over another label: each label is shrunk
/// until its inked box, with a small gap round it, clears every wall, then any two labels that still touch
/// are shrunk together until they part. Labels turn with the maze and stay upright to it, so what holds in
/// the maze plane at the start pose holds on screen at every angle.
/// </summary>
/// <remarks>Pure; any thread. A label's position never moves, only its size.</remarks>
public static class MazeLabelFit
{
    /// <summary>Clear space kept round a label's ink, world units.</summary>
    public const float Gap = 0.05f;

    public static float[] Fit(IReadOnlyList<CellRect> walls, IReadOnlyList<MazeLabel> labels)
    {
        var sizes = new float[labels.Count];
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            sizes[i] = Largest(l.MaxSize, f => walls.All(w => !Overlaps(InkBox(l, f).Grow(Gap), w)));
        }
        for (int i = 0; i < labels.Count; i++)
        for (int j = i + 1; j < labels.Count; j++)
        {
            float fi = sizes[i], fj = sizes[j];
            var (a, b) = (labels[i], labels[j]);
            float s = Largest(1f, k => !Overlaps(InkBox(a, fi * k).Grow(Gap), InkBox(b, fj * k)));
            sizes[i] = fi * s;
            sizes[j] = fj * s;
        }
        return sizes;
    }

    /// <summary>The label's inked box at font size <paramref name="size"/>, in the maze plane.</summary>
    public static CellRect InkBox(MazeLabel label, float size)
    {
        var (c, s) = LabelMetrics.InkBox(label.Text, size);
        var mid = label.At + c;
        return new CellRect(mid.X - s.X / 2, mid.Y - s.Y / 2, mid.X + s.X / 2, mid.Y + s.Y / 2);
    }

    private static CellRect Grow(this CellRect r, float by) => new(r.MinX - by, r.MinY - by, r.MaxX + by, r.MaxY + by);

    /// <summary>Open boxes overlap; boxes that only touch do not.</summary>
    public static bool Overlaps(CellRect a, CellRect b) => a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;

    // The fit shrinks monotonically (a smaller label lies inside a larger one about the same point), so a
    // bisection finds the largest value that still fits.
    private static float Largest(float max, Func<float, bool> fits)
    {
        if (fits(max)) return max;
        float lo = 0f, hi = max;
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo + hi) / 2;
            if (fits(mid)) lo = mid; else hi = mid;
        }
        return lo;
    }
}
