using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gatefall.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private int _liveDynamic;

    private void PreStep(float dt)
    {
        int live = 0;
        for (int i = 0; i < _proxies.Count; i++)
        {
            var p = _proxies[i];
            if (!p.Live) continue;
            p.TeleportedThisStep = false;
            if (p.Fresh)
            {
                p.Fresh = false;
                if (JitterMath.IsFinite(p.Anchor.Transform.Position)) Teleport(p);
            }
            if (p.IsDynamic)
            {
                PrepareDynamic(p, dt);
                if (p.Live) { p.StepStartPosition = p.Body.Position.ToV(); live++; }
            }
            else DriveKinematic(p, dt);
        }
        _liveDynamic = live;
        // Quarantine may have removed proxies from the simulation but never from the list while iterating.
    }

    private void PrepareDynamic(BodyProxy p, float dt)
    {
        var rb = p.Owner!;
        var t = p.Anchor.Transform;
        if (rb.MoveTargetPosition is { } mp) { t.Position = mp; rb.MoveTargetPosition = null; }
        if (rb.MoveTargetRotation is { } mr) { t.Rotation = mr; rb.MoveTargetRotation = null; }
        if (t.PoseVersion != p.SeenPoseVersion)
        {
            var pos = t.Position;
            if (!JitterMath.IsFinite(pos)) { Quarantine(p, "was moved to a position that is not a finite number"); return; }
            Teleport(p);
        }
        var body = p.Body;
        if (!rb.HasPending)
        {
            if (rb.useGravity && body.IsActive) body.Velocity = (body.Velocity.ToV() + _gravity * dt).ToJ();
            return;
        }
        float invMass = 1f / rb.mass;
        var accel = rb.PendingForce * invMass + rb.PendingAcceleration + (rb.useGravity ? _gravity : Vector3.Zero);
        var dv = accel * dt + rb.PendingImpulse * invMass + rb.PendingVelocityChange;
        var v = body.Velocity.ToV() + dv;
        var angularImpulse = rb.PendingTorque * dt + rb.PendingAngularImpulse;
        var w = body.AngularVelocity.ToV() + (rb.PendingAngularAcceleration * dt + rb.PendingAngularVelocityChange);
        if (angularImpulse != Vector3.Zero)
        {
            var q = body.Orientation;
            var local = JVector.ConjugatedTransform(angularImpulse.ToJ(), q);
            local = JVector.Transform(local, body.InverseInertia);
            w += JVector.Transform(local, q).ToV();
        }
        rb.ClearPending();
        if (!JitterMath.IsFinite(v) || !JitterMath.IsFinite(w)) { Quarantine(p, "was given a force that is not a finite number"); return; }
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        if (!body.IsActive) body.SetActivationState(true);
    }

    /// <summary>Static groups and kinematic bodies follow their transform (or move target) by velocity, so they
    /// sweep through the step and push what they meet instead of jumping over it.</summary>
    private void DriveKinematic(BodyProxy p, float dt)
    {
        var rb = p.Owner;
        var t = p.Anchor.Transform;
        bool hasTarget = rb is not null && (rb.MoveTargetPosition is not null || rb.MoveTargetRotation is not null);
        var body = p.Body;
        if (t.PoseVersion == p.SeenPoseVersion && !hasTarget)
        {
            if (p.Driving)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                p.Driving = false;
            }
            return;
        }
        p.SeenPoseVersion = t.PoseVersion;
        var targetPos = rb?.MoveTargetPosition ?? t.Position;
        var targetRot = rb?.MoveTargetRotation ?? t.Rotation;
        if (rb is not null) { rb.MoveTargetPosition = null; rb.MoveTargetRotation = null; }
        if (!JitterMath.IsFinite(targetPos) || !float.IsFinite(targetRot.W))
        {
            Log.Warning($"Physics: '{p.Anchor.Path}' was moved to a pose that is not a finite number; the move is ignored.");
            return;
        }
        var pos = body.Position.ToV();
        var rot = body.Orientation.ToQ();
        var v = (targetPos - pos) / dt;
        var w = JitterMath.AngularVelocity(rot, targetRot, dt);
        if (v == Vector3.Zero && w == Vector3.Zero && !p.Driving) return;
        if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        p.Driving = true;
    }

    private void PostStep(float dt)
    {
        for (int i = 0; i < _proxies.Count; i++)
        {
            var p = _proxies[i];
            if (!p.Live) continue;
            if (p.IsDynamic)
            {
                var pos = p.Body.Position.ToV();
                var v = p.Body.Velocity.ToV();
                if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(v))
                {
                    Quarantine(p, "reached a position or velocity that is not a finite number");
                    continue;
                }
            }
        }
        if (ContainmentGuard) RunContainmentGuard();
        for (int i = 0; i < _proxies.Count; i++)
        {
            var p = _proxies[i];
            if (!p.Live || p.Owner is null) continue;
            var t = p.Anchor.Transform;
            t.SetPositionAndRotation(p.Body.Position.ToV(), Quaternion.Normalize(p.Body.Orientation.ToQ()));
            p.SeenPoseVersion = t.PoseVersion;
        }
    }
}
