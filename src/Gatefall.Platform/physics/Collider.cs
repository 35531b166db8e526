using System.Numerics;

namespace Gatefall.Platform.Physics;

/// <summary>
/// Base of the box and sphere colliders. A solid collider belongs to the body of the nearest
/// <see cref="Rigidbody"/> on its object or above it; with none it is static, and moving its object
/// through the transform drives it as a kinematic body that reaches the new pose by velocity within the next step.
/// A trigger collider never collides: the physics world's overlap pass reports spheres of rigid bodies that
/// enter, stay in and leave it.
/// </summary>
/// <remarks>
/// Main thread only. The object's scale scales the collider (a sphere by the largest axis).
/// Changing the shape, trigger flag or material takes effect at the next physics step. The body a collider
/// belongs to is settled when it becomes active (or when a body above it appears or goes); re-parenting an
/// active collider under another body takes effect after deactivating and reactivating it.
/// </remarks>
public abstract class Collider : Component
{
    [ContentField] private bool _isTrigger;
    [ContentField] private bool _enabled = true;
    [ContentField] private PhysicMaterial? _material;
    [ContentField] private Vector3 _center;

    // One counter for the process, on purpose: the id only keys trigger pairs, so it needs to be unique, not to
    // belong to a runtime (colliders of templates exist before any runtime), and the increment is atomic.
    private static int _nextId;
    internal readonly int Id = Interlocked.Increment(ref _nextId);
    private bool _activeInScene;

    internal PhysicsWorld? World;
    internal Rigidbody? Attached;
    internal BodyProxy? Proxy;
    internal int SolidIndex = -1, TriggerIndex = -1, SphereIndex = -1;
    internal bool OwnerDirty;
    internal int PairCount;
    // Centre relative to the body it belongs to, in the body's frame (set when the body's shapes are built).
    internal System.Numerics.Vector3 LocalOffset;
    // Where the overlap pass last saw this collider's centre; the segment test for thin triggers starts here.
    internal Vector3 LastPassCenter;
    internal bool HasLastPassCenter;

    /// <summary>The shape's centre in the object's local units.</summary>
    public Vector3 center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    internal Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <summary>A trigger volume reports overlaps and never collides.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Reregister(); }
    }

    /// <summary>A disabled collider takes no part in the simulation or the overlap pass.</summary>
    public bool enabled
    {
        get => _enabled;
        set { if (_enabled == value) return; _enabled = value; UpdateRegistration(); }
    }

    /// <summary>Friction and bounciness; a fresh default material is created on first read.</summary>
    public PhysicMaterial material
    {
        get => _material ??= new PhysicMaterial();
        set { _material = value; ShapeChanged(); }
    }

    internal PhysicMaterial MaterialOrDefault => _material ?? PhysicMaterial.Default;

    /// <summary>The body this collider belongs to, or null for a static collider. A destroyed collider (the
    /// <c>other</c> of an exit sent because it was destroyed) still answers with the body it last belonged to,
    /// on which writes are harmless.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (World is not null && !OwnerDirty) return Attached;
            return FindRigidbody() ?? (IsLive ? null : Attached);
        }
    }

    /// <summary>The world-space axis-aligned box around the collider.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the point itself when it lies inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);

    internal bool InSimulation => World is not null;

    internal abstract bool IsSphere { get; }

    protected internal override void OnActivationChanged(bool activeInScene)
    {
        _activeInScene = activeInScene;
        UpdateRegistration();
    }

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.Destroyed && !rb.Leaving) return rb;
        }
        return null;
    }

    /// <summary>Called by a subclass when its centre, size or radius changed.</summary>
    protected void ShapeChanged() => World?.OnColliderShapeChanged(this);

    private void Reregister()
    {
        if (World is null) return;
        World.Unregister(this);
        UpdateRegistration();
    }

    private void UpdateRegistration()
    {
        bool want = _activeInScene && _enabled && !Destroyed && GameObject.Runtime is not null;
        if (want && World is null) PhysicsWorld.For(GameObject.Runtime!).Register(this);
        else if (!want && World is not null) World.Unregister(this);
    }
}
