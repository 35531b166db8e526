using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Gatefall.Platform.Analytics;

/// <summary>
/// The analytics journal: every event in the SQLite file "analytics.db" of the data folder (its own
/// file, WAL). <see cref="Write"/> only appends to a bounded queue; a background writer commits the
/// queue in batches (when a batch fills or every <see cref="AnalyticsJournalOptions.FlushInterval"/>),
/// and <see cref="Flush"/> commits at once. A crash therefore loses at most the batch not yet committed.
/// </summary>
/// <remarks>
/// <see cref="Write"/> may be called from any thread and never blocks on the disk. When the queue is full
/// (the disk has stalled for a long time) new events are dropped and counted in <see cref="Dropped"/>.
/// A failed commit keeps its events for the next attempt and is reported once until a commit succeeds again.
/// The writer also prunes rows the live-ops server has answered for (see <see cref="Prune"/>); rows waiting for
/// delivery stay until they are delivered.
/// Opened with a <see cref="MainThreadQueue"/>, the writer's reports reach the log on the main thread, in frame
/// order with the rest of the game, instead of from the writer's thread.
/// </remarks>
public sealed partial class AnalyticsJournal : IAnalyticsSink, IDeliveryJournal, IDisposable
{
    public const string FileName = "analytics.db";

    private readonly AnalyticsJournalOptions _options;
    private readonly SqliteConnection _connection;
    private readonly MainThreadQueue? _mainThread;
    private readonly object _writeGate = new();
    private readonly ConcurrentQueue<AnalyticsEvent> _queue = new();
    private readonly List<AnalyticsEvent> _batch = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _writer;
    private volatile bool _stopping;
    private bool _failureReported;
    private int _overflowReported, _sinceWake;
    private volatile bool _disposed;
    private bool _closed;
    private long _dropped, _committed, _pending;

    public string Path { get; }

    /// <summary>Events dropped because the queue was full.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Events committed to the file by this journal (an event written again with its delivery id counts once).</summary>
    public long Committed => Interlocked.Read(ref _committed);

    /// <summary>Events waiting to be committed.</summary>
    public long Pending => Interlocked.Read(ref _pending);

    private AnalyticsJournal(string path, SqliteConnection connection, AnalyticsJournalOptions options, MainThreadQueue? mainThread)
    {
        Path = path;
        _mainThread = mainThread;
        _connection = connection;
        _options = options;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "analytics journal" };
        _writer.Start();
    }

    /// <summary>Opens (creating when needed) the journal in <paramref name="folder"/>; its writer reports through
    /// <paramref name="mainThread"/> when one is given.</summary>
    /// <exception cref="AnalyticsJournalException">The folder or the file cannot be used.</exception>
    public static AnalyticsJournal Open(string folder, AnalyticsJournalOptions? options = null, MainThreadQueue? mainThread = null)
    {
        options ??= new AnalyticsJournalOptions();
        string path = System.IO.Path.Combine(folder, FileName);
        SqliteConnection? connection = null;
        try
        {
            Directory.CreateDirectory(folder);
            connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = Math.Max(1, options.BusyTimeoutSeconds) }.ToString());
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=NORMAL;");
            CreateOrMigrate(connection);
            return new AnalyticsJournal(path, connection, options, mainThread);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            connection?.Dispose();
            throw new AnalyticsJournalException($"The analytics journal '{path}' cannot be opened: {e.Message}", e);
        }
    }

    /// <summary>Opens the journal, or reports once why it cannot and returns null (the game plays on without it).</summary>
    public static AnalyticsJournal? TryOpen(string folder, AnalyticsJournalOptions? options = null, MainThreadQueue? mainThread = null)
    {
        try { return Open(folder, options, mainThread); }
        catch (AnalyticsJournalException e)
        {
            Log.Warning(e.Message + " Analytics events of this run are not recorded.");
            return null;
        }
    }

    public void Write(AnalyticsEvent e)
    {
        if (_disposed || Interlocked.Increment(ref _pending) > _options.Capacity)
        {
            if (!_disposed) Interlocked.Decrement(ref _pending);
            Interlocked.Increment(ref _dropped);
            if (!_disposed && Interlocked.Exchange(ref _overflowReported, 1) == 0)
                Log.Warning($"The analytics journal queue is full ({_options.Capacity} events); new events are dropped until it drains.");
            return;
        }
        // Texts of events come from game code and the services; none may carry a secret or a home path to disk.
        _queue.Enqueue(e with
        {
            Status = Redaction.ApplyOrNull(e.Status), Id = Redaction.ApplyOrNull(e.Id), Part1 = Redaction.ApplyOrNull(e.Part1),
            Part2 = Redaction.ApplyOrNull(e.Part2), Part3 = Redaction.ApplyOrNull(e.Part3), Currency = Redaction.ApplyOrNull(e.Currency),
            ItemType = Redaction.ApplyOrNull(e.ItemType), ItemId = Redaction.ApplyOrNull(e.ItemId), AdType = Redaction.ApplyOrNull(e.AdType),
            Network = Redaction.ApplyOrNull(e.Network), Placement = Redaction.ApplyOrNull(e.Placement),
        });
        if (Interlocked.Increment(ref _sinceWake) >= _options.BatchSize)
        {
            Interlocked.Exchange(ref _sinceWake, 0);
            _wake.Set();
        }
    }

    /// <summary>Commits every queued event before returning (blocks the caller for the commit).</summary>
    public void Flush()
    {
        lock (_writeGate) CommitQueued();
    }

    private void WriterLoop()
    {
        while (!_stopping)
        {
            _wake.WaitOne(_options.FlushInterval);
            if (_stopping) break;
            lock (_writeGate) CommitQueued();
            PruneWhenDue();
        }
    }

    // Caller holds _writeGate.
    private void CommitQueued()
    {
        if (_closed) return;
        while (_queue.TryDequeue(out var e)) _batch.Add(e);
        if (_batch.Count == 0) return;
        try
        {
            BeforeCommit?.Invoke();
            Interlocked.Add(ref _committed, Insert(_batch));
            Interlocked.Add(ref _pending, -_batch.Count);
            _batch.Clear();
            Interlocked.Exchange(ref _overflowReported, 0);
            _failureReported = false;
        }
        catch (Exception e)
        {
            // Whatever the fault (a full disk, or one nobody foresaw), the writer thread must live on: an exception
            // escaping it would end the game. The events wait for the next attempt, bounded by the queue's capacity.
            if (!_failureReported)
            {
                _failureReported = true;
                string kind = e is SqliteException ? "" : e.GetType().Name + ": ";
                Report($"The analytics journal could not be written ({kind}{e.Message}); {_batch.Count} events are kept for the next attempt.");
            }
        }
    }

    /// <summary>Runs inside every commit, before the rows are written; a test makes the commit fail with it.</summary>
    internal Action? BeforeCommit { get; set; }

    // The writer thread must not touch the game; a closed queue (the runtime is gone at quit) falls back to logging here.
    private void Report(string warning)
    {
        if (_mainThread?.Post(() => Log.Warning(warning)) != true) Log.Warning(warning);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _stopping = true;
        _wake.Set();
        _writer.Join();
        lock (_writeGate)
        {
            CommitQueued();
            _disposed = true;
            _closed = true;
            _insert?.Dispose();
            _connection.Dispose();
        }
        _wake.Dispose();
    }

    private static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
