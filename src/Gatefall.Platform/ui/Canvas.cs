using System.Numerics;
using Gatefall.Platform.Device;

namespace Gatefall.Platform.UI;

/// <summary>
/// The root of a screen-space user interface. Content is authored in reference units of a
/// 1080x1920 portrait screen; the canvas scales them to the real screen by matching width and height
/// half and half on a log scale (a canvas twice as wide and as tall scales by 2; a wider-than-portrait
/// window scales by the geometric mean of the two ratios, so neither side dominates). With <see cref="fitInside"/>
/// the canvas instead scales by the smaller ratio, so the whole reference screen stays in view and the
/// extra room goes to the longer side: a portrait layout neither spills out of a tall window nor grows
/// past a wide one.
/// Canvases draw above the 3D scene in ascending <see cref="sortingOrder"/>, ties in hierarchy order.
/// </summary>
/// <remarks>Main thread only. A canvas below another canvas is laid out as an ordinary rectangle of its parent.</remarks>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    [ContentField] private int _sortingOrder;
    [ContentField] private Vector2 _referenceResolution = DefaultReferenceResolution;
    [ContentField] private float _matchWidthOrHeight = 0.5f;
    [ContentField] private bool _fitInside;
    [ContentField] private bool _ignoresBottomInset;
    [ContentField] private bool _constantPixelSize;

    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    public Vector2 referenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The reference resolution must be positive.");
            _referenceResolution = value;
        }
    }

    /// <summary>0 scales by width alone, 1 by height alone, 0.5 (default) by both equally.</summary>
    public float matchWidthOrHeight { get => _matchWidthOrHeight; set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f); }

    /// <summary>Scale by the smaller of the width and height ratios (the reference screen fits inside the
    /// window); <see cref="matchWidthOrHeight"/> is then ignored.</summary>
    public bool fitInside { get => _fitInside; set => _fitInside = value; }

    /// <summary>Size of the drawing surface in pixels; defaults to <see cref="Screen"/>. Off-screen
    /// renders and tests set their own size here instead of changing the global screen.</summary>
    public Vector2? pixelSizeOverride { get; set; }

    public Vector2 pixelSize => pixelSizeOverride ?? new Vector2(Screen.Width, Screen.Height);

    /// <summary>One reference unit is one screen pixel, whatever the window's size (a strip measured in pixels).</summary>
    public bool constantPixelSize { get => _constantPixelSize; set => _constantPixelSize = value; }

    /// <summary>A canvas that lays out over the whole screen even while <see cref="Screen.BottomInset"/> keeps a strip
    /// free at the bottom: the strip's own canvas.</summary>
    public bool ignoresBottomInset { get => _ignoresBottomInset; set => _ignoresBottomInset = value; }

    /// <summary>Pixels at the bottom this canvas leaves free: the screen's bottom inset, unless the canvas ignores it
    /// or renders to a size of its own.</summary>
    public float bottomInset => pixelSizeOverride is null && !_ignoresBottomInset ? Screen.BottomInset : 0f;

    /// <summary>The pixel rectangle the canvas lays out in: the screen above <see cref="bottomInset"/>.</summary>
    public Rect pixelRect
    {
        get
        {
            var px = pixelSize;
            float inset = bottomInset;
            return new Rect(0, inset, px.X, px.Y - inset);
        }
    }

    /// <summary>Pixels per reference unit.</summary>
    public float scaleFactor
    {
        get
        {
            if (_constantPixelSize) return 1f;
            var px = pixelRect.Size;
            if (_fitInside) return MathF.Min(px.X / _referenceResolution.X, px.Y / _referenceResolution.Y);
            float lw = MathF.Log2(px.X / _referenceResolution.X), lh = MathF.Log2(px.Y / _referenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * _matchWidthOrHeight);
        }
    }

    /// <summary>The canvas's own size in reference units (the screen divided by the scale).</summary>
    public Vector2 size => pixelRect.Size / scaleFactor;

    /// <summary>The screen's safe area in canvas units, origin bottom-left.</summary>
    public Rect safeArea
    {
        get
        {
            var s = Screen.SafeArea;
            float k = scaleFactor;
            return pixelSizeOverride is null ? new Rect(s.X / k, s.Y / k, s.Width / k, s.Height / k) : new Rect(0, 0, size.X, size.Y);
        }
    }

    // The interface walk starts from the canvases enabled in the scene instead of searching the whole scene for them.
    protected internal override void OnEnable() => UiTraversal.Enabled(this);

    /// <summary>True when no ancestor carries a canvas: this one is drawn and hit-tested on its own.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }
}
