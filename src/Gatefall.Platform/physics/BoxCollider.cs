using System.Numerics;

namespace Gatefall.Platform.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>, both in the object's local units.</summary>
/// <remarks>Main thread only. <see cref="size"/> may be changed while the game runs; the body follows at the next step.</remarks>
public sealed class BoxCollider : Collider
{
    [ContentField] private Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override bool IsSphere => false;

    // The wall's pose at the previous containment check, to follow balls relative to a moving wall.
    internal Vector3 GuardPreviousCenter;
    internal Quaternion GuardPreviousRotation = Quaternion.Identity;
    internal bool GuardHasPrevious;

    /// <summary>Half the size in world units (the object's scale applied).</summary>
    internal Vector3 WorldHalfExtents => Vector3.Abs(_size * Transform.LossyScale) * 0.5f;

    public override Bounds bounds
    {
        get
        {
            var ext = JitterMath.RotatedExtents(Transform.Rotation, WorldHalfExtents);
            return new Bounds(WorldCenter, ext * 2f);
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var rot = Transform.Rotation;
        var c = WorldCenter;
        var local = Vector3.Transform(position - c, Quaternion.Conjugate(rot));
        var h = WorldHalfExtents;
        var clamped = Vector3.Clamp(local, -h, h);
        return c + Vector3.Transform(clamped, rot);
    }
}
