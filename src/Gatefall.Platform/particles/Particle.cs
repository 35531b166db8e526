using System.Numerics;

namespace Gatefall.Platform.Particles;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color StartColor;
    public float StartSize;
    public float Age;
    public float Lifetime;

    /// <summary>Share of the lifetime spent, 0 to 1.</summary>
    public readonly float Progress => Lifetime > 0f ? Math.Min(1f, Age / Lifetime) : 1f;
}
