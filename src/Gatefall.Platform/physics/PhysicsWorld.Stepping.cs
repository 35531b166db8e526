using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JParallel = Jitter2.Parallelization.Parallel;

namespace Gatefall.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private int _liveDynamic;
    // The split of the per-body work before the step: bodies left for the main thread, live bodies per part.
    private bool[] _prepareLater = new bool[64];
    private int[] _partLive = new int[16];
    private int _prepareParts;
    private float _prepareDt;
    private Action<JParallel.Batch>? _preparePart;

    private void PreStep(float dt)
    {
        int n = _proxies.Count, live = 0;
        // A world about to step on the workers (as its last step did) takes them for the plain bodies first (gravity
        // and where each starts the step) and leaves the rest to this thread; asleep, they wake here instead of in
        // the step. With no idle spin they would be put to sleep in between, so all of it stays here.
        bool onWorkers = _threadCount != 1 && _liveDynamic >= ParallelFromBodies && WorkerPool.IdleSpinLimit > TimeSpan.Zero;
        _prepareParts = onWorkers ? Math.Clamp(n / Math.Max(1, WorkItemsPerPart), 1, WorkerPool.Threads) : 1;
        if (_prepareParts > 1)
        {
            if (_prepareLater.Length < n) _prepareLater = new bool[Math.Max(n, _prepareLater.Length * 2)];
            if (_partLive.Length < _prepareParts) _partLive = new int[Math.Max(_prepareParts, _partLive.Length * 2)];
            _prepareDt = dt;
            WorkerPool.Run(_prepareParts, _preparePart ??= PreparePart);
            for (int k = 0; k < _prepareParts; k++) live += _partLive[k];
            // Everything else, in body order. None of it changes what the plain bodies read or wrote.
            for (int i = 0; i < n; i++)
            {
                if (!_prepareLater[i]) continue;
                _prepareLater[i] = false;
                live += Prepare(_proxies[i], dt);
            }
        }
        else
            for (int i = 0; i < n; i++) live += Prepare(_proxies[i], dt);
        _liveDynamic = live;
        // Quarantine may have removed proxies from the simulation but never from the list while iterating.
    }

    private void PreparePart(JParallel.Batch part)
    {
        JParallel.GetBounds(_proxies.Count, _prepareParts, part.Start, out int i0, out int i1);
        int live = 0;
        float dt = _prepareDt;
        for (int i = i0; i < i1; i++)
        {
            var p = _proxies[i];
            if (!p.Live) continue;
            if (IsPlain(p)) { PreparePlain(p, dt); live++; }
            else _prepareLater[i] = true;
        }
        _partLive[part.Start] = live;
    }

    /// <summary>A live, awake dynamic body that game code left alone since the last step: no move, no force, no
    /// teleport, not new. Reads only.</summary>
    private static bool IsPlain(BodyProxy p)
    {
        if (p.Fresh || !p.IsDynamic) return false;
        var rb = p.Owner!;
        return rb.MoveTargetPosition is null && rb.MoveTargetRotation is null && !rb.HasPending
               && p.Anchor.Transform.PoseVersion == p.SeenPoseVersion && p.Body.IsActive;
    }

    /// <summary><see cref="Prepare"/> for a plain body: touches that body only, so plain bodies may be prepared side by side.</summary>
    /// <remarks>Jitter2's velocity setter reaches into the world for a body that is asleep (it wakes its island) or
    /// uses continuous collision detection (it moves the body's box in the tree); a plain body is awake and the seam
    /// never turns that detection on, so here the setter writes this body's data only. A body that needs either must
    /// stay off the workers.</remarks>
    private void PreparePlain(BodyProxy p, float dt)
    {
        p.TeleportedThisStep = false;
        var body = p.Body;
        if (p.Owner!.useGravity) body.Velocity = (body.Velocity.ToV() + _gravity * dt).ToJ();
        p.StepStartPosition = body.Position.ToV();
    }

    /// <summary>Takes in what game code changed on one body; returns 1 for a live dynamic body, else 0. Main thread.</summary>
    private int Prepare(BodyProxy p, float dt)
    {
        if (!p.Live) return 0;
        p.TeleportedThisStep = false;
        if (p.Fresh)
        {
            p.Fresh = false;
            if (JitterMath.IsFinite(p.Anchor.Transform.Position)) Teleport(p);
        }
        if (p.IsDynamic)
        {
            PrepareDynamic(p, dt);
            if (!p.Live) return 0;
            p.StepStartPosition = p.Body.Position.ToV();
            return 1;
        }
        DriveKinematic(p, dt);
        return 0;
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

    // Filled by the checks after the step (on the workers when the step ran there), read back on the main thread:
    // bodies gone non-finite, balls (by sphere index) for the containment guard, and each body's pose to write back.
    private bool[] _notFinite = new bool[64], _needsContaining = new bool[64];
    private Vector3[] _posePosition = new Vector3[64];
    private Quaternion[] _poseRotation = new Quaternion[64];
    private int _checkParts;
    private bool _checkContainment;
    private Action<JParallel.Batch>? _checkPart;

    /// <summary>Bodies per part when the work before and after a step is split over the spinning workers; fewer
    /// than two parts' worth stay on the calling thread. 128 by default; tests lower it to split small scenes.</summary>
    internal int WorkItemsPerPart { get; set; } = 128;

    /// <summary>Parts the work before the last step was split into (1: on the calling thread).</summary>
    internal int LastPrepareParts => _prepareParts;

    /// <summary>Parts the checks after the last step were split into (1: on the calling thread).</summary>
    internal int LastCheckParts => _checkParts;

    private void PostStep(float dt)
    {
        int np = _proxies.Count, ns = _spheres.Count;
        _checkContainment = ContainmentGuard && GatherWalls() > 0;
        if (_notFinite.Length < np)
        {
            int size = Math.Max(np, _notFinite.Length * 2);
            _notFinite = new bool[size];
            Array.Resize(ref _posePosition, size);
            Array.Resize(ref _poseRotation, size);
        }
        if (_needsContaining.Length < ns) _needsContaining = new bool[Math.Max(ns, _needsContaining.Length * 2)];
        _checkParts = LastStepParallel ? Math.Clamp(np / Math.Max(1, WorkItemsPerPart), 1, WorkerPool.AwakeThreads) : 1;
        if (_checkParts > 1) WorkerPool.Run(_checkParts, _checkPart ??= CheckPart);
        else CheckRange(0, np);
        // What the checks found is acted on here, in body and ball order, as a check on one thread would.
        for (int i = 0; i < np; i++)
        {
            if (!_notFinite[i]) continue;
            _notFinite[i] = false;
            Quarantine(_proxies[i], "reached a position or velocity that is not a finite number");
        }
        if (_checkContainment)
            for (int i = 0; i < ns; i++)
            {
                if (!_needsContaining[i]) continue;
                _needsContaining[i] = false;
                var s = _spheres[i];
                if (!Guarded(s)) continue;
                Contain(s);
                _posePosition[s.Proxy!.Index] = s.Proxy.Body.Position.ToV();
            }
        for (int i = 0; i < np; i++)
        {
            var p = _proxies[i];
            if (!p.Live || p.Owner is null) continue;
            var t = p.Anchor.Transform;
            t.SetPositionAndRotation(_posePosition[i], _poseRotation[i]);
            p.SeenPoseVersion = t.PoseVersion;
        }
    }

    private void CheckPart(JParallel.Batch part)
    {
        JParallel.GetBounds(_proxies.Count, _checkParts, part.Start, out int p0, out int p1);
        CheckRange(p0, p1);
    }

    /// <summary>For bodies <paramref name="p0"/> to <paramref name="p1"/> - 1: the pose to write back, whether it or
    /// its velocity stopped being a finite number, and whether the containment guard will move its ball. Reads the
    /// simulation only, so parts of it may run side by side.</summary>
    private void CheckRange(int p0, int p1)
    {
        for (int i = p0; i < p1; i++)
        {
            var p = _proxies[i];
            if (!p.Live || p.Owner is null) continue;
            var body = p.Body;
            var pos = body.Position.ToV();
            _posePosition[i] = pos;
            _poseRotation[i] = Quaternion.Normalize(body.Orientation.ToQ());
            if (!p.IsDynamic) continue;
            if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(body.Velocity.ToV())) { _notFinite[i] = true; continue; }
            // A ball that is a body of its own; the guard's list of balls is the spheres, so mark it there.
            if (_checkContainment && p.Colliders.Count == 1 && p.Colliders[0] is SphereCollider s && ReferenceEquals(s.Proxy, p) && Guarded(s) && NeedsContaining(s))
                _needsContaining[s.SphereIndex] = true;
        }
    }
}
