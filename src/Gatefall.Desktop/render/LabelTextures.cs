using System.Numerics;
using Gatefall.Platform.Rendering;
using Raylib_cs;

namespace Gatefall.Desktop.Render;

/// <summary>
/// White text rendered once per distinct string into a transparent texture (premultiplied alpha),
/// tinted when drawn. Strings not drawn for a while are released.
/// </summary>
/// <remarks>Needs a live GL context; main thread only.</remarks>
public sealed class LabelTextures : IDisposable
{
    public const int GlyphSize = 96;
    private const int Padding = 8;
    private const int UnusedFramesBeforeRelease = 300;

    private readonly Dictionary<string, Entry> _cache = new(StringComparer.Ordinal);
    private readonly List<string> _stale = new();
    private readonly Font _font;
    private readonly bool _ownsFont;
    private int _frame;

    private sealed class Entry
    {
        public RenderTexture2D Texture;
        public int LastUsed;
    }

    public LabelTextures()
    {
        var path = FontLocator.FindBoldSans();
        if (path is not null)
        {
            _font = Raylib.LoadFontEx(path, GlyphSize, null, 0);
            _ownsFont = Raylib.IsFontValid(_font);
        }
        if (!_ownsFont) _font = Raylib.GetFontDefault();
        Raylib.GenTextureMipmaps(ref _font.Texture);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
    }

    public Font Font => _font;

    /// <summary>The texture of <paramref name="text"/> (its height is one line of text plus padding).</summary>
    public Texture2D Get(string text)
    {
        if (!_cache.TryGetValue(text, out var e))
        {
            var size = Raylib.MeasureTextEx(_font, text, GlyphSize, GlyphSize * LabelMetrics.Spacing);
            int w = Math.Max(1, (int)MathF.Ceiling(size.X)) + Padding * 2;
            int h = (int)MathF.Ceiling(size.Y) + Padding * 2;
            var rt = Raylib.LoadRenderTexture(w, h);
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // Colour blended by alpha, alpha added: the texture holds premultiplied white text.
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Raylib.DrawTextEx(_font, text, new Vector2(Padding, Padding), GlyphSize, GlyphSize * LabelMetrics.Spacing, Raylib_cs.Color.White);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            _cache[text] = e = new Entry { Texture = rt };
        }
        e.LastUsed = _frame;
        return e.Texture.Texture;
    }

    /// <summary>Call once per drawn frame; releases textures of strings no longer shown.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (k, e) in _cache) if (_frame - e.LastUsed > UnusedFramesBeforeRelease) _stale.Add(k);
        foreach (var k in _stale)
        {
            Raylib.UnloadRenderTexture(_cache[k].Texture);
            _cache.Remove(k);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _cache.Values) Raylib.UnloadRenderTexture(e.Texture);
        _cache.Clear();
        if (_ownsFont) Raylib.UnloadFont(_font);
    }
}
