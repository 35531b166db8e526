namespace Gatefall.Screens;

/// <summary>Placeholder of a revive offer the game does not make.</summary>
public sealed class ReviveScreen : UIScreen
{
}
