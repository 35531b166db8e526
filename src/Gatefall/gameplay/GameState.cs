namespace Gatefall.Gameplay;

/// <summary>The controller's state: the hall screen, a level in play, or a verdict being shown.</summary>
public enum GameState
{
    Hall = 0,
    Gaming = 1,
    Result = 2,
}
