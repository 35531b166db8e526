using System.Numerics;
using System.Text.Json.Serialization;
using Gatefall.Platform.Tweening;

namespace Gatefall.Platform.Animation;

/// <summary>Local scale (a punch is 1 → 1.2 → 1).</summary>
public sealed record ScaleTrack : KeyedTrack<Vector3Key>
{
    /// <summary>A uniform scale through the given (time, scale) keys, every segment shaped by <paramref name="ease"/>.</summary>
    public static ScaleTrack Uniform(string path, Ease ease, params (float Time, float Value)[] keys) =>
        new() { Path = path, Keys = [.. keys.Select(k => new Vector3Key { Time = k.Time, Value = new Vector3(k.Value), Ease = ease })] };
}

/// <summary>Opacity, through the object's <see cref="IAlphaTarget"/> (or the alpha of its <see cref="IColorTarget"/>).</summary>
public sealed record FadeTrack : KeyedTrack<FloatKey>;

[JsonConverter(typeof(JsonStringEnumConverter<SlideSpace>))]
public enum SlideSpace
{
    /// <summary>The transform's local position.</summary>
    Local,
    /// <summary>The anchored position (x, y) of the object's <see cref="IAnchoredPositionTarget"/>.</summary>
    Anchored,
}

/// <summary>Position: local, or anchored for UI rectangles.</summary>
public sealed record SlideTrack : KeyedTrack<Vector3Key>
{
    public SlideSpace Space { get; init; } = SlideSpace.Local;
}

/// <summary>Local Euler angles in degrees, interpolated per axis.</summary>
public sealed record RotateTrack : KeyedTrack<Vector3Key>;

/// <summary>Tint, through the object's <see cref="IColorTarget"/>.</summary>
public sealed record ColorTrack : KeyedTrack<ColorKey>;

/// <summary>Activates and deactivates the object at <see cref="Path"/> (usually a child).</summary>
public sealed record ActiveTrack : KeyedTrack<BoolKey>;
