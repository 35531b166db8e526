namespace Gatefall.Platform;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. A component belongs to exactly one
/// object for its whole life; it is created by <see cref="GameObject.AddComponent{T}"/> or by
/// instantiation, never with <c>new</c> by game code.
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Shortcut for the object's name.</summary>
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    /// <summary>Shortcut for the object's tag.</summary>
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    /// <summary>True until the component or its object has been destroyed (a pending deferred
    /// destruction still reads as live until the end of the frame).</summary>
    public bool IsLive => _gameObject is { IsLive: true } && !Destroyed;

    internal bool Destroyed { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Called once right after attachment, on live and detached (template) objects alike,
    /// before any field is copied into it. Platform components set up internal state here.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called on a clone after instantiation copied the content fields, before any hook.</summary>
    protected internal virtual void OnCloned(Component source) { }

    /// <summary>Called by the runtime when the object enters or leaves the active hierarchy, or is destroyed.
    /// Platform components (colliders, renderers, audio) register with their systems here.</summary>
    protected internal virtual void OnActivationChanged(bool activeInScene) { }

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}
