using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Gatefall.Platform.Storage;

public sealed partial class SqlitePreferenceStore
{
    private void OpenOrRecover()
    {
        string? firstError = TryOpen(out bool busy);
        if (firstError is null) return;
        if (busy)
        {
            // Another process holds the file; it is healthy, so it stays where it is and this run keeps its values in memory.
            Log.Error($"Preferences: {FilePath} stayed locked by another process for {BusyTimeout.TotalSeconds:0.#} s ({firstError}); values are kept in memory for this run only.");
            _fallback = new Dictionary<string, (string, object)>(StringComparer.Ordinal);
            return;
        }

        Log.Error($"Preferences: cannot use {FilePath} ({firstError}); moving it aside and starting on defaults.");
        MovedAsidePath = MoveAside();
        if (MovedAsidePath is not null) Log.Warning($"Preferences: the old file is kept as {MovedAsidePath}.");

        string? secondError = TryOpen(out _);
        if (secondError is null) return;
        Log.Error($"Preferences: cannot create a fresh store at {FilePath} ({secondError}); values are kept in memory for this run only.");
        _fallback = new Dictionary<string, (string, object)>(StringComparer.Ordinal);
    }

    /// <summary>Opens the file and checks it; returns null on success or the reason it is unusable.
    /// <paramref name="busy"/> tells a file locked by someone else from a damaged one.</summary>
    private string? TryOpen(out bool busy)
    {
        busy = false;
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

            var cs = new SqliteConnectionStringBuilder
            {
                DataSource = FilePath,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // A pooled connection would keep the file open after Dispose, and moving a damaged file
                // aside or reopening it in a test must see it closed.
                Pooling = false,
                DefaultTimeout = Math.Max(1, (int)Math.Ceiling(BusyTimeout.TotalSeconds)),
            }.ToString();
            _connection = new SqliteConnection(cs);
            _connection.Open();

            Exec($"PRAGMA busy_timeout = {(int)BusyTimeout.TotalMilliseconds};");
            // Check before changing anything, so a file that is moved aside is moved exactly as it was found.
            var check = Scalar("PRAGMA quick_check;") as string;
            if (!string.Equals(check, "ok", StringComparison.Ordinal))
                throw new InvalidDataException($"integrity check failed: {check}");
            VerifyTable();

            // journal_mode needs a brief exclusive moment; under the busy timeout two processes opening at once wait their turn.
            var mode = Scalar("PRAGMA journal_mode = WAL;") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Preferences: {FilePath} runs in journal mode '{mode}' instead of WAL.");
            Exec(SyncEveryWrite ? "PRAGMA synchronous = FULL;" : "PRAGMA synchronous = NORMAL;");
            Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind TEXT NOT NULL, value) WITHOUT ROWID;");

            _select = Prepare("SELECT kind, value FROM prefs WHERE key = $k;", "$k");
            _exists = Prepare("SELECT 1 FROM prefs WHERE key = $k;", "$k");
            _upsert = Prepare("INSERT INTO prefs (key, kind, value) VALUES ($k, $t, $v) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;", "$k", "$t", "$v");
            _delete = Prepare("DELETE FROM prefs WHERE key = $k;", "$k");
            _deleteAll = Prepare("DELETE FROM prefs;");
            _list = Prepare("SELECT key, kind, value FROM prefs ORDER BY key;");
            return null;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            CloseConnection();
            busy = e is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED };
            return e.Message;
        }
    }

    /// <summary>A table of the same name but another shape (an older or foreign file) counts as unusable; no table is fine.</summary>
    private void VerifyTable()
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = "SELECT name FROM pragma_table_info('prefs') ORDER BY cid;";
        var cols = new List<string>();
        using (var r = cmd.ExecuteReader())
            while (r.Read()) cols.Add(r.GetString(0));
        if (cols.Count > 0 && !cols.SequenceEqual(["key", "kind", "value"]))
            throw new InvalidDataException($"table 'prefs' has columns ({string.Join(", ", cols)}), expected (key, kind, value)");
    }

    private string? MoveAside()
    {
        if (!File.Exists(FilePath)) return null;
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            // The journal files belong to the damaged database; left behind they would be replayed into the fresh one.
            foreach (var suffix in new[] { "-wal", "-shm" })
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: could not move {FilePath} aside: {e.Message}");
            return null;
        }
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(new SqliteParameter(p, null));
        cmd.Prepare();
        return cmd;
    }

    private void Exec(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private void CloseConnection()
    {
        foreach (var c in new[] { _select, _upsert, _exists, _delete, _deleteAll, _list }) c?.Dispose();
        _select = _upsert = _exists = _delete = _deleteAll = _list = null;
        _connection?.Dispose();
        _connection = null;
    }
}
