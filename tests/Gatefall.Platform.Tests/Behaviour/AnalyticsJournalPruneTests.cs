using Gatefall.Platform.Analytics;
using Gatefall.Platform.Tests.Support;

namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>Pruning the journal: rows the server has answered for go by age and by count, rows waiting for delivery
/// never, and what remains is what the local report reads.</summary>
public sealed class AnalyticsJournalPruneTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 12, 25, 12, 0, 0, TimeSpan.Zero);
    private readonly string _folder = Directory.CreateTempSubdirectory("gatefall-prune-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>Writes one event per row of <paramref name="rows"/> ("age in days:mark", mark W waiting, D delivered,
    /// R refused; oldest row first) and marks them.</summary>
    private static void Fill(AnalyticsJournal journal, string rows)
    {
        var cases = rows.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split(':')).ToList();
        for (int i = 0; i < cases.Count; i++)
        {
            var ts = Now - TimeSpan.FromDays(double.Parse(cases[i][0], System.Globalization.CultureInfo.InvariantCulture));
            journal.Write(new AnalyticsEvent { TimestampMs = ts.ToUnixTimeMilliseconds(), Session = "s", Build = "b", Kind = AnalyticsEventKind.Design, Id = "row:" + i });
        }
        journal.Flush();
        var entries = journal.ReadWaiting(cases.Count);
        foreach (var (mark, letter) in new[] { (DeliveryMark.Delivered, "D"), (DeliveryMark.Refused, "R") })
            Assert.True(journal.Mark(entries.Where((_, i) => cases[i][1] == letter).Select(e => e.Seq).ToList(), mark));
    }

    public static TheoryData<string, string, int, string> Cases => new()
    {
        // what it shows, the rows (oldest first), rows kept at most, the rows left (by number) with a 7-day age bound
        { "answered rows past the age go, a waiting one stays however old", "30:W 10:D 10:R 8:W 1:D 0:R", 50, "0 3 4 5" },
        { "past the row bound the oldest answered rows go, recent as they are", "1:D 1:W 1:R 1:D 1:D 1:W 0:D", 2, "1 4 5 6" },
        { "the bound that keeps fewer wins", "9:D 9:D 2:D 1:D 0:D", 4, "2 3 4" },
        { "nothing answered: nothing goes", "40:W 20:W 0:W", 0, "0 1 2" },
        { "a row bound of none leaves only the waiting rows", "1:D 0:W 0:R", 0, "1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Prune_keeps_every_waiting_row_and_the_answered_rows_within_both_bounds(string what, string rows, int keepRows, string left)
    {
        var options = new AnalyticsJournalOptions { FlushInterval = TimeSpan.FromHours(1), KeepDeliveredRows = keepRows, KeepDeliveredFor = TimeSpan.FromDays(7) };
        int before;
        using (var journal = AnalyticsJournal.Open(_folder, options))
        {
            Fill(journal, rows);
            before = (int)(journal.Count(DeliveryMark.Waiting) + journal.Count(DeliveryMark.Delivered) + journal.Count(DeliveryMark.Refused));
            long deleted = journal.Prune(Now);
            Assert.True(before - left.Split(' ').Length == deleted, $"{what}: {deleted} of {before} rows deleted");
            // A second prune at the same moment finds nothing more.
            Assert.Equal(0, journal.Prune(Now));
        }

        // What the local report reads.
        Assert.Equal(left.Split(' ').Select(n => "row:" + n), AnalyticsJournal.ReadAll(_folder).Select(e => e.Id));
    }

    [Fact]
    public void The_writer_prunes_in_the_background_and_the_waiting_rows_are_still_sent_afterwards()
    {
        // Events of 1970: far past any age bound.
        var options = new AnalyticsJournalOptions { FlushInterval = TimeSpan.FromMilliseconds(10), PruneInterval = TimeSpan.FromMilliseconds(10) };
        using var journal = AnalyticsJournal.Open(_folder, new AnalyticsJournalOptions { FlushInterval = TimeSpan.FromHours(1) });
        for (int i = 0; i < 6; i++)
            journal.Write(new AnalyticsEvent { TimestampMs = 1000 + i, Session = "s", Build = "b", Kind = AnalyticsEventKind.Design, Id = "old:" + i });
        journal.Flush();
        var entries = journal.ReadWaiting(6);
        Assert.True(journal.Mark(entries.Take(4).Select(e => e.Seq).ToList(), DeliveryMark.Delivered));
        journal.Dispose();

        using var again = AnalyticsJournal.Open(_folder, options);
        Eventually.Holds(() => again.Count(DeliveryMark.Delivered) == 0, "the delivered rows pruned");
        var waiting = again.ReadWaiting(10);
        Assert.Equal(["old:4", "old:5"], waiting.Select(e => e.Event.Id));
        Assert.Equal(entries.Skip(4).Select(e => e.Event.EventId), waiting.Select(e => e.Event.EventId));
    }
}
