using System.Data;
using System.Data.Common;
using Gatefall.LiveOps.Players;
using Npgsql;

namespace Gatefall.LiveOps.Storage;

/// <summary>The store in a PostgreSQL database named by a connection string; the tables are created on start when
/// missing (under an advisory lock, so two servers starting together do not race).</summary>
/// <remarks>Batches commit side by side, so a row's sequence is not its commit order: a batch that took its
/// sequence numbers first may commit last. The export therefore pages by the transaction id each row carries and
/// hands out, whole, only transactions below a horizon that every transaction under it has finished; a later page
/// can then never hold a row that belonged before the cursor. The horizon is where transaction ids stood when the
/// page was asked for, once the transactions running then have ended (batches take milliseconds); should one run
/// on past <see cref="HorizonWait"/>, the page stops below it and its rows come with a later page.</remarks>
public sealed class PostgresLiveOpsStore : LiveOpsStore
{
    private readonly NpgsqlDataSource _source;
    private readonly string _describe;

    public PostgresLiveOpsStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        _describe = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        _source = NpgsqlDataSource.Create(builder);
        using var c = _source.OpenConnection();
        using var tx = c.BeginTransaction();
        using var cmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(7140014);" + Schema, c, tx);
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    public override string Describe => _describe;

    protected override DbConnection OpenConnection() => _source.OpenConnection();

    public override void Dispose() => _source.Dispose();

    /// <summary>The batch as one array per column, unnested into rows by the server: one round trip and a statement
    /// of a few parameters however many events the batch holds (a multi-row VALUES list of thousands of parameters
    /// costs more to bind than to run).</summary>
    protected override int InsertEvents(DbConnection c, DbTransaction tx, string app, string install, IReadOnlyList<PlayerEvent> events)
    {
        var columns = EventColumns.All;
        var arrays = string.Join(", ", columns.Select((col, i) => $"@c{i}::{SqlType(col.Type)}[]"));
        using var cmd = new NpgsqlCommand(
            $"INSERT INTO events (app, install, {EventColumns.Names}) SELECT @app, @install, u.* FROM unnest({arrays}) AS u "
            + "ON CONFLICT (app, install, event_id) DO NOTHING;", (NpgsqlConnection)c, (NpgsqlTransaction)tx);
        cmd.Parameters.AddWithValue("app", app);
        cmd.Parameters.AddWithValue("install", install);
        for (int i = 0; i < columns.Count; i++)
        {
            var col = columns[i];
            object values = col.Type switch
            {
                DbType.Int64 => events.Select(e => (long?)col.Value(e)).ToArray(),
                DbType.Double => events.Select(e => (double?)col.Value(e)).ToArray(),
                _ => events.Select(e => (string?)col.Value(e)).ToArray(),
            };
            cmd.Parameters.AddWithValue($"c{i}", values);
        }
        return cmd.ExecuteNonQuery();
    }

    /// <summary>How long a page waits for the transactions running when it was asked for to end.</summary>
    public TimeSpan HorizonWait { get; init; } = TimeSpan.FromSeconds(2);

    public override EventPage ReadEvents(string app, long after, int limit)
    {
        long horizon = Horizon();
        return ReadPage(PageSql, app, after, limit, cmd => ((NpgsqlCommand)cmd).Parameters.AddWithValue("horizon", horizon));
    }

    private long Horizon()
    {
        using var c = _source.OpenConnection();
        long Scalar(string sql)
        {
            using var cmd = new NpgsqlCommand(sql, c);
            return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        // Every id below the snapshot's xmax is assigned; once the oldest running one is past it, all are finished.
        long target = Scalar("SELECT pg_snapshot_xmax(pg_current_snapshot())::text::bigint;");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            long oldestRunning = Scalar("SELECT pg_snapshot_xmin(pg_current_snapshot())::text::bigint;");
            if (oldestRunning >= target) return target;
            if (waited.Elapsed > HorizonWait) return oldestRunning;
            Thread.Sleep(2);
        }
    }

    private static readonly string PageSql = $"""
        WITH batches AS (
            SELECT tx, COUNT(*) AS n FROM events
            WHERE app = @app AND tx > @after::text::xid8 AND tx < @horizon::text::xid8
            GROUP BY tx ORDER BY tx LIMIT @limit),
        page AS (SELECT tx FROM (SELECT tx, n, SUM(n) OVER (ORDER BY tx) AS running FROM batches) b WHERE running - n < @limit)
        SELECT e.tx::text::bigint, e.install, {string.Join(", ", EventColumns.All.Select(col => "e." + col.Name))}
        FROM events e JOIN page p ON e.tx = p.tx WHERE e.app = @app ORDER BY e.tx, e.seq;
        """;

    private static string SqlType(DbType type) => type switch
    {
        DbType.Int64 => "bigint",
        DbType.Double => "double precision",
        _ => "text",
    };

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS documents (
            app text NOT NULL, key text NOT NULL, text text NOT NULL, updated_utc text NOT NULL,
            PRIMARY KEY (app, key));
        CREATE TABLE IF NOT EXISTS installs (
            app text NOT NULL, install text NOT NULL, first_seen_ms bigint, connected_ms bigint, store text,
            PRIMARY KEY (app, install));
        CREATE TABLE IF NOT EXISTS attribution (
            app text NOT NULL, install text NOT NULL, key text NOT NULL, value text NOT NULL,
            PRIMARY KEY (app, install, key));
        CREATE TABLE IF NOT EXISTS activations (
            seq bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, app text NOT NULL, install text NOT NULL, app_id text, at_ms bigint NOT NULL);
        CREATE TABLE IF NOT EXISTS events (
            seq bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, app text NOT NULL, install text NOT NULL,
            event_id text NOT NULL, timestamp_ms bigint NOT NULL, session text NOT NULL, build text NOT NULL, kind text NOT NULL,
            status text, id text, part1 text, part2 text, part3 text, amount double precision, currency text, item_type text, item_id text,
            ad_type text, network text, placement text, duration_ms bigint, dimension01 text,
            UNIQUE (app, install, event_id));
        ALTER TABLE events ADD COLUMN IF NOT EXISTS tx xid8 NOT NULL DEFAULT pg_current_xact_id();
        CREATE INDEX IF NOT EXISTS events_by_app ON events (app, seq);
        CREATE INDEX IF NOT EXISTS events_by_batch ON events (app, tx);
        CREATE INDEX IF NOT EXISTS activations_by_install ON activations (app, install);
        """;
}
