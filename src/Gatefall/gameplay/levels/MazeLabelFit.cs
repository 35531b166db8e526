using System.Numerics;
using Gatefall.Platform.Rendering;

namespace Gatefall.Gameplay.Levels;

/// <summary>One label of a maze, in the maze plane at the start pose: where it sits, the widest text it will
/// show, the largest font size it may have, and the axis it may slide along (a gate's bar; zero for none).</summary>
public readonly record struct MazeLabel(Vector2 At, string Text, float MaxSize, Vector2 Slide = default, float SlideRange = 0f);

/// <summary>Where a label ends up: its font size and how far it slid along its axis.</summary>
public readonly record struct LabelPlace(float Size, float Offset);

/// <summary>
/// Sizes a maze's labels so that none is drawn over a wall at any angle of the maze, nor over another label at
/// the start pose. Labels stay upright on screen while the maze turns under them, so against the walls each
/// label is taken as the circle about its position that holds its inked text at every turn: a label shrinks
/// until that circle, with a small gap, clears every wall. Two labels stacked close (a chain's count over the
/// gate below it) would cross each other near a quarter turn whatever their size, so one of them slides along
/// its gate until they keep apart at every angle, where the gate is long enough; where it is not, the two
/// shrink together until they keep apart, unless that takes them below <see cref="MinTurningScale"/> of their
/// size (two gates one above the other in a narrow shaft): then they are only kept apart at rest: any two labels whose inked boxes
/// still touch at the start pose shrink together until they part.
/// </summary>
/// <remarks>Pure; any thread. A label's position never moves, only its size.</remarks>
public static class MazeLabelFit
{
    /// <summary>Clear space kept round a label's ink, world units.</summary>
    public const float Gap = 0.05f;

    /// <summary>The smallest share of their fitted size two labels shrink to so as not to cross while the maze
    /// turns; below it they are only kept apart at rest.</summary>
    public const float MinTurningScale = 0.6f;

    /// <summary>Step of the slide search, world units.</summary>
    public const float SlideStep = 0.05f;

    public static LabelPlace[] Fit(IReadOnlyList<CellRect> walls, IReadOnlyList<MazeLabel> labels)
    {
        int n = labels.Count;
        var sizes = new float[n];
        var at = labels.Select(l => l.At).ToArray();
        var offsets = new float[n];
        bool ClearOfWalls(int i, Vector2 p, float f) => walls.All(w => Distance(p, w) >= f * Reach(labels[i].Text) + Gap);
        for (int i = 0; i < n; i++) sizes[i] = Largest(labels[i].MaxSize, f => ClearOfWalls(i, at[i], f));

        // Labels that would cross while the maze turns: slide one along its gate until the two keep apart at
        // every angle, if its gate is long enough.
        bool ApartAtEveryAngle(int i, Vector2 p, int j) => Vector2.Distance(p, at[j]) >= Turning(labels[i], sizes[i], labels[j], sizes[j]);
        for (int i = 0; i < n; i++)
        for (int j = i + 1; j < n; j++)
        {
            if (ApartAtEveryAngle(i, at[i], j)) continue;
            foreach (int k in new[] { j, i })
            {
                var l = labels[k];
                if (l.SlideRange <= 0f) continue;
                bool moved = false;
                for (float o = SlideStep; o <= l.SlideRange + 1e-4f && !moved; o += SlideStep)
                foreach (float signed in new[] { o, -o })
                {
                    var p = l.At + l.Slide * signed;
                    if (!ClearOfWalls(k, p, sizes[k])) continue;
                    if (!Enumerable.Range(0, n).All(m => m == k || ApartAtEveryAngle(k, p, m))) continue;
                    at[k] = p;
                    offsets[k] = signed;
                    moved = true;
                    break;
                }
                if (moved) break;
            }
        }

        // Where no slide parts them, the two shrink together, down to a floor that keeps them readable, until
        // they keep apart at every angle.
        for (int i = 0; i < n; i++)
        for (int j = i + 1; j < n; j++)
        {
            if (ApartAtEveryAngle(i, at[i], j)) continue;
            float d = Vector2.Distance(at[i], at[j]), si = sizes[i], sj = sizes[j];
            float k = Largest(1f, k => d >= Turning(labels[i], si * k, labels[j], sj * k));
            if (k < MinTurningScale) continue;
            sizes[i] = si * k;
            sizes[j] = sj * k;
        }

        for (int i = 0; i < n; i++)
        for (int j = i + 1; j < n; j++)
        {
            float fi = sizes[i], fj = sizes[j];
            var (a, b) = (labels[i] with { At = at[i] }, labels[j] with { At = at[j] });
            float s = Largest(1f, k => !Overlaps(InkBox(a, fi * k).Grow(Gap), InkBox(b, fj * k)));
            sizes[i] = fi * s;
            sizes[j] = fj * s;
        }
        return Enumerable.Range(0, n).Select(i => new LabelPlace(sizes[i], offsets[i])).ToArray();
    }

    /// <summary>How far apart two upright labels' positions must be for their inked boxes (with the gap) never to
    /// meet while the maze turns: the half-diagonal of the box their two boxes sweep round each other.</summary>
    public static float Turning(MazeLabel a, float sizeA, MazeLabel b, float sizeB)
    {
        var (ca, sa) = LabelMetrics.InkBox(a.Text, sizeA);
        var (cb, sb) = LabelMetrics.InkBox(b.Text, sizeB);
        float w = (sa.X + sb.X) / 2 + Gap, h = (sa.Y + sb.Y) / 2 + MathF.Abs(ca.Y - cb.Y) + Gap;
        return MathF.Sqrt(w * w + h * h);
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
