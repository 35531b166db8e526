using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Gatefall.Platform.Storage;

/// <summary>
/// The preference store on disk: one SQLite table (key, kind, value) in WAL mode. By default with
/// synchronous NORMAL: a write is committed to the WAL when the call returns, so a process killed or
/// crashing right after it loses nothing, at about 20 µs a write. Synchronous FULL (also surviving a
/// power cut) costs 150–300 µs here with rare stalls of 100 ms+, which shows as hitches on the frame thread.
/// </summary>
/// <remarks>
/// Open it with <see cref="Open"/>. A file that cannot be opened or fails its integrity check is moved
/// aside as "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;" and the store starts empty; when even a fresh file
/// cannot be made, the store keeps its values in memory for this run. Errors are logged, never thrown
/// into game code. Reads go to the file every time, so two processes on one file see each other's writes;
/// a busy timeout makes them wait for each other instead of failing. Thread-safe (one lock), though the
/// game uses it from the main thread only.
/// </remarks>
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IPreferenceTransactions, IDisposable
{
    /// <summary>How long a call waits, by default, for another process holding the file before it gives up and logs.</summary>
    public static readonly TimeSpan DefaultBusyTimeout = TimeSpan.FromSeconds(5);

    private const string KindInt = "int", KindFloat = "float", KindString = "string";

    private readonly object _gate = new();
    private SqliteConnection? _connection;
    private SqliteCommand? _select, _upsert, _exists, _delete, _deleteAll, _list;
    private Dictionary<string, (string Kind, object Value)>? _fallback;
    private SqliteTransaction? _transaction;

    private SqlitePreferenceStore(string path, TimeSpan busyTimeout, bool syncEveryWrite)
    {
        FilePath = path;
        BusyTimeout = busyTimeout;
        SyncEveryWrite = syncEveryWrite;
    }

    /// <summary>True: each write waits for the disk (synchronous FULL) and survives a power cut.
    /// False (the default): synchronous NORMAL; a write still survives the process being killed, since it is
    /// in the OS when the call returns, but the last writes before a power cut may be lost. Much cheaper on slow disks.</summary>
    public bool SyncEveryWrite { get; }

    /// <summary>How long a call waits for another process holding the file before it gives up and logs.</summary>
    public TimeSpan BusyTimeout { get; }

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>True when the file could not be opened at all and values live in memory for this run.</summary>
    public bool IsInMemoryFallback => _fallback is not null;

    /// <summary>Writes and deletes that failed (and were logged) since the store was opened; tools check it to report failure.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>Where a damaged file was moved on open, or null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>What went wrong on open, or later with a write; <see cref="StoreProblem.None"/> for a healthy store.</summary>
    public StoreProblem Problem { get; internal set; }

    /// <summary>Raised once, on the thread that wrote, at the first write that fails after a good open (the first of
    /// many, on a full disk). The host tells the player.</summary>
    public event Action<StoreProblem>? WriteFailed;

    // Keys whose read failed (not absent: failed). Writing one would put a value built on the default over what the file
    // holds, so writes to it are refused until a read of it succeeds.
    private readonly HashSet<string> _unread = new(StringComparer.Ordinal);
    private long _lastFolderCheck;
    private int _guardFailures;

    /// <summary>How often a write checks that the file is still where it was: a folder deleted under a running game
    /// leaves the open file writable but gone, and everything written after would be lost at exit.</summary>
    public static readonly TimeSpan VanishCheckInterval = TimeSpan.FromSeconds(1);

    /// <summary>Opens a copy of the store at <paramref name="path"/> in memory: every value as the file holds it now,
    /// changes kept in memory, the file never written nor moved, even when it is damaged (the copy is then empty).
    /// For a second copy of the game on one data folder, and for a look at a setting before the game opens the store.</summary>
    public static SqlitePreferenceStore OpenCopyInMemory(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var store = new SqlitePreferenceStore(Path.GetFullPath(path), DefaultBusyTimeout, false);
        if (!File.Exists(store.FilePath) || !store.LoadReadOnly(out _))
            store._fallback = new Dictionary<string, (string, object)>(StringComparer.Ordinal);
        return store;
    }

    /// <summary>Opens (or creates) the store at <paramref name="path"/>; never throws for a bad file.</summary>
    public static SqlitePreferenceStore Open(string path, TimeSpan? busyTimeout = null, bool syncEveryWrite = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var timeout = busyTimeout ?? DefaultBusyTimeout;
        ArgumentOutOfRangeException.ThrowIfLessThan(timeout, TimeSpan.Zero);
        var store = new SqlitePreferenceStore(Path.GetFullPath(path), timeout, syncEveryWrite);
        store.OpenOrRecover();
        return store;
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, out var kind, out var value) && kind == KindInt && value is long l ? (int)l : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Read(key, out var kind, out var value) && kind == KindFloat && value is double d ? (float)d : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Read(key, out var kind, out var value) && kind == KindString && value is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Write(key, KindInt, (long)value);
    public void SetFloat(string key, float value) => Write(key, KindFloat, (double)value);
    public void SetString(string key, string value) => Write(key, KindString, value ?? "");

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_fallback is not null) return _fallback.ContainsKey(key);
            return Guard("read", key, () =>
            {
                _exists!.Parameters[0].Value = key;
                return _exists.ExecuteScalar() is not null;
            }, false);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_fallback is not null) { _fallback.Remove(key); return; }
            if (Guard("delete", key, () =>
            {
                _delete!.Parameters[0].Value = key;
                return _delete.ExecuteNonQuery();
            }, -1) < 0) Failed();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_fallback is not null) { _fallback.Clear(); return; }
            if (Guard("delete", "every key", () => _deleteAll!.ExecuteNonQuery(), -1) < 0) Failed();
        }
    }

    public void RunInTransaction(Action writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        // The lock is re-entrant, so the writes inside take it again; another thread waits for the whole group.
        lock (_gate)
        {
            if (_fallback is not null || _connection is null || _transaction is not null) { writes(); return; }
            SqliteTransaction tx;
            try { tx = _connection.BeginTransaction(); }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                Log.Error($"Preferences: could not begin a transaction in {FilePath}: {e.Message}; writing one by one.");
                writes();
                return;
            }
            UseTransaction(tx);
            try
            {
                writes();
                tx.Commit();
            }
            catch (Exception e) when (e is SqliteException)
            {
                Log.Error($"Preferences: a transaction failed in {FilePath} and was rolled back: {e.Message}");
                FailedWrites++;
                TryRollback(tx);
            }
            catch
            {
                TryRollback(tx);
                throw;
            }
            finally
            {
                UseTransaction(null);
                tx.Dispose();
            }
        }
    }

    private void UseTransaction(SqliteTransaction? tx)
    {
        _transaction = tx;
        // Microsoft.Data.Sqlite refuses a command without the pending transaction of its connection.
        foreach (var cmd in new[] { _select, _upsert, _exists, _delete, _deleteAll, _list })
            if (cmd is not null) cmd.Transaction = tx;
    }

    private void TryRollback(SqliteTransaction tx)
    {
        try { tx.Rollback(); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException) { Log.Error($"Preferences: rollback failed in {FilePath}: {e.Message}"); }
    }

    /// <summary>Every stored entry in key order, with its kind ("int", "float", "string") and value as text
    /// (invariant culture). For tools; not for the game's hot path.</summary>
    public IReadOnlyList<(string Key, string Kind, string Value)> List()
    {
        lock (_gate)
        {
            if (_fallback is not null)
                return _fallback.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => (e.Key, e.Value.Kind, Format(e.Value.Value))).ToList();
            return Guard("read", "every key", () =>
            {
                var rows = new List<(string, string, string)>();
                using var r = _list!.ExecuteReader();
                while (r.Read())
                {
                    var kind = r.GetString(1);
                    rows.Add((r.GetString(0), kind, Format(r.GetValue(2))));
                }
                return (IReadOnlyList<(string, string, string)>)rows;
            }, []);
        }
    }

    /// <summary>The kind and value (as invariant text) stored under <paramref name="key"/>, whatever its type. For tools.</summary>
    public bool TryGetEntry(string key, out string kind, out string value)
    {
        if (Read(key, out var k, out var v))
        {
            kind = k!;
            value = Format(v);
            return true;
        }
        kind = value = "";
        return false;
    }

    private static string Format(object? value) => value switch
    {
        double d => ((float)d).ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "",
    };

    private bool Read(string key, out string? kind, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        kind = null;
        value = null;
        lock (_gate)
        {
            if (_fallback is not null)
            {
                if (!_fallback.TryGetValue(key, out var entry)) return false;
                (kind, value) = entry;
                return true;
            }
            bool failed = true;
            var row = Guard("read", key, () =>
            {
                _select!.Parameters[0].Value = key;
                using var r = _select.ExecuteReader();
                var found = r.Read() ? (r.GetString(0), r.GetValue(1)) : ((string, object)?)null;
                failed = false;
                return found;
            }, null);
            if (failed) _unread.Add(key);
            else _unread.Remove(key);
            if (row is null) return false;
            (kind, value) = row.Value;
            return true;
        }
    }

    private void Write(string key, string kind, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_fallback is not null) { _fallback[key] = (kind, value); return; }
            if (_unread.Contains(key))
            {
                Log.Error($"Preferences: write of '{key}' refused: its stored value could not be read, and the file keeps it.");
                Failed();
                return;
            }
            CheckStillThere();
            int rows = Guard("write", key, () =>
            {
                _upsert!.Parameters[0].Value = key;
                _upsert.Parameters[1].Value = kind;
                _upsert.Parameters[2].Value = value;
                return _upsert.ExecuteNonQuery();
            }, -1);
            if (rows < 0) Failed();
        }
    }

    private void Failed()
    {
        if (FailedWrites++ > 0) return;
        if (Problem == StoreProblem.None) Problem = StoreProblem.WriteFailed;
        WriteFailed?.Invoke(StoreProblem.WriteFailed);
    }

    // A folder deleted (or the file moved) under the running game: the open file takes writes and loses them at exit.
    // Once a second, a write looks; if the file is gone, what the open connection still holds is written anew where
    // the file was, and play goes on there.
    private void CheckStillThere()
    {
        long now = Environment.TickCount64;
        if (now - _lastFolderCheck < VanishCheckInterval.TotalMilliseconds) return;
        _lastFolderCheck = now;
        if (File.Exists(FilePath) || _connection is null) return;
        Log.Error($"Preferences: {FilePath} is gone from under the running game; writing what it held anew.");
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var cmd = _connection.CreateCommand())
            {
                cmd.CommandText = "VACUUM INTO $p;";
                cmd.Parameters.AddWithValue("$p", FilePath);
                cmd.ExecuteNonQuery();
            }
            CloseConnection();
            if (TryOpen(out _) is { } error) throw new IOException(error);
            Log.Warning($"Preferences: {FilePath} is back with every value it held.");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The open connection still reads and writes the file that is gone, so the run keeps its values.
            Log.Error($"Preferences: could not write {FilePath} anew ({e.Message}); this run's values will be lost at exit.");
            Failed();
        }
    }

    private T Guard<T>(string what, string key, Func<T> action, T fallback)
    {
        if (_connection is null)
        {
            // Shutdown order is not guaranteed: a destroy hook may save after the host closed the store.
            Log.Error($"Preferences: {what} of '{key}' after {FilePath} was closed; ignored.");
            return fallback;
        }
        try { return action(); }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            // A full disk fails every write of the run; the first few say why, then one line in a thousand.
            if (++_guardFailures <= 10 || _guardFailures % 1000 == 0)
                Log.Error($"Preferences: {what} of '{key}' failed in {FilePath}: {e.Message} ({_guardFailures} failures so far)");
            return fallback;
        }
    }

    public void Dispose()
    {
        lock (_gate) CloseConnection();
    }
}
