using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Gatefall.Platform.Physics;

/// <summary>
/// Two shortcuts in Jitter2's collision detection for pairs with a ball in them, each giving exactly the contacts
/// Jitter2 would make itself, only cheaper. Before the narrow phase: a sphere and a sphere or box whose bounding boxes
/// overlap but which are clearly apart are not tested (the overlap test would find them apart). After it: a sphere's
/// contact is registered as its single point instead of Jitter2 sampling a manifold around it first.
/// </summary>
/// <remarks>
/// Runs on Jitter2's worker threads during a parallel step: reads shapes and poses only. Why the single point is
/// exact: the manifold samples each shape's support point in six directions tilted 0.01 rad from the normal; for a
/// sphere of radius below ~1.5 those fall within the manifold's duplicate distance of each other, so the sphere side
/// has one point, nothing can be clipped against it, and the manifold falls back to the overlap test's own points,
/// taken relative to the first body's position and back. We make the same two roundings, so the contact carries the
/// same bits. The world builds transformed shapes from rotations only, which the box test relies on; no body uses
/// continuous collision detection, whose pass calls the same filters with another meaning.
/// </remarks>
internal sealed class SphereContacts : IBroadPhaseFilter, INarrowPhaseFilter
{
    // The manifold's own point spacing makes a single point below about 1.58 (0.02 r squared under 0.001).
    private const float SinglePointRadius = 1f;
    // Far beyond the overlap test's rounding at level scale; grows with the distance from the origin.
    private const float Margin = 1e-3f, MarginPerUnit = 1e-5f;

    private readonly JWorld _world;
    private readonly INarrowPhaseFilter? _next;

    // Counted per thread (no shared cache line on the hot path): a single-threaded step's counts are its own.
    [ThreadStatic] private static long _skipped, _singlePoints;

    /// <summary>Pairs this thread has let skip the narrow phase, and sphere contacts it registered as one point.</summary>
    internal static (long Skipped, long SinglePoints) CountsOnThisThread => (_skipped, _singlePoints);

    private SphereContacts(JWorld world)
    {
        _world = world;
        _next = world.NarrowPhaseFilter;
    }

    /// <summary>Installs both shortcuts on <paramref name="world"/>; the narrow-phase filter it had still runs first.</summary>
    public static void Install(JWorld world)
    {
        var c = new SphereContacts(world);
        world.BroadPhaseFilter = c;
        world.NarrowPhaseFilter = c;
    }

    /// <summary>Puts back the filters <paramref name="world"/> had before <see cref="Install"/>.</summary>
    public static void Remove(JWorld world)
    {
        if (world.BroadPhaseFilter is not SphereContacts c) return;
        world.BroadPhaseFilter = null;
        world.NarrowPhaseFilter = c._next;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        bool test = proxyA is SphereShape a ? (proxyB is SphereShape b ? MayTouch(a, b) : MayTouch(a, proxyB))
            : proxyB is not SphereShape s || MayTouch(s, proxyA);
        if (!test) _skipped++;
        return test;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (_next is not null && !_next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (!_world.EnableAuxiliaryContactPoints || !(SinglePoint(shapeA) || SinglePoint(shapeB))) return true;
        // Jitter2 hands the filter the pair in its own order (lower shape id first) and builds the manifold
        // relative to the first shape's body.
        var origin = shapeA.RigidBody.Position;
        var a = (pointA - origin) + origin;
        var b = (pointB - origin) + origin;
        _world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, a, b, normal);
        _singlePoints++;
        return false;
    }

    private static bool SinglePoint(RigidBodyShape s) => s is SphereShape { Radius: <= SinglePointRadius };

    private static float MarginAt(in JVector p) => Margin + MarginPerUnit * (MathF.Abs(p.X) + MathF.Abs(p.Y) + MathF.Abs(p.Z));

    private static bool MayTouch(SphereShape a, SphereShape b)
    {
        var pa = a.RigidBody.Position;
        var d = pa - b.RigidBody.Position;
        float r = a.Radius + b.Radius + MarginAt(pa);
        return d.LengthSquared() <= r * r;
    }

    private static bool MayTouch(SphereShape sphere, IDynamicTreeProxy other)
    {
        var c = sphere.RigidBody.Position;
        JVector local;
        BoxShape box;
        switch (other)
        {
            case BoxShape b when b.RigidBody is { } body:
                box = b;
                local = JVector.ConjugatedTransform(c - body.Position, body.Orientation);
                break;
            case TransformedShape { OriginalShape: BoxShape b } t when t.RigidBody is { } body:
                box = b;
                var inBody = JVector.ConjugatedTransform(c - body.Position, body.Orientation);
                local = JVector.TransposedTransform(inBody - t.Translation, t.Transformation);
                break;
            default:
                return true;
        }
        var half = box.Size * 0.5f;
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0f);
        float dy = MathF.Max(MathF.Abs(local.Y) - half.Y, 0f);
        float dz = MathF.Max(MathF.Abs(local.Z) - half.Z, 0f);
        float r = sphere.Radius + MarginAt(c);
        return dx * dx + dy * dy + dz * dz <= r * r;
    }
}
