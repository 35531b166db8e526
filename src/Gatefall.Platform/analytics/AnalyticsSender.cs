using System.Diagnostics;
using Gatefall.Platform.LiveOps;

namespace Gatefall.Platform.Analytics;

/// <summary>
/// Delivers the analytics journal to the live-ops server: committed events not yet delivered are posted in order, in
/// gzip JSON batches, from a background task; a batch is marked delivered only after the server's 200 (its rows are
/// committed there by then). A failure (no connection, a timeout, a 5xx, any other answer but 400 and 413) sends the
/// same batch again after a back-off that doubles up to a limit; a 400 or a 413 splits the batch in halves until the
/// single events at fault are found, and marks those refused (kept in the journal, never sent again), logging the fault.
/// </summary>
/// <remarks>
/// <para>Nothing runs on the frame path: the sender reads and marks the journal under the journal's own lock on its
/// thread, and posts only its log lines to the main-thread queue. An event sent whose acknowledgement is lost (the
/// game killed, the server restarted) is sent again with the same id and the server stores it once.</para>
/// <para>Nothing but disposing ends the task. Any other fault (the journal busy or failing, a fault in the HTTP stack)
/// is logged once per kind of exception and outage, backed off like a failed POST and tried again; an event that cannot be written
/// as JSON at all is marked refused like one the server refuses, so it never holds up the events behind it.</para>
/// <para>Create after the journal and dispose before it; disposing stops the task (a POST in flight is cancelled and its
/// batch waits for the next run).</para>
/// </remarks>
public sealed partial class AnalyticsSender : IDisposable
{
    private readonly IDeliveryJournal _journal;
    private readonly LiveOpsEndpoint _endpoint;
    private readonly AnalyticsSenderOptions _options;
    private readonly MainThreadQueue? _mainThread;
    private readonly HttpClient _http;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Task _loop;
    private long _delivered, _batches, _failures, _refused, _senderTicks, _posts;
    private string _lastFailure = "";
    private bool _disposed;

    public AnalyticsSender(AnalyticsJournal journal, LiveOpsEndpoint endpoint, AnalyticsSenderOptions? options = null, MainThreadQueue? mainThread = null)
        : this((IDeliveryJournal)journal, endpoint, options, mainThread, transport: null)
    {
    }

    /// <summary>As the public constructor, over any journal and, when <paramref name="transport"/> is given, over that
    /// handler instead of the sockets handler (the tests' faulty ones).</summary>
    internal AnalyticsSender(IDeliveryJournal journal, LiveOpsEndpoint endpoint, AnalyticsSenderOptions? options, MainThreadQueue? mainThread,
        HttpMessageHandler? transport)
    {
        _journal = journal ?? throw new ArgumentNullException(nameof(journal));
        _endpoint = endpoint ?? throw new ArgumentNullException(nameof(endpoint));
        _options = options ?? new AnalyticsSenderOptions();
        _mainThread = mainThread;
        var handler = transport is null ? TransportFailureHandler.Sockets(_options.Timeout) : new TransportFailureHandler(transport);
        _http = new HttpClient(handler) { Timeout = _options.Timeout };
        _loop = Task.Run(LoopAsync);
    }

    public AnalyticsSenderStats Stats => new(Interlocked.Read(ref _delivered), Interlocked.Read(ref _batches),
        Interlocked.Read(ref _failures), Interlocked.Read(ref _refused), TimeSpan.FromTicks(Interlocked.Read(ref _senderTicks)),
        Interlocked.Read(ref _posts));

    /// <summary>Looks for committed events now instead of at the next idle interval (any thread).</summary>
    public void Wake()
    {
        if (_wake.CurrentCount == 0) _wake.Release();
    }

    private async Task LoopAsync()
    {
        var token = _stop.Token;
        int failures = 0;
        while (!token.IsCancellationRequested)
        {
            TimeSpan wait;
            var clock = Stopwatch.StartNew();
            try
            {
                var batch = _journal.ReadWaiting(_options.BatchSize);
                if (batch.Count == 0) wait = _options.IdleInterval;
                else if (await SendAsync(batch, token).ConfigureAwait(false))
                {
                    if (failures > 0)
                    {
                        Report($"Analytics delivery to {_endpoint.Server} works again after {failures} failed attempts.", warning: false);
                        ForgetFaults();
                    }
                    failures = 0;
                    wait = TimeSpan.Zero;
                }
                else
                {
                    // One line per outage, not one per attempt.
                    if (failures == 0) Report($"Analytics delivery to {_endpoint.Server} failed ({_lastFailure}); the events wait in the journal and are sent again later.");
                    wait = Backoff(++failures);
                }
            }
            // Once disposing has begun, whatever fails is the stop's doing (the client or the journal closing).
            catch (Exception) when (token.IsCancellationRequested) { break; }
            catch (Exception e)
            {
                // Whatever it was (the journal busy or failing, a fault in the HTTP stack), the events stay waiting in
                // the journal: say so once per kind of fault in an outage and try again later, never stop delivering.
                Interlocked.Increment(ref _failures);
                ReportFault(e);
                wait = Backoff(++failures);
            }
            finally { Interlocked.Add(ref _senderTicks, clock.Elapsed.Ticks); }
            if (wait > TimeSpan.Zero)
            {
                try { await _wake.WaitAsync(wait, token).ConfigureAwait(false); }
                catch (OperationCanceledException) { break; }
            }
        }
    }

    private TimeSpan Backoff(int failures)
    {
        double doubled = _options.MinBackoff.TotalMilliseconds * Math.Pow(2, Math.Min(failures - 1, 30));
        double ms = Math.Min(_options.MaxBackoff.TotalMilliseconds, doubled);
        // Many games losing the server together must not come back all in the same second.
        return TimeSpan.FromMilliseconds(ms * (0.5 + Random.Shared.NextDouble() * 0.5));
    }

    private void Report(string line, bool warning = true)
    {
        Interlocked.Increment(ref _posts);
        Action write = warning ? () => Log.Warning(line) : () => Log.Info(line);
        if (_mainThread?.Post(write) != true) write();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Cancel();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        _http.Dispose();
        _stop.Dispose();
    }
}
