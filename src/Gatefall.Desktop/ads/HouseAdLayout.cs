using Raylib_cs;

namespace Gatefall.Desktop.Ads;

/// <summary>
/// Where a house ad's art, headline and button lie in its frame, and how large their text may grow. A strip (a banner
/// across the window) keeps its art, headline and button together in a centred group no wider than a leaderboard's
/// shape (eight heights), so a strip across a wide window does not stretch the text to the full strip; its headline
/// stays under half the strip's height. Any other frame (a full-screen ad, even on an ultra-wide window, or a medium
/// rectangle) stacks art, headline and button, with the headline's size bounded by the frame's short side. The "Ad"
/// tag sits in the frame's top-left corner and the parts keep clear of it: on a narrow window the banner's group spans
/// the whole strip, and its art once started under the tag.
/// </summary>
/// <remarks>Pure arithmetic on rectangles in window pixels (y down); the drawing and the tests share it.</remarks>
public readonly record struct HouseAdLayout(Rectangle Art, Rectangle Headline, Rectangle Button, Rectangle Tag, bool Wide, float MaxHeadlineSize, float MaxButtonSize)
{
    /// <summary>A banner's group of art, headline and button is at most this many heights wide.</summary>
    public const float GroupAspect = 8f;

    /// <summary>A banner's headline is at most this share of its height (text size, not box).</summary>
    public const float BannerHeadlineShare = 0.36f;

    public static HouseAdLayout Of(Rectangle r, bool strip)
    {
        bool wide = strip && r.Width > r.Height * 2.2f;
        float pad = MathF.Min(r.Width, r.Height) * 0.08f;
        var tag = TagOf(r);
        if (wide)
        {
            float groupW = MathF.Min(r.Width, r.Height * GroupAspect);
            float x0 = r.X + (r.Width - groupW) / 2f;
            float side = r.Height - 2 * pad;
            var art = new Rectangle(x0 + pad, r.Y + pad, side, side);
            // Where the group spans the strip (a narrow window) the art would start under the tag: it hangs below the
            // tag instead, a little smaller, which leaves the headline the width it had.
            if (art.X < tag.X + tag.Width)
            {
                float below = tag.Y + tag.Height;
                art = art with { Y = below, Width = r.Y + r.Height - pad - below, Height = r.Y + r.Height - pad - below };
            }
            float bw = MathF.Min(groupW * 0.22f, side * 2.6f);
            var button = new Rectangle(x0 + groupW - pad - bw, r.Y + r.Height * 0.22f, bw, r.Height * 0.56f);
            var headline = new Rectangle(art.X + art.Width + pad, r.Y + pad, button.X - art.X - art.Width - 2 * pad, side);
            return new HouseAdLayout(art, headline, button, tag, true, r.Height * BannerHeadlineShare, r.Height * 0.28f);
        }
        // Art, headline and button take fixed shares of the height; the rest is spread as four equal gaps.
        float gap = r.Height * 0.21f / 4f;
        float artH = r.Height * 0.5f, textH = r.Height * 0.15f, buttonH = r.Height * 0.14f;
        // Where the first gap is shallower than the tag, the art narrows on both sides to pass beside it.
        float artInset = gap < tag.Height ? MathF.Max(pad, tag.Width + pad / 2f) : pad;
        var tallArt = new Rectangle(r.X + artInset, r.Y + gap, r.Width - 2 * artInset, artH);
        var tallHeadline = new Rectangle(r.X + pad, tallArt.Y + artH + gap, r.Width - 2 * pad, textH);
        float tbw = MathF.Min(r.Width * 0.6f, buttonH * 4f);
        var tallButton = new Rectangle(r.X + (r.Width - tbw) / 2f, tallHeadline.Y + textH + gap, tbw, buttonH);
        float shortSide = MathF.Min(r.Width, r.Height);
        return new HouseAdLayout(tallArt, tallHeadline, tallButton, tag, false, shortSide * 0.075f, shortSide * 0.06f);
    }

    /// <summary>Where the "Ad" tag lies in a frame: ads are marked as ads, as the networks require, with a small tag in
    /// the top-left corner, its text size within 10..22.</summary>
    public static Rectangle TagOf(Rectangle r)
    {
        float size = Math.Clamp(r.Height * 0.16f, 10f, 22f);
        return new Rectangle(r.X, r.Y, size * 1.9f, size * 1.2f);
    }

    /// <summary>The size at which one line fits <paramref name="box"/>: its height, at most <paramref name="maxSize"/>,
    /// smaller where the line at size 1 is <paramref name="widthAtSizeOne"/> wide and would overflow; never below 8.</summary>
    public static float FitSize(float widthAtSizeOne, Rectangle box, float maxSize = float.MaxValue)
    {
        float size = MathF.Min(box.Height, maxSize);
        if (widthAtSizeOne > 0 && widthAtSizeOne * size > box.Width) size = box.Width / widthAtSizeOne;
        return MathF.Max(8f, size);
    }
}
