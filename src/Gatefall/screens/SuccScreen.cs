namespace Gatefall.Screens;

public sealed class SuccScreen : UISingletonScreen<SuccScreen>
{
}
