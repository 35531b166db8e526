namespace Gatefall.Framework;

/// <summary>The level manager: it keeps no state; the game controller calls <see cref="Init"/> at start.</summary>
public sealed class LevelManager1
{
    private LevelManager1() { }

    public void Init() { }
}
