using System.Numerics;

namespace Gatefall.Platform.UI;

/// <summary>
/// A picture an image shows: either a PNG file (<see cref="texturePath"/>) or a shape drawn in code
/// (<see cref="shape"/>). The <see cref="border"/> (left, bottom, right, top, in pixels) marks the part of
/// a sliced sprite that keeps its size while the middle stretches.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, string? texturePath = null, SpriteShape shape = SpriteShape.None, Vector4 border = default)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Sprite {name} must have a positive size, got {width}x{height}.");
        this.name = name;
        this.width = width;
        this.height = height;
        this.texturePath = texturePath;
        this.shape = shape;
        this.border = border;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public string? texturePath { get; }
    public SpriteShape shape { get; }
    public Vector4 border { get; }
    public Vector2 size => new(width, height);

    public override string ToString() => name;
}
