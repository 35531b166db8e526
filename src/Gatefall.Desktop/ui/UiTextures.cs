using Gatefall.Platform.UI;
using Raylib_cs;

namespace Gatefall.Desktop.UI;

/// <summary>
/// GPU textures of sprites, made on first use: the PNG file when the sprite has one, else the sprite's
/// shape rasterised at twice its size (mipmapped, so it scales down cleanly).
/// </summary>
/// <remarks>Main thread only, with a GL context.</remarks>
public sealed class UiTextures : IDisposable
{
    public const int Oversample = 2;

    private readonly Dictionary<Sprite, Texture2D> _cache = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Sprite sprite)
    {
        if (_cache.TryGetValue(sprite, out var t)) return t;
        t = default;
        if (sprite.texturePath is { } path && File.Exists(path)) t = Raylib.LoadTexture(path);
        if (t.Id == 0) t = Rasterise(sprite);
        if (t.Id != 0)
        {
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        }
        _cache[sprite] = t;
        return t;
    }

    private static unsafe Texture2D Rasterise(Sprite sprite)
    {
        int w = sprite.width * Oversample, h = sprite.height * Oversample;
        var shape = sprite.shape == SpriteShape.None ? SpriteShape.RoundedRect : sprite.shape;
        var pixels = SpriteRaster.Render(shape, w, h);
        var data = Raylib.MemAlloc((uint)pixels.Length);
        fixed (byte* src = pixels) Buffer.MemoryCopy(src, data, pixels.Length, pixels.Length);
        var img = new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _cache.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        _cache.Clear();
    }
}
