/*
 * Keeps the documents table, one row per app and key, behind four short operations. Each opens its
 * own connection and runs a single parameterized statement, so they share no state here and need
 * no call order.
 */
using System.Data.Common;

namespace Gatefall.LiveOps.Storage;

public abstract partial class LiveOpsStore
{
    public IReadOnlyDictionary<string, string> All(string app)
    {
        using var c = OpenConnection();
        using var cmd = Command(c, "SELECT key, text FROM documents WHERE app = @app ORDER BY key;");
        AddText(cmd, "@app", app);
        // Ordinal comparison keeps keys that differ only in case as separate entries.
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        using var r = cmd.ExecuteReader();
        while (r.Read()) map[r.GetString(0)] = r.GetString(1);
        return map;
    }

    public string? Get(string app, string key)
    {
        using var c = OpenConnection();
        using var cmd = Command(c, "SELECT text FROM documents WHERE app = @app AND key = @key;");
        AddText(cmd, "@app", app);
        AddText(cmd, "@key", key);
        // With no matching row ExecuteScalar gives null, which the cast passes on; a stored empty
        // text still comes back as "".
        return cmd.ExecuteScalar() as string;
    }

    public void Set(string app, string key, string text)
    {
        using var c = OpenConnection();
        // Insert and replace are one statement, so two writers of the same key cannot both find it
        // missing and collide; the later write wins.
        Execute(c, """
            INSERT INTO documents (app, key, text, updated_utc) VALUES (@app, @key, @text, @now)
            ON CONFLICT (app, key) DO UPDATE SET text = excluded.text, updated_utc = excluded.updated_utc;
            """, null, cmd =>
        {
            AddText(cmd, "@app", app);
            AddText(cmd, "@key", key);
            AddText(cmd, "@text", text);
            AddText(cmd, "@now", DateTime.UtcNow.ToString("O"));
        });
    }

    public bool Delete(string app, string key)
    {
        using var c = OpenConnection();
        // The affected row count is 1 or 0 here, since app and key identify one row.
        return Execute(c, "DELETE FROM documents WHERE app = @app AND key = @key;", null, cmd =>
        {
            AddText(cmd, "@app", app);
            AddText(cmd, "@key", key);
        }) > 0;
    }
}
