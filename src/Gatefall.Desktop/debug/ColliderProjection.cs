using System.Numerics;
using Gatefall.Platform;
using Gatefall.Platform.Physics;
using Gatefall.Platform.Rendering;

namespace Gatefall.Desktop.Debug;

/// <summary>
/// Projects box and sphere colliders through a camera, the geometry of the F3 view. Uses the same pose the
/// physics world gives a collider: the object's world position, rotation and scale (a sphere by its largest axis).
/// </summary>
/// <remarks>Main thread; reads the scene only. Headless-safe (no drawing here).</remarks>
public static class ColliderProjection
{
    /// <summary>The outline of <paramref name="collider"/> on a <paramref name="width"/> x <paramref name="height"/>
    /// surface, or null when any part of it lies behind the camera's near plane (it would mirror across the screen)
    /// or the collider is not a box or sphere.</summary>
    public static ColliderOutline? Project(Collider collider, Camera camera, int width, int height)
    {
        var t = collider.Transform;
        float near = camera.NearClipPlane;
        string label = LabelOf(collider);
        switch (collider)
        {
            case BoxCollider box:
            {
                var half = box.size * 0.5f;
                var corners = new Vector2[8];
                for (int i = 0; i < 8; i++)
                {
                    var local = box.center + new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
                    var s = camera.WorldToScreenPoint(t.TransformPoint(local), width, height);
                    if (s.Z <= near) return null;
                    corners[i] = new Vector2(s.X, s.Y);
                }
                var c = camera.WorldToScreenPoint(t.TransformPoint(box.center), width, height);
                return new ColliderOutline(box.isTrigger, corners, new Vector2(c.X, c.Y), 0f, label);
            }
            case SphereCollider sphere:
            {
                var scale = Vector3.Abs(t.LossyScale);
                float r = sphere.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                var centre = t.TransformPoint(sphere.center);
                var c = camera.WorldToScreenPoint(centre, width, height);
                if (c.Z - r <= near) return null;
                // The rim point across the view keeps the radius right wherever the sphere sits on screen.
                var rim = camera.WorldToScreenPoint(centre + Vector3.Normalize(camera.ViewUp) * r, width, height);
                float radius = Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(rim.X, rim.Y));
                return new ColliderOutline(sphere.isTrigger, [], new Vector2(c.X, c.Y), radius, label);
            }
            default:
                return null;
        }
    }

    /// <summary>Outlines of every active, enabled collider of <paramref name="runtime"/>, solid ones first.</summary>
    public static List<ColliderOutline> ProjectAll(Runtime runtime, Camera camera, int width, int height)
    {
        var list = new List<ColliderOutline>();
        foreach (var c in runtime.FindObjectsOfType<Collider>())
            if (c.enabled && Project(c, camera, width, height) is { } o) list.Add(o);
        // Triggers last, so their colour is on top where a volume overlaps a wall.
        return list.OrderBy(o => o.IsTrigger).ToList();
    }

    private static string LabelOf(Collider c)
    {
        var go = c.GameObject;
        if (go.Tag != "Untagged") return go.Tag;
        return c.isTrigger ? go.Name : "";
    }
}
