using System.Numerics;

namespace Gatefall.Platform.Physics;

/// <summary>
/// A simulated body: the object's solid colliders and those of its children without a body of their own
/// move with it. Dynamic bodies are moved by the physics world, which writes their pose back into the
/// transform after every step; moving the transform of a dynamic body teleports it. A kinematic body is
/// moved by game code (<see cref="MovePosition"/>, <see cref="MoveRotation"/> or the transform) and reaches
/// the new pose by velocity within the next step, pushing what it meets.
/// </summary>
/// <remarks>
/// Main thread only. Forces added at any time (a step hook, a trigger hook, a frame hook) take effect in the
/// next physics step; velocity set directly takes effect at once. While the object is inactive the body is out
/// of the simulation and keeps its velocity for the next activation. Reading a destroyed body is safe and
/// returns the last known state; writing it changes nothing in the simulation.
/// </remarks>
public sealed partial class Rigidbody : Component
{
    [ContentField] private float _mass = 1f;
    [ContentField] private bool _useGravity = true;
    [ContentField] private bool _isKinematic;
    [ContentField] private float _drag;
    [ContentField] private float _angularDrag = 0.05f;
    [ContentField] private RigidbodyConstraints _constraints;

    internal PhysicsWorld? World;
    internal BodyProxy? Proxy;
    internal bool Leaving;

    // Kept while out of the simulation, and the source of truth until the body exists.
    internal Vector3 StoredVelocity, StoredAngularVelocity;

    // Accumulated until the next step; see ApplyPending.
    internal Vector3 PendingForce, PendingAcceleration, PendingImpulse, PendingVelocityChange;
    internal Vector3 PendingTorque, PendingAngularAcceleration, PendingAngularImpulse, PendingAngularVelocityChange;
    internal bool HasPending;
    internal Vector3? MoveTargetPosition;
    internal Quaternion? MoveTargetRotation;

    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a positive number.");
            if (_mass == value) return;
            _mass = value;
            World?.OnBodySettingsChanged(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; World?.OnBodySettingsChanged(this); }
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic == value) return; _isKinematic = value; World?.OnBodySettingsChanged(this); }
    }

    /// <summary>Linear drag per second: each step multiplies the velocity by 1 / (1 + drag · dt).</summary>
    public float drag
    {
        get => _drag;
        set { _drag = Math.Max(0f, value); World?.OnBodySettingsChanged(this); }
    }

    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0f, value); World?.OnBodySettingsChanged(this); }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; World?.OnBodySettingsChanged(this); }
    }

    public Vector3 velocity
    {
        get => Proxy is { Live: true } p ? p.Body.Velocity.ToV() : StoredVelocity;
        set
        {
            StoredVelocity = value;
            if (Proxy is { Live: true } p && !_isKinematic) p.Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 angularVelocity
    {
        get => Proxy is { Live: true } p ? p.Body.AngularVelocity.ToV() : StoredAngularVelocity;
        set
        {
            StoredAngularVelocity = value;
            if (Proxy is { Live: true } p && !_isKinematic) p.Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>The body's world position; setting it teleports the body and its object.</summary>
    public Vector3 position
    {
        get => Proxy is { Live: true } p ? p.Body.Position.ToV() : Transform.Position;
        set
        {
            Transform.Position = value;
            if (Proxy is { Live: true } p) World!.Teleport(p);
        }
    }

    public Quaternion rotation
    {
        get => Proxy is { Live: true } p ? p.Body.Orientation.ToQ() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (Proxy is { Live: true } p) World!.Teleport(p);
        }
    }

    /// <summary>Kinematic: moves to <paramref name="target"/> by velocity during the next step. Dynamic: teleports there at the next step.</summary>
    public void MovePosition(Vector3 target) => MoveTargetPosition = target;

    public void MoveRotation(Quaternion target) => MoveTargetRotation = Quaternion.Normalize(target);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            default: PendingVelocityChange += force; break;
        }
        HasPending = true;
        Proxy?.WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Torque about a world axis, in the same four modes as <see cref="AddForce(Vector3, ForceMode)"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            default: PendingAngularVelocityChange += torque; break;
        }
        HasPending = true;
        Proxy?.WakeUp();
    }

    /// <summary>True while the body rests and the simulation skips it.</summary>
    public bool IsSleeping() => Proxy is { Live: true } p && !p.Body.IsActive;

    public void Sleep() { if (Proxy is { Live: true } p) p.Body.SetActivationState(false); }

    public void WakeUp() => Proxy?.WakeUp();

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
        HasPending = false;
    }

    protected internal override void OnActivationChanged(bool activeInScene)
    {
        bool want = activeInScene && !Destroyed && GameObject.Runtime is not null;
        if (want && World is null) PhysicsWorld.For(GameObject.Runtime!).Register(this);
        else if (!want && World is not null) World.Unregister(this);
    }
}
