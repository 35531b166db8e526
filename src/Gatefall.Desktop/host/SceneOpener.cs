using Gatefall.Desktop.Render;
using Gatefall.Platform;

namespace Gatefall.Desktop.Host;

/// <summary>Opens a host's first scene: the named one through the runtime's scene provider, or the demo.</summary>
public static class SceneOpener
{
    /// <returns>False (with a message on stderr) when a named scene cannot be opened.</returns>
    public static bool Open(Runtime runtime, string? scene)
    {
        if (scene is null || scene == DemoScene.Name)
        {
            DemoScene.Build(runtime);
            return true;
        }
        if (runtime.SceneProvider is null)
        {
            Console.Error.WriteLine($"No scenes are available in this build; cannot open '{scene}' (try --scene {DemoScene.Name}).");
            return false;
        }
        runtime.LoadSceneNow(scene);
        if (runtime.ActiveScene != scene)
        {
            Console.Error.WriteLine($"Scene '{scene}' could not be found.");
            return false;
        }
        return true;
    }
}
