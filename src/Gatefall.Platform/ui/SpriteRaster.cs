/*
 * Turns a shape name into a new RGBA byte array, four bytes per pixel. Render maps each pixel
 * centre into shape space, asks Distance how far that point lies from the outline, and converts
 * the answer to alpha; the glow has no outline and takes its own path. Distance composes each
 * shape from Box, Segment, Polyline and Polygon, which all work in the same units. The only shared
 * state is the point tables, filled once when the type initialises and only read afterwards, so
 * calls need no order.
 */
using System.Numerics;

namespace Gatefall.Platform.UI;

/// <summary>
/// Draws the built-in shapes into RGBA pixels (white with anti-aliased alpha, so an image's colour tints
/// them). Shapes are signed-distance functions sampled once per pixel; coverage is the distance clamped
/// to one pixel, which gives clean edges at any size.
/// </summary>
/// <remarks>Pure computation; any thread. Rows run top to bottom as textures expect.</remarks>
public static class SpriteRaster
{
    public static byte[] Render(SpriteShape shape, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The raster size must be positive.");
        var px = new byte[width * height * 4];
        if (shape == SpriteShape.Glow) return Glow(px, width, height);
        float s = Math.Min(width, height);
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            // Shape space: centre at 0, the shorter side spans -1..1, y up.
            var p = new Vector2((x + 0.5f - width * 0.5f) / (s * 0.5f), (height * 0.5f - (y + 0.5f)) / (s * 0.5f));
            // The last two arguments are the canvas half-extents in shape units: a 192x96 pill
            // gets 2 and 1.
            var (d, shade) = Distance(shape, p, width / s, height / s);
            // One shape unit is s/2 pixels, so d * s * 0.5 is the distance in pixels. Alpha is 0.5
            // on the outline, full half a pixel inside and zero half a pixel outside.
            float cover = Math.Clamp(0.5f - d * s * 0.5f, 0f, 1f);
            int i = (y * width + x) * 4;
            byte v = (byte)MathF.Round(255 * shade);
            px[i] = v; px[i + 1] = v; px[i + 2] = v;
            px[i + 3] = (byte)MathF.Round(cover * 255f);
        }
        return px;
    }

    // Alpha by distance from the centre, stretched to the sprite's own sides: a fifth in the middle, rising
    // smoothly to about two thirds in the corners, so a full-screen flash brightens the view without hiding it.
    private static byte[] Glow(byte[] px, int width, int height)
    {
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            // Here y grows downward, unlike in Render, which makes no difference because only the
            // length is used.
            var p = new Vector2((x + 0.5f) / width * 2f - 1f, (y + 0.5f) / height * 2f - 1f);
            float r = p.Length() / MathF.Sqrt(2f);
            float t = Math.Clamp((r - 0.35f) / 0.65f, 0f, 1f);
            // Smoothstep between 0.2 and 0.65: the centre gets alpha byte 51, the middle of a side
            // (r about 0.71) about 0.46, a corner 166.
            float alpha = 0.2f + 0.45f * t * t * (3f - 2f * t);
            int i = (y * width + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)MathF.Round(alpha * 255f);
        }
        return px;
    }

    /// <summary>Signed distance (negative inside, shape units) and the grey level at <paramref name="p"/>.</summary>
    private static (float D, float Shade) Distance(SpriteShape shape, Vector2 p, float aw, float ah)
    {
        // Distances combine by Min for a union and by Max with a negated distance to cut a hole.
        // Parts that must not show return 1, far enough outside for zero alpha.
        switch (shape)
        {
            // The 0.02 inset, about one pixel at 96, leaves room for the soft edge inside the
            // bitmap.
            case SpriteShape.RoundedRect: return (Box(p, new Vector2(aw, ah) - new Vector2(0.02f), 0.5f), 1f);
            case SpriteShape.Pill: { var h = new Vector2(aw, ah) - new Vector2(0.02f); return (Box(p, h, Math.Min(h.X, h.Y)), 1f); }
            case SpriteShape.Circle: return (p.Length() - 0.97f, 1f);
            // Taking the absolute value turns a circle's outline into a band, here from radius
            // 0.68 to 0.96.
            case SpriteShape.Ring: return (MathF.Abs(p.Length() - 0.82f) - 0.14f, 1f);
            case SpriteShape.Star: return (Polygon(p, StarPoints), 1f);
            case SpriteShape.ArrowLeft: return (Polygon(new Vector2(-p.X, p.Y), ArrowPoints), 1f);
            case SpriteShape.ArrowRight: return (Polygon(p, ArrowPoints), 1f);
            // Polyline is unsigned; subtracting 0.15 gives it an inside, a stroke 0.3 wide with
            // round ends.
            case SpriteShape.Check: return (Polyline(p, new Vector2(-0.62f, 0.02f), new Vector2(-0.2f, -0.42f), new Vector2(0.65f, 0.5f)) - 0.15f, 1f);
            case SpriteShape.Cross: return (MathF.Min(Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f)), Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f))) - 0.15f, 1f);
            case SpriteShape.Coin:
            {
                float outer = p.Length() - 0.97f;
                float groove = MathF.Abs(p.Length() - 0.72f) - 0.05f;
                // The groove changes only the grey level, to byte 199, and leaves alpha alone.
                return (outer, groove < 0 ? 0.78f : 1f);
            }
            case SpriteShape.Lock:
            {
                float body = Box(p - new Vector2(0, -0.3f), new Vector2(0.62f, 0.48f), 0.12f);
                var q = p - new Vector2(0, 0.18f);
                // Measured from the body's top edge: half a ring above it, two straight legs
                // below.
                float shackle = q.Y < 0 ? MathF.Abs(MathF.Abs(q.X) - 0.36f) - 0.11f : MathF.Abs(q.Length() - 0.36f) - 0.11f;
                // Ends the legs at y = -0.02, already within the body, so the cut is hidden.
                if (q.Y < -0.2f) shackle = 1f;
                float hole = (p - new Vector2(0, -0.28f)).Length() - 0.12f;
                return (MathF.Max(MathF.Min(body, shackle), -hole), 1f);
            }
            case SpriteShape.Gear:
            {
                float a = MathF.Atan2(p.Y, p.X);
                // Eight teeth; the clamp flattens the cosine so the radius rests at 0.62 or 0.94
                // with short slopes between.
                float teeth = 0.78f + 0.16f * Math.Clamp(MathF.Cos(a * 8f) * 3f, -1f, 1f);
                float outer = p.Length() - teeth;
                float hole = p.Length() - 0.3f;
                return (MathF.Max(outer, -hole), 1f);
            }
            case SpriteShape.Speaker:
            {
                float box = Polygon(p, SpeakerPoints);
                float a = MathF.Atan2(p.Y, p.X);
                float wave = MathF.Abs(a) < 0.75f && p.X > 0 ? MathF.Min(MathF.Abs(p.Length() - 0.55f) - 0.07f, MathF.Abs(p.Length() - 0.85f) - 0.07f) : 1f;
                return (MathF.Min(box, wave), 1f);
            }
            case SpriteShape.Vibration:
            {
                float phone = Box(p, new Vector2(0.3f, 0.62f), 0.1f);
                float screen = Box(p, new Vector2(0.2f, 0.48f), 0.04f);
                float lines = MathF.Min(
                    MathF.Min(Segment(p, new(-0.55f, -0.3f), new(-0.55f, 0.3f)), Segment(p, new(0.55f, -0.3f), new(0.55f, 0.3f))),
                    MathF.Min(Segment(p, new(-0.78f, -0.18f), new(-0.78f, 0.18f)), Segment(p, new(0.78f, -0.18f), new(0.78f, 0.18f)))) - 0.06f;
                return (MathF.Min(MathF.Max(phone, -screen), lines), 1f);
            }
            case SpriteShape.Reset:
            {
                float a = MathF.Atan2(p.Y, p.X);
                // The ring is open from 0.35 to 2.2 radians, where the arrow head sits.
                float arc = a > 0.35f && a < 2.2f ? 1f : MathF.Abs(p.Length() - 0.6f) - 0.12f;
                float head = Polygon(p, ResetHeadPoints);
                return (MathF.Min(arc, head), 1f);
            }
            case SpriteShape.Cart:
            {
                float basket = Polyline(p, new(-0.85f, 0.6f), new(-0.6f, 0.6f), new(-0.4f, -0.2f), new(0.55f, -0.2f), new(0.75f, 0.35f), new(-0.5f, 0.35f)) - 0.08f;
                float wheels = MathF.Min((p - new Vector2(-0.3f, -0.55f)).Length(), (p - new Vector2(0.45f, -0.55f)).Length()) - 0.13f;
                return (MathF.Min(basket, wheels), 1f);
            }
            // Fills the whole canvas; edge pixel centres lie half a pixel inside, so they stay
            // opaque.
            default: return (Box(p, new Vector2(aw, ah), 0f), 1f);
        }
    }

    private static readonly Vector2[] StarPoints = MakeStar();
    private static readonly Vector2[] ArrowPoints = { new(0.75f, 0f), new(0.05f, 0.7f), new(0.05f, 0.28f), new(-0.7f, 0.28f), new(-0.7f, -0.28f), new(0.05f, -0.28f), new(0.05f, -0.7f) };
    private static readonly Vector2[] SpeakerPoints = { new(-0.75f, 0.22f), new(-0.45f, 0.22f), new(-0.05f, 0.6f), new(-0.05f, -0.6f), new(-0.45f, -0.22f), new(-0.75f, -0.22f) };
    private static readonly Vector2[] ResetHeadPoints = { new(-0.05f, 0.92f), new(0.4f, 0.58f), new(-0.05f, 0.3f) };

    private static Vector2[] MakeStar()
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.98f : 0.42f;
            // The 0.06 drop evens the margins: the star spans y from -0.85 to 0.92 instead of
            // -0.79 to 0.98.
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.06f);
        }
        return pts;
    }

    private static float Box(Vector2 p, Vector2 half, float r)
    {
        r = Math.Min(r, Math.Min(half.X, half.Y));
        // q is measured from the corner arc's centre. With half (1, 1) and r 0.5, the point (1, 0)
        // gives q (0.5, -0.5) and distance 0.
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        // The clamp keeps the nearest point between the ends, which must differ or this divides
        // zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    private static float Polyline(Vector2 p, params Vector2[] pts)
    {
        float d = float.MaxValue;
        for (int i = 0; i + 1 < pts.Length; i++) d = MathF.Min(d, Segment(p, pts[i], pts[i + 1]));
        return d;
    }

    /// <summary>Signed distance to a simple polygon (even-odd inside test).</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float sign = 1f;
        // j trails i, so the first pass covers the closing edge from last point to first.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Flips the sign for each edge a ray towards +x crosses, in either winding. The
            // half-open y test counts a shared vertex once.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
        }
        return sign * MathF.Sqrt(d);
    }
}
