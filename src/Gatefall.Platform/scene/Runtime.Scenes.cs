namespace Gatefall.Platform;

public sealed partial class Runtime
{
    private string? _pendingScene;

    /// <summary>Finds a scene template by name (the content layer sets it). The children of the
    /// returned root become the scene's root objects.</summary>
    public Func<string, GameObject?>? SceneProvider { get; set; }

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
        foreach (var child in template.Transform.Children.ToArray())
            Instantiate(child.GameObject, null, "", null);
        SceneLoaded?.Invoke(name);
    }
}
