using System.Data.Common;
using Gatefall.LiveOps.Players;
using Microsoft.Data.Sqlite;

namespace Gatefall.LiveOps.Storage;

/// <summary>The embedded default: one SQLite file (<see cref="FileName"/> in the server's data folder), WAL, no set-up.</summary>
/// <remarks>Writers take the file in turn (a transaction starts immediate and waits up to
/// <see cref="BusyTimeoutSeconds"/> for another one to finish).</remarks>
public sealed class SqliteLiveOpsStore : LiveOpsStore
{
    public const string FileName = "liveops.db";

    public const int BusyTimeoutSeconds = 10;

    private readonly string _connectionString;
    private readonly Lock _batchGate = new();

    public SqliteLiveOpsStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, DefaultTimeout = BusyTimeoutSeconds }.ToString();
        FilePath = path;
        using var c = new SqliteConnection(_connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode=WAL;" + Schema;
        cmd.ExecuteNonQuery();
    }

    public string FilePath { get; }

    public override string Describe => $"SQLite {FilePath}";

    protected override DbConnection OpenConnection()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        using var cmd = c.CreateCommand();
        // NORMAL keeps a committed transaction through a crash of the server in WAL mode (only a power cut may lose
        // the last ones), at a fraction of FULL's fsyncs.
        cmd.CommandText = "PRAGMA synchronous=NORMAL;";
        cmd.ExecuteNonQuery();
        return c;
    }

    /// <summary>SQLite takes one writer at a time; batches of this server queue here instead of polling the busy file
    /// lock, whose retry sleeps made a batch that lost the race wait far longer than the write itself.</summary>
    protected override IDisposable? EnterBatchWrite() => new Held(_batchGate);

    private sealed class Held : IDisposable
    {
        private readonly Lock _gate;
        public Held(Lock gate) { _gate = gate; _gate.Enter(); }
        public void Dispose() => _gate.Exit();
    }

    /// <summary>One prepared single-row insert run once per event: in an embedded database there is no round trip to
    /// save, and this is far cheaper than binding one statement of thousands of parameters.</summary>
    protected override int InsertEvents(DbConnection c, DbTransaction tx, string app, string install, IReadOnlyList<PlayerEvent> events)
    {
        using var cmd = ((SqliteConnection)c).CreateCommand();
        cmd.Transaction = (SqliteTransaction)tx;
        cmd.CommandText = $"INSERT INTO events (app, install, {EventColumns.Names}) VALUES (@app, @install, "
            + string.Join(", ", EventColumns.All.Select((_, i) => $"@c{i}")) + ") ON CONFLICT (app, install, event_id) DO NOTHING;";
        cmd.Parameters.Add(new SqliteParameter("@app", app));
        cmd.Parameters.Add(new SqliteParameter("@install", install));
        var values = EventColumns.All.Select((col, i) => cmd.Parameters.Add(new SqliteParameter { ParameterName = $"@c{i}", DbType = col.Type })).ToArray();
        cmd.Prepare();
        int stored = 0;
        foreach (var e in events)
        {
            for (int i = 0; i < values.Length; i++) values[i].Value = EventColumns.All[i].Value(e) ?? DBNull.Value;
            stored += cmd.ExecuteNonQuery();
        }
        return stored;
    }

    public override void Dispose()
    {
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
    }

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS documents (
            app TEXT NOT NULL, key TEXT NOT NULL, text TEXT NOT NULL, updated_utc TEXT NOT NULL,
            PRIMARY KEY (app, key));
        CREATE TABLE IF NOT EXISTS installs (
            app TEXT NOT NULL, install TEXT NOT NULL, first_seen_ms INTEGER, connected_ms INTEGER, store TEXT,
            PRIMARY KEY (app, install));
        CREATE TABLE IF NOT EXISTS attribution (
            app TEXT NOT NULL, install TEXT NOT NULL, key TEXT NOT NULL, value TEXT NOT NULL,
            PRIMARY KEY (app, install, key));
        CREATE TABLE IF NOT EXISTS activations (
            seq INTEGER PRIMARY KEY AUTOINCREMENT, app TEXT NOT NULL, install TEXT NOT NULL, app_id TEXT, at_ms INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS events (
            seq INTEGER PRIMARY KEY AUTOINCREMENT, app TEXT NOT NULL, install TEXT NOT NULL,
            event_id TEXT NOT NULL, timestamp_ms INTEGER NOT NULL, session TEXT NOT NULL, build TEXT NOT NULL, kind TEXT NOT NULL,
            status TEXT, id TEXT, part1 TEXT, part2 TEXT, part3 TEXT, amount REAL, currency TEXT, item_type TEXT, item_id TEXT,
            ad_type TEXT, network TEXT, placement TEXT, duration_ms INTEGER, dimension01 TEXT,
            UNIQUE (app, install, event_id));
        CREATE INDEX IF NOT EXISTS events_by_app ON events (app, seq);
        CREATE INDEX IF NOT EXISTS activations_by_install ON activations (app, install);
        """;
}
