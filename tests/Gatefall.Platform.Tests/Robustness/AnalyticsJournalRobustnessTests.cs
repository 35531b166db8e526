/*
 * Puts AnalyticsJournal through faults: a path that cannot be opened, a full queue, a locked
 * database, a throwing commit hook, repeated delivery ids and use after dispose. Write places
 * events in a bounded queue, and either the background writer or a Flush on the caller's thread
 * commits them to the SQLite file that ReadAll reads. Pending, Dropped and Committed show where
 * each event ended up. An hour-long FlushInterval keeps the timer out of a test, so that its own
 * Flush calls decide when to commit.
 */
using Gatefall.Platform.Analytics;

namespace Gatefall.Platform.Tests.Robustness;

public sealed class AnalyticsJournalRobustnessTests : IDisposable
{
    /// <summary>
    /// Only a name is made here: one test puts a plain file at this path, and others let Open
    /// create the folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "gatefall-journal-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();

    public AnalyticsJournalRobustnessTests() => Log.AddSink(_log);

    public void Dispose()
    {
        // The sink list is shared by the whole process, so the sink has to come off again after
        // each test.
        Log.RemoveSink(_log);
        // Depending on the test the path is a folder, a file or nothing, so both kinds are
        // checked.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        if (File.Exists(_folder)) File.Delete(_folder);
    }

    /// <summary>
    /// Leaves EventId unset; tests about repeated events add one with a with-expression.
    /// </summary>
    private static AnalyticsEvent Ev(string id) => new()
    {
        TimestampMs = 1, Session = "s", Build = "b", Kind = AnalyticsEventKind.Design, Id = id,
    };

    public static TheoryData<string> Unopenable => new() { "folder is a file", "file is not a database" };

    [Theory]
    [MemberData(nameof(Unopenable))]
    public void A_journal_that_cannot_be_opened_is_reported_once_and_the_game_plays_on(string fault)
    {
        if (fault == "folder is a file") File.WriteAllText(_folder, "not a folder");
        else
        {
            Directory.CreateDirectory(_folder);
            // A run of one repeated byte lacks the header of a SQLite file, and it makes any later
            // change to the file easy to spot.
            File.WriteAllBytes(Path.Combine(_folder, AnalyticsJournal.FileName), Enumerable.Repeat((byte)0x5A, 8192).ToArray());
        }

        // Open throws and TryOpen returns null; together they may log just one line that names the
        // folder.
        Assert.Throws<AnalyticsJournalException>(() => AnalyticsJournal.Open(_folder));
        Assert.Null(AnalyticsJournal.TryOpen(_folder));
        Assert.Single(_log.Lines, l => l.Contains(_folder, StringComparison.Ordinal));

        using (new Runtime(new ManualClock()))
        {
            var sdk = AnalyticsSetup.Install(_folder, null);
            sdk.Initialize("b");
            sdk.AddDesignEvent("still playing");
            sdk.Flush();
            Assert.Null(AnalyticsSetup.Journal);
            // One line stems from TryOpen above and one from Install; the SDK calls in between
            // must add none.
            Assert.Equal(2, _log.Lines.Count(l => l.Contains(_folder, StringComparison.Ordinal)));
            AnalyticsSetup.Shutdown();
        }
        // A file that is not a journal must be left byte for byte as it was, not replaced by a new
        // database.
        if (fault == "file is not a database")
            Assert.All(File.ReadAllBytes(Path.Combine(_folder, AnalyticsJournal.FileName)), b => Assert.Equal(0x5A, b));
    }

    [Fact]
    public void A_full_queue_drops_new_events_counts_them_and_warns_once()
    {
        // A batch larger than the queue never wakes the writer, so the queue stays full until the flush.
        using var journal = AnalyticsJournal.Open(_folder, new AnalyticsJournalOptions { Capacity = 3, BatchSize = 10, FlushInterval = TimeSpan.FromHours(1) });
        // With a capacity of 3, e0 to e2 fill the queue and e3 to e5 are dropped, so the oldest
        // events survive.
        for (int i = 0; i < 6; i++) journal.Write(Ev("e" + i));

        Assert.Equal(3, journal.Dropped);
        Assert.Equal(3, journal.Pending);
        Assert.Single(_log.Lines, l => l.Contains("queue is full", StringComparison.Ordinal));
        journal.Flush();
        Assert.Equal(["e0", "e1", "e2"], AnalyticsJournal.ReadAll(_folder).Select(e => e.Id));
    }

    [Fact]
    public void Writing_after_dispose_is_dropped_without_an_error()
    {
        var journal = AnalyticsJournal.Open(_folder);
        journal.Dispose();
        // The late event counts as dropped, while Flush and a second Dispose must do nothing
        // harmful.
        journal.Write(Ev("late"));
        journal.Flush();
        journal.Dispose();
        Assert.Equal(1, journal.Dropped);
        Assert.Empty(AnalyticsJournal.ReadAll(_folder));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_commit_keeps_its_events_for_the_next_attempt(bool reportOnMainThread)
    {
        // Declared before the journal so that it is disposed after it: the journal may post its
        // reports to this runtime's main-thread queue.
        using var runtime = new Runtime(new ManualClock());
        using var journal = AnalyticsJournal.Open(_folder, new AnalyticsJournalOptions { FlushInterval = TimeSpan.FromHours(1), BusyTimeoutSeconds = 1 },
            reportOnMainThread ? runtime.MainThread : null);
        journal.Write(Ev("kept"));
        using (var blocker = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={journal.Path};Pooling=False;Default Timeout=1"))
        {
            blocker.Open();
            using var cmd = blocker.CreateCommand();
            // The exclusive transaction locks the journal's own connection out, so the flush below
            // gives up after its one-second busy timeout. Disposing the blocker ends the
            // transaction and lets the second flush succeed.
            cmd.CommandText = "PRAGMA busy_timeout=0; BEGIN EXCLUSIVE;";
            cmd.ExecuteNonQuery();
            journal.Flush();
            Assert.Equal(1, journal.Pending);
            if (reportOnMainThread)
            {
                // The report waits for the frame's main-thread point instead of arriving from the writer.
                Assert.DoesNotContain(_log.Lines, l => l.Contains("could not be written", StringComparison.Ordinal));
                runtime.Frame(0.02f);
            }
            Assert.Single(_log.Lines, l => l.Contains("could not be written", StringComparison.Ordinal));
        }
        journal.Flush();
        Assert.Equal(0, journal.Pending);
        Assert.Equal("kept", Assert.Single(AnalyticsJournal.ReadAll(_folder)).Id);
    }

    [Fact]
    public void A_commit_fault_of_an_unlisted_kind_keeps_the_events_says_so_once_and_the_writer_goes_on()
    {
        // The short interval makes the writer retry by itself many times within the test.
        using var journal = AnalyticsJournal.Open(_folder, new AnalyticsJournalOptions { FlushInterval = TimeSpan.FromMilliseconds(10) });
        string marker = "cast gone wrong " + Guid.NewGuid().ToString("N");
        bool broken = true;
        int attempts = 0;
        // The hook runs on the writer's thread and on the thread that calls Flush, hence the
        // interlocked counter.
        journal.BeforeCommit = () =>
        {
            Interlocked.Increment(ref attempts);
            if (broken) throw new InvalidCastException(marker);
        };
        for (int i = 0; i < 3; i++) journal.Write(Ev("e" + i));

        // The writer's own attempts fail again and again; a flush on the caller's thread fails the same way, quietly.
        Support.Eventually.Holds(() => Volatile.Read(ref attempts) >= 5, "five failed commits");
        journal.Flush();
        Assert.Equal(3, journal.Pending);
        // Five or more failed commits plus a failed flush still give one line; the unique marker
        // picks it out of the log.
        var line = Assert.Single(_log.Lines, l => l.Contains(marker, StringComparison.Ordinal));
        Assert.Contains("InvalidCastException", line, StringComparison.Ordinal);

        // The writer thread is alive: once the fault goes it commits by itself, and later events after them.
        broken = false;
        // No Flush is called after the fault ends, so a count of 3 can only come from the writer's
        // thread.
        Support.Eventually.Holds(() => journal.Committed == 3, "committed by the writer");
        journal.Write(Ev("later"));
        Support.Eventually.Holds(() => journal.Committed == 4, "a later event committed");
        Assert.Equal(["e0", "e1", "e2", "later"], AnalyticsJournal.ReadAll(_folder).Select(e => e.Id));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_event_written_again_with_its_delivery_id_is_kept_once_and_blocks_no_later_commit(bool sameBatch)
    {
        using var journal = AnalyticsJournal.Open(_folder, new AnalyticsJournalOptions { FlushInterval = TimeSpan.FromHours(1) });
        var twice = Ev("twice") with { EventId = AnalyticsJournal.NewEventId() };
        journal.Write(twice);
        // Flushing here puts the first copy in the file, so the second collides with a stored row;
        // otherwise both copies meet inside one commit.
        if (!sameBatch) journal.Flush();
        journal.Write(twice);
        journal.Write(Ev("after"));
        journal.Flush();
        journal.Write(Ev("later"));
        journal.Flush();

        // The repeat must leave the queue as well: if it stayed, it would be retried with each
        // commit and hold up "after" and "later".
        Assert.Equal(0, journal.Pending);
        Assert.Equal(["twice", "after", "later"], AnalyticsJournal.ReadAll(_folder).Select(e => e.Id));
    }

    [Fact]
    public void The_committed_count_holds_an_event_written_again_with_its_delivery_id_once()
    {
        // The count is what waits to be delivered: a sender that waits for it to be delivered must not wait for ever.
        using var journal = AnalyticsJournal.Open(_folder, new AnalyticsJournalOptions { FlushInterval = TimeSpan.FromHours(1) });
        var twice = Ev("twice") with { EventId = AnalyticsJournal.NewEventId() };
        journal.Write(twice);
        journal.Write(twice);
        journal.Write(Ev("other"));
        journal.Flush();

        // Three writes give two committed events and none pending, because the repeat counts as
        // neither.
        Assert.Equal((2, 0), (journal.Committed, journal.Pending));
        Assert.Equal(2, journal.Count(DeliveryMark.Waiting));
    }

    [Fact]
    public void Reading_a_folder_without_a_journal_is_a_clear_error()
    {
        // The folder does not exist here, and reading must fail with a clear message rather than
        // return an empty list.
        var e = Assert.Throws<AnalyticsJournalException>(() => AnalyticsJournal.ReadAll(_folder));
        Assert.Contains("no analytics journal", e.Message, StringComparison.Ordinal);
    }
}
