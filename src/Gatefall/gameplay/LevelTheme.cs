using Gatefall.Platform;
using Gatefall.Platform.Rendering;

namespace Gatefall.Gameplay;

/// <summary>
/// The level's colours, put on before its first frame: the theme colour tints the level's effects (each effect
/// tinter in <see cref="effects"/> colours its particles with it), and, when <see cref="paintScene"/> is set, the
/// main camera's background becomes the gradient <see cref="skyTop"/> to <see cref="skyBottom"/> and the maze's
/// walls and the maze's back plate take <see cref="wall"/> and <see cref="back"/>.
/// </summary>
/// <remarks>Main thread only. The level template sets the fields (the theme colour from the description, the scene
/// colours from the level's group of ten). The walls are the renderers under <see cref="wallsPath"/> and the back
/// plates those at <see cref="backPaths"/>; they get this level's own copies of their materials, so the shared
/// materials stay as content made them. The background stays as the last level left it.</remarks>
public sealed class LevelTheme : Behaviour
{
    public Color color = Color.White;

    public ParticleModify?[] effects = [];

    /// <summary>Whether the sky and the maze take the colours below; off, only the effects are tinted.</summary>
    public bool paintScene;

    public Color skyTop = Color.White, skyBottom = Color.White, wall = Color.White, back = Color.White;

    // A template that names none paints the maze's walls and its back plate (the plate the exit check measures by).
    public string wallsPath = Levels.LevelComponentNames.MazeWalls;
    public string[] backPaths = [Levels.LevelComponentNames.MazeBack];

    protected override void Start()
    {
        foreach (var effect in effects) effect?.SetColor(color);
        if (!paintScene) return;
        if (Camera.Main is { } cam)
        {
            cam.BackgroundColor = skyTop;
            cam.BackgroundColorBottom = skyBottom;
        }
        if (Transform.Find(wallsPath) is { } walls)
        {
            Material? own = null;
            foreach (var r in walls.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                own ??= Painted(r.SharedMaterial, wall);
                r.SharedMaterial = own;
            }
        }
        Material? plates = null;
        foreach (var path in backPaths)
            if (Transform.Find(path)?.GetComponent<MeshRenderer>() is { } plate)
            {
                plates ??= Painted(plate.SharedMaterial, back);
                plate.SharedMaterial = plates;
            }
    }

    private static Material Painted(Material source, Color colour)
    {
        var m = source.Clone();
        m.Color = colour;
        return m;
    }
}
