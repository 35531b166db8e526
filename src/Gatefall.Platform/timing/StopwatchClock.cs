namespace Gatefall.Platform;

/// <summary>Real time since creation: the window host's clock.</summary>
/// <remarks>Safe from any thread.</remarks>
public sealed class StopwatchClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}
