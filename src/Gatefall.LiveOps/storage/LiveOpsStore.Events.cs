using System.Data;
using System.Globalization;
using System.Text;
using Gatefall.LiveOps.Players;

namespace Gatefall.LiveOps.Storage;

public abstract partial class LiveOpsStore
{
    public IngestResult StoreEvents(string app, string install, IReadOnlyList<PlayerEvent> events, long nowMs)
    {
        using var c = OpenConnection();
        using var tx = c.BeginTransaction();
        Execute(c, SeeInstall, tx, cmd => { AddKey(cmd, app, install); Add(cmd, "@now", DbType.Int64, nowMs); });
        int stored = 0;
        // One statement per batch: a single round trip however many events it holds; the unique key turns a
        // retried event into a row that is not inserted, which the affected-row count leaves out.
        if (events.Count > 0)
        {
            using var cmd = Command(c, InsertSql(events.Count), tx);
            AddKey(cmd, app, install);
            for (int row = 0; row < events.Count; row++)
                for (int col = 0; col < EventColumns.All.Count; col++)
                {
                    var column = EventColumns.All[col];
                    Add(cmd, $"@p{row}_{col}", column.Type, column.Value(events[row]));
                }
            stored = cmd.ExecuteNonQuery();
        }
        tx.Commit();
        return new IngestResult(stored, events.Count - stored);
    }

    public EventPage ReadEvents(string app, long after, int limit)
    {
        using var c = OpenConnection();
        using var cmd = Command(c, $"SELECT seq, install, {EventColumns.Names} FROM events WHERE app = @app AND seq > @after ORDER BY seq LIMIT @limit;");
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

    private static string InsertSql(int rows)
    {
        var sql = new StringBuilder($"INSERT INTO events (app, install, {EventColumns.Names}) VALUES ");
        for (int row = 0; row < rows; row++)
        {
            sql.Append(row == 0 ? "(@app, @install" : ", (@app, @install");
            for (int col = 0; col < EventColumns.All.Count; col++)
                sql.Append(CultureInfo.InvariantCulture, $", @p{row}_{col}");
            sql.Append(')');
        }
        return sql.Append(" ON CONFLICT (app, install, event_id) DO NOTHING;").ToString();
    }
}
