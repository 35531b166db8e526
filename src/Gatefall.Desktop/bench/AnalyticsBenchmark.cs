/*
 * Measures what raising a burst of analytics events costs the calling thread while a journal on
 * disk takes them in behind it. Build turns the command line into two counts, and Run sets up a
 * runtime, a journal in a fresh temporary folder and the shared SDK before it creates the wrapper
 * that Burst drives. Untimed bursts come first, then paced and timed ones, then a final flush; the
 * 95th percentile and the dropped count decide the exit code.
 */
using System.CommandLine;
using System.Diagnostics;
using Gatefall.Analytics;
using Gatefall.Desktop.Cli;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.Storage;

namespace Gatefall.Desktop.Bench;

/// <summary>
/// `gatefall bench analytics`: bursts of events raised through the wrapper in one frame while the journal
/// writer commits in the background. Goal: a burst of 1,000 events costs under 1 ms on the frame thread (p95).
/// </summary>
public sealed class AnalyticsBenchmark : IBenchmark
{
    private const double TargetMs = 1.0;

    private static readonly Option<int> Bursts = new("--bursts") { Description = "Measured frames.", DefaultValueFactory = _ => 300 };
    private static readonly Option<int> Events = new("--events") { Description = "Events raised in each frame.", DefaultValueFactory = _ => 1000 };

    public Command Build()
    {
        var c = new Command("analytics", "Cost of a burst of analytics events on the frame thread, with the journal writing behind it.");
        c.Options.Add(Bursts);
        c.Options.Add(Events);
        // At least one frame and one event keep the sample array non-empty and the per-event
        // divisions away from zero.
        c.SetAction(p => Run(Math.Max(1, p.GetValue(Bursts)), Math.Max(1, p.GetValue(Events))));
        return c;
    }

    private static int Run(int bursts, int perBurst)
    {
        string folder = Path.Combine(Path.GetTempPath(), "gatefall-bench-analytics-" + Guid.NewGuid().ToString("N"));
        Log.MinimumLevel = LogLevel.Warning;
        using var runtime = new Runtime(new ManualClock());
        Preferences.Store = new MemoryPreferenceStore();
        var journal = AnalyticsJournal.Open(folder);
        AnalyticsSdk.Shared = new AnalyticsSdk(journal, new RemoteConfigSource());
        try
        {
            var wrapper = new GameObject("GAWrapper").AddComponent<GAWrapper>();
            // Thirty untimed bursts and a flush keep one-time costs such as JIT compilation, and
            // the backlog they queue, out of the samples.
            for (int i = 0; i < 30; i++) Burst(wrapper, perBurst, i);
            journal.Flush();

            var times = new double[bursts];
            long allocated = 0;
            // One stopwatch spans all frames, so deadlines fall about 16.7, 33.3 and 50 ms from
            // the start and a late frame does not push back the next ones.
            var frame = Stopwatch.StartNew();
            for (int b = 0; b < bursts; b++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Burst(wrapper, perBurst, b);
                times[b] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // The counter covers this thread only, so allocations on other threads are left
                // out; runtime.Frame falls outside both measurements.
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                runtime.Frame(1f / 60f);
                // The rest of a 60 Hz frame, so the writer runs beside the game as it would.
                while (frame.Elapsed.TotalMilliseconds < (b + 1) * 1000.0 / 60.0) Thread.Sleep(1);
            }

            long f0 = Stopwatch.GetTimestamp();
            journal.Flush();
            double flushMs = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
            long committed = journal.Committed;
            long dropped = journal.Dropped;
            // Closed before the folder is measured; the finally block disposes it again, so
            // Dispose must tolerate a second call.
            journal.Dispose();
            long fileBytes = Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length);

            Array.Sort(times);
            // Nearest rank on the sorted times: with 300 samples, 0.95 gives index 284 and 0.5
            // gives index 149.
            double P(double q) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(q * times.Length) - 1)];
            Console.WriteLine($"analytics: {bursts} frames of {perBurst} events raised through GAWrapper, journal writing behind");
            Console.WriteLine($"  frame-thread cost per burst: median {P(0.5):0.000} ms, p95 {P(0.95):0.000} ms, p99 {P(0.99):0.000} ms, max {times[^1]:0.000} ms");
            Console.WriteLine($"  per event: {P(0.5) * 1000.0 / perBurst:0.00} us median, {allocated / (double)(bursts * perBurst):0} bytes allocated");
            Console.WriteLine($"  journal: {committed} events committed, {dropped} dropped, final flush {flushMs:0.0} ms, files {fileBytes / 1024.0 / 1024.0:0.0} MiB");
            bool ok = P(0.95) < TargetMs && dropped == 0;
            Console.WriteLine(ok ? $"  PASS: p95 under {TargetMs} ms, nothing dropped" : $"  FAIL: target p95 < {TargetMs} ms with nothing dropped");
            return ok ? 0 : 1;
        }
        finally
        {
            journal.Dispose();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    // A gate-heavy frame: mostly progression and design events with a few resource events.
    private static void Burst(GAWrapper w, int count, int salt)
    {
        for (int i = 0; i < count; i++)
        {
            // Levels stay within 1 to 40, and salt shifts them by one per frame: event 0 has level
            // 1 in frame 0 and level 2 in frame 1.
            int level = 1 + (i + salt) % 40;
            switch (i % 5)
            {
                case 0: w.OnProgressionStart(level); break;
                case 1: w.PE_FailGameTimes(level); break;
                case 2: GAWrapper.Ad_Inter_Show_Times("GoogleMobileAdsMediation", level); break;
                case 3: w.PE_ResetClickCount(level, i & 7); break;
                default: w.RE_ShopBuySkin(level, 500); break;
            }
        }
    }
}
