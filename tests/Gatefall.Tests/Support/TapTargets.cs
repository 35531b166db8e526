using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.UI;

namespace Gatefall.Tests.Support;

/// <summary>One place a finger can press: the object that takes the press and the size of the area that reaches
/// it, in window pixels, measured along the row and the column through the middle of its graphics.</summary>
public readonly record struct TapTarget(GameObject Handler, float Width, float Height)
{
    public string Path
    {
        get
        {
            var names = new List<string>();
            for (var t = Handler.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
            names.Reverse();
            return string.Join('/', names);
        }
    }

    public override string ToString() => $"{Path} {Width:0}x{Height:0}";
}

/// <summary>
/// Finds every tap target on screen the way the event system does: a raycast graphic that is drawn and lets raycasts
/// through, whose nearest click or press handler up the chain takes the press. The area of a target is what the
/// event system's own raycast sends to it, so a picture covered by a larger sibling or a transparent hit area larger
/// than the picture count as the player meets them. Targets nothing reaches (under a pop-up's dimmer) are left out;
/// an entry that a scroll view's edge cuts counts at its full size, as the player scrolls it into view.
/// </summary>
/// <remarks>Main thread, with the runtime current; call between frames.</remarks>
public static class TapTargets
{
    public static List<TapTarget> Measure(Runtime runtime)
    {
        var events = EventSystem.current ?? throw new InvalidOperationException("no event system");
        var items = new List<UiDrawItem>();
        UiTraversal.Collect(runtime, items);
        var bounds = new Dictionary<GameObject, Rect>();
        var whole = new Dictionary<GameObject, Rect>();
        var cut = new HashSet<GameObject>();
        foreach (var it in items)
        {
            if (!it.graphic.raycastTarget || !it.blocksRaycasts || HandlerOf(it.graphic.GameObject) is not { } handler) continue;
            var r = it.clip is { } c ? UiTraversal.Intersect(c, it.screenRect) : it.screenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            if (r != it.screenRect) cut.Add(handler);
            bounds[handler] = bounds.TryGetValue(handler, out var b) ? Union(b, r) : r;
            whole[handler] = whole.TryGetValue(handler, out var w) ? Union(w, it.screenRect) : it.screenRect;
        }

        var hits = new List<RaycastResult>();
        var probe = new PointerEventData(events);
        bool Reaches(GameObject handler, float x, float y)
        {
            probe.position = new Vector2(x, y);
            events.RaycastAll(probe, hits);
            return hits.Count > 0 && HandlerOf(hits[0].gameObject) == handler;
        }

        var found = new List<TapTarget>();
        foreach (var (handler, b) in bounds)
        {
            var mid = b.Center;
            float width = LongestRun(b.X, b.XMax, x => Reaches(handler, x, mid.Y));
            float height = LongestRun(b.Y, b.YMax, y => Reaches(handler, mid.X, y));
            if (width == 0 && height == 0) continue;
            if (cut.Contains(handler)) (width, height) = (whole[handler].Width, whole[handler].Height);
            found.Add(new TapTarget(handler, width, height));
        }
        return found;
    }

    /// <summary>The object a press on <paramref name="start"/> goes to: the nearest click handler, else the nearest
    /// press handler (a pad that acts on the press alone).</summary>
    public static GameObject? HandlerOf(GameObject? start) =>
        ExecuteEvents.GetEventHandler<IPointerClickHandler>(start) ?? ExecuteEvents.GetEventHandler<IPointerDownHandler>(start);

    // Pixel centres from one edge to the other, one pixel apart.
    private static float LongestRun(float from, float to, Func<float, bool> reaches)
    {
        int best = 0, run = 0;
        for (float p = MathF.Floor(from) + 0.5f; p < to; p += 1f)
        {
            run = reaches(p) ? run + 1 : 0;
            best = Math.Max(best, run);
        }
        return best;
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }
}
