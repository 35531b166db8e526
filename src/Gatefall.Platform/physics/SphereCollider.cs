using System.Numerics;

namespace Gatefall.Platform.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>, in the object's local units;
/// the largest axis of the object's scale scales the radius.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class SphereCollider : Collider
{
    [ContentField] private float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override bool IsSphere => true;

    internal float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds bounds
    {
        get
        {
            float r = WorldRadius;
            return new Bounds(WorldCenter, new Vector3(2f * r));
        }
    }

    public override Vector3 ClosestPoint(Vector3 position)
    {
        var c = WorldCenter;
        var d = position - c;
        float r = WorldRadius;
        float len = d.Length();
        return len <= r ? position : c + d * (r / len);
    }
}
