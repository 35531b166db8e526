namespace Gatefall.Platform;

/// <summary>A source of real time in seconds. The host uses a stopwatch; tests and the headless
/// simulator use a <see cref="ManualClock"/> so N frames of a fixed dt run the same every time.</summary>
public interface IClock
{
    double Seconds { get; }
}

public sealed class StopwatchClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    public double Seconds => _watch.Elapsed.TotalSeconds;
}

public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }
    public void Advance(double seconds) => Seconds += seconds;
}
