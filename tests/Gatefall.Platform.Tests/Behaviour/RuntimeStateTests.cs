/*
 * Checks that static facades such as Preferences, Screen and AudioListener act on the runtime
 * current on the calling thread. Constructing a Runtime makes it current there and disposing it
 * hands back to the one before, so the tests nest runtimes or start bare threads and then compare
 * what the facades report. An assertion that fails on a raw thread does not reach xUnit, so
 * workers that check something leave their findings in captured locals, which the test thread
 * reads after Join.
 */
using Gatefall.Platform.Audio;
using Gatefall.Platform.Device;
using Gatefall.Platform.Storage;

namespace Gatefall.Platform.Tests.Behaviour;

/// <summary>The facades' state lives on the current runtime: runtimes never share it, on one thread or several.</summary>
public sealed class RuntimeStateTests
{
    [Fact]
    public void Two_runtimes_on_one_thread_keep_their_own_store_screen_and_listener()
    {
        using var a = new Runtime(new ManualClock());
        var storeA = new MemoryPreferenceStore();
        Preferences.Store = storeA;
        Screen.SetSize(800, 600);
        // Zero differs from the 1 that a new runtime reports, so a volume leaking into the inner
        // runtime would show.
        AudioListener.Volume = 0f;

        using (var b = new Runtime(new ManualClock()))
        {
            Assert.Same(b, Runtime.Current);
            Assert.NotSame(storeA, Preferences.Store);
            Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.Width, Screen.Height));
            Assert.Equal(1f, AudioListener.Volume);
            // Goes to the inner runtime alone; were the size shared, the outer check below would
            // read 100 by 200.
            Screen.SetSize(100, 200);
        }

        // Disposing the inner runtime makes the outer one current again, its state untouched.
        Assert.Same(a, Runtime.Current);
        Assert.Same(storeA, Preferences.Store);
        Assert.Equal((800, 600), (Screen.Width, Screen.Height));
        Assert.Equal(0f, AudioListener.Volume);
    }

    [Fact]
    public void Runtimes_on_many_threads_at_once_never_see_each_others_values()
    {
        const int threads = 8;
        var wrong = new List<string>();
        // The participant count must equal the number of threads started, or SignalAndWait would
        // block for good.
        using var go = new Barrier(threads);
        // ToArray matters: without it the Start and Join loops would each build their own threads,
        // and Join would meet ones that were never started.
        var workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            using var rt = new Runtime(new ManualClock());
            // Waiting after construction means all eight runtimes exist before the first write.
            go.SignalAndWait();
            for (int n = 0; n < 500; n++)
            {
                Screen.SetSize(100 + i, 100 + n);
                // With n below 500 the values of two threads cannot coincide: thread 3 at step 20
                // writes 3020, thread 4 starts at 4000.
                Preferences.SetInt("who", i * 1000 + n);
                // Gives other threads a chance to write between this thread's writes and its
                // reads.
                Thread.Yield();
                if (Screen.Width != 100 + i || Screen.Height != 100 + n || Preferences.GetInt("who") != i * 1000 + n)
                    lock (wrong) wrong.Add($"thread {i} step {n}: {Screen.Width}x{Screen.Height}, who {Preferences.GetInt("who")}");
            }
        })).ToArray();
        foreach (var t in workers) t.Start();
        foreach (var t in workers) t.Join();
        Assert.Empty(wrong);
    }

    /// <summary>
    /// Pairs the words that must open the exception message with an action needing a current
    /// runtime. The actions are only built here; they run later on the thread the test starts.
    /// </summary>
    public static TheoryData<string, Action> StatefulFacades => new()
    {
        { "The preference store", () => _ = Preferences.Store },
        { "The screen", () => _ = Screen.Width },
        { "The audio listener", () => AudioListener.Volume = 1f },
        { "The device services", () => _ = DeviceServices.Model },
        { "Input", () => _ = Input.Input.mousePosition },
        { "The configured data folder", () => DataFolder.Configure(null) },
    };

    [Theory]
    [MemberData(nameof(StatefulFacades))]
    public void With_no_runtime_current_a_facade_with_state_says_so(string facade, Action use)
    {
        // A fresh thread has no current runtime whatever this test thread holds.
        Exception? failure = null;
        // An exception escaping a raw thread would end the process, so failed assertions are
        // caught and carried back in a local.
        var thread = new Thread(() =>
        {
            try
            {
                Assert.Null(Runtime.Current);
                var e = Assert.Throws<InvalidOperationException>(use);
                Assert.StartsWith(facade + ":", e.Message, StringComparison.Ordinal);
                Assert.Contains("no runtime is current", e.Message, StringComparison.Ordinal);
            }
            catch (Exception ex) { failure = ex; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
    }

    [Fact]
    public void Without_a_runtime_the_data_folder_still_resolves_from_the_environment()
    {
        string? seen = null;
        var thread = new Thread(() => seen = DataFolder.Path);
        thread.Start();
        thread.Join();
        // Calling Resolve with no override and the real environment gives an expectation that
        // adapts to the machine running the test.
        Assert.Equal(DataFolder.Resolve(null, Environment.GetEnvironmentVariable, DataFolder.CurrentOs()), seen);
    }

    [Fact]
    public void Disposing_a_runtime_that_is_not_current_runs_its_hooks_with_itself_current_and_leaves_the_current_one()
    {
        using var outer = new Runtime(new ManualClock());
        var inner = new Runtime(new ManualClock());
        // A new object joins the current runtime, which is still the inner one here, so this must
        // come before MakeCurrent.
        var probe = new GameObject("probe").AddComponent<CurrentAtDestroy>();
        outer.MakeCurrent();

        inner.Dispose();

        Assert.Same(inner, probe.Seen);
        Assert.Same(outer, Runtime.Current);
    }

    private sealed class CurrentAtDestroy : Platform.Behaviour
    {
        /// <summary>
        /// Stays null if the hook never runs, so the test's Assert.Same also proves that OnDestroy
        /// was called.
        /// </summary>
        public Runtime? Seen;
        protected internal override void OnDestroy() => Seen = Runtime.Current;
    }

    [Fact]
    public void A_log_sink_added_with_a_runtime_current_hears_only_that_runtimes_lines()
    {
        var mine = new MemoryLogSink();
        using var a = new Runtime(new ManualClock());
        Log.AddSink(mine);
        Log.Warning("from a 51");
        using (new Runtime(new ManualClock())) Log.Warning("from b 51");
        // A new thread has no current runtime, so its line belongs to none and must not reach the
        // sink.
        var worker = new Thread(() => Log.Warning("from a worker 51"));
        worker.Start();
        worker.Join();
        // Posting only queues the action; the Frame call below runs it with this runtime current,
        // so the sink hears it.
        a.MainThread.Post(() => Log.Warning("posted to a 51"));
        a.Frame(0.02f);
        Log.RemoveSink(mine);
        Log.Warning("after removal 51");

        // The marker 51 filters out unrelated lines. The line logged after removal carries it too,
        // so a sink still attached would fail here.
        Assert.Equal(["from a 51", "posted to a 51"], mine.Lines.Where(l => l.Contains(" 51", StringComparison.Ordinal)));
    }
}
