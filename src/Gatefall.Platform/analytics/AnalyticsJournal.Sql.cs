using Microsoft.Data.Sqlite;

namespace Gatefall.Platform.Analytics;

public sealed partial class AnalyticsJournal
{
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
            dimension01 TEXT
        );
        CREATE INDEX IF NOT EXISTS events_kind ON events(kind, part1, part2);
        PRAGMA user_version = 1;
        """;

    private const string Columns = "ts_ms, session, build, kind, status, event_id, part1, part2, part3, amount, currency, item_type, item_id, ad_type, network, placement, duration_ms, dimension01";

    private SqliteCommand? _insert;
    private SqliteParameter[] _params = [];

    // Writer side only (under _writeGate).
    private void Insert(List<AnalyticsEvent> batch)
    {
        using var tx = _connection.BeginTransaction();
        if (_insert is null)
        {
            _insert = _connection.CreateCommand();
            _insert.CommandText = $"INSERT INTO events ({Columns}) VALUES ({string.Join(", ", Enumerable.Range(0, 18).Select(i => "$p" + i))});";
            _params = Enumerable.Range(0, 18).Select(i => _insert.Parameters.Add("$p" + i, SqliteType.Text)).ToArray();
        }
        _insert.Transaction = tx;
        foreach (var e in batch)
        {
            object?[] v =
            [
                e.TimestampMs, e.Session, e.Build, e.Kind.ToString(), e.Status, e.Id, e.Part1, e.Part2, e.Part3,
                e.Amount, e.Currency, e.ItemType, e.ItemId, e.AdType, e.Network, e.Placement, e.DurationMs, e.Dimension01,
            ];
            for (int i = 0; i < v.Length; i++)
            {
                _params[i].SqliteType = v[i] switch { long => SqliteType.Integer, double => SqliteType.Real, _ => SqliteType.Text };
                _params[i].Value = v[i] ?? DBNull.Value;
            }
            _insert.ExecuteNonQuery();
        }
        tx.Commit();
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
            cmd.CommandText = $"SELECT {Columns} FROM events ORDER BY seq;";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                if (!Enum.TryParse<AnalyticsEventKind>(r.GetString(3), out var kind)) continue;
                string? S(int i) => r.IsDBNull(i) ? null : r.GetString(i);
                list.Add(new AnalyticsEvent
                {
                    TimestampMs = r.GetInt64(0),
                    Session = r.GetString(1),
                    Build = r.GetString(2),
                    Kind = kind,
                    Status = S(4), Id = S(5), Part1 = S(6), Part2 = S(7), Part3 = S(8),
                    Amount = r.IsDBNull(9) ? null : r.GetDouble(9),
                    Currency = S(10), ItemType = S(11), ItemId = S(12),
                    AdType = S(13), Network = S(14), Placement = S(15),
                    DurationMs = r.IsDBNull(16) ? null : r.GetInt64(16),
                    Dimension01 = S(17),
                });
            }
        }
        catch (SqliteException e)
        {
            throw new AnalyticsJournalException($"The analytics journal '{path}' cannot be read: {e.Message}", e);
        }
        return list;
    }
}
