using Gatefall.Platform;

namespace Gatefall.Economy;

/// <summary>A one-shot cash effect: its animation's end removes it.</summary>
/// <remarks>Main thread; <see cref="OnAnimEnd"/> is bound to the end of the animation.</remarks>
public sealed class CashFly : Behaviour
{
    public void OnAnimEnd() => GameObject.Destroy(GameObject);
}
