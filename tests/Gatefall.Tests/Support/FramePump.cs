using System.Diagnostics;
using Gatefall.Platform;

namespace Gatefall.Tests.Support;

/// <summary>Runs real frames of a runtime until an answer from another thread has arrived.</summary>
public static class FramePump
{
    private static readonly TimeSpan DefaultLimit = TimeSpan.FromSeconds(60);

    /// <summary>Frames <paramref name="rt"/> until <paramref name="done"/> holds; returns the frames it took.</summary>
    /// <exception cref="TimeoutException">Nothing arrived within <paramref name="limit"/> (a minute by default: far past
    /// any answer on a loaded machine, where a starved thread pool has held one back over 10 s; it only ends a hung run).</exception>
    public static int Until(Runtime rt, Func<bool> done, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!done())
        {
            if (clock.Elapsed > (limit ?? DefaultLimit)) throw new TimeoutException($"no answer after {frames} frames");
            rt.Frame(1f / 60f);
            frames++;
            Thread.Sleep(1);
        }
        return frames;
    }
}
