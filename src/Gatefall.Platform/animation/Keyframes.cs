using System.Numerics;
using System.Text.Json.Serialization;
using Gatefall.Platform.Tweening;

namespace Gatefall.Platform.Animation;

/// <summary>What every key has: its time in seconds into the clip.</summary>
public interface IKeyframe
{
    float Time { get; }
}

/// <summary>A value at <see cref="Time"/> seconds into the clip; <see cref="Ease"/> shapes the segment that starts here.</summary>
public sealed record FloatKey : IKeyframe
{
    public float Time { get; init; }
    public float Value { get; init; }
    public Ease Ease { get; init; } = Ease.Linear;
}

public sealed record Vector3Key : IKeyframe
{
    public float Time { get; init; }
    [JsonConverter(typeof(Vector3JsonConverter))] public Vector3 Value { get; init; }
    public Ease Ease { get; init; } = Ease.Linear;
}

public sealed record ColorKey : IKeyframe
{
    public float Time { get; init; }
    [JsonConverter(typeof(ColorJsonConverter))] public Color Value { get; init; } = Color.White;
    public Ease Ease { get; init; } = Ease.Linear;
}

/// <summary>A switch that holds from <see cref="Time"/> until the next key (no blending).</summary>
public sealed record BoolKey : IKeyframe
{
    public float Time { get; init; }
    public bool Value { get; init; }
}
