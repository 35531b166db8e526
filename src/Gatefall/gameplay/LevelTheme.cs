using Gatefall.Platform;

namespace Gatefall.Gameplay;

/// <summary>
/// The level's theme colour, given to the level's effects before its first frame: each effect tinter in
/// <see cref="effects"/> colours its particles with it.
/// </summary>
/// <remarks>Main thread only. The level template sets both fields (from the description's "theme").</remarks>
public sealed class LevelTheme : Behaviour
{
    public Color color = Color.White;

    public ParticleModify?[] effects = [];

    protected override void Start()
    {
        foreach (var effect in effects) effect?.SetColor(color);
    }
}
