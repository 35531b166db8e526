/*
 * Keeps the world's lists of colliders and the physics bodies behind them in line with the scene.
 * Registering, unregistering or changing a component only updates the lists and queues what it
 * touched; EnsureTopology later works through both queues. It first gives each queued solid
 * collider to the nearest rigid body above it, or to a static body for its own object, then
 * rebuilds shapes and applies settings on the bodies that changed. Until it has run, a collider's
 * Proxy may be null or out of date.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gatefall.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Collider> _solids = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<SphereCollider> _spheres = new();
    private readonly List<Collider> _dirtyColliders = new();
    private readonly List<BodyProxy> _dirtyProxies = new();

    /// <summary>
    /// A collider goes into either the trigger or the solid list, and a sphere into the sphere list
    /// as well. Each index is the list's count before the add, which SwapRemove relies on later.
    /// </summary>
    internal void Register(Collider c)
    {
        c.World = this;
        if (c.isTrigger) { c.TriggerIndex = _triggers.Count; _triggers.Add(c); }
        else { c.SolidIndex = _solids.Count; _solids.Add(c); _solidsChanged = true; }
        if (c is SphereCollider s) { c.SphereIndex = _spheres.Count; _spheres.Add(s); }
        // Without this, the next trigger pass would test the path from where the sphere was before
        // it left the world, and could report triggers it never crossed.
        c.HasLastPassCenter = false;
        if (c is BoxCollider b) b.GuardHasPrevious = false;
        c.Attached = FindLiveRigidbody(c);
        MarkOwnerDirty(c);
    }

    internal void Unregister(Collider c)
    {
        LoseTriggerPairs(c);
        // Goes by the stored indices and not by isTrigger, so the collider leaves the list it was
        // really put in. An index of -1 means it is not in that list.
        if (c.TriggerIndex >= 0) { SwapRemove(_triggers, c.TriggerIndex, static (x, i) => x.TriggerIndex = i); c.TriggerIndex = -1; }
        if (c.SolidIndex >= 0) { SwapRemove(_solids, c.SolidIndex, static (x, i) => x.SolidIndex = i); c.SolidIndex = -1; _solidsChanged = true; }
        if (c.SphereIndex >= 0) { SwapRemove(_spheres, c.SphereIndex, static (x, i) => x.SphereIndex = i); c.SphereIndex = -1; }
        DetachFromProxy(c);
        c.World = null;
        // The collider may still sit in the dirty queue; with the flag down EnsureTopology skips
        // that entry. Registering again before then adds a second entry, of which only the first
        // is acted on.
        c.OwnerDirty = false;
    }

    internal void Register(Rigidbody rb)
    {
        rb.World = this;
        rb.Leaving = false;
        var proxy = CreateProxy(rb, rb.GameObject);
        rb.Proxy = proxy;
        // Velocities live on the physics body only while there is one; Unregister stores them on
        // the component, so a body that leaves and returns keeps its motion.
        proxy.Body.Velocity = rb.StoredVelocity.ToJ();
        proxy.Body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        ClaimColliders(rb.Transform);
    }

    internal void Unregister(Rigidbody rb)
    {
        var proxy = rb.Proxy;
        if (proxy is not null)
        {
            if (proxy.Live)
            {
                rb.StoredVelocity = proxy.Body.Velocity.ToV();
                rb.StoredAngularVelocity = proxy.Body.AngularVelocity.ToV();
            }
            rb.Leaving = true;
            // The colliders are cut loose before the proxy is destroyed and queued for a new
            // owner, which may be a rigid body further up or a static body.
            foreach (var c in proxy.Colliders) { c.Proxy = null; MarkOwnerDirty(c); }
            proxy.Colliders.Clear();
            DestroyProxy(proxy);
        }
        // Forces and move targets not yet taken in are dropped, so they cannot act on a later
        // registration.
        rb.ClearPending();
        rb.MoveTargetPosition = null;
        rb.MoveTargetRotation = null;
        rb.Proxy = null;
        rb.World = null;
        rb.Leaving = false;
    }

    internal void OnColliderShapeChanged(Collider c)
    {
        // A null proxy means a trigger, whose frame is read afresh in each trigger pass, or a
        // solid still waiting for its owner, whose shape is built once it has one.
        if (c.Proxy is not null) MarkShapesDirty(c.Proxy);
    }

    internal void OnBodySettingsChanged(Rigidbody rb)
    {
        if (rb.Proxy is { } p) { p.SettingsDirty = true; Queue(p); }
    }

    /// <summary>
    /// Queues the registered colliders on this object and below, stopping at a child whose own
    /// rigid body is in a world.
    /// </summary>
    private void ClaimColliders(Transform t)
    {
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.World == this) MarkOwnerDirty(c);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A child with a body of its own keeps its colliders.
            if (children[i].GameObject.GetComponent<Rigidbody>() is { World: not null }) continue;
            ClaimColliders(children[i]);
        }
    }

    /// <summary>
    /// Climbs from the collider's own object to the root, so the nearest rigid body wins; null
    /// means the collider is static.
    /// </summary>
    private Rigidbody? FindLiveRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.World == this && !rb.Leaving && !rb.Destroyed) return rb;
        }
        return null;
    }

    private void MarkOwnerDirty(Collider c)
    {
        if (c.OwnerDirty) return;
        c.OwnerDirty = true;
        _dirtyColliders.Add(c);
    }

    private void MarkShapesDirty(BodyProxy p)
    {
        p.ShapesDirty = true;
        Queue(p);
    }

    /// <summary>
    /// Queued keeps a proxy in the list once, however many changes it gets; the two dirty flags say
    /// what to redo.
    /// </summary>
    private void Queue(BodyProxy p)
    {
        if (p.Queued) return;
        p.Queued = true;
        _dirtyProxies.Add(p);
    }

    private void DetachFromProxy(Collider c)
    {
        var p = c.Proxy;
        if (p is null) return;
        p.Colliders.Remove(c);
        c.Proxy = null;
        // A static body exists only for its colliders and goes with the last one; a rigid body's
        // proxy stays, even with no shapes.
        if (p.Owner is null && p.Colliders.Count == 0) DestroyProxy(p);
        else MarkShapesDirty(p);
    }

    /// <summary>Settles who owns which collider and rebuilds the shapes of changed bodies.</summary>
    private void EnsureTopology()
    {
        // Owners come first, because moving a collider marks both its old and new proxy for the
        // second loop.
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            if (!c.OwnerDirty) continue;
            c.OwnerDirty = false;
            if (c.World != this) continue;
            var rb = FindLiveRigidbody(c);
            c.Attached = rb;
            // Triggers need Attached for their hooks, but never become shapes on a body.
            if (c.isTrigger) continue;
            var target = rb?.Proxy ?? StaticProxyFor(c.GameObject);
            if (c.Proxy == target) continue;
            DetachFromProxy(c);
            target.Colliders.Add(c);
            c.Proxy = target;
            MarkShapesDirty(target);
        }
        _dirtyColliders.Clear();
        for (int i = 0; i < _dirtyProxies.Count; i++)
        {
            var p = _dirtyProxies[i];
            p.Queued = false;
            if (p.Index < 0 || !p.Live) continue;
            // Shapes before settings: a rebuild marks an owned body's settings dirty, so its mass
            // is set again in this same pass.
            if (p.ShapesDirty) RebuildShapes(p);
            if (p.SettingsDirty) ApplySettings(p);
        }
        _dirtyProxies.Clear();
    }

    private BodyProxy StaticProxyFor(GameObject anchor)
    {
        if (_staticProxies.TryGetValue(anchor, out var p)) return p;
        p = CreateProxy(null, anchor);
        _staticProxies.Add(anchor, p);
        return p;
    }

    private readonly List<RigidBodyShape> ShapeBuffer = new();

    /// <summary>Whether sphere colliders are built as <see cref="BallShape"/>s (on by default), whose boxes the broad
    /// phase does not stretch along their motion; off they are Jitter2's plain spheres. Same bits either way.
    /// Applies to shapes built from then on, so set it before the first step.</summary>
    internal bool BallShapes { get; set; } = true;

    /// <summary>Pairs in the broad phase's candidate table, which the narrow phase walks every step, and the table's
    /// slots (benchmarks, tests).</summary>
    public (int Pairs, int Slots) CandidatePairTable => (_world.DynamicTree.HashSetInfo.Count, _world.DynamicTree.HashSetInfo.TotalSize);

    private void RebuildShapes(BodyProxy p)
    {
        p.ShapesDirty = false;
        var body = p.Body;
        if (body.Shapes.Count > 0) body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var at = p.Anchor.Transform;
        var anchorPos = at.Position;
        var anchorRotInv = Quaternion.Conjugate(at.Rotation);
        ShapeBuffer.Clear();
        foreach (var c in p.Colliders)
        {
            var ct = c.Transform;
            RigidBodyShape shape;
            Vector3 worldCenter;
            if (c is BoxCollider box)
            {
                // A flat box gets a minimum thickness: half extents (0.5, 0, 0.5) give a size of
                // (1, 0.0001, 1).
                var size = Vector3.Max(box.WorldHalfExtents * 2f, new Vector3(1e-4f));
                shape = new BoxShape(size.X, size.Y, size.Z);
                worldCenter = box.WorldCenter;
            }
            else
            {
                var sphere = (SphereCollider)c;
                float r = MathF.Max(1e-4f, sphere.WorldRadius);
                shape = BallShapes ? new BallShape(r) : new SphereShape(r);
                worldCenter = sphere.WorldCenter;
            }
            // The centre in the anchor's frame, in world units. With the anchor at (2, 0, 0)
            // turned 90 degrees about Y, a centre at (2, 0, 1) gives (-1, 0, 0).
            var offset = Vector3.Transform(worldCenter - anchorPos, anchorRotInv);
            c.LocalOffset = offset;
            var rel = Quaternion.Normalize(anchorRotInv * ct.Rotation);
            // W is the cosine of half the angle, and W and -W are the same rotation, hence the
            // Abs. Turns below about 0.001 radians count as none, and the shape is then left
            // unwrapped unless it is offset.
            bool turned = MathF.Abs(rel.W) < 0.9999999f;
            if (offset.LengthSquared() > 1e-12f || turned)
            {
                var m = JMatrix.CreateFromQuaternion(rel.ToJ());
                var off = offset.ToJ();
                shape = new TransformedShape(shape, off, m);
            }
            ShapeBuffer.Add(shape);
        }
        if (ShapeBuffer.Count > 0) body.AddShapes(ShapeBuffer, p.Owner is null ? MassInertiaUpdateMode.Preserve : MassInertiaUpdateMode.Update);
        ShapeBuffer.Clear();
        // A body has one friction and one bounciness, taken from the collider that joined it
        // first.
        var mat = p.Colliders.Count > 0 ? p.Colliders[0].MaterialOrDefault : PhysicMaterial.Default;
        body.Friction = Math.Clamp(mat.dynamicFriction, 0f, 1f);
        body.Restitution = Math.Clamp(mat.bounciness, 0f, 1f);
        if (p.Owner is not null) p.SettingsDirty = true;
    }

    private void ApplySettings(BodyProxy p)
    {
        p.SettingsDirty = false;
        var rb = p.Owner;
        if (rb is null) return;
        var body = p.Body;
        var want = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != want) body.MotionType = want;
        // PrepareDynamic and PreparePlain add gravity to the velocity themselves, following
        // useGravity; left on here, it would count twice.
        body.AffectedByGravity = false;
        // Drag per second becomes a share per step that stays below 1 for strong drag: with a step
        // of 0.02, a drag of 50 gives 1 / 2 = 0.5, where drag times step alone would already be 1.
        float lin = rb.drag * _dt / (1f + rb.drag * _dt);
        float ang = rb.angularDrag * _dt / (1f + rb.angularDrag * _dt);
        body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
        body.AllowedMotion = ToAxes(rb.constraints);
        if (want == MotionType.Dynamic) body.SetMassInertia(rb.mass);
    }

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var a = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
        return a;
    }

    /// <summary>
    /// Removes without shifting the rest: the last item fills the gap and is told its new index, so
    /// list order is not kept. Removing index 0 from A, B, C leaves C, B with C at 0. The caller
    /// resets the removed item's own index.
    /// </summary>
    private static void SwapRemove<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }
}
