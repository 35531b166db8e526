using System.Numerics;

namespace Gatefall.Platform;

public sealed partial class GameObject
{
    /// <summary>Destroys the object and its children at the end of the frame (at once for a detached template).</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyRequested) return;
        if (obj.Runtime is null) { obj.DestroyDetached(); return; }
        obj.Runtime.RequestDestroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(GameObject? obj, float delay)
    {
        if (obj is null) return;
        if (delay <= 0f || obj.Runtime is null) { Destroy(obj); return; }
        obj.Runtime.DestroyLater(obj, delay);
    }

    /// <summary>Removes a single component at the end of the frame; its OnDisable and OnDestroy run then.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.Destroyed) return;
        if (component is Transform) { Destroy(component.GameObject); return; }
        var obj = component.GameObject;
        if (obj.Runtime is null) { component.Destroyed = true; obj.RemoveComponentRaw(component); return; }
        obj.Runtime.RequestDestroy(component);
    }

    /// <summary>Destroys the object and its children now; destruction hooks run before this returns.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj.Runtime is null) { obj.DestroyDetached(); return; }
        obj.Runtime.DestroyNow(obj);
    }

    private void DestroyDetached()
    {
        IsDestroyed = true;
        foreach (var c in _components) c.Destroyed = true;
        Transform.Parent?.DetachChildForDestroy(Transform);
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyDetached();
    }

    /// <summary>Copies <paramref name="original"/> and its subtree into the current runtime under
    /// <paramref name="parent"/>, keeping the original's local pose. The clone is named "name(Clone)".</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Runtime.RequireCurrent().Instantiate(original, parent);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.RequireCurrent().Instantiate(original, position, rotation, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var clone = Instantiate(original.GameObject, parent);
        int index = original.GameObject.Components.ToList().IndexOf(original);
        return (T)clone.Components[index];
    }
}
