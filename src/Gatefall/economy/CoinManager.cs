using Gatefall.Platform;

namespace Gatefall.Economy;

/// <summary>Marks the object that holds a screen's coin pieces; it has no behaviour of its own.</summary>
public sealed class CoinManager : Behaviour
{
}
