using Gatefall.Framework;

namespace Gatefall.Gameplay;

public sealed partial class GamePlay
{
    /// <summary>
    /// Raised when a chain platform gives way, right after its chain is removed. Scene effects listen
    /// (the camera shakes and flashes through <see cref="ChainBreakShake"/>); gameplay only raises it.
    /// </summary>
    public readonly Signal onChainBreak = new();
}
