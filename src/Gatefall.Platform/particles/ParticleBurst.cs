namespace Gatefall.Platform.Particles;

/// <summary><see cref="Count"/> particles emitted at once when the system's clock passes <see cref="Time"/> (seconds into a cycle).</summary>
public readonly record struct ParticleBurst(float Time, int Count);
