/*
 * Checks where Logger's messages go: Enable sends them to the log sinks, and DEBUG sends them to
 * the Toast callback. The constructor attaches a recording sink and callback, and Dispose detaches
 * the sink. These switches are static, so a test sets the ones it depends on before writing.
 */
using Gatefall.Framework;
using Gatefall.Platform;
using Gatefall.Tests.Support;

namespace Gatefall.Tests.Behaviour;

public sealed class LoggerTests : IDisposable
{
    private sealed class LevelSink : ILogSink
    {
        public readonly List<(LogLevel Level, string Message)> Lines = new();
        /// <summary>
        /// Locked because a log sink can be called from several threads.
        /// </summary>
        public void Write(LogLevel level, string message) { lock (Lines) Lines.Add((level, message)); }
    }

    private readonly Runtime _rt = new(new ManualClock());
    private readonly LevelSink _sink = new();
    private readonly List<string> _toasts = new();

    public LoggerTests()
    {
        Log.AddSink(_sink);
        Logger.Toast = _toasts.Add;
    }

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        _rt.Dispose();
    }

    public static TheoryData<bool, bool, Action<object?>> Cases()
    {
        var data = new TheoryData<bool, bool, Action<object?>>();
        Action<object?>[] calls = [Logger.Log, Logger.LogWarning, Logger.LogError];
        // Three methods times four switch settings give twelve cases.
        foreach (var call in calls)
            foreach (var enable in new[] { false, true })
                foreach (var debug in new[] { false, true })
                    data.Add(enable, debug, call);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_switch_alone_decides_where_a_message_goes(bool enable, bool debug, Action<object?> write)
    {
        Logger.Enable = enable;
        Logger.DEBUG = debug;
        var tag = $"banner loaded {Guid.NewGuid():N}";

        write(tag);

        // Filtering by the unique tag leaves out lines that other code wrote to the shared log.
        var mine = _sink.Lines.Where(l => l.Message.Contains(tag)).ToList();
        // All three methods arrive as Info with the "[ads]" prefix, LogError included; the toast
        // gets the bare text.
        if (enable) Assert.Equal([(LogLevel.Info, "[ads]" + tag)], mine);
        else Assert.Empty(mine);
        if (debug) Assert.Equal([tag], _toasts);
        else Assert.Empty(_toasts);
    }

    [Fact]
    public void Braces_in_a_message_are_written_as_they_are()
    {
        Logger.Enable = true;
        var tag = Guid.NewGuid().ToString("N");
        Logger.Log($"{{\"ad\":\"{tag}\"}}");
        Assert.Contains(_sink.Lines, l => l.Message == $"[ads]{{\"ad\":\"{tag}\"}}");
    }
}
