namespace Gatefall.Platform;

/// <summary>Time that moves only when told: headless runs and tests advance it by a fixed step per frame.</summary>
/// <remarks>Main thread only, like the runtime that reads it.</remarks>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }
    public void Advance(double seconds) => Seconds += seconds;
}
