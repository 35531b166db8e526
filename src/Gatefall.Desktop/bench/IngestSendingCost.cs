/*
 * Compares the frame thread's time in a 60 Hz loop that raises analytics events with and without a
 * sender delivering them to a server in this process. Run starts the server, calls Frames first
 * with no server and then with its address, and checks the stored count, refusals, main-thread
 * posts and frame p95. Frames builds a fresh runtime, journal and install id in its own folder, so
 * the two runs share no events. It also replaces the static Preferences.Store and
 * AnalyticsSdk.Shared, so the runs must follow one another and not overlap.
 */
using System.Diagnostics;
using Gatefall.Analytics;
using Gatefall.LiveOps;
using Gatefall.LiveOps.Storage;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.LiveOps;
using Gatefall.Platform.Storage;
using Microsoft.AspNetCore.Builder;

namespace Gatefall.Desktop.Bench;

/// <summary>
/// The game side of `bench ingest`: a 60 Hz frame loop raising analytics events through the wrapper, once with the
/// journal alone and once with the sender delivering to an in-process server, comparing the frame thread's time and
/// counting what the sender put on the main-thread queue. Goal: sending adds nothing to the frame path (no work
/// posted but log lines, frame p95 within noise of the run without a sender), and every event arrives once.
/// </summary>
internal static class IngestSendingCost
{
    /// <summary>
    /// At 60 Hz this makes 1,200 events a second.
    /// </summary>
    private const int EventsPerFrame = 20;

    public static int Run(int frames)
    {
        Log.MinimumLevel = LogLevel.Warning;
        var root = Directory.CreateTempSubdirectory("gatefall-bench-send-").FullName;
        var serverOptions = new LiveOpsOptions { DataDir = Path.Combine(root, "server"), LogLifetime = false };
        using var store = LiveOpsStore.Open(serverOptions);
        var app = LiveOpsServer.Create(serverOptions, urls: "http://127.0.0.1:0", store: store);
        app.StartAsync().GetAwaiter().GetResult();
        try
        {
            var server = new Uri(app.Urls.First().TrimEnd('/') + "/");
            var alone = Frames(Path.Combine(root, "alone"), frames, null);
            var sending = Frames(Path.Combine(root, "sending"), frames, server);
            // Looks up the install id of the run with the sender. An install the server has no
            // record of counts as 0 stored events, which fails the check below.
            long stored = store.Install("gatefall", sending.Install!)?.Events ?? 0;
            Console.WriteLine($"  game side: {frames} frames at 60 Hz, {EventsPerFrame} events a frame through GAWrapper");
            Console.WriteLine($"    frame thread without a sender: median {alone.Median:0.000} ms, p95 {alone.P95:0.000} ms");
            Console.WriteLine($"    frame thread with the sender:  median {sending.Median:0.000} ms, p95 {sending.P95:0.000} ms");
            var s = sending.Stats;
            // The Max(1, ...) keeps the time per event finite when nothing was delivered.
            Console.WriteLine($"    sender: {s.Delivered} events in {s.Batches} batches, {s.Failures} failures, {s.Refused} refused; "
                + $"{s.SenderTime.TotalMilliseconds:0} ms on its own thread ({s.SenderTime.TotalMilliseconds * 1000 / Math.Max(1, s.Delivered):0.0} us an event); "
                + $"{s.MainThreadPosts} posts to the main thread ({s.MainThreadPosts / (double)frames:0.000} a frame)");
            // The default 600 frames raise 600 * 20 = 12,000 events, to which the wrapper's own
            // start-up events are added. The cast comes first so the product cannot overflow an
            // int.
            long raised = (long)frames * EventsPerFrame + sending.Extra;
            Console.WriteLine($"    server stored {stored} of the {raised} events the run journalled");
            // One post per failure and one more are tolerated on the main thread. The p95 limit is
            // the looser of 1.5 times and 0.25 ms more, so noise on very short frames does not
            // fail the run.
            bool ok = stored == raised && s.Refused == 0 && s.MainThreadPosts <= s.Failures + 1 && sending.P95 < Math.Max(alone.P95 * 1.5, alone.P95 + 0.25);
            Console.WriteLine(ok ? "  PASS: every event stored once, nothing of the sending on the frame path"
                : "  FAIL: goal: every event stored, no work for the frame thread, frame p95 within noise of the run without a sender");
            return ok ? 0 : 1;
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
            ((IAsyncDisposable)app).DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Stats is the default value in the run without a sender; Extra is the number of events
    /// journalled before the first frame.
    /// </summary>
    private sealed record Result(double Median, double P95, AnalyticsSenderStats Stats, string? Install, long Extra);

    /// <summary>
    /// Runs the loop once and returns its percentiles; a null server means the journal works alone.
    /// With a sender it returns after the backlog has drained or a minute has passed.
    /// </summary>
    private static Result Frames(string folder, int frames, Uri? server)
    {
        using var runtime = new Runtime(new ManualClock());
        Preferences.Store = new MemoryPreferenceStore();
        var journal = AnalyticsJournal.Open(folder, mainThread: runtime.MainThread);
        string install = InstallationId.LoadOrCreate(folder);
        AnalyticsSender? sender = server is null ? null
            : new AnalyticsSender(journal, new LiveOpsEndpoint(server, "gatefall", install), new AnalyticsSenderOptions { IdleInterval = TimeSpan.FromMilliseconds(100) }, runtime.MainThread);
        AnalyticsSdk.Shared = new AnalyticsSdk(journal, new RemoteConfigSource());
        try
        {
            // The wrapper's creation journals its own events (dimension, session); counted from the journal below.
            var wrapper = new GameObject("GAWrapper").AddComponent<GAWrapper>();
            // Flushed first so the start-up events are in the journal when counted. Both marks are
            // added up because the sender may already have delivered some of them.
            journal.Flush();
            long extra = journal.Count(DeliveryMark.Waiting) + journal.Count(DeliveryMark.Delivered);
            var times = new double[frames];
            var clock = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < EventsPerFrame; i++)
                {
                    // Levels run from 1 to 40 and wrap: frame 39 with i = 1 gives 1 + 40 % 40 = 1.
                    int level = 1 + (f + i) % 40;
                    if (i % 2 == 0) wrapper.OnProgressionStart(level);
                    else wrapper.PE_FailGameTimes(level);
                }
                runtime.Frame(1f / 60f);
                // Taken before the wait, so the sleep is not frame time. The wait aims at a
                // deadline counted from the loop's start (frame 60 ends at 1,000 ms), so one late
                // frame does not push back those after it.
                times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                while (clock.Elapsed.TotalMilliseconds < (f + 1) * 1000.0 / 60.0) Thread.Sleep(1);
            }
            // Events still buffered must reach the journal first, or the wait below could see
            // nothing waiting and end too early.
            journal.Flush();
            if (sender is not null)
            {
                // Starts a delivery without waiting out the idle interval. Running into the 60
                // second limit throws nothing; the missing events show up in Run's comparison of
                // stored and raised.
                sender.Wake();
                var wait = Stopwatch.StartNew();
                while (journal.Count(DeliveryMark.Waiting) > 0 && wait.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
            }
            // P reads ranks from this array, so it must be sorted first. With 600 frames the
            // median is index 299 and p95 is index 569.
            Array.Sort(times);
            double P(double q) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(q * times.Length) - 1)];
            return new Result(P(0.5), P(0.95), sender?.Stats ?? default, install, extra);
        }
        finally
        {
            // The sender goes first because it reads from the journal.
            sender?.Dispose();
            journal.Dispose();
        }
    }
}
