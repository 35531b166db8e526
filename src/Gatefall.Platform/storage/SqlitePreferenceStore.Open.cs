using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Gatefall.Platform.Storage;

public sealed partial class SqlitePreferenceStore
{
    private void OpenOrRecover()
    {
        string? firstError = TryOpen(out var failure);
        if (firstError is null) return;
        if (failure == OpenFailure.Busy)
        {
            // Another process holds the file; it is healthy, so it stays where it is and this run keeps its values in memory.
            Log.Error($"Preferences: {FilePath} stayed locked by another process for {BusyTimeout.TotalSeconds:0.#} s ({firstError}); values are kept in memory for this run only.");
            _fallback = new Dictionary<string, (string, object)>(StringComparer.Ordinal);
            Problem = StoreProblem.Locked;
            return;
        }
        if (failure == OpenFailure.CannotWrite && File.Exists(FilePath))
        {
            if (LoadReadOnly(out var readError))
            {
                // Nothing is wrong with the file; the folder or the file may not be written. Play on its values in memory.
                Log.Error($"Preferences: {FilePath} cannot be written ({firstError}); its values are kept in memory for this run only and the file is left as it is.");
                Problem = StoreProblem.ReadOnly;
                return;
            }
            Log.Error($"Preferences: {FilePath} can neither be written ({firstError}) nor read ({readError}); it is left as it is and values are kept in memory for this run only.");
            _fallback = new Dictionary<string, (string, object)>(StringComparer.Ordinal);
            Problem = StoreProblem.Unusable;
            return;
        }

        if (File.Exists(FilePath))
        {
            Log.Error($"Preferences: cannot use {FilePath} ({firstError}); moving it aside and starting on defaults.");
            MovedAsidePath = MoveAside();
            if (MovedAsidePath is not null) Log.Warning($"Preferences: the old file is kept as {MovedAsidePath}.");
            Problem = StoreProblem.SetAside;
        }

        string? secondError = MovedAsidePath is null && File.Exists(FilePath) ? firstError : TryOpen(out _);
        if (secondError is null) return;
        Log.Error($"Preferences: cannot create a fresh store at {FilePath} ({secondError}); values are kept in memory for this run only.");
        _fallback = new Dictionary<string, (string, object)>(StringComparer.Ordinal);
        Problem = StoreProblem.Unusable;
    }

    private enum OpenFailure { None, Busy, CannotWrite, Damaged }

    // Errors that say the file or its folder may not be written, or that there is no room: nothing about the file is
    // wrong, so it must never be set aside for them.
    private static bool IsCannotWrite(int code) => code is SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_CANTOPEN
        or SQLitePCL.raw.SQLITE_PERM or SQLitePCL.raw.SQLITE_FULL or SQLitePCL.raw.SQLITE_IOERR or SQLitePCL.raw.SQLITE_AUTH;

    /// <summary>Reads every entry of the file without writing anything (not even its journal files) into the memory
    /// fallback. Changes still in a write-ahead file next to it that cannot be replayed read-only are not seen.</summary>
    private bool LoadReadOnly(out string? error)
    {
        error = null;
        // A plain read-only open sees what another copy has in its write-ahead file; in a folder that cannot be
        // written it cannot open at all, and the file is then read as it stands on disk.
        foreach (var source in new[] { FilePath, new Uri(FilePath).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 5 }.ToString());
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "SELECT key, kind, value FROM prefs;";
                var values = new Dictionary<string, (string, object)>(StringComparer.Ordinal);
                using (var r = cmd.ExecuteReader())
                    while (r.Read()) values[r.GetString(0)] = (r.GetString(1), r.GetValue(2));
                _fallback = values;
                return true;
            }
            catch (Exception e) when (e is SqliteException or InvalidCastException or UriFormatException)
            {
                error = e.Message;
            }
        }
        return false;
    }

    /// <summary>Opens the file and checks it; returns null on success or the reason it is unusable.
    /// <paramref name="failure"/> tells a file locked by someone else, or one that may not be written, from a damaged one.</summary>
    private string? TryOpen(out OpenFailure failure)
    {
        failure = OpenFailure.None;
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
            // SQLite opens a file it may not write read-only without a word; only a write tells, so one is tried and undone.
            Exec("BEGIN IMMEDIATE; INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ('', 'probe', 0); ROLLBACK;");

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
            failure = e switch
            {
                SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED } => OpenFailure.Busy,
                SqliteException s when IsCannotWrite(s.SqliteErrorCode) => OpenFailure.CannotWrite,
                UnauthorizedAccessException => OpenFailure.CannotWrite,
                IOException when !File.Exists(FilePath) => OpenFailure.CannotWrite,
                _ => OpenFailure.Damaged,
            };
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
