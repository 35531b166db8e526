namespace Gatefall.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> turns a vector into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A continuous force: divided by the mass and applied over one physics step.</summary>
    Force,
    /// <summary>An acceleration applied over one physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant impulse divided by the mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}
