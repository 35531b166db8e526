using Microsoft.Data.Sqlite;

namespace Gatefall.Platform.Analytics;

public sealed partial class AnalyticsJournal
{
    // uid is the event's delivery id (the eventId the live-ops server de-duplicates on); event_id holds the event's
    // own id text (the design event name, the progression parts). delivered: 0 waiting, 1 acknowledged by the
    // server, 2 refused by it (kept, never sent again).
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS events (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            ts_ms INTEGER NOT NULL,
            session TEXT NOT NULL,
            build TEXT NOT NULL,
            kind TEXT NOT NULL,
            status TEXT,
            event_id TEXT,
            part1 TEXT,
            part2 TEXT,
            part3 TEXT,
            amount REAL,
            currency TEXT,
            item_type TEXT,
            item_id TEXT,
            ad_type TEXT,
            network TEXT,
            placement TEXT,
            duration_ms INTEGER,
            dimension01 TEXT,
            uid TEXT,
            delivered INTEGER NOT NULL DEFAULT 0
        );
        CREATE INDEX IF NOT EXISTS events_kind ON events(kind, part1, part2);
        """;

    /// <summary>Journals of the first format have neither a delivery id nor a delivered mark: every old event gets a
    /// random id of its own and counts as not delivered yet.</summary>
    private const string Migration = """
        ALTER TABLE events ADD COLUMN uid TEXT;
        ALTER TABLE events ADD COLUMN delivered INTEGER NOT NULL DEFAULT 0;
        """;

    private const string Indexes = """
        UPDATE events SET uid = lower(hex(randomblob(16))) WHERE uid IS NULL;
        CREATE UNIQUE INDEX IF NOT EXISTS events_uid ON events(uid);
        CREATE INDEX IF NOT EXISTS events_waiting ON events(delivered, seq);
        PRAGMA user_version = 2;
        """;

    private const string Columns = "ts_ms, session, build, kind, status, event_id, part1, part2, part3, amount, currency, item_type, item_id, ad_type, network, placement, duration_ms, dimension01, uid";

    private const int ColumnCount = 19;

    private static void CreateOrMigrate(SqliteConnection c)
    {
        using var tx = c.BeginTransaction();
        Execute(c, Schema, tx);
        if (!HasColumn(c, "uid", tx)) Execute(c, Migration, tx);
        Execute(c, Indexes, tx);
        tx.Commit();
    }

    private static bool HasColumn(SqliteConnection c, string column, SqliteTransaction? tx)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "SELECT COUNT(*) FROM pragma_table_info('events') WHERE name = $c;";
        cmd.Parameters.AddWithValue("$c", column);
        return Convert.ToInt64(cmd.ExecuteScalar()) > 0;
    }

    private SqliteCommand? _insert;

    /// <summary>A fresh delivery id: 32 lower-case hex digits.</summary>
    public static string NewEventId() => Guid.NewGuid().ToString("N");
    private SqliteParameter[] _params = [];

    // Writer side only (under _writeGate). Returns the rows stored: a repeated delivery id stores none.
    private int Insert(List<AnalyticsEvent> batch)
    {
        int stored = 0;
        using var tx = _connection.BeginTransaction();
        if (_insert is null)
        {
            _insert = _connection.CreateCommand();
            // An event written twice with its delivery id is one event (the server stores an id once too); refusing
            // the second copy would fail its whole batch, and every later one, for the rest of the run.
            _insert.CommandText = $"INSERT INTO events ({Columns}) VALUES ({string.Join(", ", Enumerable.Range(0, ColumnCount).Select(i => "$p" + i))}) ON CONFLICT(uid) DO NOTHING;";
            _params = Enumerable.Range(0, ColumnCount).Select(i => _insert.Parameters.Add("$p" + i, SqliteType.Text)).ToArray();
        }
        _insert.Transaction = tx;
        foreach (var e in batch)
        {
            object?[] v =
            [
                e.TimestampMs, e.Session, e.Build, e.Kind.ToString(), e.Status, e.Id, e.Part1, e.Part2, e.Part3,
                e.Amount, e.Currency, e.ItemType, e.ItemId, e.AdType, e.Network, e.Placement, e.DurationMs, e.Dimension01, e.EventId ?? NewEventId(),
            ];
            for (int i = 0; i < v.Length; i++)
            {
                _params[i].SqliteType = v[i] switch { long => SqliteType.Integer, double => SqliteType.Real, _ => SqliteType.Text };
                _params[i].Value = v[i] ?? DBNull.Value;
            }
            stored += _insert.ExecuteNonQuery();
        }
        tx.Commit();
        return stored;
    }

    /// <summary>The event of the row under <paramref name="r"/> whose <see cref="Columns"/> start at <paramref name="at"/>;
    /// null for a kind this build does not know.</summary>
    private static AnalyticsEvent? ReadEvent(SqliteDataReader r, int at)
    {
        if (!Enum.TryParse<AnalyticsEventKind>(r.GetString(at + 3), out var kind)) return null;
        string? S(int i) => r.IsDBNull(at + i) ? null : r.GetString(at + i);
        return new AnalyticsEvent
        {
            TimestampMs = r.GetInt64(at),
            Session = r.GetString(at + 1),
            Build = r.GetString(at + 2),
            Kind = kind,
            Status = S(4), Id = S(5), Part1 = S(6), Part2 = S(7), Part3 = S(8),
            Amount = r.IsDBNull(at + 9) ? null : r.GetDouble(at + 9),
            Currency = S(10), ItemType = S(11), ItemId = S(12),
            AdType = S(13), Network = S(14), Placement = S(15),
            DurationMs = r.IsDBNull(at + 16) ? null : r.GetInt64(at + 16),
            Dimension01 = S(17),
            EventId = S(18),
        };
    }

    /// <summary>Reads every event of the journal file in <paramref name="folder"/>, oldest first, without
    /// changing it (a running game may keep writing). Rows of an unknown kind are skipped.</summary>
    /// <exception cref="AnalyticsJournalException">There is no journal, or it cannot be read.</exception>
    public static List<AnalyticsEvent> ReadAll(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        if (!File.Exists(path)) throw new AnalyticsJournalException($"There is no analytics journal at '{path}'.", new FileNotFoundException(path));
        var list = new List<AnalyticsEvent>();
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using var cmd = c.CreateCommand();
            // A journal of the first format (not opened by this build yet) has no delivery ids to read.
            var columns = HasColumn(c, "uid", null) ? Columns : Columns.Replace(", uid", ", NULL", StringComparison.Ordinal);
            cmd.CommandText = $"SELECT {columns} FROM events ORDER BY seq;";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (ReadEvent(r, 0) is { } e) list.Add(e);
            }
        }
        catch (SqliteException e)
        {
            throw new AnalyticsJournalException($"The analytics journal '{path}' cannot be read: {e.Message}", e);
        }
        return list;
    }
}
