namespace Gatefall.Platform;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// The platform debug log. Messages at or above <see cref="MinimumLevel"/> go to every sink
/// (standard error by default; the host adds the rolling file in the data folder), with the home folder and
/// every secret hidden (<see cref="Redaction"/>).
/// </summary>
/// <remarks>
/// Thread-safe: sinks are called under a lock. A sink added while a runtime is current belongs to that runtime
/// and hears only the lines written while it is current (its main thread, and what other threads post to it
/// through <see cref="Runtime.MainThread"/>), so two runtimes side by side keep their lines apart; a sink added
/// with no runtime current (standard error, a tool's sink) hears every line of the process.
/// <see cref="MinimumLevel"/> is one setting for the whole process.
/// </remarks>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<ILogSink> Sinks = [new StderrLogSink()];

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Adds <paramref name="sink"/> to the current runtime, or to the whole process when none is current.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            if (Runtime.Current is { } rt) (rt.LogSinks ??= new List<ILogSink>()).Add(sink);
            else Sinks.Add(sink);
        }
    }

    /// <summary>Removes <paramref name="sink"/> from the current runtime and from the whole process.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Runtime.Current?.LogSinks?.Remove(sink);
            Sinks.Remove(sink);
        }
    }

    /// <summary>Drops every sink, standard error included (tests and quiet tools).</summary>
    public static void ClearSinks() { lock (Gate) Sinks.Clear(); }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        message = Redaction.Apply(message);
        var own = Runtime.Current?.LogSinks;
        lock (Gate)
        {
            foreach (var s in Sinks) s.Write(level, message);
            if (own is not null)
                foreach (var s in own) s.Write(level, message);
        }
    }
}
