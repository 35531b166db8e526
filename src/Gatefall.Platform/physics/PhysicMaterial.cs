namespace Gatefall.Platform.Physics;

/// <summary>Surface settings of a collider. A body made of several colliders uses its first collider's material.</summary>
[Serializable]
public sealed class PhysicMaterial
{
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    /// <summary>0 (no bounce) to 1 (no energy lost).</summary>
    public float bounciness;

    /// <summary>The material colliders use when none is set.</summary>
    public static PhysicMaterial Default { get; } = new();
}
