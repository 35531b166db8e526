namespace Gatefall.Screens;

public sealed class FailScreen : UISingletonScreen<FailScreen>
{
}
