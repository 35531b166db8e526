namespace Gatefall.Platform;

/// <summary>
/// A named, tagged node of the scene with a <see cref="Transform"/> and components. Objects created
/// while a <see cref="Runtime"/> is current live in it; objects made by the content loader are
/// detached templates that never run hooks until instantiated.
/// </summary>
/// <remarks>
/// Main thread only. <see cref="Destroy(GameObject)"/> takes effect at the end of the frame: until
/// then the object reads as live. After it, <see cref="IsLive"/> is false and the object must not be used.
/// </remarks>
public sealed partial class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>The runtime this object lives in; null for a detached template.</summary>
    public Runtime? Runtime { get; internal set; }

    /// <summary>False once the object has been destroyed (after the end of the frame of a deferred request).</summary>
    public bool IsLive => !IsDestroyed;

    /// <summary>A destruction has been asked for and will happen at the end of this frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    internal bool IsDestroyed { get; set; }

    /// <summary>Roots marked so survive scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active (and, for live objects, part of the scene).</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Creates an object in the current runtime (detached when none is current).</summary>
    public GameObject(string name = "GameObject") : this(name, Runtime.Current) { }

    internal GameObject(string name, Runtime? runtime)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (runtime is not null) runtime.AdoptRoot(this);
    }

    /// <summary>Creates a template object that belongs to no runtime.</summary>
    public static GameObject CreateDetached(string name) => new(name, null);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RecomputeActive();
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        var rt = Runtime;
        if (rt is not null)
        {
            if (oldParent is null && Transform.Parent is not null) rt.RemoveRoot(this);
            else if (oldParent is not null && Transform.Parent is null) rt.AddRoot(this);
        }
        RecomputeActive();
    }

    internal void ClearActive() => ActiveInHierarchy = false;

    internal void RecomputeActive()
    {
        var parent = Transform.Parent?.GameObject;
        bool inScene = Runtime is not null && !IsDestroyed;
        bool parentActive = parent is null ? inScene : parent.ActiveInHierarchy;
        bool now = parentActive && _activeSelf;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        var rt = Runtime;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is Behaviour b && rt is not null) rt.RefreshBehaviour(b, deactivatingObject: !now);
            else c.OnActivationChanged(now);
            if (ActiveInHierarchy != now) return; // a hook changed activation again; that call finished the job
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RecomputeActive();
    }

    /// <summary>Marks this root object to survive scene loads (a child is re-parented to the root first).</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        SurvivesSceneLoad = true;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    /// <summary>The slash-separated path from the root, for messages.</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.GameObject.Path + "/" + Name;
}
