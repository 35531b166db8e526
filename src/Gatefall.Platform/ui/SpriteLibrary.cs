using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;

namespace Gatefall.Platform.UI;

/// <summary>
/// Finds sprites by resource path ("CarSkinIcon/red"): a PNG under one of the resource folders when
/// there is one, otherwise a shape drawn in code, chosen from words in the name ("star", "coin", "back",
/// "setting", ...; a rounded panel when nothing matches), so every name yields a sprite.
/// </summary>
/// <remarks>Thread-safe; sprites are cached by path and shared.</remarks>
public sealed class SpriteLibrary
{
    private readonly ConcurrentDictionary<string, Sprite> _cache = new(StringComparer.Ordinal);
    private readonly List<string> _roots = new();

    /// <summary>The library the game uses; its resource folder is "Resources" next to the executable.</summary>
    public static SpriteLibrary Shared { get; } = new(Path.Combine(AppContext.BaseDirectory, "Resources"));

    public SpriteLibrary(params string[] roots) => _roots.AddRange(roots);

    private static readonly (string Word, SpriteShape Shape)[] Words =
    {
        ("star", SpriteShape.Star), ("coin", SpriteShape.Coin), ("lock", SpriteShape.Lock),
        ("setting", SpriteShape.Gear), ("gear", SpriteShape.Gear), ("sound", SpriteShape.Speaker), ("music", SpriteShape.Speaker),
        ("vibra", SpriteShape.Vibration), ("reset", SpriteShape.Reset), ("retry", SpriteShape.Reset), ("restart", SpriteShape.Reset),
        ("shop", SpriteShape.Cart), ("cart", SpriteShape.Cart), ("back", SpriteShape.ArrowLeft), ("left", SpriteShape.ArrowLeft),
        ("prev", SpriteShape.ArrowLeft), ("right", SpriteShape.ArrowRight), ("next", SpriteShape.ArrowRight),
        ("check", SpriteShape.Check), ("tick", SpriteShape.Check), ("close", SpriteShape.Cross), ("cross", SpriteShape.Cross),
        ("ring", SpriteShape.Ring), ("circle", SpriteShape.Circle), ("dot", SpriteShape.Circle), ("round", SpriteShape.Circle),
        ("pill", SpriteShape.Pill), ("button", SpriteShape.Pill), ("btn", SpriteShape.Pill),
        ("flash", SpriteShape.Glow), ("glow", SpriteShape.Glow),
    };

    /// <summary>The shape a name without a file gets.</summary>
    public static SpriteShape ShapeFor(string name)
    {
        var n = Path.GetFileName(name).ToLowerInvariant();
        foreach (var (word, shape) in Words) if (n.Contains(word, StringComparison.Ordinal)) return shape;
        return SpriteShape.RoundedRect;
    }

    /// <summary>A sprite of the built-in <paramref name="shape"/>.</summary>
    public static Sprite Procedural(string name, SpriteShape shape) => shape switch
    {
        SpriteShape.RoundedRect => new Sprite(name, 96, 96, shape: shape, border: new Vector4(40)),
        SpriteShape.Pill => new Sprite(name, 192, 96, shape: shape, border: new Vector4(47, 0, 47, 0)),
        _ => new Sprite(name, 128, 128, shape: shape),
    };

    public Sprite Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return _cache.GetOrAdd(path, p =>
        {
            foreach (var root in _roots)
            {
                var file = Path.Combine(root, p.Replace('\\', '/') + ".png");
                if (File.Exists(file) && TryReadPngSize(file, out int w, out int h)) return new Sprite(Path.GetFileName(p), w, h, texturePath: file);
            }
            return Procedural(Path.GetFileName(p), ShapeFor(p));
        });
    }

    /// <summary>Reads width and height from a PNG header; false for anything that is not a PNG.</summary>
    public static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        try
        {
            using var f = File.OpenRead(file);
            if (f.ReadAtLeast(head, 24, throwOnEndOfStream: false) < 24) return false;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        ReadOnlySpan<byte> sig = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(sig) || !head[12..16].SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        height = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return width > 0 && height > 0;
    }
}
