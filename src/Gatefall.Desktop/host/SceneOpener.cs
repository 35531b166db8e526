using Gatefall.Desktop.Render;

namespace Gatefall.Desktop.Host;

/// <summary>Tells the hosts which first scene a --scene value names: the game's (through <see cref="GameBoot"/>) or the demo.</summary>
public static class SceneOpener
{
    /// <summary>True for the demo scene's name in any letter case ("demo", "Demo").</summary>
    public static bool IsDemo(string? scene) => scene is not null && string.Equals(scene, DemoScene.Name, StringComparison.OrdinalIgnoreCase);
}
