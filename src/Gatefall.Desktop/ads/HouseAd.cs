using System.Numerics;
using Gatefall.Desktop.UI;
using Raylib_cs;

namespace Gatefall.Desktop.Ads;

/// <summary>
/// The simulated networks' creatives: house ads of our own drawn with shapes and text, three of them (a skin, a level,
/// the shop) picked by the creative number, laid out by <see cref="HouseAdLayout"/>. Text is fitted to its box, so it
/// reads at every window size without outgrowing the ad.
/// </summary>
/// <remarks>Main thread, inside the host's drawing; draws only.</remarks>
public static class HouseAd
{
    private static readonly (Color Back, Color Accent, string Headline, string Button)[] Kinds =
    [
        (new Color(92, 44, 150, 255), new Color(255, 214, 90, 255), "NEW SKIN: CANDY BALLS", "GET IT"),
        (new Color(18, 92, 104, 255), new Color(120, 240, 200, 255), "CAN YOU 3-STAR THEM ALL?", "PLAY"),
        (new Color(196, 92, 26, 255), new Color(255, 236, 150, 255), "THE SHOP IS OPEN", "VISIT"),
    ];

    /// <summary>The headline and button text of every creative, in creative order.</summary>
    internal static IEnumerable<(string Headline, string Button)> Texts => Kinds.Select(k => (k.Headline, k.Button));

    /// <summary>Draws creative <paramref name="creative"/> in <paramref name="r"/>; <paramref name="strip"/> for a banner
    /// across the window (its parts side by side), otherwise art, headline and button stacked.</summary>
    public static void Draw(Rectangle r, int creative, double time, UiFonts fonts, bool strip)
    {
        var kind = Kinds[((creative % Kinds.Length) + Kinds.Length) % Kinds.Length];
        Raylib.DrawRectangleRec(r, kind.Back);
        Raylib.DrawRectangleLinesEx(r, MathF.Max(1f, MathF.Min(r.Width, r.Height) * 0.02f), kind.Accent);
        var layout = HouseAdLayout.Of(r, strip);
        Rectangle art = layout.Art, headline = layout.Headline, button = layout.Button;
        switch (((creative % Kinds.Length) + Kinds.Length) % Kinds.Length)
        {
            case 0: DrawSkin(art, time, kind.Accent); break;
            case 1: DrawLevel(art, time, kind.Accent); break;
            default: DrawShop(art, time, kind.Accent); break;
        }
        FitText(fonts.Bold, kind.Headline, headline, Color.White, layout.MaxHeadlineSize);
        if (button.Height > 4 && button.Width > 4)
        {
            Raylib.DrawRectangleRounded(button, 0.4f, 8, kind.Accent);
            FitText(fonts.Bold, kind.Button, Inset(button, button.Height * 0.18f), kind.Back, layout.MaxButtonSize);
        }
    }

    /// <summary>Draws <paramref name="text"/> centred in <paramref name="box"/> at the largest size that fits it, at most
    /// <paramref name="maxSize"/>.</summary>
    public static void FitText(Font font, string text, Rectangle box, Color colour, float maxSize = float.MaxValue)
    {
        if (box.Width < 2 || box.Height < 2) return;
        float size = HouseAdLayout.FitSize(Raylib.MeasureTextEx(font, text, 1f, 0).X, box, maxSize);
        var m = Raylib.MeasureTextEx(font, text, size, 0);
        var at = new Vector2(MathF.Round(box.X + (box.Width - m.X) / 2f), MathF.Round(box.Y + (box.Height - m.Y) / 2f));
        Raylib.DrawTextEx(font, text, at, size, 0, colour);
    }

    private static Rectangle Inset(Rectangle r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);

    private static void DrawSkin(Rectangle a, double time, Color accent)
    {
        Color[] balls = [new(255, 92, 140, 255), new(92, 200, 255, 255), new(255, 220, 80, 255), new(140, 255, 120, 255), new(255, 150, 60, 255)];
        float radius = MathF.Min(a.Width / (balls.Length * 2.4f), a.Height * 0.3f);
        float step = a.Width / balls.Length;
        for (int i = 0; i < balls.Length; i++)
        {
            float bounce = MathF.Abs(MathF.Sin((float)time * 3f + i * 0.9f)) * a.Height * 0.2f;
            var c = new Vector2(a.X + step * (i + 0.5f), a.Y + a.Height * 0.65f - bounce);
            Raylib.DrawCircleV(c, radius, balls[i]);
            Raylib.DrawCircleV(c - new Vector2(radius * 0.35f, radius * 0.35f), radius * 0.3f, new Color(255, 255, 255, 150));
        }
        Raylib.DrawRectangleRec(new Rectangle(a.X, a.Y + a.Height * 0.65f + radius, a.Width, MathF.Max(2f, a.Height * 0.04f)), accent);
    }

    private static void DrawLevel(Rectangle a, double time, Color accent)
    {
        var c = new Vector2(a.X + a.Width / 2f, a.Y + a.Height / 2f);
        float s = MathF.Min(a.Width, a.Height) * 0.34f;
        float angle = (float)(Math.Sin(time * 0.8) * 25.0);
        float thick = MathF.Max(2f, s * 0.12f);
        // A square maze frame with a gap at the bottom, turning slowly, and balls falling through it.
        for (int side = 0; side < 4; side++)
        {
            float rot = (angle + side * 90f) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rot), MathF.Sin(rot));
            var normal = new Vector2(-dir.Y, dir.X);
            var mid = c + normal * s;
            float half = side == 1 ? s * 0.55f : s;
            Raylib.DrawLineEx(mid - dir * half, mid + dir * (side == 1 ? s * 0.2f : half), thick, accent);
        }
        for (int i = 0; i < 4; i++)
        {
            float t = (float)((time * 0.7 + i * 0.25) % 1.0);
            Raylib.DrawCircleV(new Vector2(c.X - s * 0.3f + i * s * 0.2f, a.Y + t * a.Height), thick * 0.9f, Color.White);
        }
    }

    private static void DrawShop(Rectangle a, double time, Color accent)
    {
        float r = MathF.Min(a.Width / 7f, a.Height * 0.28f);
        for (int i = 0; i < 3; i++)
        {
            float lift = MathF.Sin((float)time * 2.5f + i * 1.3f) * r * 0.3f;
            var c = new Vector2(a.X + a.Width * (0.28f + i * 0.22f), a.Y + a.Height * 0.55f + lift);
            Raylib.DrawCircleV(c, r, new Color(240, 180, 30, 255));
            Raylib.DrawCircleV(c, r * 0.75f, accent);
            Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.12f, c.Y - r * 0.45f, r * 0.24f, r * 0.9f), new Color(200, 130, 20, 255));
        }
    }
}
