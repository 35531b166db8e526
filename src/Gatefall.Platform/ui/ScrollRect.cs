using System.Numerics;

namespace Gatefall.Platform.UI;

/// <summary>
/// A scroll view: dragging or turning the wheel over it moves <see cref="content"/> inside
/// <see cref="viewport"/> (this element when unset), and the content is held so that it never leaves a
/// gap at either end: a content shorter than the viewport sticks to the top (or left). Vertical by default.
/// </summary>
/// <remarks>Main thread only. The clamp applies after every move and every frame, so content that
/// grows or shrinks is pulled back too. Put a <see cref="RectMask2D"/> on the viewport to clip.</remarks>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [ContentField] private RectTransform? _content;
    [ContentField] private RectTransform? _viewport;
    [ContentField] private bool _vertical = true;
    [ContentField] private bool _horizontal;
    [ContentField] private float _scrollSensitivity = 120f;

    public RectTransform? content { get => _content; set => _content = value; }
    public RectTransform? viewport { get => _viewport; set => _viewport = value; }
    public bool vertical { get => _vertical; set => _vertical = value; }
    public bool horizontal { get => _horizontal; set => _horizontal = value; }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get => _scrollSensitivity; set => _scrollSensitivity = value; }

    public bool isDragging { get; private set; }

    private RectTransform? View => _viewport ?? GameObject.GetComponent<RectTransform>();

    /// <summary>1 at the top, 0 at the bottom; 1 when the content fits.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!Spans(out var c, out var v) || c.Height <= v.Height) return 1f;
            return Math.Clamp((c.YMax - v.YMax) / (v.Height - c.Height) + 1f, 0f, 1f);
        }
        set
        {
            if (!Spans(out var c, out var v) || c.Height <= v.Height) return;
            float want = v.YMax + (Math.Clamp(value, 0f, 1f) - 1f) * (v.Height - c.Height);
            MoveContentPixels(new Vector2(0, want - c.YMax));
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => isDragging = true;
    public void OnEndDrag(PointerEventData eventData) => isDragging = false;

    public void OnDrag(PointerEventData eventData)
    {
        var d = eventData.delta;
        MoveContentPixels(new Vector2(_horizontal ? d.X : 0, _vertical ? d.Y : 0));
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (_content is null) return;
        var k = PixelsPerUnit();
        var s = eventData.scrollDelta * _scrollSensitivity;
        // The wheel turned up shows what is above: the content moves down.
        var move = _vertical ? new Vector2(0, -s.Y * k.Y) : new Vector2(s.Y * k.X, 0);
        if (_horizontal && _vertical) move.X = s.X * k.X;
        MoveContentPixels(move);
    }

    protected internal override void LateUpdate() => Clamp();

    private Vector2 PixelsPerUnit()
    {
        var parent = _content?.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        return parent?.pixelsPerUnit ?? Vector2.One;
    }

    private bool Spans(out Rect contentRect, out Rect viewRect)
    {
        contentRect = viewRect = default;
        if (_content is null || View is not { } view) return false;
        contentRect = _content.screenRect;
        viewRect = view.screenRect;
        return true;
    }

    private void MoveContentPixels(Vector2 pixels)
    {
        if (_content is null) return;
        var k = PixelsPerUnit();
        _content.anchoredPosition += new Vector2(k.X == 0 ? 0 : pixels.X / k.X, k.Y == 0 ? 0 : pixels.Y / k.Y);
        Clamp();
    }

    /// <summary>Pulls the content back so no gap shows at either end.</summary>
    public void Clamp()
    {
        if (!Spans(out var c, out var v)) return;
        var fix = Vector2.Zero;
        if (_vertical) fix.Y = Correction(c.Y, c.YMax, v.Y, v.YMax, alignHigh: true);
        if (_horizontal) fix.X = Correction(c.X, c.XMax, v.X, v.XMax, alignHigh: false);
        if (fix == Vector2.Zero) return;
        var k = PixelsPerUnit();
        _content!.anchoredPosition += new Vector2(k.X == 0 ? 0 : fix.X / k.X, k.Y == 0 ? 0 : fix.Y / k.Y);
    }

    private static float Correction(float cMin, float cMax, float vMin, float vMax, bool alignHigh)
    {
        const float eps = 0.01f;
        if (cMax - cMin <= vMax - vMin) return alignHigh ? vMax - cMax : vMin - cMin;
        if (cMax < vMax - eps) return vMax - cMax;
        if (cMin > vMin + eps) return vMin - cMin;
        return 0f;
    }
}
