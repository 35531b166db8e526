using System.Numerics;
using Gatefall.Platform.Rendering;

namespace Gatefall.Gameplay.Levels;

/// <summary>One label of a maze, in the maze plane at the start pose: where it sits, the widest text it will
/// show, and the largest font size it may have.</summary>
public readonly record struct MazeLabel(Vector2 At, string Text, float MaxSize);

/// <summary>
/// Sizes a maze's labels so that none is drawn over a wall at any angle of the maze, nor over another label at
/// the start pose. Labels stay upright on screen while the maze turns under them, so against the walls each
/// label is taken as the circle about its position that holds its inked text at every turn: a label shrinks
/// until that circle, with a small gap, clears every wall. Then any two labels whose inked boxes still touch
/// at the start pose shrink together until they part. (Upright labels stacked close in a turning maze cross
/// each other near a quarter turn whatever their size; keeping them apart at every angle would make the
/// stacked gate and chain labels too small to read.)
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
            float reach = Reach(l.Text);
            sizes[i] = Largest(l.MaxSize, f => walls.All(w => Distance(l.At, w) >= f * reach + Gap));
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

    /// <summary>How far the inked text reaches from the label's position, per unit of font size: the farthest
    /// corner of its inked box.</summary>
    public static float Reach(string text)
    {
        var (c, s) = LabelMetrics.InkBox(text, 1f);
        return new Vector2(MathF.Abs(c.X) + s.X / 2, MathF.Abs(c.Y) + s.Y / 2).Length();
    }

    /// <summary>The label's inked box at font size <paramref name="size"/> at the start pose, in the maze plane.</summary>
    public static CellRect InkBox(MazeLabel label, float size)
    {
        var (c, s) = LabelMetrics.InkBox(label.Text, size);
        var mid = label.At + c;
        return new CellRect(mid.X - s.X / 2, mid.Y - s.Y / 2, mid.X + s.X / 2, mid.Y + s.Y / 2);
    }

    private static CellRect Grow(this CellRect r, float by) => new(r.MinX - by, r.MinY - by, r.MaxX + by, r.MaxY + by);

    /// <summary>Open boxes overlap; boxes that only touch do not.</summary>
    public static bool Overlaps(CellRect a, CellRect b) => a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;

    /// <summary>Distance from a point to a box; 0 inside it.</summary>
    public static float Distance(Vector2 p, CellRect r)
    {
        float dx = MathF.Max(0f, MathF.Max(r.MinX - p.X, p.X - r.MaxX));
        float dy = MathF.Max(0f, MathF.Max(r.MinY - p.Y, p.Y - r.MaxY));
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // A smaller label's circle (and box) lies inside a larger one's about the same point, so a bisection
    // finds the largest size that still fits.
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
