using System.Numerics;

namespace Gatefall.Platform.UI;

/// <summary>
/// Walks the active root canvases in draw order (ascending sorting order, ties in hierarchy order) and
/// lists their graphics back to front: parents before children, siblings in order. The drawing overlay
/// and the raycast share this walk, so what is hit is exactly what is seen.
/// </summary>
/// <remarks>Main thread only. Inactive objects, disabled graphics and their subtrees are skipped.</remarks>
public static class UiTraversal
{
    // The walk runs every frame for drawing and again for the raycast: its lists are kept, one set per thread.
    [ThreadStatic] private static List<Canvas>? _sorted;

    // Every canvas whose OnEnable has run in this runtime; those since disabled or destroyed are dropped at the next walk.
    private sealed class EnabledCanvases
    {
        public readonly List<Canvas> List = new();
    }

    /// <summary>Called from <see cref="Canvas"/>'s OnEnable: the canvas takes part in the walks of its runtime.</summary>
    internal static void Enabled(Canvas canvas)
    {
        var list = canvas.GameObject.Runtime?.State<EnabledCanvases>().List;
        if (list is not null && !list.Contains(canvas)) list.Add(canvas);
    }

    public static List<Canvas> SortedCanvases(Runtime runtime) => new(Sorted(runtime));

    /// <summary>The sorted root canvases in a list owned by this thread, good until the next call.</summary>
    private static List<Canvas> Sorted(Runtime runtime)
    {
        var enabled = runtime.State<EnabledCanvases>().List;
        var sorted = _sorted ??= new List<Canvas>();
        sorted.Clear();
        enabled.RemoveAll(static c => !c.IsActiveAndEnabled || c.Destroyed);
        foreach (var c in enabled)
            if (c.isRootCanvas) sorted.Add(c);
        sorted.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder)
            : a.GameObject != b.GameObject ? HierarchyOrder(a.Transform, b.Transform)
            : ComponentIndex(a).CompareTo(ComponentIndex(b)));
        return sorted;
    }

    /// <summary>Which of two transforms of one scene a depth-first walk from the roots meets first (an ancestor before
    /// its descendants, siblings in order).</summary>
    internal static int HierarchyOrder(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a; var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return a == x ? -1 : 1;
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    private static int ComponentIndex(Component c)
    {
        var all = c.GameObject.Components;
        for (int i = 0; i < all.Count; i++) if (all[i] == c) return i;
        return -1;
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    public static void Collect(Runtime runtime, List<UiDrawItem> into)
    {
        into.Clear();
        var canvases = Sorted(runtime);
        // Walk never runs game code, so the thread's list stays as it is until the loop ends.
        for (int i = 0; i < canvases.Count; i++) Walk(canvases[i], canvases[i].Transform, null, 1f, true, into);
        canvases.Clear();
    }

    private static void Walk(Canvas canvas, Transform t, Rect? clip, float alpha, bool blocks, List<UiDrawItem> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    alpha *= g.alpha;
                    blocks &= g.blocksRaycasts;
                    break;
                case RectMask2D m when m.IsActiveAndEnabled && (rt ?? go.GetComponent<RectTransform>()) is { } mr:
                    clip = Intersect(clip, mr.screenRect);
                    break;
            }
        }
        if (rt is not null)
        {
            Rect? rect = null;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.isDrawn)
                    into.Add(new UiDrawItem(canvas, gr, rect ??= rt.screenRect, clip, alpha, blocks));
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(canvas, children[i], clip, alpha, blocks, into);
    }

    /// <summary>Every raycast target under <paramref name="point"/> in <paramref name="into"/>, top-most first: the hits a
    /// test of <see cref="Collect"/>'s items from front to back finds, in one walk that lays out only what it tests
    /// (each element from its parent's layout, not again from the root).</summary>
    public static void Raycast(Runtime runtime, Vector2 point, List<RaycastResult> into)
    {
        into.Clear();
        var canvases = Sorted(runtime);
        for (int i = 0; i < canvases.Count; i++) HitWalk(canvases[i], canvases[i].Transform, null, true, null, point, into);
        canvases.Clear();
        into.Reverse();
        for (int i = 0; i < into.Count; i++) into[i] = into[i] with { depth = i };
    }

    private static void HitWalk(Canvas canvas, Transform t, Rect? clip, bool blocks, RectTransform.Layout? parentLayout, Vector2 point, List<RaycastResult> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        // The layout of the first rectangle, the one the children lay out in.
        var first = go.GetComponent<RectTransform>();
        RectTransform.Layout? own = first?.ComputeWithin(parentLayout, true);
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; break;
                case CanvasGroup g when g.IsActiveAndEnabled:
                    blocks &= g.blocksRaycasts;
                    break;
                case RectMask2D m when m.IsActiveAndEnabled && (rt ?? first) is { } mr:
                    clip = Intersect(clip, RectOf(mr, first, own));
                    break;
            }
        }
        if (rt is not null && blocks && (clip is not { } c || c.Contains(point)))
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.isDrawn || !gr.raycastTarget) continue;
                var rect = RectOf(rt, first, own);
                if (!rect.Contains(point)) continue;
                if (gr is Image { type: ImageType.Filled, fillMethod: FillMethod.Radial360 } img && !img.RadialCovers(point - rect.Center)) continue;
                into.Add(new RaycastResult(go, gr, canvas.sortingOrder, 0, point));
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) HitWalk(canvas, children[i], clip, blocks, own, point, into);
    }

    private static Rect RectOf(RectTransform r, RectTransform? first, RectTransform.Layout? own) =>
        r == first && own is { } layout ? layout.Rect : r.screenRect;

    public static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        float x0 = MathF.Max(r.X, b.X), y0 = MathF.Max(r.Y, b.Y);
        float x1 = MathF.Min(r.XMax, b.XMax), y1 = MathF.Min(r.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
