using System.Data;
using System.Data.Common;
using Gatefall.LiveOps.Players;

namespace Gatefall.LiveOps.Storage;

public abstract partial class LiveOpsStore
{
    public IngestResult StoreEvents(string app, string install, IReadOnlyList<PlayerEvent> events, long nowMs)
    {
        using var gate = EnterBatchWrite();
        using var c = OpenConnection();
        using var tx = c.BeginTransaction();
        Execute(c, SeeInstall, tx, cmd => { AddKey(cmd, app, install); Add(cmd, "@now", DbType.Int64, nowMs); });
        int stored = events.Count == 0 ? 0 : InsertEvents(c, tx, app, install, events);
        tx.Commit();
        return new IngestResult(stored, events.Count - stored);
    }

    /// <summary>Held around each batch's transaction; none by default (the database orders concurrent writers).</summary>
    protected virtual IDisposable? EnterBatchWrite() => null;

    /// <summary>Inserts the events inside <paramref name="tx"/>, skipping those already stored (the unique key on
    /// app, installation and event id); returns how many were new.</summary>
    protected abstract int InsertEvents(DbConnection c, DbTransaction tx, string app, string install, IReadOnlyList<PlayerEvent> events);

    /// <summary>Pages by the row sequence, which is commit order where writers take turns (SQLite).</summary>
    public virtual EventPage ReadEvents(string app, long after, int limit) =>
        ReadPage($"SELECT seq, install, {EventColumns.Names} FROM events WHERE app = @app AND seq > @after ORDER BY seq LIMIT @limit;", app, after, limit);

    /// <summary>Runs a page query whose first column is the cursor and whose next ones are the installation and the
    /// event's columns (parameters @app, @after, @limit, and what <paramref name="bind"/> adds).</summary>
    protected EventPage ReadPage(string sql, string app, long after, int limit, Action<DbCommand>? bind = null)
    {
        using var c = OpenConnection();
        using var cmd = Command(c, sql);
        bind?.Invoke(cmd);
        AddText(cmd, "@app", app);
        Add(cmd, "@after", DbType.Int64, after);
        Add(cmd, "@limit", DbType.Int32, limit);
        var list = new List<PlayerEvent>();
        long next = after;
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            next = r.GetInt64(0);
            list.Add(EventColumns.Read(r, r.GetString(1), 2));
        }
        return new EventPage(list, next);
    }
}
