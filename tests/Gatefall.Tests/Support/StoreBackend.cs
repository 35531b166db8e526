using System.Reflection;
using Gatefall.LiveOps.Storage;
using Xunit.Sdk;

namespace Gatefall.Tests.Support;

/// <summary>Where a live-ops test keeps the server's data.</summary>
public enum StoreBackend { Sqlite, Postgres }

/// <summary>
/// The SQLite row of a theory over both stores. A theory over both carries this and <see cref="PostgresStoreAttribute"/>:
/// SQLite always runs, PostgreSQL runs in the shared throwaway cluster and is skipped with the reason (printed by
/// the runner) when this machine cannot start one.
/// </summary>
public sealed class SqliteStoreAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreBackend.Sqlite]];
}

/// <summary>The PostgreSQL row of a theory over both stores; see <see cref="SqliteStoreAttribute"/>.</summary>
public sealed class PostgresStoreAttribute : DataAttribute
{
    public PostgresStoreAttribute()
    {
        if (TemporaryPostgres.Unavailable is { } reason) Skip = "PostgreSQL: " + reason;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreBackend.Postgres]];
}
