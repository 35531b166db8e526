using Gatefall.LiveOps.Players;
using Gatefall.LiveOps.Storage;
using Gatefall.Tests.Behaviour;
using Gatefall.Tests.Support;
using Npgsql;

namespace Gatefall.Tests.Robustness;

/// <summary>On PostgreSQL batches commit side by side, so a batch that took the lower row numbers may commit after
/// one that took higher ones; paging through the export while that happens must still hand out every event.</summary>
public sealed class LiveOpsExportOrderTests
{
    [Theory]
    [PostgresStore]
    public void A_batch_committing_after_a_later_one_is_not_passed_over_by_the_export_cursor(StoreBackend backend)
    {
        Assert.Equal(StoreBackend.Postgres, backend);
        string connection = SharedPostgres.Cluster.CreateDatabase();
        using var store = new PostgresLiveOpsStore(connection) { HorizonWait = TimeSpan.FromMilliseconds(50) };

        // The slow batch inserts first (lower row numbers) and stays open while a second batch commits.
        using var slow = new NpgsqlConnection(connection);
        slow.Open();
        var open = slow.BeginTransaction();
        using (var insert = new NpgsqlCommand(
            "INSERT INTO events (app, install, event_id, timestamp_ms, session, build, kind) VALUES ('gatefall', @i, 'slow', 1, 's', 'b', 'Design');", slow, open))
        {
            insert.Parameters.AddWithValue("i", TestInstalls.A);
            insert.ExecuteNonQuery();
        }
        store.StoreEvents("gatefall", TestInstalls.B, [LiveOpsStoreTests.Event("fast")], 2);

        var seen = new List<PlayerEvent>();
        var during = store.ReadEvents("gatefall", 0, 100);
        seen.AddRange(during.Events);
        open.Commit();
        long cursor = during.Next;
        for (int pages = 0; pages < 5; pages++)
        {
            var page = store.ReadEvents("gatefall", cursor, 100);
            if (page.Events.Count == 0) break;
            seen.AddRange(page.Events);
            cursor = page.Next;
        }

        Assert.Equal(["fast", "slow"], seen.Select(e => e.EventId).Order());
    }
}
