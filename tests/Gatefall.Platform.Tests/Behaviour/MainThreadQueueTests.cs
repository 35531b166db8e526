/*
 * Checks the runtime's main-thread queue, through which other threads hand work to the frame loop.
 * Post may be called from any thread and returns whether the item was accepted; a frame then runs
 * the waiting items after the systems' BeginFrame and before pending Start hooks. Deliver builds
 * on this for tasks, bringing the result or the fault to a handler on the main thread. The tests
 * also cover what happens when an item posts again, when one throws, and when the runtime is
 * disposed.
 */
using Gatefall.Platform.Analytics;

namespace Gatefall.Platform.Tests.Behaviour;

public sealed class MainThreadQueueTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly Runtime _rt = new(new ManualClock());
    private readonly MemoryLogSink _log = new();

    public MainThreadQueueTests() => Log.AddSink(_log);

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _rt.Dispose();
    }

    [Fact]
    public void Work_posted_from_many_threads_at_once_runs_once_each_in_order_per_thread_on_the_main_thread()
    {
        // Makes 16000 items in all, enough for posting and draining to overlap.
        const int threads = 8, perThread = 2000;
        int mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Poster, int Index, int RanOn)>();
        var queue = _rt.MainThread;
        int refused = 0;
        // Holds all posters back until every thread has been started, so that they compete with
        // each other.
        using var go = new ManualResetEventSlim(false);
        var posters = Enumerable.Range(0, threads).Select(p => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < perThread; i++)
            {
                // The loop variable is shared by all closures of the loop, so each item needs its
                // own copy; otherwise it would log whatever value i has when it runs.
                int index = i;
                // The list needs no lock because the items all run on the main thread. The refusal
                // counter is changed on the posting threads and does need an atomic increment.
                if (!queue.Post(() => seen.Add((p, index, Environment.CurrentManagedThreadId)))) Interlocked.Increment(ref refused);
            }
        })).ToArray();
        foreach (var t in posters) t.Start();
        go.Set();
        // The main thread keeps running frames while the posters post, so drains interleave with posting.
        while (posters.Any(t => t.IsAlive)) _rt.Frame(Dt);
        foreach (var t in posters) t.Join();
        // Items posted after the last drain in the loop are still waiting; with all posters ended,
        // one more frame takes the rest.
        _rt.Frame(Dt);

        Assert.Equal(0, refused);
        Assert.Equal(threads * perThread, seen.Count);
        Assert.All(seen, s => Assert.Equal(mainThread, s.RanOn));
        // Order is promised only within one poster. Items of different threads may interleave in
        // any way.
        for (int p = 0; p < threads; p++)
            Assert.Equal(Enumerable.Range(0, perThread), seen.Where(s => s.Poster == p).Select(s => s.Index));
        Assert.Equal(0, queue.Count);
    }

    private sealed class Probe(List<string> log) : IRuntimeSystem
    {
        public void BeginFrame() => log.Add("begin frame");
    }

    private sealed class Starter : Platform.Behaviour
    {
        /// <summary>
        /// Set right after AddComponent, which is early enough because Start and Update run only
        /// within a frame.
        /// </summary>
        public List<string>? Log;
        protected internal override void Start() => Log!.Add("start");
        protected internal override void Update() => Log!.Add("update");
    }

    [Fact]
    public void Posted_work_runs_after_begin_frame_and_before_pending_starts_of_the_same_frame()
    {
        var log = new List<string>();
        _rt.AddSystem(new Probe(log));
        _rt.MainThread.Post(() =>
        {
            log.Add("posted");
            // An object made by posted work is in time for the same frame's Start and Update, as
            // the expected list shows.
            new GameObject("made by posted work").AddComponent<Starter>().Log = log;
        });
        _rt.Frame(Dt);
        Assert.Equal(["begin frame", "posted", "start", "update"], log);
    }

    [Fact]
    public void Work_that_posts_itself_again_runs_once_per_frame_and_the_frame_goes_on()
    {
        int runs = 0;
        void Again()
        {
            runs++;
            // Posts while the queue is being drained. The new item must wait for the next frame,
            // or the drain would never end.
            _rt.MainThread.Post(Again);
        }
        _rt.MainThread.Post(Again);
        var updates = new List<string>();
        new GameObject("ticker").AddComponent<Starter>().Log = updates;

        _rt.RunFrames(3, Dt);

        Assert.Equal(3, runs);
        Assert.Equal(3, updates.Count(u => u == "update"));
        // The third run posted once more, and that item is still waiting for a fourth frame.
        Assert.Equal(1, _rt.MainThread.Count);
    }

    [Fact]
    public void A_throwing_item_is_logged_and_the_items_after_it_still_run_in_the_same_frame()
    {
        var ran = new List<int>();
        _rt.MainThread.Post(() => ran.Add(1));
        _rt.MainThread.Post(() => throw new InvalidOperationException("posted fault 41"));
        _rt.MainThread.Post(() => ran.Add(3));

        _rt.Frame(Dt);

        Assert.Equal([1, 3], ran);
        // The fault must be logged exactly once, not passed over in silence.
        Assert.Single(_log.Lines, l => l.Contains("posted fault 41", StringComparison.Ordinal));
    }

    [Fact]
    public void Rethrown_the_fault_leaves_the_items_after_it_queued_ahead_of_later_posts()
    {
        // Turns on rethrowing, which the constructor leaves off here, so the fault leaves Frame
        // after being logged.
        _rt.RethrowHookExceptions = true;
        var ran = new List<int>();
        _rt.MainThread.Post(() => ran.Add(1));
        _rt.MainThread.Post(() => throw new InvalidOperationException("posted fault 42"));
        _rt.MainThread.Post(() => ran.Add(3));

        var e = Assert.Throws<InvalidOperationException>(() => _rt.Frame(Dt));
        Assert.Equal("posted fault 42", e.Message);
        // The frame stopped at the second item. The third has not run, but it must not be lost
        // either.
        Assert.Equal([1], ran);
        Assert.Single(_log.Lines, l => l.Contains("posted fault 42", StringComparison.Ordinal));

        _rt.MainThread.Post(() => ran.Add(4));
        _rt.Frame(Dt);
        // The leftover item 3 runs ahead of 4, which was posted after the fault, and the throwing
        // item does not run again.
        Assert.Equal([1, 3, 4], ran);
    }

    [Fact]
    public void After_the_runtime_is_disposed_posting_is_refused_and_waiting_work_never_runs()
    {
        var rt = new Runtime(new ManualClock());
        var queue = rt.MainThread;
        bool ran = false;
        Assert.True(queue.Post(() => ran = true));
        rt.Dispose();

        Assert.False(queue.IsOpen);
        Assert.False(queue.Post(() => ran = true));
        // Disposal empties the queue as well as closing it: the item accepted earlier is dropped
        // without being run.
        Assert.Equal(0, queue.Count);
        // A frame on the disposed runtime must not throw, nor bring the dropped work back.
        rt.Frame(Dt);
        Assert.False(ran);
    }

    [Fact]
    public void Posting_nothing_is_an_argument_error()
    {
        Assert.Throws<ArgumentNullException>(() => _rt.MainThread.Post(null!));
    }

    public static TheoryData<string> TaskEnds => new() { "result", "fault with handler", "fault without handler", "cancelled" };

    [Theory]
    [MemberData(nameof(TaskEnds))]
    public void A_tasks_end_is_delivered_on_the_main_thread_in_a_later_frame(string end)
    {
        int mainThread = Environment.CurrentManagedThreadId;
        using var cancel = new CancellationTokenSource();
        // Keeps the task from finishing until the test opens it, so the first frame is sure to run
        // while the task is pending.
        var gate = new TaskCompletionSource();
        var task = Task.Run(async () =>
        {
            await gate.Task;
            // The cancelled row cancels before it opens the gate, so the task always ends here and
            // never reaches the result.
            cancel.Token.ThrowIfCancellationRequested();
            if (end.StartsWith("fault", StringComparison.Ordinal)) throw new IOException("reply lost 43");
            return 7;
        }, cancel.Token);
        string? got = null;
        int ranOn = -1;
        // The handlers only note what arrived and on which thread. With no fault handler, the
        // fault goes to the log under the name given as what.
        _rt.MainThread.Deliver(task,
            r => { got = "result " + r; ranOn = Environment.CurrentManagedThreadId; },
            end == "fault without handler" ? null : e => { got = e.GetType().Name; ranOn = Environment.CurrentManagedThreadId; },
            what: "probe fetch");

        _rt.Frame(Dt);
        Assert.Null(got);
        if (end == "cancelled") cancel.Cancel();
        gate.SetResult();
        // The end of the task is queued from outside the frame loop, so the test waits until it is
        // in the queue. The handler must still not have run at that point.
        Assert.True(SpinWait.SpinUntil(() => _rt.MainThread.Count > 0, TimeSpan.FromSeconds(10)));
        Assert.Null(got);
        _rt.Frame(Dt);

        switch (end)
        {
            case "result": Assert.Equal("result 7", got); break;
            case "fault with handler": Assert.Equal(nameof(IOException), got); break;
            // The exact type name is compared, so a derived type such as TaskCanceledException
            // would fail here.
            case "cancelled": Assert.Equal(nameof(OperationCanceledException), got); break;
            default:
                Assert.Null(got);
                Assert.Single(_log.Lines, l => l.Contains("probe fetch failed: reply lost 43", StringComparison.Ordinal));
                // No handler ran in this case and ranOn is still -1, so the thread check below is
                // skipped.
                return;
        }
        Assert.Equal(mainThread, ranOn);
    }
}
