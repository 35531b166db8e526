/*
 * Copies an object tree into this runtime in three steps. Clone builds a detached copy and fills
 * its fields, Place gives it a runtime and a parent, and Activate lets Awake and OnEnable run.
 * Keeping that order means no hook sees a half-built tree.
 */
using System.Numerics;

namespace Gatefall.Platform;

public sealed partial class Runtime
{
    /// <summary>Number of objects instantiated so far (diagnostics and pool tests).</summary>
    public long InstantiateCount { get; private set; }

    public GameObject Instantiate(GameObject original, Transform? parent) => Instantiate(original, parent, "(Clone)", null);

    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var clone = Clone(original, "(Clone)");
        Place(clone, parent);
        // The pose is set before activation, so Awake and OnEnable already see it.
        clone.Transform.SetPositionAndRotation(position, rotation);
        Activate(clone);
        return clone;
    }

    /// <summary>Copies the tree; the root's name gets <paramref name="suffix"/>. Hooks run after the copy
    /// is complete and in place: Awake then OnEnable, parent before children.</summary>
    internal GameObject Instantiate(GameObject original, Transform? parent, string suffix, Action<GameObject>? beforeActivate)
    {
        var clone = Clone(original, suffix);
        Place(clone, parent);
        beforeActivate?.Invoke(clone);
        Activate(clone);
        return clone;
    }

    private void Place(GameObject clone, Transform? parent)
    {
        if (parent is not null && parent.GameObject.Runtime != this)
            throw new InvalidOperationException($"Parent '{parent.GameObject.Name}' is not part of this runtime.");
        // The whole subtree needs its runtime before activation, because RecomputeActive refreshes
        // behaviours only on objects that have one.
        SetRuntime(clone);
        if (parent is null) _roots.Add(clone);
        else parent.AddChildRaw(clone.Transform);
    }

    private void SetRuntime(GameObject obj)
    {
        obj.Runtime = this;
        foreach (var c in obj.Transform.Children) SetRuntime(c.GameObject);
    }

    /// <summary>
    /// A copy starts out inactive in the hierarchy, so this registers as a change and walks down
    /// the tree. If the original's own flag is off, nothing changes and Awake waits until
    /// SetActive(true).
    /// </summary>
    private static void Activate(GameObject clone) => clone.RecomputeActive();

    private GameObject Clone(GameObject original, string suffix)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate destroyed object '{original.Name}'.");
        InstantiateCount++;
        // Maps each source object, transform and component to its copy, by reference so that a
        // type's own Equals can't merge two entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyStructure(original, map, null);
        root.Name = original.Name + suffix;
        // Fields are copied only once the map covers the whole tree, so a component can refer to
        // one created after it. Transforms are skipped because CopyStructure has already copied
        // their pose.
        foreach (var (src, dst) in map)
        {
            if (src is not Component sc || src is Transform) continue;
            var dc = (Component)dst;
            foreach (var f in ContentFields.Of(sc.GetType()))
                f.SetValue(dc, ContentFields.CloneValue(f.GetValue(sc), map));
        }
        // A separate pass, so OnCloned runs when every component has its fields.
        foreach (var (src, dst) in map)
            if (src is Component sc) ((Component)dst).OnCloned(sc);
        return root;
    }

    private static GameObject CopyStructure(GameObject src, Dictionary<object, object> map, Transform? parent)
    {
        var dst = GameObject.CreateDetached(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        // The copy is detached and inactive, so this only stores the flag and runs no hooks.
        if (!src.ActiveSelf) dst.SetActive(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.CopyPoseFrom(src.Transform);
        parent?.AddChildRaw(dst.Transform);
        foreach (var c in src.Components)
        {
            // The new object already has its own Transform.
            if (c is Transform || c.Destroyed) continue;
            // Needs a parameterless constructor, public or not; without one this throws.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AttachComponent(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.Children)
            CopyStructure(child.GameObject, map, dst.Transform);
        return dst;
    }
}
