namespace Gatefall.Platform.Ads;

/// <summary>Where a full-screen ad's parts lie in a window of the given pixel size (origin bottom-left, y up): the
/// close button in the top-right corner, the creative filling the rest. The overlay's input and its drawing use the
/// same layout.</summary>
public readonly record struct AdSimLayout(Rect Window, Rect CloseButton, Rect Creative)
{
    public static AdSimLayout Of(int width, int height)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        // The close button keeps a finger's size on small windows and does not grow past it on large ones.
        float size = Math.Clamp(Math.Min(w, h) * 0.09f, 36f, 72f);
        float margin = size * 0.35f;
        var close = new Rect(w - margin - size, h - margin - size, size, size);
        float top = h - 2 * margin - size;
        var creative = new Rect(margin, margin, w - 2 * margin, Math.Max(1, top - margin));
        return new AdSimLayout(new Rect(0, 0, w, h), close, creative);
    }
}
