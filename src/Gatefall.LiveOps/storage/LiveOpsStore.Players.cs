/*
 * Records installations with their attribution data, connects and activations, and gathers them
 * into one InstallRecord. DeepLink, Connect and Activate first run SeeInstall so that the installs
 * row exists, while SetAttribution writes only the attribution table. Methods with several writes
 * wrap them in a transaction, so a failure before the commit leaves none of them behind.
 */
using System.Data;
using System.Data.Common;
using Gatefall.LiveOps.Players;

namespace Gatefall.LiveOps.Storage;

public abstract partial class LiveOpsStore
{
    /// <summary>
    /// DO NOTHING makes this repeatable: a later call leaves the earlier first_seen_ms untouched.
    /// StoreEvents runs it too, so sending events also counts as being seen.
    /// </summary>
    private const string SeeInstall = "INSERT INTO installs (app, install, first_seen_ms) VALUES (@app, @install, @now) ON CONFLICT (app, install) DO NOTHING;";

    public IReadOnlyDictionary<string, string> DeepLink(string app, string install, long nowMs)
    {
        using var c = OpenConnection();
        Execute(c, SeeInstall, null, cmd => { AddKey(cmd, app, install); Add(cmd, "@now", DbType.Int64, nowMs); });
        return ReadAttribution(c, app, install);
    }

    public void SetAttribution(string app, string install, IReadOnlyDictionary<string, string> data)
    {
        using var c = OpenConnection();
        using var tx = c.BeginTransaction();
        // Clearing first drops old keys that the new data lacks, and an empty data set simply
        // removes the seed. The shared transaction means a failed insert brings the old rows back.
        Execute(c, "DELETE FROM attribution WHERE app = @app AND install = @install;", tx, cmd => AddKey(cmd, app, install));
        foreach (var (key, value) in data)
            Execute(c, "INSERT INTO attribution (app, install, key, value) VALUES (@app, @install, @key, @value);", tx, cmd =>
            {
                AddKey(cmd, app, install);
                AddText(cmd, "@key", key);
                AddText(cmd, "@value", value);
            });
        tx.Commit();
    }

    public void Connect(string app, string install, string? store, long nowMs)
    {
        using var c = OpenConnection();
        using var tx = c.BeginTransaction();
        Execute(c, SeeInstall, tx, cmd => { AddKey(cmd, app, install); Add(cmd, "@now", DbType.Int64, nowMs); });
        // The IS NULL condition keeps the first connect. After one at 1000 with store "a", another
        // at 2000 with store "b" matches no row and changes nothing. The update also relies on
        // SeeInstall having created the row.
        Execute(c, "UPDATE installs SET connected_ms = @now, store = @store WHERE app = @app AND install = @install AND connected_ms IS NULL;", tx, cmd =>
        {
            AddKey(cmd, app, install);
            Add(cmd, "@now", DbType.Int64, nowMs);
            AddText(cmd, "@store", store);
        });
        tx.Commit();
    }

    public void Activate(string app, string install, string? appId, long nowMs)
    {
        using var c = OpenConnection();
        using var tx = c.BeginTransaction();
        Execute(c, SeeInstall, tx, cmd => { AddKey(cmd, app, install); Add(cmd, "@now", DbType.Int64, nowMs); });
        // A plain insert with no conflict clause: repeating a call adds another row.
        Execute(c, "INSERT INTO activations (app, install, app_id, at_ms) VALUES (@app, @install, @appId, @now);", tx, cmd =>
        {
            AddKey(cmd, app, install);
            AddText(cmd, "@appId", appId);
            Add(cmd, "@now", DbType.Int64, nowMs);
        });
        tx.Commit();
    }

    public InstallRecord? Install(string app, string install)
    {
        using var c = OpenConnection();
        long? firstSeen = null, connected = null;
        string? store = null;
        // Tells a missing installs row from one whose columns are null, which the three values
        // alone cannot do.
        bool known = false;
        // The braces dispose the command and its reader before the next query uses the same
        // connection; some ADO.NET providers allow only one open reader per connection.
        using (var cmd = Command(c, "SELECT first_seen_ms, connected_ms, store FROM installs WHERE app = @app AND install = @install;"))
        {
            AddKey(cmd, app, install);
            using var r = cmd.ExecuteReader();
            if (r.Read()) { known = true; firstSeen = NullableLong(r, 0); connected = NullableLong(r, 1); store = NullableText(r, 2); }
        }
        var attribution = ReadAttribution(c, app, install);
        var activations = new List<Activation>();
        using (var cmd = Command(c, "SELECT at_ms, app_id FROM activations WHERE app = @app AND install = @install ORDER BY seq;"))
        {
            AddKey(cmd, app, install);
            using var r = cmd.ExecuteReader();
            while (r.Read()) activations.Add(new Activation(r.GetInt64(0), NullableText(r, 1)));
        }
        long events;
        using (var cmd = Command(c, "SELECT COUNT(*) FROM events WHERE app = @app AND install = @install;"))
        {
            AddKey(cmd, app, install);
            // Convert accepts whichever integer type the provider returns for COUNT, where a
            // direct unboxing cast would need the exact type.
            events = Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        // An installation that was only seeded has no installs row but does have attribution, so
        // it yields a record with a null first-seen time. Activations need no test here because
        // Activate creates the installs row in the same transaction.
        if (!known && attribution.Count == 0 && events == 0) return null;
        return new InstallRecord(install, firstSeen, connected, store, attribution, activations, events);
    }

    private static Dictionary<string, string> ReadAttribution(DbConnection c, string app, string install)
    {
        using var cmd = Command(c, "SELECT key, value FROM attribution WHERE app = @app AND install = @install ORDER BY key;");
        AddKey(cmd, app, install);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        using var r = cmd.ExecuteReader();
        while (r.Read()) map[r.GetString(0)] = r.GetString(1);
        return map;
    }
}
