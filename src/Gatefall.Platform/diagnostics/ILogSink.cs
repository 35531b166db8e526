namespace Gatefall.Platform;

/// <summary>Receives the debug log's messages.</summary>
/// <remarks>Called under the log's lock, from whichever thread logged: keep it quick and do not log from inside it.</remarks>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
