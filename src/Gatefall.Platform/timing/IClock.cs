namespace Gatefall.Platform;

/// <summary>A source of real time in seconds. The host uses a stopwatch; tests and the headless
/// simulator use a <see cref="ManualClock"/> so N frames of a fixed dt run the same every time.</summary>
public interface IClock
{
    double Seconds { get; }
}
