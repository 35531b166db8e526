/*
 * Checks that events written to an AnalyticsJournal reach its file and come back through ReadAll.
 * Tests open a journal in the instance's temporary folder, usually feed it through an AnalyticsSdk
 * with a fixed wall clock, then look at what is on disk. The commit tests choose batch size and
 * flush interval to single out one trigger. Dispose deletes the folder, so journals must be closed
 * by then.
 */
using Gatefall.Platform.Analytics;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class AnalyticsJournalTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives even two rows of one
    /// theory separate folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gatefall-journal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// The default timestamp ends in 123 ms, so a journal that kept whole seconds would fail the
    /// equality check on read-back.
    /// </summary>
    private static AnalyticsSdk Sdk(IAnalyticsSink sink, long ts = 1_700_000_000_123) =>
        new(sink, new RemoteConfigSource(), new ManualClock(), () => DateTimeOffset.FromUnixTimeMilliseconds(ts));

    public static TheoryData<string> Kinds => new() { "design", "progression 3", "progression 2", "resource", "ad", "ad with duration", "dimension" };

    /// <summary>
    /// Keep this switch in step with Kinds: it has no default branch, so a name without a case
    /// raises no event.
    /// </summary>
    private static void Raise(AnalyticsSdk sdk, string kind)
    {
        switch (kind)
        {
            case "design": sdk.AddDesignEvent("banner:show:X"); break;
            case "progression 3": sdk.AddProgressionEvent(ProgressionStatus.Fail, "game", "times", "12"); break;
            case "progression 2": sdk.AddProgressionEvent(ProgressionStatus.Complete, "SkinGet_page", "4"); break;
            case "resource": sdk.AddResourceEvent(ResourceFlow.Sink, "gold", 500, "skin", "skin_9"); break;
            case "ad": sdk.AddAdEvent(AdAction.Clicked, AdEventType.Banner, "admob", "ca-unit-1"); break;
            case "ad with duration": sdk.AddAdEvent(AdAction.Show, AdEventType.RewardedVideo, "admob", "reward_0", 31_250); break;
            case "dimension": sdk.SetCustomDimension01("level-b"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_field_of_an_event_survives_the_file(string kind)
    {
        // The memory sink keeps the reference copy; the same events then go to the journal and are
        // compared by value.
        var memory = new MemoryAnalyticsSink();
        var mem = Sdk(memory);
        mem.Initialize("1.2.3");
        mem.SetCustomDimension01("level-a");
        Raise(mem, kind);

        using (var journal = AnalyticsJournal.Open(_folder))
        {
            foreach (var e in memory.Events) journal.Write(e);
            journal.Flush();
        }

        var read = AnalyticsJournal.ReadAll(_folder);
        // The journal gives each event a delivery id of its own; everything else is read back as written.
        Assert.Equal(memory.Events, read.Select(e => e with { EventId = null }));
        Assert.All(read, e => Assert.Matches("^[0-9a-f]{32}$", e.EventId));
        Assert.Equal(read.Count, read.Select(e => e.EventId).Distinct().Count());
    }

    [Fact]
    public void Flush_makes_events_readable_at_once_and_reopening_appends()
    {
        // An hour-long interval keeps the timed commit out of play, so Flush has to make the rows
        // visible.
        var journal = AnalyticsJournal.Open(_folder, new AnalyticsJournalOptions { FlushInterval = TimeSpan.FromHours(1) });
        var sdk = Sdk(journal);
        sdk.Initialize("b");
        sdk.AddDesignEvent("one");
        journal.Flush();
        // Initialize records an event too, with the build string as its Id, so "b" comes first.
        // The journal is still open during this read.
        Assert.Equal(["b", "one"], AnalyticsJournal.ReadAll(_folder).Select(e => e.Id));
        journal.Dispose();

        using var again = AnalyticsJournal.Open(_folder);
        var second = Sdk(again);
        second.AddDesignEvent("two");
        again.Flush();
        var all = AnalyticsJournal.ReadAll(_folder);
        Assert.Equal(["b", "one", "two"], all.Select(e => e.Id));
        Assert.NotEqual(all[0].Session, all[2].Session);
    }

    [Fact]
    public void A_full_batch_is_committed_by_the_writer_without_a_flush()
    {
        // With the interval at an hour, the eighth event has to start the commit. Initialize is
        // not called, because its own event would shift the count.
        using var journal = AnalyticsJournal.Open(_folder, new AnalyticsJournalOptions { BatchSize = 8, FlushInterval = TimeSpan.FromHours(1) });
        var sdk = Sdk(journal);
        for (int i = 0; i < 8; i++) sdk.AddDesignEvent("e" + i);

        var deadline = DateTime.UtcNow.AddSeconds(60); // generous for a busy machine; the loop ends as soon as it is done
        while (journal.Committed < 8 && DateTime.UtcNow < deadline) Thread.Sleep(5);

        Assert.Equal(8, journal.Committed);
        Assert.Equal(8, AnalyticsJournal.ReadAll(_folder).Count);
    }

    [Fact]
    public void The_interval_commits_a_partial_batch_without_a_flush()
    {
        using var journal = AnalyticsJournal.Open(_folder, new AnalyticsJournalOptions { BatchSize = 1000, FlushInterval = TimeSpan.FromMilliseconds(20) });
        Sdk(journal).AddDesignEvent("lonely");

        var deadline = DateTime.UtcNow.AddSeconds(60); // generous for a busy machine; the loop ends as soon as it is done
        while (journal.Committed < 1 && DateTime.UtcNow < deadline) Thread.Sleep(5);

        Assert.Equal("lonely", Assert.Single(AnalyticsJournal.ReadAll(_folder)).Id);
    }

    [Fact]
    public void Dispose_commits_what_is_still_queued()
    {
        var journal = AnalyticsJournal.Open(_folder, new AnalyticsJournalOptions { FlushInterval = TimeSpan.FromHours(1) });
        var sdk = Sdk(journal);
        for (int i = 0; i < 100; i++) sdk.AddDesignEvent("e" + i);
        // ReadAll follows at once, so Dispose must finish writing the queue before it returns.
        journal.Dispose();
        Assert.Equal(100, AnalyticsJournal.ReadAll(_folder).Count);
    }

    [Fact]
    public void The_file_uses_write_ahead_logging()
    {
        using var journal = AnalyticsJournal.Open(_folder);
        // Write-ahead mode is stored in the database file, so a second connection can see it.
        // Pooling is off because a pooled handle would outlive this test and could block deletion
        // of the folder.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={journal.Path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", cmd.ExecuteScalar() as string);
    }
}
