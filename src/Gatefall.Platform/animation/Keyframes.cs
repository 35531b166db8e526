using System.Numerics;
using System.Text.Json.Serialization;
using Gatefall.Platform.Tweening;

namespace Gatefall.Platform.Animation;

/// <summary>A value at <see cref="Time"/> seconds into the clip; <see cref="Ease"/> shapes the segment that starts here.</summary>
public sealed record FloatKey
{
    public float Time { get; init; }
    public float Value { get; init; }
    public Ease Ease { get; init; } = Ease.Linear;
}

public sealed record Vector3Key
{
    public float Time { get; init; }
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 Value { get; init; }
    public Ease Ease { get; init; } = Ease.Linear;
}

public sealed record ColorKey
{
    public float Time { get; init; }
    [JsonConverter(typeof(ColorJsonConverter))] public Color Value { get; init; } = Color.White;
    public Ease Ease { get; init; } = Ease.Linear;
}

/// <summary>A switch that holds from <see cref="Time"/> until the next key (no blending).</summary>
public sealed record BoolKey
{
    public float Time { get; init; }
    public bool Value { get; init; }
}
