namespace Gatefall.Gameplay.Levels;

/// <summary>What one character of the grid is.</summary>
public enum CellKind
{
    /// <summary>' ': outside the maze.</summary>
    Void,
    /// <summary>'#'.</summary>
    Wall,
    /// <summary>'.'.</summary>
    Channel,
    /// <summary>'o': channel where start balls are placed.</summary>
    Start,
    /// <summary>'E': opening to the outside, covered by an exit volume.</summary>
    Exit,
    /// <summary>'=' or a chain letter inside a run of '=': a platform that breaks.</summary>
    Platform,
    /// <summary>A gate letter: channel with a gate across it.</summary>
    Gate,
}
