using Microsoft.Data.Sqlite;

namespace Gatefall.Platform.Analytics;

/// <summary>What the live-ops server made of a journal event.</summary>
public enum DeliveryMark { Waiting = 0, Delivered = 1, Refused = 2 }

/// <summary>A committed journal event that waits for delivery: its row and the event (with its delivery id).</summary>
public readonly record struct JournalEntry(long Seq, AnalyticsEvent Event);

public sealed partial class AnalyticsJournal
{
    /// <summary>The oldest committed events not yet delivered nor refused, at most <paramref name="limit"/>.</summary>
    /// <remarks>Any thread (the sender's); waits for a commit in progress. Events still in the queue are not seen.
    /// A row this build cannot read (a kind written by a newer build) is passed over and left waiting, as the report
    /// leaves it out: it never takes the place of a readable event behind it, however many such rows lead the journal.</remarks>
    public List<JournalEntry> ReadWaiting(int limit)
    {
        var list = new List<JournalEntry>();
        lock (_writeGate)
        {
            if (_closed || limit <= 0) return list;
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = $"SELECT seq, {Columns} FROM events WHERE delivered = 0 ORDER BY seq;";
            using var r = cmd.ExecuteReader();
            while (list.Count < limit && r.Read())
            {
                if (ReadEvent(r, 1) is { } e) list.Add(new JournalEntry(r.GetInt64(0), e));
            }
        }
        return list;
    }

    /// <summary>Marks the rows <paramref name="seqs"/> in one transaction.</summary>
    /// <remarks>Any thread. Returns false when the journal is closed or the file refused the write (the rows stay
    /// waiting and are sent again: the server stores an id once).</remarks>
    public bool Mark(IReadOnlyList<long> seqs, DeliveryMark mark)
    {
        lock (_writeGate)
        {
            if (_closed) return false;
            try
            {
                using var tx = _connection.BeginTransaction();
                using var cmd = _connection.CreateCommand();
                cmd.Transaction = tx;
                cmd.CommandText = "UPDATE events SET delivered = $m WHERE seq = $s;";
                cmd.Parameters.AddWithValue("$m", (int)mark);
                var seq = cmd.Parameters.Add("$s", SqliteType.Integer);
                foreach (var s in seqs)
                {
                    seq.Value = s;
                    cmd.ExecuteNonQuery();
                }
                tx.Commit();
                return true;
            }
            catch (SqliteException) { return false; }
        }
    }

    /// <summary>Committed events by delivery mark (for tests, reports and the sender's counters).</summary>
    public long Count(DeliveryMark mark)
    {
        lock (_writeGate)
        {
            if (_closed) return 0;
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM events WHERE delivered = $m;";
            cmd.Parameters.AddWithValue("$m", (int)mark);
            return Convert.ToInt64(cmd.ExecuteScalar());
        }
    }
}
