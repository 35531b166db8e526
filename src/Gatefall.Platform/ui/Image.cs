using System.Numerics;

namespace Gatefall.Platform.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite drawn into its rectangle and tinted by <see cref="Graphic.color"/>; without a sprite, a
/// plain rectangle of the colour. A filled image shows only the part up to <see cref="fillAmount"/>:
/// from the left (origin 0) or right (1) for horizontal, bottom (0) or top (1) for vertical, and for
/// radial a sweep from the top, clockwise unless <see cref="fillClockwise"/> is off.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class Image : Graphic
{
    [ContentField] private Sprite? _sprite;
    [ContentField] private ImageType _type;
    [ContentField] private FillMethod _fillMethod;
    [ContentField] private int _fillOrigin;
    [ContentField] private float _fillAmount = 1f;
    [ContentField] private bool _fillClockwise = true;
    [ContentField] private bool _preserveAspect;
    [ContentField] private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? sprite { get => _sprite; set => _sprite = value; }
    public ImageType type { get => _type; set => _type = value; }
    public FillMethod fillMethod { get => _fillMethod; set => _fillMethod = value; }
    public int fillOrigin { get => _fillOrigin; set => _fillOrigin = value; }

    /// <summary>0..1; values outside are clamped, NaN reads as 0.</summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    public bool fillClockwise { get => _fillClockwise; set => _fillClockwise = value; }
    public bool preserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    /// <summary>Sprite pixels per canvas unit for sliced borders: 2 draws the borders half as wide, 0.5 twice.</summary>
    public float pixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => _pixelsPerUnitMultiplier = float.IsFinite(value) && value > 0.01f ? value : 1f;
    }

    /// <summary>Where the sprite lands on screen: the element's rectangle, shrunk to the sprite's aspect
    /// and centred on the pivot's side when <see cref="preserveAspect"/> is on.</summary>
    public Rect GetDrawRect()
    {
        var r = rectTransform?.screenRect ?? default;
        if (!_preserveAspect || _sprite is null || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = _sprite.width / (float)_sprite.height;
        var pivot = rectTransform!.pivot;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
    }

    /// <summary>For horizontal and vertical fills, the visible part of <paramref name="drawRect"/> and the
    /// matching part of the sprite in 0..1 texture coordinates (v up). The whole rect for other types.</summary>
    public (Rect Screen, Rect Uv) GetFilledPart(Rect drawRect)
    {
        var full = new Rect(0, 0, 1, 1);
        if (_type != ImageType.Filled || _fillMethod == FillMethod.Radial360) return (drawRect, full);
        float f = _fillAmount;
        if (_fillMethod == FillMethod.Horizontal)
        {
            float w = drawRect.Width * f;
            return _fillOrigin == 1
                ? (new Rect(drawRect.XMax - w, drawRect.Y, w, drawRect.Height), new Rect(1 - f, 0, f, 1))
                : (new Rect(drawRect.X, drawRect.Y, w, drawRect.Height), new Rect(0, 0, f, 1));
        }
        float h = drawRect.Height * f;
        return _fillOrigin == 1
            ? (new Rect(drawRect.X, drawRect.YMax - h, drawRect.Width, h), new Rect(0, 1 - f, 1, f))
            : (new Rect(drawRect.X, drawRect.Y, drawRect.Width, h), new Rect(0, 0, 1, f));
    }

    /// <summary>Whether a radial fill covers the direction from the centre to <paramref name="offset"/>.</summary>
    public bool RadialCovers(Vector2 offset)
    {
        if (_fillAmount >= 1f) return true;
        if (_fillAmount <= 0f) return false;
        // Angle measured from the top, growing in the fill direction.
        float a = MathF.Atan2(offset.X, offset.Y);
        if (!_fillClockwise) a = -a;
        if (a < 0) a += MathF.Tau;
        return a <= _fillAmount * MathF.Tau;
    }
}
