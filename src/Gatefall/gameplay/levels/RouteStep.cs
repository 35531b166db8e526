using System.Text.Json.Serialization;

namespace Gatefall.Gameplay.Levels;

/// <summary>
/// One step of a route: turn the maze to <see cref="Angle"/> degrees from its start pose (clockwise
/// positive, cumulative: 360 is one full clockwise turn), at <see cref="Speed"/> degrees per second,
/// then keep still for <see cref="Hold"/> seconds.
/// </summary>
public sealed record RouteStep
{
    [JsonPropertyName("angle")] public float Angle { get; init; }
    [JsonPropertyName("speed")] public float Speed { get; init; } = 90f;
    [JsonPropertyName("hold")] public float Hold { get; init; }

    public RouteStep() { }
    public RouteStep(float angle, float speed, float hold) { Angle = angle; Speed = speed; Hold = hold; }
}
