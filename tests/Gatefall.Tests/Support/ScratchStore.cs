using Gatefall.LiveOps.Storage;

namespace Gatefall.Tests.Support;

/// <summary>A store of either backend on its own, for tests below the HTTP layer; disposing it removes its data.</summary>
public sealed class ScratchStore : IDisposable
{
    private readonly string? _folder;

    public ScratchStore(StoreBackend backend)
    {
        if (backend == StoreBackend.Postgres) Store = new PostgresLiveOpsStore(SharedPostgres.Cluster.CreateDatabase());
        else
        {
            _folder = Directory.CreateTempSubdirectory("gatefall-store-").FullName;
            Store = new SqliteLiveOpsStore(Path.Combine(_folder, SqliteLiveOpsStore.FileName));
        }
    }

    public LiveOpsStore Store { get; }

    public void Dispose()
    {
        Store.Dispose();
        if (_folder is not null) try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
