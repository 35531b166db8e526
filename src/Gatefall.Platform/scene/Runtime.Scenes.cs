namespace Gatefall.Platform;

public sealed partial class Runtime
{
    private string? _pendingScene;

    /// <summary>Finds a scene template by name (the content layer sets it). The children of the
    /// returned root become the scene's root objects.</summary>
    /// <remarks>Defaults to the scene templates "Scenes/&lt;name&gt;" of the current resource store.</remarks>
    public Func<string, GameObject?>? SceneProvider { get; set; } = Content.SceneTemplates.Find;

    /// <summary>The name of the scene loaded last.</summary>
    public string? ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Replaces every object not marked to survive with the named scene, at the end of this frame.</summary>
    public void LoadScene(string name) => _pendingScene = name;

    /// <summary>Loads a scene at once (the host's first scene).</summary>
    public void LoadSceneNow(string name)
    {
        _pendingScene = name;
        LoadPendingScene();
        FlushDestroys();
    }

    private void LoadPendingScene()
    {
        var name = _pendingScene!;
        _pendingScene = null;
        var template = SceneProvider?.Invoke(name);
        if (template is null)
        {
            Log.Error($"Scene '{name}' could not be found.");
            return;
        }
        foreach (var root in _roots.ToArray())
            if (!root.SurvivesSceneLoad) DestroyNow(root);
        ActiveScene = name;
        // One copy of the whole scene, so references between its root objects are remapped to the copies;
        // every root is in place before the first hook runs, so an Awake can find the other roots.
        var scene = Clone(template, "");
        var roots = scene.Transform.Children.Select(c => c.GameObject).ToArray();
        foreach (var root in roots)
        {
            root.Transform.SetParent(null, worldPositionStays: true);
            Place(root, null);
        }
        foreach (var root in roots)
            if (!root.IsDestroyed && root.Transform.Parent is null) Activate(root);
        SceneLoaded?.Invoke(name);
    }

    /// <summary>Copies a template tree without a runtime (nested templates inside a template):
    /// the same deep copy as instantiation, names unchanged, no hooks.</summary>
    internal static GameObject CloneDetached(GameObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CopyStructure(original, map, null);
        foreach (var (src, dst) in map)
        {
            if (src is not Component sc || src is Transform) continue;
            foreach (var f in ContentFields.Of(sc.GetType()))
                f.SetValue(dst, ContentFields.CloneValue(f.GetValue(sc), map));
        }
        foreach (var (src, dst) in map)
            if (src is Component sc) ((Component)dst).OnCloned(sc);
        return root;
    }
}
