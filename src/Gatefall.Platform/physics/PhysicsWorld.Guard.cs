using System.Numerics;

namespace Gatefall.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private struct Wall
    {
        public Vector3 Center, Half, Min, Max, PrevCenter;
        public Quaternion Rotation, Inverse, PrevInverse;
    }

    private Wall[] _walls = new Wall[16];
    private int _wallCount;
    // The solid boxes in the order of the solids, so the guard need not walk every ball's collider to find the
    // walls; listed again whenever a solid collider comes or goes.
    private readonly List<BoxCollider> _solidBoxes = new();
    private bool _solidsChanged = true;

    /// <summary>
    /// A pile pressed against a turning wall can squeeze a ball's centre into the wall within one step, and a wall
    /// end moving faster than its thickness per step can pass a ball altogether; the solver then lets it out on
    /// the far side. Relative to the wall, such a ball's centre moved from outside one face into or through the
    /// box: it is put back onto that face (plus its radius) and its velocity into the wall removed. A centre
    /// already inside with no such history goes to the nearest face.
    /// </summary>
    /// <remarks>Gathers the solid wall boxes of this step (their pose now and at the last check); returns how
    /// many. Main thread.</remarks>
    private int GatherWalls()
    {
        if (_solidsChanged)
        {
            _solidsChanged = false;
            _solidBoxes.Clear();
            foreach (var c in _solids) if (c is BoxCollider b) _solidBoxes.Add(b);
        }
        int n = 0;
        foreach (var box in _solidBoxes)
        {
            if (box.Proxy is not { Live: true } wp || wp.IsDynamic) continue;
            if (n == _walls.Length) Array.Resize(ref _walls, n * 2);
            var rot = box.Transform.Rotation;
            var half = box.WorldHalfExtents;
            var c = box.WorldCenter;
            var ext = JitterMath.RotatedExtents(rot, half);
            if (!box.GuardHasPrevious) { box.GuardPreviousCenter = c; box.GuardPreviousRotation = rot; box.GuardHasPrevious = true; }
            var pc = box.GuardPreviousCenter;
            var pext = JitterMath.RotatedExtents(box.GuardPreviousRotation, half);
            _walls[n++] = new Wall
            {
                Center = c, Half = half, Rotation = rot, Inverse = Quaternion.Conjugate(rot),
                PrevCenter = pc, PrevInverse = Quaternion.Conjugate(box.GuardPreviousRotation),
                Min = Vector3.Min(c - ext, pc - pext), Max = Vector3.Max(c + ext, pc + pext),
            };
            box.GuardPreviousCenter = c;
            box.GuardPreviousRotation = rot;
        }
        return _wallCount = n;
    }

    /// <summary>The guard's ball: a single sphere making up a live dynamic body.</summary>
    private static bool Guarded(SphereCollider s) => !s.isTrigger && s.Proxy is { Live: true } p && p.IsDynamic && p.Colliders.Count == 1;

    /// <summary>Where the ball's centre is now and where it was when the step began.</summary>
    private static void Path(SphereCollider s, out Vector3 bodyPos, out Vector3 center, out Vector3 before)
    {
        var p = s.Proxy!;
        var body = p.Body;
        bodyPos = body.Position.ToV();
        center = bodyPos + Vector3.Transform(s.LocalOffset, body.Orientation.ToQ());
        before = p.StepStartPosition + (center - bodyPos);
    }

    /// <summary>Whether the containment guard moves this ball in this step: some wall's test, made the same way as
    /// <see cref="Contain"/> makes it first, finds the centre in it or come through it. Reads only; any thread.</summary>
    private bool NeedsContaining(SphereCollider s)
    {
        Path(s, out _, out var center, out var before);
        var lo = Vector3.Min(center, before);
        var hi = Vector3.Max(center, before);
        for (int k = 0; k < _wallCount; k++)
            if (WallCatches(_walls[k], center, before, lo, hi, out _, out _, out _)) return true;
        return false;
    }

    /// <summary>Puts the ball back out of every wall its centre is in or came through; main thread.</summary>
    private void Contain(SphereCollider s)
    {
        var body = s.Proxy!.Body;
        Path(s, out var bodyPos, out var center, out var before);
        var lo = Vector3.Min(center, before);
        var hi = Vector3.Max(center, before);
        float r = s.WorldRadius;
        bool moved = false;
        for (int k = 0; k < _wallCount; k++)
        {
            ref var w = ref _walls[k];
            if (!WallCatches(w, center, before, lo, hi, out var local, out int axis, out float side)) continue;
            Vector3 normal;
            if (axis == 0) { normal = new Vector3(side, 0f, 0f); local.X = side * (w.Half.X + r); }
            else if (axis == 1) { normal = new Vector3(0f, side, 0f); local.Y = side * (w.Half.Y + r); }
            else { normal = new Vector3(0f, 0f, side); local.Z = side * (w.Half.Z + r); }
            var target = w.Center + Vector3.Transform(local, w.Rotation);
            var worldNormal = Vector3.Transform(normal, w.Rotation);
            bodyPos += target - center;
            center = target;
            var v = body.Velocity.ToV();
            float into = Vector3.Dot(v, worldNormal);
            if (into < 0f) body.Velocity = (v - into * worldNormal).ToJ();
            moved = true;
            GuardCorrections++;
        }
        if (moved) body.Position = bodyPos.ToJ();
    }

    /// <summary>Whether the ball's centre (at <paramref name="center"/>, from <paramref name="before"/>, spanning
    /// <paramref name="lo"/> to <paramref name="hi"/>) is in the wall or came through one of its faces; if so the
    /// centre in the wall's frame and the face it goes back out through.</summary>
    private static bool WallCatches(in Wall w, Vector3 center, Vector3 before, Vector3 lo, Vector3 hi, out Vector3 local, out int axis, out float side)
    {
        local = default; axis = -1; side = 0f;
        if (hi.X < w.Min.X || lo.X > w.Max.X || hi.Y < w.Min.Y || lo.Y > w.Max.Y || hi.Z < w.Min.Z || lo.Z > w.Max.Z) return false;
        local = Vector3.Transform(center - w.Center, w.Inverse);
        var depth = w.Half - Vector3.Abs(local);
        bool inside = depth.X > 0f && depth.Y > 0f && depth.Z > 0f;
        var prevLocal = Vector3.Transform(before - w.PrevCenter, w.PrevInverse);
        EntryFace(prevLocal, local, w.Half, out axis, out side);
        if (axis >= 0) return true;
        if (!inside) return false;
        axis = depth.X <= depth.Y && depth.X <= depth.Z ? 0 : depth.Y <= depth.Z ? 1 : 2;
        side = (axis == 0 ? local.X : axis == 1 ? local.Y : local.Z) >= 0f ? 1f : -1f;
        return true;
    }

    /// <summary>When the segment from <paramref name="a"/> (outside the box) to <paramref name="b"/> enters the box
    /// of half size <paramref name="h"/>, the axis and side of the face it entered through; otherwise axis -1.</summary>
    private static void EntryFace(Vector3 a, Vector3 b, Vector3 h, out int axis, out float side)
    {
        axis = -1; side = 0f;
        var outside = Vector3.Abs(a) - h;
        if (outside.X <= 0f && outside.Y <= 0f && outside.Z <= 0f) return; // started inside: no entry face
        var d = b - a;
        float tmin = 0f, tmax = 1f;
        int entryAxis = -1;
        for (int k = 0; k < 3; k++)
        {
            float o = k == 0 ? a.X : k == 1 ? a.Y : a.Z;
            float dk = k == 0 ? d.X : k == 1 ? d.Y : d.Z;
            float e = k == 0 ? h.X : k == 1 ? h.Y : h.Z;
            if (MathF.Abs(dk) < 1e-12f)
            {
                if (o < -e || o > e) return;
                continue;
            }
            float t1 = (-e - o) / dk, t2 = (e - o) / dk;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; entryAxis = k; }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return;
        }
        if (entryAxis < 0) return;
        axis = entryAxis;
        float start = entryAxis == 0 ? a.X : entryAxis == 1 ? a.Y : a.Z;
        side = start >= 0f ? 1f : -1f;
    }
}
