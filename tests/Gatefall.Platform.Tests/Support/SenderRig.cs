using Gatefall.Platform.Analytics;
using Gatefall.Platform.LiveOps;

namespace Gatefall.Platform.Tests.Support;

/// <summary>What the analytics sender's tests share: a journal folder, a stand-in server, a log sink, quick back-off.</summary>
public abstract class SenderRig : IDisposable
{
    protected const string Install = "0123456789abcdef0123456789abcdef";
    protected readonly string Folder = Directory.CreateTempSubdirectory("gatefall-sender-").FullName;
    protected readonly FakeLiveOpsListener Server = new();
    protected readonly MemoryLogSink LogLines = new();

    // The request timeout stays far beyond any answer a loaded machine gives: a request given up on after the fake
    // stored it is sent again and counted as duplicates, which would make exact counts depend on the load.
    // Giving up on a request is covered by the stopped-sender test.
    protected static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    protected static readonly AnalyticsSenderOptions Fast = new()
    {
        BatchSize = 10, IdleInterval = TimeSpan.FromMilliseconds(10),
        MinBackoff = TimeSpan.FromMilliseconds(5), MaxBackoff = TimeSpan.FromMilliseconds(40),
        Timeout = Patience,
    };

    protected SenderRig() => Log.AddSink(LogLines);

    public void Dispose()
    {
        Log.RemoveSink(LogLines);
        Server.Dispose();
        Directory.Delete(Folder, true);
    }

    protected LiveOpsEndpoint Endpoint => new(Server.Address, "gatefall", Install);

    /// <summary>The lines holding <paramref name="containing"/> about <paramref name="server"/>: senders of other test
    /// classes log to the same process-wide sink at the same time.</summary>
    protected List<string> LinesAbout(Uri server, string containing) =>
        LogLines.Lines.Where(l => l.Contains(server.ToString(), StringComparison.Ordinal) && l.Contains(containing, StringComparison.Ordinal)).ToList();

    protected static void WaitFor(Func<bool> condition, string what) => Eventually.Holds(condition, what, limit: Patience);

    protected static AnalyticsEvent Design(int i, double? amount = null) =>
        new() { TimestampMs = 1000 + i, Session = "s1", Build = "b", Kind = AnalyticsEventKind.Design, Id = "level:" + i, Amount = amount ?? i };

    /// <summary>A journal in <see cref="Folder"/> holding the design events <paramref name="from"/> on, committed.</summary>
    protected AnalyticsJournal JournalWith(int events, int from = 0)
    {
        var journal = AnalyticsJournal.Open(Folder, new AnalyticsJournalOptions { FlushInterval = TimeSpan.FromHours(1) });
        for (int i = from; i < from + events; i++) journal.Write(Design(i));
        journal.Flush();
        return journal;
    }
}
