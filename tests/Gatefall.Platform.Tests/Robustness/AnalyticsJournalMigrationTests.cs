/*
 * Builds a version 1 SQLite journal by hand in a temporary folder and checks that AnalyticsJournal
 * can both read and upgrade it. The constructor runs before each test, so each starts from the
 * same three rows, and Dispose deletes the folder. One test only reads, which assigns no ids; the
 * other opens the journal, marks one event delivered and opens it again to show that ids and marks
 * were stored.
 */
using Gatefall.Platform.Analytics;
using Microsoft.Data.Sqlite;

namespace Gatefall.Platform.Tests.Robustness;

/// <summary>A journal written by a build before delivery existed: no delivery ids, no delivered marks.</summary>
public sealed class AnalyticsJournalMigrationTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("gatefall-journal-old-").FullName;

    public AnalyticsJournalMigrationTests()
    {
        // The first format exactly as those builds created it, with three events in it.
        using var c = new SqliteConnection($"Data Source={Path.Combine(_folder, AnalyticsJournal.FileName)};Pooling=False");
        // Opening creates the file. With pooling off, disposing the connection really closes it,
        // so no handle outlives the constructor.
        c.Open();
        using var cmd = c.CreateCommand();
        // The event_id column holds the event's name, which the code exposes as Id; the delivery
        // id is the separate EventId, for which this table has no column.
        cmd.CommandText = """
            CREATE TABLE events (seq INTEGER PRIMARY KEY AUTOINCREMENT, ts_ms INTEGER NOT NULL, session TEXT NOT NULL,
                build TEXT NOT NULL, kind TEXT NOT NULL, status TEXT, event_id TEXT, part1 TEXT, part2 TEXT, part3 TEXT,
                amount REAL, currency TEXT, item_type TEXT, item_id TEXT, ad_type TEXT, network TEXT, placement TEXT,
                duration_ms INTEGER, dimension01 TEXT);
            CREATE INDEX events_kind ON events(kind, part1, part2);
            PRAGMA user_version = 1;
            INSERT INTO events (ts_ms, session, build, kind, event_id) VALUES (1, 's', 'b', 'Session', 'b');
            INSERT INTO events (ts_ms, session, build, kind, status, event_id, part1) VALUES (2, 's', 'b', 'Progression', 'Start', 'level:1', 'level');
            INSERT INTO events (ts_ms, session, build, kind, event_id) VALUES (3, 's', 'b', 'Design', 'sound');
            """;
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => Directory.Delete(_folder, true);

    [Fact]
    public void The_report_reads_an_old_journal_as_it_stands()
    {
        var events = AnalyticsJournal.ReadAll(_folder);
        Assert.Equal(["b", "level:1", "sound"], events.Select(e => e.Id));
        Assert.All(events, e => Assert.Null(e.EventId));
    }

    [Fact]
    public void Opening_gives_every_old_event_its_own_id_which_stays_the_same_at_every_later_start_and_all_wait_for_delivery()
    {
        List<string?> ids;
        using (var journal = AnalyticsJournal.Open(_folder))
        {
            var waiting = journal.ReadWaiting(10);
            Assert.Equal(["b", "level:1", "sound"], waiting.Select(w => w.Event.Id));
            ids = waiting.Select(w => w.Event.EventId).ToList();
            Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
            Assert.Equal(3, ids.Distinct().Count());
            Assert.True(journal.Mark([waiting[0].Seq], DeliveryMark.Delivered));
        }
        using (var reopened = AnalyticsJournal.Open(_folder))
        {
            // The first event was marked delivered, so only the second and third still wait, and
            // they must carry the ids handed out at the first opening.
            Assert.Equal(ids.Skip(1), reopened.ReadWaiting(10).Select(w => w.Event.EventId));
            Assert.Equal(1, reopened.Count(DeliveryMark.Delivered));
        }
        // ReadAll returns delivered events too, hence all three ids.
        Assert.Equal(ids, AnalyticsJournal.ReadAll(_folder).Select(e => e.EventId));
    }
}
