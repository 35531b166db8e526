namespace Gatefall.Screens;

/// <summary>The revive offer's screen. It is inert by design: it has no fields and no behaviour of its own, and
/// nothing in the game opens it; a template may still carry it.</summary>
public sealed class ReviveScreen : UIScreen
{
}
