using System.Diagnostics;
using Gatefall.Platform;
using Gatefall.Platform.Analytics;
using Gatefall.Platform.LiveOps;

namespace Gatefall.Desktop.Bench;

/// <summary>
/// The game's cost of delivering analytics, seen from the frame thread: the same frames (events raised, then
/// <see cref="Runtime.Frame()"/>) are timed with the journal alone and again with the sender delivering it to a
/// live-ops server. For <c>bench ingest</c>: the difference is the sender's cost on the frame path.
/// </summary>
/// <remarks>Call with no runtime current; it makes and disposes its own. Paced frames leave each 60 Hz frame's rest to
/// the journal writer and the sender, as the game does.</remarks>
public static class GameSendingCost
{
    /// <summary>Frame-thread times in milliseconds (median and p95) and bytes allocated per frame, without and with the
    /// sender; what the sender delivered, its busy wall-clock time per frame of the second phase (it also delivers the
    /// first phase's events then), and what it posted to the frame loop.</summary>
    public sealed record Result(int Frames, int EventsPerFrame,
        double MedianMsWithout, double P95MsWithout, double BytesPerFrameWithout,
        double MedianMsWith, double P95MsWith, double BytesPerFrameWith,
        long Delivered, long Batches, double SenderMsPerFrame, long MainThreadPosts)
    {
        public IEnumerable<string> Lines()
        {
            yield return $"game sending cost: {Frames} frames of {EventsPerFrame} events, journal alone, then journal + sender";
            yield return $"  frame thread without sender: median {MedianMsWithout:0.000} ms, p95 {P95MsWithout:0.000} ms, {BytesPerFrameWithout:0} bytes allocated per frame";
            yield return $"  frame thread with sender:    median {MedianMsWith:0.000} ms, p95 {P95MsWith:0.000} ms, {BytesPerFrameWith:0} bytes allocated per frame";
            yield return $"  sender: {Delivered} events in {Batches} batches, busy {SenderMsPerFrame:0.000} ms per frame off the frame thread (wall clock, the server's answers included), {MainThreadPosts} posts to the frame loop";
        }
    }

    public static Result Measure(Uri server, int frames = 300, int eventsPerFrame = 20, bool paced = true)
    {
        string folder = Directory.CreateTempSubdirectory("gatefall-bench-sending-").FullName;
        try
        {
            using var runtime = new Runtime(new ManualClock());
            var journal = AnalyticsJournal.Open(folder, mainThread: runtime.MainThread);
            var sdk = new AnalyticsSdk(journal, new RemoteConfigSource());
            AnalyticsSdk.Shared = sdk;
            sdk.Initialize("bench");
            try
            {
                var without = Frames(runtime, sdk, frames, eventsPerFrame, paced);
                journal.Flush();
                using var sender = new AnalyticsSender(journal, new LiveOpsEndpoint(server, "gatefall", InstallationId.NewId()),
                    new AnalyticsSenderOptions(), runtime.MainThread);
                var with = Frames(runtime, sdk, frames, eventsPerFrame, paced);
                journal.Flush();
                var clock = Stopwatch.StartNew();
                // The sender counts a batch once its mark is written, so its own figure is the one to wait on.
                while (sender.Stats.Delivered + sender.Stats.Refused < journal.Committed && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(10);
                var stats = sender.Stats;
                return new Result(frames, eventsPerFrame, without.Median, without.P95, without.Bytes, with.Median, with.P95, with.Bytes,
                    stats.Delivered, stats.Batches, stats.SenderTime.TotalMilliseconds / frames, stats.MainThreadPosts);
            }
            finally { journal.Dispose(); }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    private static (double Median, double P95, double Bytes) Frames(Runtime runtime, AnalyticsSdk sdk, int frames, int perFrame, bool paced)
    {
        var times = new double[frames];
        long allocated = 0;
        var pace = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int e = 0; e < perFrame; e++) sdk.AddDesignEvent("bench:frame");
            runtime.Frame(1f / 60f);
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (paced) while (pace.Elapsed.TotalMilliseconds < (f + 1) * 1000.0 / 60.0) Thread.Sleep(1);
        }
        Array.Sort(times);
        double P(double q) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(q * times.Length) - 1)];
        return (P(0.5), P(0.95), allocated / (double)frames);
    }
}
