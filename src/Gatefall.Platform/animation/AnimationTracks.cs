using System.Text.Json.Serialization;

namespace Gatefall.Platform.Animation;

/// <summary>Local scale (a punch is 1 → 1.2 → 1).</summary>
public sealed record ScaleTrack : AnimationTrack
{
    public List<Vector3Key> Keys { get; init; } = new();
    internal override float LastKeyTime => Keys.Count == 0 ? 0f : Keys[^1].Time;
    internal override string? CheckKeys() => CheckOrder(Keys.ConvertAll(k => k.Time));
}

/// <summary>Opacity, through the object's <see cref="IAlphaTarget"/> (or the alpha of its <see cref="IColorTarget"/>).</summary>
public sealed record FadeTrack : AnimationTrack
{
    public List<FloatKey> Keys { get; init; } = new();
    internal override float LastKeyTime => Keys.Count == 0 ? 0f : Keys[^1].Time;
    internal override string? CheckKeys() => CheckOrder(Keys.ConvertAll(k => k.Time));
}

[JsonConverter(typeof(JsonStringEnumConverter<SlideSpace>))]
public enum SlideSpace
{
    /// <summary>The transform's local position.</summary>
    Local,
    /// <summary>The anchored position (x, y) of the object's <see cref="IAnchoredPositionTarget"/>.</summary>
    Anchored,
}

/// <summary>Position: local, or anchored for UI rectangles.</summary>
public sealed record SlideTrack : AnimationTrack
{
    public SlideSpace Space { get; init; } = SlideSpace.Local;
    public List<Vector3Key> Keys { get; init; } = new();
    internal override float LastKeyTime => Keys.Count == 0 ? 0f : Keys[^1].Time;
    internal override string? CheckKeys() => CheckOrder(Keys.ConvertAll(k => k.Time));
}

/// <summary>Local Euler angles in degrees, interpolated per axis.</summary>
public sealed record RotateTrack : AnimationTrack
{
    public List<Vector3Key> Keys { get; init; } = new();
    internal override float LastKeyTime => Keys.Count == 0 ? 0f : Keys[^1].Time;
    internal override string? CheckKeys() => CheckOrder(Keys.ConvertAll(k => k.Time));
}

/// <summary>Tint, through the object's <see cref="IColorTarget"/>.</summary>
public sealed record ColorTrack : AnimationTrack
{
    public List<ColorKey> Keys { get; init; } = new();
    internal override float LastKeyTime => Keys.Count == 0 ? 0f : Keys[^1].Time;
    internal override string? CheckKeys() => CheckOrder(Keys.ConvertAll(k => k.Time));
}

/// <summary>Activates and deactivates the object at <see cref="Path"/> (usually a child).</summary>
public sealed record ActiveTrack : AnimationTrack
{
    public List<BoolKey> Keys { get; init; } = new();
    internal override float LastKeyTime => Keys.Count == 0 ? 0f : Keys[^1].Time;
    internal override string? CheckKeys() => CheckOrder(Keys.ConvertAll(k => k.Time));
}
