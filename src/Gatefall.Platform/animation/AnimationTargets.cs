using System.Numerics;

namespace Gatefall.Platform;

/// <summary>Something with an opacity that fades and alpha tweens can drive (images, labels, renderers).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>Something with a tint that colour tracks and colour tweens can drive.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>A layout rectangle whose anchored position slides and tweens can drive (the UI's rectangle transform).</summary>
public interface IAnchoredPositionTarget
{
    Vector2 AnchoredPosition { get; set; }
}
