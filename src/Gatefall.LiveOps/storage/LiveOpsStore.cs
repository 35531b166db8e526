using System.Data;
using System.Data.Common;

namespace Gatefall.LiveOps.Storage;

/// <summary>
/// The server's data in a SQL database: remote-configuration documents, installations, attribution and analytics
/// events. The statements are shared; a backend supplies its connections and its schema
/// (<see cref="SqliteLiveOpsStore"/> by default, <see cref="PostgresLiveOpsStore"/> with a connection string).
/// </summary>
/// <remarks>Each call opens a pooled connection of its own, so request threads never share one. Every statement
/// takes its values as typed parameters.</remarks>
public abstract partial class LiveOpsStore : IDocumentStore, IPlayerStore
{
    /// <summary>A short description for the start-up line and the admin command (never the password).</summary>
    public abstract string Describe { get; }

    /// <summary>The store <paramref name="options"/> name: PostgreSQL when a connection string is given, else the
    /// SQLite file in the data folder. The schema is created when missing.</summary>
    public static LiveOpsStore Open(LiveOpsOptions options) =>
        string.IsNullOrWhiteSpace(options.Postgres)
            ? new SqliteLiveOpsStore(Path.Combine(options.DataDir, SqliteLiveOpsStore.FileName))
            : new PostgresLiveOpsStore(options.Postgres);

    protected abstract DbConnection OpenConnection();

    /// <summary>Lets go of the pooled connections.</summary>
    public abstract void Dispose();

    private static DbCommand Command(DbConnection c, string sql, DbTransaction? tx = null)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    private static void Add(DbCommand cmd, string name, DbType type, object? value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.DbType = type;
        p.Value = value ?? DBNull.Value;
        cmd.Parameters.Add(p);
    }

    private static void AddText(DbCommand cmd, string name, string? value) => Add(cmd, name, DbType.String, value);

    private static void AddKey(DbCommand cmd, string app, string install)
    {
        AddText(cmd, "@app", app);
        AddText(cmd, "@install", install);
    }

    private static int Execute(DbConnection c, string sql, DbTransaction? tx, Action<DbCommand> bind)
    {
        using var cmd = Command(c, sql, tx);
        bind(cmd);
        return cmd.ExecuteNonQuery();
    }

    private static string? NullableText(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    private static long? NullableLong(DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetInt64(i);
}
