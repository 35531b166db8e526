using Microsoft.Data.Sqlite;

namespace Gatefall.Platform.Analytics;

public sealed partial class AnalyticsJournal
{
    /// <summary>Rows one delete takes out; the journal's lock is let go between them, so a flush never waits long.</summary>
    private const int PruneChunk = 2000;

    private long _nextPruneTicks;

    /// <summary>
    /// Deletes rows the live-ops server has already answered for (delivered or refused) that the journal no longer needs
    /// to keep: those whose event is older than <see cref="AnalyticsJournalOptions.KeepDeliveredFor"/> before
    /// <paramref name="now"/>, and those beyond the newest <see cref="AnalyticsJournalOptions.KeepDeliveredRows"/> of
    /// them, so the stricter bound wins. A row still waiting for delivery is never deleted, however old.
    /// </summary>
    /// <remarks>Any thread; the journal's writer calls it every <see cref="AnalyticsJournalOptions.PruneInterval"/>.
    /// Freed pages stay in the file and take later events. Returns the rows deleted.</remarks>
    public long Prune(DateTimeOffset now)
    {
        long cutoffMs = (now - _options.KeepDeliveredFor).ToUnixTimeMilliseconds();
        long rowCut;
        lock (_writeGate)
        {
            if (_closed) return 0;
            // The newest delivered row past the row bound: it and every older delivered row go.
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "SELECT seq FROM events WHERE delivered IN (1, 2) ORDER BY seq DESC LIMIT 1 OFFSET $keep;";
            cmd.Parameters.AddWithValue("$keep", Math.Max(0, _options.KeepDeliveredRows));
            rowCut = cmd.ExecuteScalar() is long seq ? seq : 0;
        }
        long deleted = 0;
        while (!_stopping)
        {
            int n;
            lock (_writeGate)
            {
                if (_closed) break;
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = """
                    DELETE FROM events WHERE seq IN (
                        SELECT seq FROM events WHERE delivered IN (1, 2) AND (ts_ms < $cutoff OR seq <= $rowCut) ORDER BY seq LIMIT $chunk);
                    """;
                cmd.Parameters.AddWithValue("$cutoff", cutoffMs);
                cmd.Parameters.AddWithValue("$rowCut", rowCut);
                cmd.Parameters.AddWithValue("$chunk", PruneChunk);
                n = cmd.ExecuteNonQuery();
            }
            deleted += n;
            if (n < PruneChunk) break;
        }
        return deleted;
    }

    // Writer thread: the first prune comes with the first wake after opening, later ones every PruneInterval.
    private void PruneWhenDue()
    {
        long nowTicks = Environment.TickCount64;
        if (nowTicks < _nextPruneTicks) return;
        _nextPruneTicks = nowTicks + (long)_options.PruneInterval.TotalMilliseconds;
        try { Prune(DateTimeOffset.UtcNow); }
        catch (Exception e)
        {
            // Nothing is lost when a prune fails: the rows stay and the next one tries again. Whatever the fault, it must
            // not escape the writer thread, which would end the game.
            string kind = e is SqliteException ? "" : e.GetType().Name + ": ";
            Report($"Delivered analytics events could not be pruned from the journal ({kind}{e.Message}); trying again later.");
        }
    }
}
