using System.Collections.Concurrent;
using System.Diagnostics;
using Gatefall.Platform.Analytics;

namespace Gatefall.Platform.Tests.Support;

/// <summary>A real journal behind a door that throws what <see cref="Fault"/> says, call by call; it records when the
/// sender came to read, so a test sees how far apart the attempts are.</summary>
internal sealed class FaultyJournal(AnalyticsJournal inner) : IDeliveryJournal
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _calls, _marks;

    /// <summary>Given the operation ("read" or "mark") and the call's number (from 0), the exception to throw, or null.</summary>
    public Func<string, int, Exception?> Fault { get; set; } = (_, _) => null;

    /// <summary>Given the mark's number (from 0), whether the journal takes it (false: as a file that refused the write).</summary>
    public Func<int, bool> TakesMark { get; set; } = _ => true;

    /// <summary>When each read was asked for, since the journal was made.</summary>
    public ConcurrentQueue<TimeSpan> Reads { get; } = new();

    public List<JournalEntry> ReadWaiting(int limit)
    {
        Reads.Enqueue(_clock.Elapsed);
        Throw("read");
        return inner.ReadWaiting(limit);
    }

    public bool Mark(IReadOnlyList<long> seqs, DeliveryMark mark)
    {
        Throw("mark");
        return TakesMark(Interlocked.Increment(ref _marks) - 1) && inner.Mark(seqs, mark);
    }

    private void Throw(string operation)
    {
        if (Fault(operation, Interlocked.Increment(ref _calls) - 1) is { } e) throw e;
    }
}

/// <summary>A loopback transport that throws what <see cref="Fault"/> says for request n (from 0), else sends.</summary>
internal sealed class FaultyTransport() : DelegatingHandler(new SocketsHttpHandler())
{
    private int _requests;

    public Func<int, Exception?> Fault { get; set; } = _ => null;

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Fault(Interlocked.Increment(ref _requests) - 1) is { } e ? throw e : base.SendAsync(request, cancellationToken);
}
