/*
 * Builds an object's component list and searches it, along with those of its descendants and
 * ancestors. Adding has two stages: AttachComponent stores and prepares the component without
 * activating it, then AddComponent activates it if the object is already live and active. Lookups
 * scan _components in list order and skip entries marked Destroyed; the tree searches repeat that
 * scan on each object they reach through Transform.
 */
namespace Gatefall.Platform;

public sealed partial class GameObject
{
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform)) throw new InvalidOperationException("Every object already has a Transform.");
        // Accepts a non-public parameterless constructor; a type with none throws here, before
        // anything is attached.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        // On a detached or inactive object the component is only attached. Otherwise this is the
        // step that puts, for example, an enabled Renderer into its RenderScene.
        if (Runtime is not null && ActiveInHierarchy)
        {
            if (c is Behaviour b) Runtime.RefreshBehaviour(b);
            else c.OnActivationChanged(true);
        }
        return c;
    }

    /// <summary>Adds without running any hook (instantiation and loading add first, activate later).</summary>
    internal void AttachComponent(Component c)
    {
        // The owner must be set first, because GameObject throws until then and OnAttached may
        // read it.
        c.Attach(this);
        _components.Add(c);
        if (c is Behaviour b) b.Hooks = HookTable.For(c.GetType());
        c.OnAttached();
    }

    internal void RemoveComponentRaw(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].Destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].Destroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false, component is null despite its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.Destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive live object hides its whole subtree, while a detached one (no Runtime) is
        // searched even when inactive.
        if (!includeInactive && !ActiveInHierarchy && Runtime is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Depth first: the first child's entire subtree is searched before the second child.
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Runtime is not null) return;
        foreach (var c in _components) if (c is T t && !c.Destroyed) into.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and, unlike the child searches, ignores activity.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }
}
