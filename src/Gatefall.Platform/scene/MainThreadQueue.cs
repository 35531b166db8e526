namespace Gatefall.Platform;

/// <summary>
/// Work handed to the main thread: any thread posts an action, the runtime's frame loop runs it on the
/// main thread at one fixed point of the next frame (right after the clocks advance and the systems'
/// BeginFrame, before pending Starts). This is how an answer that arrives off the frame (a file read, a
/// network reply, the analytics journal's writer) reaches the scene.
/// </summary>
/// <remarks>
/// <para><see cref="Post"/> and <see cref="Deliver{T}"/> may be called from any thread. Every posted action runs
/// exactly once, on the main thread, in the order it was posted (so in order per posting thread). Actions posted
/// while the queue is draining, by the drained actions themselves included, run in the next frame: an action that
/// posts itself again cannot hold a frame up.</para>
/// <para>A thread other than the main one has no <see cref="Runtime.Current"/>: read <see cref="Runtime.MainThread"/>
/// on the main thread and hand the queue to the worker.</para>
/// <para>An action that throws is logged as an error (and rethrown when <see cref="Runtime.RethrowHookExceptions"/>
/// is set, as hooks are); the actions after it stay queued and run, the rest of this drain or the next.</para>
/// <para>Once the runtime is disposed the queue is closed: <see cref="Post"/> does nothing and returns false (a worker
/// finishing during shutdown needs no guard of its own), and actions still waiting are dropped unrun.</para>
/// </remarks>
public sealed class MainThreadQueue
{
    private readonly object _gate = new();
    private readonly Runtime _runtime;
    private List<Action> _waiting = new();
    private List<Action> _running = new();
    private bool _closed;

    internal MainThreadQueue(Runtime runtime) => _runtime = runtime;

    /// <summary>Actions posted and not yet run.</summary>
    public int Count
    {
        get { lock (_gate) return _waiting.Count; }
    }

    /// <summary>False once the runtime has been disposed.</summary>
    public bool IsOpen
    {
        get { lock (_gate) return !_closed; }
    }

    /// <summary>Queues <paramref name="work"/> to run on the main thread at the queue's point of the next frame.</summary>
    /// <returns>False, and nothing is queued, when the runtime has been disposed.</returns>
    public bool Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate)
        {
            if (_closed) return false;
            _waiting.Add(work);
            return true;
        }
    }

    /// <summary>
    /// When <paramref name="task"/> completes (on whatever thread), hands its result to <paramref name="onResult"/>
    /// on the main thread, or its failure to <paramref name="onError"/> there. Without <paramref name="onError"/> a
    /// failure is logged as a warning naming <paramref name="what"/>. A cancelled task counts as a failure with an
    /// <see cref="OperationCanceledException"/>.
    /// </summary>
    public void Deliver<T>(Task<T> task, Action<T> onResult, Action<Exception>? onError = null, string what = "background work")
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(onResult);
        task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                var result = t.Result;
                Post(() => onResult(result));
            }
            else PostFailure(Failure(t), onError, what);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>As <see cref="Deliver{T}"/> for a task without a result: <paramref name="onDone"/> runs on the main thread.</summary>
    public void Deliver(Task task, Action onDone, Action<Exception>? onError = null, string what = "background work")
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(onDone);
        task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) Post(onDone);
            else PostFailure(Failure(t), onError, what);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static Exception Failure(Task t) =>
        t.IsCanceled ? new OperationCanceledException("The task was cancelled.")
        : t.Exception!.InnerExceptions.Count == 1 ? t.Exception.InnerExceptions[0] : t.Exception;

    private void PostFailure(Exception e, Action<Exception>? onError, string what)
    {
        if (onError is not null) Post(() => onError(e));
        else Post(() => Log.Warning($"{what} failed: {e.Message}"));
    }

    /// <summary>Runs what was posted before this call; the frame loop calls it once per frame.</summary>
    internal void Drain()
    {
        lock (_gate)
        {
            if (_waiting.Count == 0) return;
            (_waiting, _running) = (_running, _waiting);
        }
        int i = 0;
        try
        {
            for (; i < _running.Count; i++)
            {
                var work = _running[i];
                try { work(); }
                catch (Exception e)
                {
                    Log.Error($"Work posted to the main thread threw: {e}");
                    if (_runtime.RethrowHookExceptions) { i++; throw; }
                }
            }
        }
        finally
        {
            // Rethrown mid-drain: the actions not yet run go back ahead of anything posted since, keeping the order.
            if (i < _running.Count)
            {
                lock (_gate) _waiting.InsertRange(0, _running.GetRange(i, _running.Count - i));
            }
            _running.Clear();
        }
    }

    /// <summary>Refuses further posts and drops what waits (the runtime is being disposed).</summary>
    internal void Close()
    {
        lock (_gate)
        {
            _closed = true;
            _waiting.Clear();
        }
    }
}
