using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Physics;

namespace Gatefall.Gameplay;

/// <summary>Replaces the platform gravity of one body with its own, scaled gravity.</summary>
/// <remarks>Main thread. The acceleration is added in every physics step and ignores the body's mass.</remarks>
public sealed class CustomGravity : Behaviour
{
    public Rigidbody? Rigidbody;
    public float gravityScale = 1f;
    public float globalGravity = -9.81f;

    protected override void Start()
    {
        if (Rigidbody is not null) Rigidbody.useGravity = false;
    }

    protected override void FixedUpdate()
    {
        Rigidbody?.AddForce(new Vector3(0f, globalGravity * gravityScale, 0f), ForceMode.Acceleration);
    }
}
