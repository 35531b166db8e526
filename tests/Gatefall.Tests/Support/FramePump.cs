using System.Diagnostics;
using Gatefall.Platform;

namespace Gatefall.Tests.Support;

/// <summary>Runs real frames of a runtime until an answer from another thread has arrived.</summary>
public static class FramePump
{
    /// <summary>Frames <paramref name="rt"/> until <paramref name="done"/> holds; returns the frames it took.</summary>
    /// <exception cref="TimeoutException">Nothing arrived within <paramref name="limit"/> (10 s by default).</exception>
    public static int Until(Runtime rt, Func<bool> done, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!done())
        {
            if (clock.Elapsed > (limit ?? TimeSpan.FromSeconds(10))) throw new TimeoutException($"no answer after {frames} frames");
            rt.Frame(1f / 60f);
            frames++;
            Thread.Sleep(1);
        }
        return frames;
    }
}
