using Gatefall.Platform;

namespace Gatefall.Screens;

/// <summary>Base of every pop-up screen. A screen removes itself by destroying its own object.</summary>
/// <remarks>Main thread only. Work that must follow a removal belongs in the destruction hook, not in the control that closes it.</remarks>
public abstract class UIScreen : Behaviour
{
}
