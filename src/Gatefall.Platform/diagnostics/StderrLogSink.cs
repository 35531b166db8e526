namespace Gatefall.Platform;

/// <summary>Writes each message to standard error as "[Level] message": the sink every run starts with.</summary>
public sealed class StderrLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{level}] {message}");
}
