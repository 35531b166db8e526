using System.Numerics;

namespace Gatefall.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private struct Wall
    {
        public Vector3 Center, Half, Min, Max;
        public Quaternion Rotation, Inverse;
    }

    private Wall[] _walls = new Wall[16];

    /// <summary>
    /// A pile pressed against a turning wall can squeeze a ball's centre into the wall within one step, and the
    /// solver then pushes it out on the far side. Putting such a centre back onto the nearest face (plus the
    /// radius) and removing the velocity into the wall keeps every ball inside at negligible cost.
    /// </summary>
    private void RunContainmentGuard()
    {
        int n = 0;
        for (int i = 0; i < _solids.Count; i++)
        {
            if (_solids[i] is not BoxCollider box || box.Proxy is not { Live: true } wp || wp.IsDynamic) continue;
            if (n == _walls.Length) Array.Resize(ref _walls, n * 2);
            var rot = box.Transform.Rotation;
            var half = box.WorldHalfExtents;
            var c = box.WorldCenter;
            var ext = JitterMath.RotatedExtents(rot, half);
            _walls[n++] = new Wall { Center = c, Half = half, Rotation = rot, Inverse = Quaternion.Conjugate(rot), Min = c - ext, Max = c + ext };
        }
        if (n == 0) return;
        for (int i = 0; i < _spheres.Count; i++)
        {
            var s = _spheres[i];
            if (s.isTrigger || s.Proxy is not { Live: true } p || !p.IsDynamic || p.Colliders.Count != 1) continue;
            var body = p.Body;
            var bodyPos = body.Position.ToV();
            var center = bodyPos + Vector3.Transform(s.LocalOffset, body.Orientation.ToQ());
            float r = s.WorldRadius;
            for (int k = 0; k < n; k++)
            {
                ref var w = ref _walls[k];
                if (center.X < w.Min.X || center.X > w.Max.X || center.Y < w.Min.Y || center.Y > w.Max.Y || center.Z < w.Min.Z || center.Z > w.Max.Z) continue;
                var local = Vector3.Transform(center - w.Center, w.Inverse);
                var depth = w.Half - Vector3.Abs(local);
                if (depth.X <= 0f || depth.Y <= 0f || depth.Z <= 0f) continue;
                Vector3 normal;
                if (depth.X <= depth.Y && depth.X <= depth.Z) { normal = new Vector3(local.X >= 0f ? 1f : -1f, 0f, 0f); local.X = normal.X * (w.Half.X + r); }
                else if (depth.Y <= depth.Z) { normal = new Vector3(0f, local.Y >= 0f ? 1f : -1f, 0f); local.Y = normal.Y * (w.Half.Y + r); }
                else { normal = new Vector3(0f, 0f, local.Z >= 0f ? 1f : -1f); local.Z = normal.Z * (w.Half.Z + r); }
                var moved = w.Center + Vector3.Transform(local, w.Rotation);
                var worldNormal = Vector3.Transform(normal, w.Rotation);
                bodyPos += moved - center;
                center = moved;
                var v = body.Velocity.ToV();
                float into = Vector3.Dot(v, worldNormal);
                if (into < 0f) body.Velocity = (v - into * worldNormal).ToJ();
                body.Position = bodyPos.ToJ();
                GuardCorrections++;
            }
        }
    }
}
