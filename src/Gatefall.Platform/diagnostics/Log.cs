namespace Gatefall.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The platform debug log. Messages at or above <see cref="MinimumLevel"/> go to every sink
/// (standard error by default; the host adds the rolling file in the data folder).
/// </summary>
/// <remarks>Thread-safe: sinks are called under a lock.</remarks>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<ILogSink> Sinks = [new StderrLogSink()];

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void AddSink(ILogSink sink) { lock (Gate) Sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (Gate) Sinks.Remove(sink); }

    /// <summary>Drops every sink, standard error included (tests and quiet tools).</summary>
    public static void ClearSinks() { lock (Gate) Sinks.Clear(); }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        lock (Gate)
            foreach (var s in Sinks) s.Write(level, message);
    }
}
