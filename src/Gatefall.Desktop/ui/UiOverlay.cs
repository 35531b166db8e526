using System.Numerics;
using Gatefall.Desktop.Host;
using Gatefall.Platform;
using Gatefall.Platform.UI;
using Raylib_cs;
using PColor = Gatefall.Platform.Color;
using RColor = Raylib_cs.Color;
using Rect = Gatefall.Platform.Rect;
using Image = Gatefall.Platform.UI.Image;

namespace Gatefall.Desktop.UI;

/// <summary>
/// Draws every active canvas of a runtime over the 3D scene: canvases by sorting order, each
/// back to front, with images (tinted, sliced, filled), labels and the clip of masks (scroll views).
/// </summary>
/// <remarks>Main thread only, between the host's begin and end of drawing. Reads the scene, never changes it.
/// Dispose (textures, fonts) before the window closes.</remarks>
public sealed class UiOverlay : IHostOverlay, IDisposable
{
    private const int RadialSegments = 72;

    private readonly Runtime _runtime;
    private readonly List<UiDrawItem> _items = new();
    private readonly UiTextures _textures = new();
    private UiFonts? _fonts;

    public UiOverlay(Runtime runtime, int order = 100)
    {
        _runtime = runtime;
        Order = order;
    }

    public int Order { get; }

    public UiFonts Fonts => _fonts ??= new UiFonts();

    public void Draw(int width, int height)
    {
        UiTraversal.Collect(_runtime, _items);
        if (_items.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rect? clip = null;
        bool scissor = false;
        foreach (var item in _items)
        {
            if (item.clip != clip)
            {
                if (scissor) Raylib.EndScissorMode();
                clip = item.clip;
                scissor = clip is not null;
                if (clip is { } c) Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(height - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            if (clip is { Width: <= 0 } or { Height: <= 0 }) continue;
            var color = item.color;
            if (color.A <= 0.002f) continue;
            switch (item.graphic)
            {
                case Image img: DrawImage(img, item, ToRl(color), height); break;
                case Text txt: DrawText(txt, item, ToRl(color), height); break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static RColor ToRl(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    private static Rectangle ToScreen(Rect r, int height) => new(r.X, height - r.YMax, r.Width, r.Height);

    private void DrawImage(Image img, UiDrawItem item, RColor tint, int height)
    {
        var rect = img.GetDrawRect();
        if (rect.Width <= 0 || rect.Height <= 0) return;
        Texture2D? tex = img.sprite is { } s ? _textures.Get(s) : null;
        if (tex is { Id: 0 }) tex = null;

        if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(img, rect, tex, tint, height);
            return;
        }
        if (img.type == ImageType.Filled)
        {
            var (part, uv) = img.GetFilledPart(rect);
            if (part.Width <= 0 || part.Height <= 0) return;
            if (tex is not { } t) { Raylib.DrawRectangleRec(ToScreen(part, height), tint); return; }
            // A sprite with borders (a rounded bar) keeps its rounded ends: it is sliced into the visible part.
            if (img.sprite!.border != Vector4.Zero)
            {
                DrawSliced(img.sprite, t, part, UnitScale(img, item) / img.pixelsPerUnitMultiplier, tint, height);
                return;
            }
            var src = new Rectangle(uv.X * t.Width, (1 - uv.YMax) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
            Raylib.DrawTexturePro(t, src, ToScreen(part, height), Vector2.Zero, 0, tint);
            return;
        }
        if (tex is not { } tx) { Raylib.DrawRectangleRec(ToScreen(rect, height), tint); return; }
        if (img.type == ImageType.Sliced && img.sprite!.border != Vector4.Zero)
        {
            DrawSliced(img.sprite, tx, rect, UnitScale(img, item) / img.pixelsPerUnitMultiplier, tint, height);
            return;
        }
        Raylib.DrawTexturePro(tx, new Rectangle(0, 0, tx.Width, tx.Height), ToScreen(rect, height), Vector2.Zero, 0, tint);
    }

    /// <summary>Pixels per canvas unit at this element, its own scale included (scale punches grow the corners too).</summary>
    private static float UnitScale(Graphic g, UiDrawItem item) => g.rectTransform?.pixelsPerUnit.Y ?? item.canvas.scaleFactor;

    /// <summary>Nine patches: corners keep their size (sprite pixels are canvas units), edges and middle stretch.</summary>
    private static void DrawSliced(Sprite sprite, Texture2D tex, Rect rect, float scale, RColor tint, int height)
    {
        float kt = tex.Width / (float)sprite.width;
        var b = sprite.border; // left, bottom, right, top in sprite pixels
        float l = b.X * scale, r = b.Z * scale, bt = b.Y * scale, tp = b.W * scale;
        // A rectangle smaller than its borders shrinks them evenly so the corners still meet.
        float fx = l + r > rect.Width ? rect.Width / (l + r) : 1f, fy = bt + tp > rect.Height ? rect.Height / (bt + tp) : 1f;
        l *= fx; r *= fx; bt *= fy; tp *= fy;
        var top = height - rect.YMax;
        float[] dx = [rect.X, rect.X + l, rect.XMax - r, rect.XMax];
        float[] dy = [top, top + tp, top + rect.Height - bt, top + rect.Height];
        float[] sx = [0, b.X * kt, tex.Width - b.Z * kt, tex.Width];
        float[] sy = [0, b.W * kt, tex.Height - b.Y * kt, tex.Height];
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            float w = dx[i + 1] - dx[i], h = dy[j + 1] - dy[j];
            if (w <= 0.01f || h <= 0.01f) continue;
            var src = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
            Raylib.DrawTexturePro(tex, src, new Rectangle(dx[i], dy[j], w, h), Vector2.Zero, 0, tint);
        }
    }

    /// <summary>A fan from the centre, starting at the top and sweeping clockwise (or not) up to the fill amount.</summary>
    private static void DrawRadial(Image img, Rect rect, Texture2D? tex, RColor tint, int height)
    {
        float amount = img.fillAmount;
        if (amount <= 0f) return;
        var c = rect.Center;
        float hw = rect.Width / 2, hh = rect.Height / 2;
        int segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * amount));
        // Begin first: changing the batch's mode resets its texture to the default one.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = Edge(0f);
        for (int i = 1; i <= segments; i++)
        {
            var next = Edge(amount * MathF.Tau * i / segments);
            Vertex(c); Vertex(prev); Vertex(next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        Vector2 Edge(float a)
        {
            // Angle from the top; clockwise on screen means towards +x first.
            float sx = MathF.Sin(a) * (img.fillClockwise ? 1 : -1), sy = MathF.Cos(a);
            float t = MathF.Min(MathF.Abs(sx) > 1e-6f ? hw / MathF.Abs(sx) : float.MaxValue, MathF.Abs(sy) > 1e-6f ? hh / MathF.Abs(sy) : float.MaxValue);
            return c + new Vector2(sx, sy) * t;
        }

        void Vertex(Vector2 p)
        {
            Rlgl.TexCoord2f((p.X - rect.X) / rect.Width, 1 - (p.Y - rect.Y) / rect.Height);
            Rlgl.Vertex2f(p.X, height - p.Y);
        }
    }

    private void DrawText(Text t, UiDrawItem item, RColor tint, int height)
    {
        if (t.text.Length == 0) return;
        var rect = item.screenRect;
        var rt = t.rectTransform;
        float px = t.fontSize * (rt?.pixelsPerUnit.Y ?? item.canvas.scaleFactor);
        if (px < 1f) return;
        var font = t.bold ? Fonts.Bold : Fonts.Regular;
        var layout = LayoutOf(t, rect.Width, px, font);
        px = layout.DrawPx;
        float spacing = Spacing(px);
        var lines = layout.Lines;
        float lineH = px * 1.15f * t.lineSpacing;
        float total = lineH * (lines.Count - 1) + px;
        float top = height - rect.YMax;
        int a = (int)t.alignment;
        float y = (a / 3) switch
        {
            0 => top,
            1 => top + (rect.Height - total) / 2,
            _ => top + rect.Height - total,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            float w = layout.Widths[i];
            float x = (a % 3) switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) / 2,
                _ => rect.XMax - w,
            };
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), px, spacing, tint);
            y += lineH;
        }
    }

    /// <summary>A label's lines and their widths as last measured; kept while its text, box, size and style stay.</summary>
    private sealed class TextLayout
    {
        public string Text = "";
        public float Width, Px;
        public bool Bold, Wrap, Fit;
        public List<string> Lines = new();
        public readonly List<float> Widths = new();
        /// <summary>The size drawn at: the label's, or smaller where it fits its text to the box.</summary>
        public float DrawPx;
    }

    private static float Spacing(float px) => px * 0.02f;

    // Most labels do not change from frame to frame: wrapping and measuring them once saves the splitting, the
    // strings and the font calls every frame. The table lets a destroyed label's entry go with it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextLayout> _layouts = new();

    private TextLayout LayoutOf(Text t, float width, float px, Font font)
    {
        var l = _layouts.GetOrCreateValue(t);
        if (l.Text == t.text && l.Width == width && l.Px == px && l.Bold == t.bold && l.Wrap == t.enableWordWrapping && l.Fit == t.bestFit && l.Lines.Count > 0)
            return l;
        l.Text = t.text; l.Width = width; l.Px = px; l.Bold = t.bold; l.Wrap = t.enableWordWrapping; l.Fit = t.bestFit;
        px = l.DrawPx = t.FitSize(px, width, s => Raylib.MeasureTextEx(font, s, px, Spacing(px)).X);
        float spacing = Spacing(px);
        l.Lines = t.WrapLines(width, s => Raylib.MeasureTextEx(font, s, px, spacing).X);
        l.Widths.Clear();
        foreach (var line in l.Lines) l.Widths.Add(Raylib.MeasureTextEx(font, line, px, spacing).X);
        return l;
    }

    public void Dispose()
    {
        _textures.Dispose();
        _fonts?.Dispose();
        _fonts = null;
    }
}
