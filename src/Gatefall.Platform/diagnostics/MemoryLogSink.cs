/*
 * Stores each message without its level, in a list that is also the lock for writes and reads.
 */
namespace Gatefall.Platform;

/// <summary>Keeps messages in memory; tests read them back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> _lines = new();
    /// <summary>
    /// Returns a copy, so callers can enumerate it while other threads log.
    /// </summary>
    public IReadOnlyList<string> Lines { get { lock (_lines) return _lines.ToArray(); } }
    public void Write(LogLevel level, string message) { lock (_lines) _lines.Add(message); }
    public bool Contains(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));
}
