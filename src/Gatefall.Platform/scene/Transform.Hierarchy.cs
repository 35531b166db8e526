/*
 * Keeps the transform tree: a parent link on each node and an ordered child list on its parent,
 * which together decide how local poses turn into world poses. SetParent is the checked way to
 * move a node; it updates both links, tells the GameObject and, when asked, solves for the local
 * pose that keeps the world pose. The raw and destroy helpers skip those steps and leave them to
 * the caller. Changes that affect a pose end in MarkDirty, so cached world values below are
 * recomputed.
 */
using System.Numerics;

namespace Gatefall.Platform;

public sealed partial class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int ChildCount => _children.Count;

    /// <summary>The children in order; do not modify while iterating (copy first). A foreach over them allocates nothing.</summary>
    public TransformChildren Children => new(_children);

    public Transform Root => _parent is null ? this : _parent.Root;

    public Transform GetChild(int index) => _children[index];

    /// <summary>
    /// A root has no child list to search, so its place among the runtime's roots is used, or 0
    /// without a runtime.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? GameObject.Runtime?.RootIndex(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        // Clamped after the removal: moving A in [A, B, C] to int.MaxValue gives index 2 of [B,
        // C], so B, C, A.
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names ("Bucket/DestroyTrigger 1");
    /// each step matches the first child of that name, inactive ones included.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "A//B" equals "A/B" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in current._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree for the first object with this name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// True for the transform itself too, which makes SetParent refuse a node as its own parent.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Re-parents this transform; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");
        // Read before the links change, since these getters compute through the current parent.
        var pos = Position; var rot = Rotation; var scale = LossyScale;
        var oldParent = _parent;
        oldParent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        GameObject.OnParentChanged(oldParent);
        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = pos; _localRotation = rot; _localScale = scale;
            }
            else
            {
                var ps = parent.LossyScale;
                // World scale 2 under a parent scale of 4 gives local 0.5; a zero parent axis
                // gives 0.
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                _localPosition = parent.InverseTransformPoint(pos);
            }
        }
        MarkDirty();
    }

    /// <summary>
    /// Edits only the list; the child's own parent link stays set.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    internal void DetachAllChildrenForDestroy() => _children.Clear();

    /// <summary>
    /// Keeps the local pose, checks for no cycle and leaves any former parent's list alone.
    /// </summary>
    internal void AddChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    internal void CopyPoseFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkDirty();
    }
}
