using System.Numerics;

namespace Gatefall.Platform.UI;

/// <summary>
/// The rectangle of a user-interface element relative to its parent's rectangle: anchors (fractions
/// of the parent), a pivot (fraction of itself), the pivot's offset from the anchor point, and the size
/// beyond the anchors' span. Units are canvas reference units; the world corners are screen pixels,
/// origin bottom-left, y up.
/// </summary>
/// <remarks>
/// Main thread only. The transform's local scale (x, y) scales the rectangle about its pivot, so scale
/// tweens on UI work; its local position and rotation are not used for layout (move elements with
/// <see cref="anchoredPosition"/>). Layout is computed when asked, so changes show at once.
/// </remarks>
public sealed class RectTransform : Component, IAnchoredPositionTarget
{
    Vector2 IAnchoredPositionTarget.AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    [ContentField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [ContentField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [ContentField] private Vector2 _pivot = new(0.5f, 0.5f);
    [ContentField] private Vector2 _anchoredPosition;
    [ContentField] private Vector2 _sizeDelta = new(100, 100);

    public Vector2 anchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 anchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 pivot { get => _pivot; set => _pivot = value; }
    public Vector2 anchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    public Vector2 sizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>The bottom-left corner's offset from the bottom-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += d * (Vector2.One - _pivot);
        }
    }

    /// <summary>The top-right corner's offset from the top-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += d * _pivot;
        }
    }

    /// <summary>Stretches to the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
    }

    /// <summary>The rectangle in its own units, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            var s = LocalSize();
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size along one axis without moving the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentSize();
        int i = (int)axis;
        float span = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parent.X : parent.Y);
        if (i == 0) _sizeDelta.X = size - span; else _sizeDelta.Y = size - span;
    }

    /// <summary>The canvas this element belongs to (the nearest root canvas up the chain), or null.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>The rectangle on screen in pixels, scale included.</summary>
    public Rect screenRect => Compute().Rect;

    /// <summary>Fills four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 }) throw new ArgumentException("Pass an array of four corners.", nameof(corners));
        var r = screenRect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    public bool ContainsScreenPoint(Vector2 point) => screenRect.Contains(point);

    /// <summary>Pixels per unit of this element's children (the canvas scale times the local scales up the chain).</summary>
    public Vector2 pixelsPerUnit => Compute().ChildScale;

    private Vector2 LocalSize()
    {
        if (GameObject.GetComponent<Canvas>() is { isRootCanvas: true } c) return c.size;
        var p = ParentSize();
        return (_anchorMax - _anchorMin) * p + _sizeDelta;
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect();
        if (parent is not null) return parent.LocalSize();
        var c = GameObject.GetComponent<Canvas>();
        return c is not null && c.isRootCanvas ? Vector2.Zero : Device.ScreenSize();
    }

    private RectTransform? ParentRect()
    {
        if (GameObject.GetComponent<Canvas>() is { isRootCanvas: true }) return null;
        return Transform.Parent?.GameObject.GetComponent<RectTransform>();
    }

    /// <summary>An element's rectangle on screen and the pixels per unit of its children.</summary>
    internal readonly record struct Layout(Rect Rect, Vector2 ChildScale);

    private Layout Compute() => ComputeWithin(null, false);

    /// <summary>The layout, given the layout of the parent's rectangle when the caller already has it (a walk down the
    /// tree, which would otherwise lay out every ancestor again for each element); the same numbers as <see cref="screenRect"/>.</summary>
    /// <param name="parent">The layout of <c>Transform.Parent</c>'s first rectangle, or null when the parent has none.</param>
    /// <param name="parentKnown">False: ignore <paramref name="parent"/> and lay out the ancestors here.</param>
    internal Layout ComputeWithin(Layout? parent, bool parentKnown)
    {
        var own = GameObject.GetComponent<Canvas>();
        var scale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        if (own is not null && own.isRootCanvas)
        {
            return new Layout(own.pixelRect, new Vector2(own.scaleFactor) * scale);
        }
        if (!parentKnown) parent = ParentRect()?.Compute();
        Rect p;
        Vector2 k;
        if (parent is { } pl)
        {
            p = pl.Rect;
            k = pl.ChildScale;
        }
        else
        {
            var s = Device.ScreenSize();
            p = new Rect(0, 0, s.X, s.Y);
            k = Vector2.One;
        }
        var aMin = p.Min + _anchorMin * p.Size;
        var aMax = p.Min + _anchorMax * p.Size;
        var size = (aMax - aMin) + _sizeDelta * k;
        var pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition * k;
        var scaled = size * scale;
        var min = pivotPos - scaled * _pivot;
        return new Layout(new Rect(min.X, min.Y, scaled.X, scaled.Y), k * scale);
    }

    private static class Device
    {
        public static Vector2 ScreenSize() => new(Platform.Device.Screen.Width, Platform.Device.Screen.Height);
    }
}
