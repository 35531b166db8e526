namespace Gatefall.Platform.UI;

/// <summary>
/// One graphic to draw, in draw order: its canvas, its rectangle on screen (pixels, y up), the clip
/// rectangle of the masks above it (null: none), the product of its groups' alphas and whether
/// its groups let raycasts through to it.
/// </summary>
public readonly record struct UiDrawItem(Canvas canvas, Graphic graphic, Rect screenRect, Rect? clip, float groupAlpha, bool blocksRaycasts)
{
    /// <summary>The colour to draw with, group alpha included.</summary>
    public Color color
    {
        get
        {
            var c = graphic.drawColor;
            return c with { A = c.A * groupAlpha };
        }
    }
}
