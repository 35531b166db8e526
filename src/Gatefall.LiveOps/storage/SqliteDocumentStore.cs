/*
 * Keeps text documents in one SQLite table, one row for each pair of app and key. The constructor
 * prepares the folder, the journal mode and the table, so the other methods can assume that the
 * table exists. Each operation then opens a connection from the shared connection string, runs a
 * single statement that commits by itself, and gives the connection back on disposal. No document
 * is cached in memory, so a read sees what was last committed to the file.
 */
using Microsoft.Data.Sqlite;

namespace Gatefall.LiveOps.Storage;

/// <summary>The documents in an embedded SQLite file (<see cref="FileName"/> in the server's data folder).</summary>
/// <remarks>Each call opens a pooled connection of its own, so request threads never share one. Every statement
/// takes its values as parameters.</remarks>
public sealed class SqliteDocumentStore : IDocumentStore
{
    public const string FileName = "liveops.db";

    private readonly string _connectionString;

    public SqliteDocumentStore(string path)
    {
        // GetFullPath comes first because a bare name such as "liveops.db" has an empty directory
        // part; SQLite creates a missing file but not a missing folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // A command that finds the database locked is retried for up to 5 seconds before it
        // throws.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, DefaultTimeout = 5 }.ToString();
        FilePath = path;
        using var c = Open();
        // WAL mode is stored in the file itself, so setting it once here also holds for
        // connections opened later; it lets reads continue during a write.
        Execute(c, "PRAGMA journal_mode=WAL;");
        Execute(c, """
            CREATE TABLE IF NOT EXISTS documents (
                app TEXT NOT NULL,
                key TEXT NOT NULL,
                text TEXT NOT NULL,
                updated_utc TEXT NOT NULL,
                PRIMARY KEY (app, key)
            );
            """);
    }

    public string FilePath { get; }

    public IReadOnlyDictionary<string, string> All(string app)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, text FROM documents WHERE app = $app ORDER BY key;";
        cmd.Parameters.AddWithValue("$app", app);
        // Ordinal comparison matches SQLite's default for text, so "Shop" and "shop" stay two
        // entries. An app without documents gives an empty map.
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        using var r = cmd.ExecuteReader();
        while (r.Read()) map[r.GetString(0)] = r.GetString(1);
        return map;
    }

    public string? Get(string app, string key)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT text FROM documents WHERE app = $app AND key = $key;";
        cmd.Parameters.AddWithValue("$app", app);
        cmd.Parameters.AddWithValue("$key", key);
        // The text column is NOT NULL, so null means there is no such row, while an empty document
        // comes back as "".
        return cmd.ExecuteScalar() as string;
    }

    public void Set(string app, string key, string text)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Insert and replace are one atomic statement, so concurrent calls for the same key cannot
        // fail on the primary key; the last one wins.
        cmd.CommandText = """
            INSERT INTO documents (app, key, text, updated_utc) VALUES ($app, $key, $text, $now)
            ON CONFLICT (app, key) DO UPDATE SET text = excluded.text, updated_utc = excluded.updated_utc;
            """;
        cmd.Parameters.AddWithValue("$app", app);
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$text", text);
        cmd.Parameters.AddWithValue("$now", DateTime.UtcNow.ToString("O"));
        cmd.ExecuteNonQuery();
    }

    public bool Delete(string app, string key)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM documents WHERE app = $app AND key = $key;";
        cmd.Parameters.AddWithValue("$app", app);
        cmd.Parameters.AddWithValue("$key", key);
        // The primary key limits the count to 0 or 1; false means there was nothing to delete.
        return cmd.ExecuteNonQuery() > 0;
    }

    /// <summary>Lets go of the pooled connections, so the file can be moved or deleted.</summary>
    public void Dispose()
    {
        // This connection is never opened; its connection string only selects the pool to clear.
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
