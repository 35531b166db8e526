/*
 * Runs AnalyticsSender against a real journal and the rig's test server while FaultyJournal or a
 * faulty transport breaks one step. The sender works from its construction until its disposal,
 * repeating a cycle: read a batch of waiting events, send it, mark it in the journal. A fault hook
 * returns an exception to make a call fail, or null to let it through. Tests wait on the journal's
 * counts, then compare what the server stored with what was logged. Server, Endpoint, Fast, Folder
 * and JournalWith come from the SenderRig base class.
 */
using Gatefall.Platform.Analytics;
using Gatefall.Platform.LiveOps;
using Gatefall.Platform.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Gatefall.Platform.Tests.Robustness;

/// <summary>The analytics sender meets faults nobody listed: it must never stop delivering for the rest of the run, and
/// a record that fails every time must not hold up the journal.</summary>
public sealed class AnalyticsSenderFaultTests : SenderRig
{
    /// <summary>
    /// Filters by this test's server address, which keeps the lines of other senders out of the
    /// counts.
    /// </summary>
    private List<string> SenderLines(string containing) => LinesAbout(Server.Address, containing);

    /// <summary>
    /// The read fault's message holds a path below the user's profile folder, so the same case also
    /// checks that the log line hides it.
    /// </summary>
    public static TheoryData<string, Exception> FaultsOnce => new()
    {
        // where the fault strikes once, what is thrown
        { "read", new IOException($"disk I/O hiccup in {Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local")}") },
        { "mark", new ArgumentException("a malformed row") },
        { "transport", new NullReferenceException("a handler bug") },
    };

    [Theory]
    [MemberData(nameof(FaultsOnce))]
    public void A_fault_of_an_unlisted_kind_once_is_logged_and_every_event_still_arrives(string where, Exception fault)
    {
        using var journal = JournalWith(25);
        var door = new FaultyJournal(journal);
        var transport = new FaultyTransport();
        // Makes the fault strike once: Exchange returns the old value, 0 on the first call and 1
        // after that. For journal faults the operation is compared first, so a call of another
        // kind does not use the strike up.
        int struck = 0;
        if (where == "transport") transport.Fault = _ => Interlocked.Exchange(ref struck, 1) == 0 ? fault : null;
        else door.Fault = (op, _) => op == where && Interlocked.Exchange(ref struck, 1) == 0 ? fault : null;

        using (var sender = new AnalyticsSender(door, Endpoint, Fast, null, transport))
        {
            WaitFor(() => journal.Count(DeliveryMark.Waiting) == 0, "all delivered after the " + where + " fault");
            Assert.True(sender.Stats.Failures >= 1);
        }

        Assert.Equal(25, journal.Count(DeliveryMark.Delivered));
        // In the "mark" case the batch has already reached the server when the fault strikes and
        // is sent again, yet each event must be stored once.
        Assert.Equal(25, Server.Stored.Count);
        var line = Assert.Single(SenderLines("unexpected"));
        Assert.Contains(fault.GetType().Name, line, StringComparison.Ordinal);
        // The log line holds the redacted message, so the expected text goes through the same
        // redaction before the comparison.
        Assert.Contains(Redaction.Apply(fault.Message), line, StringComparison.Ordinal);
        Assert.DoesNotContain(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local"), line, StringComparison.Ordinal);
        Assert.Single(SenderLines("works again"));
    }

    /// <summary>
    /// The three sources leave different stack traces, yet the line must name the method a reader
    /// finds in the source; for a lambda that is the method around it.
    /// </summary>
    [Theory]
    [InlineData("method", "Fail")]
    [InlineData("async body", "FailLater")]
    [InlineData("lambda", "SendAsync")]
    public void The_fault_line_names_the_method_that_threw_as_it_is_written(string thrownFrom, string method)
    {
        using var journal = JournalWith(3);
        using (new AnalyticsSender(journal, Endpoint, Fast, null, new SiteTransport(thrownFrom)))
            WaitFor(() => journal.Count(DeliveryMark.Waiting) == 0, "delivered after the fault");

        var line = Assert.Single(SenderLines("unexpected InvalidDataException"));
        Assert.Contains($" in {nameof(SiteTransport)}.{method} (", line, StringComparison.Ordinal);
        // Runtime names of async bodies and lambdas contain angle brackets, so a bracket here
        // means that such a name got through.
        Assert.DoesNotContain("<", line, StringComparison.Ordinal);
    }

    /// <summary>Fails the first request from a plain method, an async method's body or a lambda, then sends.</summary>
    private sealed class SiteTransport(string thrownFrom) : DelegatingHandler(new SocketsHttpHandler())
    {
        private int _requests;

        /// <summary>
        /// The first request takes one of the failing branches and later ones go to the server, so
        /// the events are delivered in the end. Fail throws before there is a task to return; the
        /// other two hand back a task that fails.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Interlocked.Increment(ref _requests) > 1 ? base.SendAsync(request, cancellationToken) : thrownFrom switch
            {
                "async body" => FailLater(),
                "lambda" => Task.Run(new Func<HttpResponseMessage>(() => throw new InvalidDataException("thrown in a lambda"))),
                _ => Fail(),
            };

        private static Task<HttpResponseMessage> Fail() => throw new InvalidDataException("thrown in a method");

        private static async Task<HttpResponseMessage> FailLater()
        {
            // Yielding first makes the throw happen after the caller already holds the task, away
            // from the caller's stack.
            await Task.Yield();
            throw new InvalidDataException("thrown in an async body");
        }
    }

    [Fact]
    public void The_same_kind_of_fault_in_a_later_outage_is_logged_again()
    {
        // Batches of 10: the first read fails, the second delivers (works again), the third fails again.
        using var journal = JournalWith(25);
        // Counts reads only, since the operation is tested before the increment. With 25 events,
        // reads 1 and 3 fail, and reads 2, 4 and 5 deliver 10, 10 and 5.
        int reads = 0;
        var door = new FaultyJournal(journal)
        {
            Fault = (op, _) => op == "read" && Interlocked.Increment(ref reads) is 1 or 3 ? new IOException("the file is busy") : null,
        };
        using (new AnalyticsSender(door, Endpoint, Fast, null, null))
            WaitFor(() => journal.Count(DeliveryMark.Waiting) == 0, "all delivered after two outages");

        // A line is held back only within one outage; the delivery between the two ends the first,
        // so the second is logged afresh.
        Assert.Equal(2, SenderLines("unexpected IOException").Count);
        Assert.Equal(2, SenderLines("works again").Count);
    }

    [Fact]
    public void In_the_game_the_fault_line_reaches_the_log_through_the_main_thread_queue()
    {
        using var rt = new Runtime(new ManualClock());
        var mainLog = new MemoryLogSink();
        Log.AddSink(mainLog);
        using var journal = JournalWith(3);
        var door = new FaultyJournal(journal) { Fault = (op, n) => n == 0 ? new IOException("once") : null };
        using (new AnalyticsSender(door, Endpoint, Fast, rt.MainThread, null))
        {
            // The fault line and the "works again" line wait in the queue; the sender's thread wrote neither itself.
            WaitFor(() => journal.Count(DeliveryMark.Waiting) == 0 && rt.MainThread.Count == 2, "delivered, two lines posted");
            // No frame has run yet, so the posted lines are still queued; the Frame call below
            // drains them into the log.
            Assert.Empty(mainLog.Lines);
            rt.Frame(0.02f);
        }
        Log.RemoveSink(mainLog);

        Assert.Single(mainLog.Lines, l => l.Contains("unexpected IOException", StringComparison.Ordinal));
        Assert.Single(mainLog.Lines, l => l.Contains("works again", StringComparison.Ordinal));
    }

    [Fact]
    public void Marks_the_journal_does_not_take_are_sent_again_and_the_outage_line_says_why()
    {
        using var journal = JournalWith(15);
        // The journal turns down the first attempt to mark and takes the later ones.
        var door = new FaultyJournal(journal) { TakesMark = n => n > 0 };
        using (new AnalyticsSender(door, Endpoint, Fast, null, null))
            WaitFor(() => journal.Count(DeliveryMark.Waiting) == 0, "all delivered");

        Assert.Equal(15, Server.Stored.Count);
        // The first batch of 10 is sent, its marks are refused and it is sent again, which makes
        // 10 duplicates; the remaining 5 go once.
        Assert.Equal(10, Server.Duplicates);
        Assert.Single(SenderLines("failed (the journal did not take the delivery marks)"));
    }

    public static TheoryData<string> FaultsAlways => new() { "read", "transport" };

    [Theory]
    [MemberData(nameof(FaultsAlways))]
    public void A_fault_that_comes_back_every_attempt_is_said_once_backed_off_and_survived(string where)
    {
        // Used as both minimum and maximum, so the back-off cannot grow and the shortest gap is
        // known: half of 200 ms less 5 ms of tolerance, or 95 ms.
        var backoff = TimeSpan.FromMilliseconds(200);
        using var journal = JournalWith(5);
        var door = new FaultyJournal(journal);
        var transport = new FaultyTransport();
        bool broken = true;
        if (where == "transport") transport.Fault = _ => broken ? new IOException("the socket layer gave up") : null;
        else door.Fault = (op, _) => broken && op == "read" ? new IOException("the journal's file is unreadable") : null;

        using (var sender = new AnalyticsSender(door, Endpoint, Fast with { MinBackoff = backoff, MaxBackoff = backoff }, null, transport))
        {
            WaitFor(() => sender.Stats.Failures >= 5, "five failed attempts");
            // Failed attempts must neither lose events nor mark them refused.
            Assert.Equal(5, journal.Count(DeliveryMark.Waiting));
            // Each attempt after a fault waits at least half the back-off (its jitter): a loaded machine only widens it.
            var reads = door.Reads.ToArray();
            // Pairs each read with the next one. Five failed attempts have four gaps between them,
            // and a read starts each attempt even when the transport is what fails.
            var gaps = reads.Zip(reads.Skip(1), (a, b) => b - a).Take(4).ToList();
            Assert.All(gaps, g => Assert.True(g >= backoff / 2 - TimeSpan.FromMilliseconds(5), $"attempts {g.TotalMilliseconds:0} ms apart"));

            // The loop is alive: once the fault goes, the events go.
            broken = false;
            sender.Wake();
            WaitFor(() => journal.Count(DeliveryMark.Waiting) == 0, "delivered once the fault is gone");
        }
        Assert.Single(SenderLines("unexpected IOException"));
        Assert.Equal(5, Server.Stored.Count);
    }

    [Fact]
    public void An_event_that_cannot_be_written_as_json_is_refused_and_the_events_around_it_go_on()
    {
        using var journal = AnalyticsJournal.Open(Folder, new AnalyticsJournalOptions { FlushInterval = TimeSpan.FromHours(1) });
        // JSON has no way to write infinity, so event 4 cannot be encoded while its eleven
        // neighbours can.
        for (int i = 0; i < 12; i++) journal.Write(Design(i, amount: i == 4 ? double.PositiveInfinity : null));
        journal.Flush();
        // The file keeps the infinity as it was written, so every attempt to send it would fail the same way.
        Assert.Equal(double.PositiveInfinity, journal.ReadWaiting(12)[4].Event.Amount);

        using (var sender = new AnalyticsSender(journal, Endpoint, Fast))
        {
            WaitFor(() => journal.Count(DeliveryMark.Waiting) == 0, "all marked");
            journal.Write(Design(99));
            journal.Flush();
            // Eleven of the first twelve events plus this later one make 12; the refused event is
            // not among them.
            WaitFor(() => journal.Count(DeliveryMark.Delivered) == 12, "a later event delivered too");
            Assert.Equal(1, sender.Stats.Refused);
        }

        // The refused mark takes the event out of the waiting ones, so it is not read and tried
        // again.
        Assert.Equal(1, journal.Count(DeliveryMark.Refused));
        Assert.DoesNotContain(Server.Stored.Values, e => e.GetProperty("id").GetString() == "level:4");
        Assert.Single(LogLines.Lines, l => l.Contains("analytics_event_unencodable: 1 ", StringComparison.Ordinal));
    }

    [Fact]
    public void Rows_this_build_cannot_read_at_the_head_of_the_journal_are_left_waiting_and_never_hold_up_the_rest()
    {
        // More rows of a kind from a newer build than one batch holds, ahead of the readable ones.
        using var journal = AnalyticsJournal.Open(Folder, new AnalyticsJournalOptions { FlushInterval = TimeSpan.FromHours(1) });
        using (var c = new SqliteConnection($"Data Source={journal.Path};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Joining 2 rows with 6 inserts 12, two more than a batch of 10. Each gets a random
            // uid of 32 lowercase hex digits, the form of a delivery id, so only the kind sets
            // these rows apart.
            cmd.CommandText = "INSERT INTO events (ts_ms, session, build, kind, event_id, uid) SELECT 1, 's', 'newer', 'Hologram', 'x', lower(hex(randomblob(16))) FROM (SELECT 1 UNION ALL SELECT 2) a, (SELECT 1 UNION ALL SELECT 2 UNION ALL SELECT 3 UNION ALL SELECT 4 UNION ALL SELECT 5 UNION ALL SELECT 6) b;";
            Assert.Equal(12, cmd.ExecuteNonQuery());
        }
        for (int i = 0; i < 7; i++) journal.Write(Design(i));
        journal.Flush();

        using (new AnalyticsSender(journal, Endpoint, Fast))
            WaitFor(() => journal.Count(DeliveryMark.Delivered) == 7, "the readable events delivered");

        // The unreadable rows are neither delivered nor refused, which is why the wait above
        // counts delivered events: the waiting count never reaches 0 here.
        Assert.Equal(12, journal.Count(DeliveryMark.Waiting));
        Assert.Equal(7, Server.Stored.Count);
    }
}
