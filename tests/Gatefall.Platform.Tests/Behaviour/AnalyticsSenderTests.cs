/*
 * Runs an AnalyticsSender over a real journal against a fake HTTP listener that can fail, refuse,
 * hang or be down. The SenderRig base supplies the server, the journal and the waiting helpers. A
 * test fills the journal, scripts the server's replies, starts a sender and polls the journal's
 * delivery marks until they settle. It then compares journal ids with the ids the server stored.
 * Those ids let the server drop repeats, so resending after a lost answer is harmless.
 */
using System.Text.Json;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.LiveOps;
using Gatefall.Platform.Tests.Support;
using Reply = Gatefall.Platform.Tests.Support.FakeLiveOpsListener.Reply;

namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>The analytics sender against a stand-in server: what reaches the store, and what the journal marks.</summary>
public sealed class AnalyticsSenderTests : SenderRig
{
    private static HashSet<string> JournalIds(string folder) => AnalyticsJournal.ReadAll(folder).Select(e => e.EventId!).ToHashSet();

    /// <summary>
    /// Request numbers start at 0. A plain 500 stores nothing, so the retry creates no duplicates.
    /// In the third row the first batch of ten is stored before the 500, and sending it again
    /// yields ten. A batch that is too large is split and was not stored, so it adds none.
    /// </summary>
    public static TheoryData<string, Func<int, Reply>, int> Faults => new()
    {
        // what goes wrong, the reply to request n, duplicates the server must have thrown away
        { "nothing", _ => Reply.Ok, 0 },
        { "two 500s", n => n < 2 ? Reply.Error500 : Reply.Ok, 0 },
        { "stored, then the answer is a 500", n => n == 0 ? Reply.StoreThen500 : Reply.Ok, 10 },
        { "the first batch too large", n => n == 0 ? Reply.TooLarge : Reply.Ok, 0 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_event_reaches_the_store_once_and_is_marked_delivered_only_after_the_acknowledgement(string fault, Func<int, Reply> reply, int duplicates)
    {
        Server.Answer = (n, _) => reply(n);
        using var journal = JournalWith(25);
        // The sender is disposed before the assertions, so they look at a finished run.
        using (var sender = new AnalyticsSender(journal, Endpoint, Fast))
            WaitFor(() => journal.Count(DeliveryMark.Waiting) == 0, fault);

        Assert.Equal(25, journal.Count(DeliveryMark.Delivered));
        Assert.Equal(JournalIds(Folder), Server.Stored.Keys.ToHashSet());
        Assert.Equal(duplicates, Server.Duplicates);
        Assert.All(Server.Requests, r => Assert.Equal("gzip", r.Encoding));
        Assert.All(Server.Batches, b => Assert.Equal(Install, b.GetProperty("install").GetString()));
        Assert.All(Server.Batches, b => Assert.InRange(b.GetProperty("events").GetArrayLength(), 1, Fast.BatchSize));
    }

    [Fact]
    public void An_event_is_sent_with_the_agreed_field_names_and_without_empty_fields()
    {
        using var journal = JournalWith(1);
        using (new AnalyticsSender(journal, Endpoint, Fast))
            WaitFor(() => journal.Count(DeliveryMark.Waiting) == 0, "delivered");

        var sent = Assert.Single(Server.Stored.Values);
        Assert.Equal("Design", sent.GetProperty("kind").GetString());
        Assert.Equal("level:0", sent.GetProperty("id").GetString());
        Assert.Equal(1000, sent.GetProperty("timestampMs").GetInt64());
        // An amount of zero is still sent; the field left out below is one that was not set.
        Assert.Equal(0, sent.GetProperty("amount").GetDouble());
        Assert.Equal("s1", sent.GetProperty("session").GetString());
        Assert.False(sent.TryGetProperty("network", out _));
    }

    public static TheoryData<Reply, int, int> Refusals => new()
    {
        // the reply, events, how many times the events are offered in all:
        // halved down to single events, each still refused: 4, then 2 + 2, then 1 + 1 + 1 + 1.
        { Reply.BadRequest, 4, 12 },
        { Reply.TooLarge, 4, 12 },
        { Reply.TooLarge, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_batch_is_logged_by_name_kept_in_the_journal_and_never_sent_again(Reply refusal, int events, int offers)
    {
        Server.Answer = (_, _) => refusal;
        using var journal = JournalWith(events);
        // One sender lives through both phases, so it has the chance to offer the refused events
        // again. It is disposed by hand because its Stats are read afterwards.
        var sender = new AnalyticsSender(journal, Endpoint, Fast);
        WaitFor(() => journal.Count(DeliveryMark.Refused) == events, "refused");

        // A later event still goes out, and the refused ones were offered exactly once each.
        Server.Answer = (_, _) => Reply.Ok;
        journal.Write(new AnalyticsEvent { TimestampMs = 5, Session = "s", Build = "b", Kind = AnalyticsEventKind.Design, Id = "later" });
        journal.Flush();
        WaitFor(() => journal.Count(DeliveryMark.Delivered) == 1, "the later event delivered");
        sender.Dispose();

        Assert.Equal(events, sender.Stats.Refused);
        Assert.Contains(LogLines.Lines, l => l.Contains("analytics_batch_refused", StringComparison.Ordinal));
        // Counts event offers over all the requests, not requests: four events halved twice give 4
        // + 4 + 4 = 12.
        var offered = Server.Requests.SelectMany(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("events").EnumerateArray())
            .Select(e => e.GetProperty("id").GetString()).Where(id => id != "later").ToList();
        Assert.Equal(offers, offered.Count);
        Assert.Single(Server.Stored);
    }

    [Fact]
    public void Halving_a_refused_batch_lets_the_good_events_through_and_refuses_only_the_one_at_fault()
    {
        // The server refuses any batch holding event 5.
        using var journal = JournalWith(8);
        Server.Answer = (_, _) => Reply.Ok;
        // Read before the sender starts, while index 5 is still the sixth event. A batch of eight
        // splits into 0-3, which passes, and 4-7, which is refused; then 6-7 and 4 pass, and 5 is
        // refused alone.
        var bad = journal.ReadWaiting(10)[5].Event.EventId!;
        Server.Refuse = body => body.Contains(bad, StringComparison.Ordinal);
        using (var sender = new AnalyticsSender(journal, Endpoint, Fast))
            WaitFor(() => journal.Count(DeliveryMark.Waiting) == 0, "all marked");

        Assert.Equal((7, 1), (journal.Count(DeliveryMark.Delivered), journal.Count(DeliveryMark.Refused)));
        Assert.Equal(JournalIds(Folder).Where(id => id != bad).ToHashSet(), Server.Stored.Keys.ToHashSet());
    }

    [Fact]
    public void A_game_stopped_while_its_batch_is_stored_but_unanswered_sends_it_again_at_the_next_start_and_the_store_keeps_one_copy()
    {
        Server.Answer = (n, _) => n == 0 ? Reply.StoreThenHang : Reply.Ok;
        var journal = JournalWith(8);
        var first = new AnalyticsSender(journal, Endpoint, Fast);
        // Waits on the server's store, because the journal gets no acknowledgement and its rows
        // stay waiting.
        WaitFor(() => Server.Stored.Count == 8, "the first batch stored");
        first.Dispose();
        journal.Dispose();

        // The next run: the same journal file, the same ids, a new event on top.
        using var again = JournalWith(1, from: 8);
        // Eight unacknowledged events from the first run plus the new one.
        Assert.Equal(9, again.Count(DeliveryMark.Waiting));
        using (new AnalyticsSender(again, Endpoint, Fast))
            WaitFor(() => again.Count(DeliveryMark.Waiting) == 0, "all delivered");

        Assert.Equal(JournalIds(Folder), Server.Stored.Keys.ToHashSet());
        // The eight events stored in the first run arrive a second time and are dropped by id.
        Assert.Equal(8, Server.Duplicates);
    }

    [Fact]
    public void A_server_that_is_down_costs_no_event_and_the_journal_is_sent_once_it_is_up()
    {
        var down = new FakeLiveOpsListener();
        var endpoint = new LiveOpsEndpoint(down.Address, "gatefall", Install);
        // Starting and then closing a listener yields a well-formed address where nobody answers.
        down.Dispose();
        using var journal = JournalWith(12);
        using (var sender = new AnalyticsSender(journal, endpoint, Fast))
        {
            WaitFor(() => sender.Stats.Failures >= 3, "three failed attempts");
            Assert.Equal(12, journal.Count(DeliveryMark.Waiting));
            Assert.Equal(0, sender.Stats.Delivered);
        }
        // At least three attempts failed, yet one line is expected: repeated failures must not
        // flood the log.
        Assert.Single(LinesAbout(down.Address, "Analytics delivery"), l => l.Contains("failed", StringComparison.Ordinal));

        using (new AnalyticsSender(journal, Endpoint, Fast))
            WaitFor(() => journal.Count(DeliveryMark.Waiting) == 0, "all delivered");
        Assert.Equal(12, Server.Stored.Count);
    }
}
