namespace Gatefall.Platform.Content;

/// <summary>Scenes by name: the template "Scenes/&lt;name&gt;" whose root's children become the scene's
/// root objects. The default <see cref="Runtime.SceneProvider"/>.</summary>
/// <remarks>Main thread only; reads the current <see cref="Resources.Store"/>.</remarks>
public static class SceneTemplates
{
    public const string Folder = "Scenes/";

    /// <summary>The scene template, or null (logged once) when it is missing or broken.</summary>
    public static GameObject? Find(string name) => Resources.Load<GameObject>(Folder + name);
}
