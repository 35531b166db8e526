namespace Gatefall.Screens;

public sealed class PausedScreen : UISingletonScreen<PausedScreen>
{
}
