using System.Numerics;
using Jitter2.Dynamics;

namespace Gatefall.Platform.Physics;

/// <summary>
/// One Jitter2 body with the colliders it carries: either a <see cref="Rigidbody"/>'s, or the static colliders
/// of one object (the anchor) that has no body above it.
/// </summary>
internal sealed class BodyProxy
{
    public readonly RigidBody Body;
    public readonly Rigidbody? Owner;
    public readonly GameObject Anchor;
    public readonly List<Collider> Colliders = new(1);
    public int Index = -1;
    public bool ShapesDirty = true;
    public bool SettingsDirty = true;
    public bool Queued;
    public bool Live = true;
    public bool Quarantined;
    public bool Driving;
    public bool TeleportedThisStep = true;
    /// <summary>Not stepped yet: the first step puts it where its object is now, however it got there.</summary>
    public bool Fresh = true;
    public int SeenPoseVersion = int.MinValue;
    /// <summary>Where a dynamic body started the current step (after any teleport).</summary>
    public Vector3 StepStartPosition;

    public BodyProxy(RigidBody body, Rigidbody? owner, GameObject anchor)
    {
        Body = body;
        Owner = owner;
        Anchor = anchor;
    }

    /// <summary>True for a body the simulation moves (not static, not kinematic).</summary>
    public bool IsDynamic => Owner is { isKinematic: false };

    public void WakeUp()
    {
        if (Live && IsDynamic && !Body.IsActive) Body.SetActivationState(true);
    }
}
